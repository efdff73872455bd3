using System.Collections;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// The laboratory's share of the screen layer: the start button and the road into the level.
public partial class CanvasManager
{
    public Button? goGameButton;
    Transform? _player;

    /// <summary>The first level scene and the last; past the last a random one from 10 to 23 is drawn.</summary>
    public const int FirstLevelScene = 1;
    public const int LastLevelScene = 24;

    /// <summary>The laboratory's start button: the figure breaks free, the level-start event goes out, the level loads 4 s later.</summary>
    public void GoGame()
    {
        _player = SceneObject.FindObjectOfType<ShapeSystem>()?.Transform;
        if (lab) _player?.Owner.GetComponent<Animator>()?.SetTrigger("Lab_Anim");
        StartSequence(PanelFeed(2f));
        KelmoEvent.Send(KelmoEventType.Start);
        if (Prefs.GetInt(SaveDataName.LEVEL, 1) == 1 && Prefs.GetInt(SaveDataName.TUTORIAL, 0) == 2)
        {
            Prefs.SetInt(SaveDataName.TUTORIAL, 3);
            if (TutorialManager.Instance is { IsAlive: true } tutorial) tutorial.ActiveHand(3);
        }
        GoGameButtonActive(false);
    }

    /// <summary>Whether the start button can be pressed.</summary>
    public void GoGameButtonActive(bool isActive)
    {
        if (goGameButton != null) goGameButton.Interactable = isActive;
    }

    /// <summary>Waits, fades the transition panel in over 2 s, then loads the saved level (or a random late one past the last).</summary>
    public IEnumerator PanelFeed(float waitTime)
    {
        yield return PoolWaitForSeconds.Wait(waitTime);
        if (panel != null)
        {
            var group = panel.GetComponent<FadeGroup>() ?? panel.AddComponent<FadeGroup>();
            group.Alpha = 0f;
            panel.SetActive(true);
            Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, 2f).SetTarget(group);
        }
        yield return PoolWaitForSeconds.Wait(2f);
        World.Scenes.Load(NextLevelScene());
    }

    /// <summary>
    /// The saved "Level" when it names a level; past the last, a random level from 10 to 23, which is saved.
    /// Below the first (a damaged or hand-edited value) the first level, so the road never leads nowhere.
    /// </summary>
    public static int NextLevelScene()
    {
        int level = Prefs.GetInt(SaveDataName.LEVEL, 1);
        if (level < FirstLevelScene)
        {
            level = FirstLevelScene;
            Prefs.SetInt(SaveDataName.LEVEL, level);
        }
        else if (level > LastLevelScene)
        {
            level = GameRandom.Range(10, LastLevelScene);
            Prefs.SetInt(SaveDataName.LEVEL, level);
        }
        return level;
    }
}
