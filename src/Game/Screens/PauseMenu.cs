using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The pause menu over every scene: the pause key, or the window losing its focus, stops game time and shows
/// resume, restart the level, settings and quit; the pause key or back resumes (from the settings, back goes
/// to the menu first). The laboratory has nothing to restart, so its menu goes without that button.
/// </summary>
public sealed class PauseMenu : Component, IRunsWhilePaused
{
    /// <summary>Everything the menu shows; switched off while the game runs.</summary>
    public SceneObject? root;
    public SceneObject? menu;
    public SceneObject? settings;
    public SceneObject? restartButton;

    /// <summary>The menu's buttons top to bottom; those shown stack from <see cref="columnTop"/> down by <see cref="columnStep"/>.</summary>
    public RectTransform[] column = Array.Empty<RectTransform>();
    public float columnTop;
    public float columnStep;

    public bool IsOpen => root is { ActiveSelf: true };
    public bool SettingsOpen => IsOpen && settings is { ActiveSelf: true };

    protected override void Update()
    {
        bool asked = World.PauseRequested;
        World.PauseRequested = false;
        if (!IsOpen)
        {
            if (asked || Input.ActionDown(InputAction.Pause)) Open();
            return;
        }
        if (Input.ActionDown(InputAction.Pause) || Input.ActionDown(InputAction.Back))
        {
            if (SettingsOpen) CloseSettings();
            else Resume();
        }
    }

    public void Open()
    {
        World.Paused = true;
        restartButton?.SetActive(World.Scenes.ActiveIndex != ButtonController.Laboratory);
        float y = columnTop;
        foreach (var r in column)
        {
            if (!r.Owner.ActiveSelf) continue;
            r.AnchoredPosition = r.AnchoredPosition with { Y = y };
            y -= columnStep;
        }
        root?.SetActive(true);
        CloseSettings();
    }

    public void Resume()
    {
        root?.SetActive(false);
        World.Paused = false;
    }

    /// <summary>The level from its start; a slow motion cut short by the reload ends with it.</summary>
    public void Restart()
    {
        Resume();
        Time.Scale = 1f;
        World.Scenes.Reload();
    }

    public void OpenSettings()
    {
        menu?.SetActive(false);
        settings?.SetActive(true);
    }

    public void CloseSettings()
    {
        settings?.SetActive(false);
        menu?.SetActive(true);
    }

    /// <summary>Ends the game; the host closes after this frame.</summary>
    public void Quit() => World.RequestQuit();
}
