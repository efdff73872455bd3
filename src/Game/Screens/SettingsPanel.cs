using SwoleSprint.Engine;

namespace SwoleSprint.Game;

public enum SettingSwitch { Fullscreen, VSync, FrameCounter, CameraNudge }

/// <summary>
/// The settings card: sliders for the music and the effects, and switches for fullscreen, vsync, the frame
/// counter and the camera nudge that stands in for vibration (the same "Haptick" key as the level's
/// vibration button). Every change is stored at once; the window follows the settings file.
/// </summary>
public sealed class SettingsPanel : Component, IRunsWhilePaused
{
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Text? musicValue;
    public Text? effectsValue;

    /// <summary>One button per <see cref="SettingSwitch"/>, in its order, each with its state text and pill.</summary>
    public Button?[] switches = new Button?[4];
    public Text?[] switchStates = new Text?[4];
    public Image?[] switchPills = new Image?[4];
    public Color onColor = Color.White;
    public Color offColor = Color.White;

    SettingsStore? _watched;

    protected override void Awake()
    {
        if (musicSlider != null) musicSlider.Changed += v =>
        {
            World.Settings.MusicVolume = v;
            World.Audio.MusicVolume = World.Settings.MusicVolume;
            ShowVolumes();
        };
        if (effectsSlider != null) effectsSlider.Changed += v =>
        {
            World.Settings.EffectsVolume = v;
            World.Audio.EffectsVolume = World.Settings.EffectsVolume;
            ShowVolumes();
        };
        for (int i = 0; i < switches.Length; i++)
        {
            var which = (SettingSwitch)i;
            switches[i]?.AddListener(() => Set(which, !Get(which)));
        }
    }

    protected override void OnEnable()
    {
        _watched = World.Settings;
        _watched.Changed += OnSettingChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_watched != null) _watched.Changed -= OnSettingChanged;
        _watched = null;
    }

    void OnSettingChanged(string key) => Refresh();

    public bool Get(SettingSwitch which) => which switch
    {
        SettingSwitch.Fullscreen => World.Settings.Fullscreen,
        SettingSwitch.VSync => World.Settings.VSync,
        SettingSwitch.FrameCounter => World.Settings.FrameCounter,
        _ => CanvasManager.HaptickIsOn,
    };

    public void Set(SettingSwitch which, bool on)
    {
        switch (which)
        {
            case SettingSwitch.Fullscreen: World.Settings.Fullscreen = on; break;
            case SettingSwitch.VSync: World.Settings.VSync = on; break;
            case SettingSwitch.FrameCounter: World.Settings.FrameCounter = on; break;
            default: CanvasManager.SetHaptick(on); break;
        }
        Refresh();
    }

    /// <summary>Shows what is stored.</summary>
    public void Refresh()
    {
        musicSlider?.Show(World.Settings.MusicVolume);
        effectsSlider?.Show(World.Settings.EffectsVolume);
        ShowVolumes();
        for (int i = 0; i < switches.Length; i++)
        {
            bool on = Get((SettingSwitch)i);
            if (switchStates[i] is { } t) t.Value = on ? "ON" : "OFF";
            if (switchPills[i] is { } p) p.Color = on ? onColor : offColor;
        }
    }

    void ShowVolumes()
    {
        if (musicValue != null) musicValue.Value = Percent(World.Settings.MusicVolume);
        if (effectsValue != null) effectsValue.Value = Percent(World.Settings.EffectsVolume);
    }

    static string Percent(float v) => $"{MathF.Round(v * 100f):0}%";
}
