using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The loops the music moves between.</summary>
public enum Tune { None, Laboratory, Run, Duel }

/// <summary>
/// The game's music, made by the sequencer once per process: a light loop for the laboratory, a driving one
/// for the road and a tense one for the duel, all in C major around 120–128 beats a minute.
/// </summary>
public static class Tunes
{
    // Each loop is made the first time it is wanted.
    static readonly Lazy<AudioClip>[] Clips = [new(Laboratory), new(Run), new(Duel)];

    public static AudioClip Get(Tune tune) => tune == Tune.None
        ? throw new ArgumentOutOfRangeException(nameof(tune), "No tune has no clip.")
        : Clips[(int)tune - 1].Value;

    /// <summary>Makes the effects and every loop on a worker thread, so the first scene does not wait for them.</summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        _ = SoundBank.All;
        foreach (var clip in Clips) _ = clip.Value;
    });

    static readonly Patch Kick = new() { Wave = Waveform.Sine, Attack = 0.001f, Decay = 0.09f, Release = 0.05f, Drop = 3.5f, DropSeconds = 0.05f };
    static readonly Patch Snare = new() { Wave = Waveform.Triangle, Noise = 0.75f, Attack = 0.001f, Decay = 0.06f, Release = 0.05f, Lowpass = 7000f, Highpass = 200f };
    static readonly Patch Hat = new() { Wave = Waveform.Noise, Attack = 0.001f, Decay = 0.015f, Release = 0.01f, Highpass = 6000f };
    static readonly Patch Bass = new() { Wave = Waveform.Saw, Attack = 0.004f, Decay = 0.12f, Sustain = 0.5f, Release = 0.03f, Lowpass = 900f, LowpassEnd = 400f, Detune = 0.006f };
    static readonly Patch Lead = new() { Wave = Waveform.Square, Attack = 0.005f, Decay = 0.12f, Sustain = 0.5f, Release = 0.05f, Lowpass = 2800f, Vibrato = 0.006f };
    static readonly Patch Bells = new() { Wave = Waveform.Triangle, Attack = 0.002f, Decay = 0.18f, Release = 0.1f };
    static readonly Patch Pad = new() { Wave = Waveform.Saw, Attack = 0.15f, Decay = 0.5f, Sustain = 0.7f, Release = 0.3f, Lowpass = 1100f, Detune = 0.008f };

    // Each track line is one bar of sixteenths (or the whole loop), repeated to fill it.
    static AudioClip Laboratory() => new Sequencer(118f, 64)
        .Track(Kick, "x . . . . . . . x . . . . . . .", 0.7f, 55f)
        .Track(Hat, ". . o . . . o . . . o . . . o .", 0.35f)
        .Track(Bass,
            "C2 - . . . . C3 . A1 - . . . . A2 . F1 - . . . . F2 . G1 - . . G2 . . .", 0.45f, gate: 0.6f)
        .Track(Bells,
            "E5 . G5 . C6 . G5 . E5 . A5 . C6 . A5 . F5 . A5 . C6 . A5 . D5 . G5 . B5 . D6 . " +
            "E5 . G5 . C6 . G5 . E5 . A5 . C6 . E6 . F5 . A5 . C6 . F6 . D6 . B5 . G5 . . .", 0.4f, gate: 0.5f)
        .Track(Pad, "C4+E4+G4 - - - - - - - - - - - - - - - A3+C4+E4 - - - - - - - - - - - - - - - " +
                    "F3+A3+C4 - - - - - - - - - - - - - - - G3+B3+D4 - - - - - - - - - - - - - - -", 0.15f)
        .Render("Laboratory music", 0.8f);

    static AudioClip Run() => new Sequencer(126f, 64)
        .Track(Kick, "x . . . x . . . x . . . x . . .", 0.9f, 50f)
        .Track(Snare, ". . . . x . . . . . . . x . . o", 0.5f, 190f)
        .Track(Hat, "o o x o o o x o o o x o o o x o", 0.25f)
        .Track(Bass,
            "C2 . C3 . C2 . C3 . C2 . C3 . C2 . C3 . A1 . A2 . A1 . A2 . A1 . A2 . A1 . A2 . " +
            "F1 . F2 . F1 . F2 . F1 . F2 . F1 . F2 . G1 . G2 . G1 . G2 . G1 . G2 . B1 . D2 .", 0.5f, gate: 0.55f)
        .Track(Lead,
            "G4 - . E4 G4 . A4 . G4 - E4 . C4 . D4 . E4 - . C4 E4 . G4 . A4 - G4 . E4 . . . " +
            "F4 - . A4 C5 . A4 . G4 - E4 . G4 . B4 . C5 - - . B4 . G4 . A4 - B4 . D5 . . .", 0.32f, gate: 0.7f)
        .Render("Run music", 0.8f);

    static AudioClip Duel() => new Sequencer(128f, 64)
        .Track(Kick, "x . . x . . x . x . . x . . x .", 0.95f, 48f)
        .Track(Snare, ". . . . x . . . . . . . x . x x", 0.45f, 170f)
        .Track(Hat, "x o x o x o x o x o x o x o x o", 0.22f)
        .Track(Bass,
            "C2 C2 C3 C2 C2 C2 C3 C2 C2 C2 C3 C2 A1 A1 B1 B1 " +
            "C2 C2 C3 C2 C2 C2 C3 C2 C2 C2 C3 C2 G1 G1 G2 G1", 0.5f, gate: 0.5f)
        .Track(Lead,
            "C5 . . C5 . . D5 . E5 . . D5 . . C5 . G4 . . G4 . . A4 . G4 . F4 . G4 . . . " +
            "C5 . . C5 . . D5 . E5 . . F5 . . G5 . F5 . E5 . D5 . C5 . B4 . . . G4 . . .", 0.28f, gate: 0.6f)
        .Track(Pad, "C3+G3+C4 - - - - - - - - - - - - - - - A2+E3+C4 - - - - - - - - - - - - - - - " +
                    "F2+C3+A3 - - - - - - - - - - - - - - - G2+D3+B3 - - - - - - - - - - - - - - -", 0.14f)
        .Render("Duel music", 0.8f);
}

/// <summary>
/// Keeps the music on the tune of the scene: the laboratory's in the laboratory, the road's in a level, and
/// the duel's from the approach to the boss. A change fades the old loop out while the new one fades in.
/// It lives on the kept services object, so it follows the player from scene to scene.
/// </summary>
public class MusicDirector : Component
{
    public const float FadeSeconds = 0.8f;
    /// <summary>The music sits this far under the effects, before the music volume.</summary>
    public const float Level = 0.45f;

    int _voice;
    int _loads = -1;

    public Tune Playing { get; private set; }

    /// <summary>The live director of the world, or none.</summary>
    public static MusicDirector? Live => World.Current?.FindObjectOfType<MusicDirector>();

    protected override void Update()
    {
        // Every load, a retry of the same level too, starts the scene's own tune again.
        var scenes = World.Scenes;
        if (scenes.LoadCount == _loads) return;
        _loads = scenes.LoadCount;
        Switch(scenes.ActiveIndex == ButtonController.Laboratory ? Tune.Laboratory : Tune.Run);
    }

    /// <summary>Fades over to <paramref name="tune"/>; the tune already playing carries on.</summary>
    public void Switch(Tune tune)
    {
        if (tune == Playing && (tune == Tune.None || World.Audio.Silent || World.Audio.IsPlaying(_voice))) return;
        World.Audio.Stop(_voice, FadeSeconds);
        Playing = tune;
        _voice = tune == Tune.None || World.Audio.Silent ? 0 : World.Audio.Play(Tunes.Get(tune), Level, loop: true, bus: AudioBus.Music, fadeInSeconds: FadeSeconds);
    }

    protected override void OnDisable()
    {
        World.Audio.Stop(_voice, FadeSeconds);
        _voice = 0;
        Playing = Tune.None;
    }

    /// <summary>Fades the current world's music to <paramref name="tune"/>, when it has a director.</summary>
    public static void To(Tune tune) => Live?.Switch(tune);
}
