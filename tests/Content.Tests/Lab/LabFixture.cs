using System.Numerics;
using SwoleSprint.Content.Lab;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Lab;

/// <summary>
/// The laboratory scene with saved progress set before it loads, driven by one scripted finger. Level scenes
/// are empty stand-ins, so a load shows only as the active index.
/// </summary>
sealed class LabFixture : IDisposable
{
    public readonly World World = new(seed: 3);
    public readonly ScriptedInput Input = new();
    public LabScene Lab = null!;
    readonly List<string> _log = new();

    public LabFixture(params (string Key, float Value)[] saved) : this(null, saved) { }

    /// <summary>With <paramref name="prefs"/> as the world's store (one on disk, to count its saves).</summary>
    public LabFixture(PreferenceStore? prefs, params (string Key, float Value)[] saved)
    {
        if (prefs != null) World.Prefs = prefs;
        World.InputSource = Input;
        foreach (var (key, value) in saved)
        {
            if (key is SaveDataName.HEAD_STREOID_COUNT or SaveDataName.TOTAL_GEM) World.Prefs.SetFloat(key, value);
            else if (key == SaveKeys.AvailableInjector) { World.Prefs.SetFloat(key, value); World.Prefs.SetInt(key, (int)value); }
            else World.Prefs.SetInt(key, (int)value);
        }
        GameBootstrap.CreateServices(World);
        World.Scenes.Register(GameScenes.Laboratory, "Laboratory", w => Lab = LabBuilder.Build(w));
        for (int i = GameScenes.FirstLevel; i <= GameScenes.LastLevel; i++)
            World.Scenes.Register(i, $"Level {i}", _ => new SceneObject("Level"));
        World.LogWritten += _log.Add;
        World.Scenes.LoadNow(GameScenes.Laboratory);
        Step(2);
    }

    public IReadOnlyList<string> LogLines => _log;

    public float Stock => World.Prefs.GetFloat(SaveKeys.AvailableInjector, -1f);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(1f / 60f);
    }

    public void RunFor(float seconds) => Step((int)MathF.Round(seconds * 60f));

    public Vector2 Screen(Vector3 world)
    {
        var p = Lab.MainCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public static Vector3 Middle(SceneObject limb) => limb.GetComponent<BoxCollider>() is { } box
        ? limb.Transform.TransformPoint(box.Center)
        : limb.Transform.TransformPoint(limb.GetComponent<SphereCollider>()!.Center);

    /// <summary>Where the scripted finger is, once down.</summary>
    public Vector2 Finger;

    /// <summary>Puts the finger down on the rack; the injector it takes, or none.</summary>
    public InjectorOfset? Take()
    {
        Finger = Screen(Lab.Tray.injButton.Transform.TransformPoint(new Vector3(0f, 0.12f, 0f)));
        Input.Press(0, Finger);
        Step();
        return Lab.Spawner.Held?.GetComponent<InjectorOfset>();
    }

    /// <summary>Moves the finger, as a player's eye would guide it, until the needle's tip lies over the limb's middle on the screen.</summary>
    public void CarryTo(InjectorOfset handle, SceneObject limb)
    {
        var dedector = handle.injector.GetComponent<RayDedector>()!;
        for (int round = 0; round < 6; round++)
        {
            Finger += Screen(Middle(limb)) - Screen(dedector.TipPoint);
            Input.Move(0, Finger);
            Step(20);
        }
    }

    public void Lift()
    {
        Input.Release(0);
        Step();
    }

    public void Dispose()
    {
        World.Dispose();
    }
}
