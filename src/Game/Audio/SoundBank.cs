/*
 * Builds the game's sound effects in code and hands them out by enum value. Each effect is a
 * SoundCanvas onto which a few notes are laid, each a shared patch, often adjusted by a with
 * expression; Build turns every canvas into a clip and stores it at the effect's enum value. The
 * first Get or read of All runs the whole of Build, so whoever comes first pays for every effect,
 * not just one. Tunes.WarmUp reads All on a worker thread to take that cost early, and
 * GameSound.Play then fetches clips through Get, adding loudness and pitch per play.
 */
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Every effect the game plays.</summary>
public enum Sfx
{
    // pickups
    Injector, Gem, Coin, Chicken,
    // the track
    RampTakeOff, RampLanding, Fan, PoleGrab, PoleRelease, Rope, IceSlide, WallScrape, FallOff,
    // fights
    Strike, EnemyKnockOut, RunnerHit, Block, RunnerKnockOut, FireStrike, IceStrike,
    // the duel
    BarTick, BarStopRed, BarStopOrange, BarStopGreen, BarStopBest, SlowMotion, Punch, Throw, WallSmash, GoldCoins, Landing,
    // screens
    WinFanfare, LoseSting, Button, RewardCount,
    // the laboratory
    LabPickup, Inject, Swell, Buy, Upgrade, VariantChange, CuffsBurst,
}

/// <summary>
/// The game's effects, synthesised once per process from oscillators, noise, envelopes, filters and pitch
/// sweeps: no sound files. The same code always makes the same samples.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Lazy here does more than save time: static fields are initialised in the order they are
    /// written, so calling Build on this line would use the patches below before they are set. The
    /// default Lazy mode lets one thread run Build while others wait, so a Get during the warm-up
    /// blocks instead of building twice. If Build throws, the same exception comes back on every
    /// later access.
    /// </summary>
    static readonly Lazy<AudioClip[]> Clips = new(Build);

    /// <summary>The clip of an effect.</summary>
    public static AudioClip Get(Sfx sfx) => Clips.Value[(int)sfx];

    /// <summary>
    /// Every clip in Sfx order, so an index here is the enum's value. Reading it is enough to force
    /// the build, which is how the warm-up uses it.
    /// </summary>
    public static IReadOnlyList<AudioClip> All => Clips.Value;

    // --- building blocks ---

    static readonly Patch Pluck = new() { Wave = Waveform.Triangle, Attack = 0.002f, Decay = 0.05f, Release = 0.02f };
    static readonly Patch Bell = new() { Wave = Waveform.Sine, Attack = 0.002f, Decay = 0.12f, Release = 0.05f };
    /// <summary>
    /// The base of the coin, purchase and upgrade sounds, the injector and two of the bar's stops,
    /// so a change here shifts all of them; adjust a single effect through a with expression at its
    /// own note.
    /// </summary>
    static readonly Patch Chip = new() { Wave = Waveform.Square, Attack = 0.002f, Decay = 0.08f, Sustain = 0.3f, Release = 0.03f, Lowpass = 3500f };
    static readonly Patch Thump = new() { Wave = Waveform.Sine, Attack = 0.001f, Decay = 0.08f, Release = 0.04f };
    /// <summary>
    /// The low-pass closes from 3000 to 400 Hz, so the hit starts bright and ends dull. A with
    /// expression that sets only Lowpass keeps the 400 Hz end, as the win fanfare's burst does.
    /// Notes of this patch pass 1 where tonal ones pass a frequency; the filters and the decay give
    /// each its character.
    /// </summary>
    static readonly Patch Burst = new() { Wave = Waveform.Noise, Attack = 0.001f, Decay = 0.05f, Release = 0.03f, Lowpass = 3000f, LowpassEnd = 400f };
    /// <summary>
    /// The opposite of Burst: a slow attack and a low-pass that opens from 500 to 3000 Hz, so the
    /// noise swells and brightens. SlowMotion turns the sweep round, 4000 down to 250 Hz, to sound
    /// like winding down.
    /// </summary>
    static readonly Patch Whoosh = new() { Wave = Waveform.Noise, Attack = 0.08f, Decay = 0.2f, Sustain = 0.6f, Release = 0.08f, Lowpass = 500f, LowpassEnd = 3000f, Highpass = 150f };
    /// <summary>
    /// Used for notes that slide from one frequency to another; the high sustain keeps the slide
    /// audible to its end, where a plucked patch would have died away.
    /// </summary>
    static readonly Patch Tone = new() { Wave = Waveform.Sine, Attack = 0.005f, Decay = 0.3f, Sustain = 0.7f, Release = 0.05f };

    /// <summary>
    /// Gives the note's frequency in hertz, so results can be multiplied by a power of two to shift
    /// them, as VariantChange does.
    /// </summary>
    static float N(string note) => Sequencer.NoteHz(note);

    /// <summary>
    /// Makes a fresh set of clips on each call and caches nothing; Get and All go through Clips for
    /// the shared set.
    /// </summary>
    internal static AudioClip[] Build()
    {
        // Sfx members have no explicit values, so they run from 0 without gaps and the member
        // count is the right length. An explicit value beyond the count would put Set outside the
        // array, and a new member without its own Set call would leave a null that Get returns.
        var c = new AudioClip[Enum.GetValues<Sfx>().Length];
        void Set(Sfx s, SoundCanvas canvas, float peak) => c[(int)s] = canvas.ToClip(s.ToString(), peak);

        // Pickups: plucky and bright; the injector's pitch is raised by the player through a quick run.
        Set(Sfx.Injector, new SoundCanvas(0.2f)
            .Note(Chip with { Lowpass = 2500f }, 0f, 0.05f, 620f, 1f, 930f)
            .Note(Bell, 0.035f, 0.08f, 1860f, 0.45f), 0.7f);
        Set(Sfx.Gem, new SoundCanvas(0.28f)
            .Note(Bell, 0f, 0.05f, N("E6"), 0.8f)
            .Note(Bell, 0.06f, 0.12f, N("B6"), 1f)
            .Note(Bell with { Decay = 0.06f }, 0.06f, 0.05f, N("E7"), 0.3f), 0.55f);
        Set(Sfx.Coin, new SoundCanvas(0.25f)
            .Note(Chip, 0f, 0.05f, N("B5"), 0.8f)
            .Note(Chip with { Decay = 0.1f }, 0.05f, 0.12f, N("E6"), 1f), 0.5f);
        Set(Sfx.Chicken, new SoundCanvas(0.28f)
            .Note(new Patch { Wave = Waveform.Saw, Attack = 0.01f, Decay = 0.1f, Sustain = 0.5f, Release = 0.03f, Lowpass = 1800f, Vibrato = 0.06f }, 0f, 0.08f, 560f, 1f, 700f)
            .Note(new Patch { Wave = Waveform.Saw, Attack = 0.01f, Decay = 0.1f, Release = 0.04f, Lowpass = 1500f, Vibrato = 0.08f }, 0.1f, 0.12f, 640f, 0.9f, 380f)
            .Note(Burst with { Lowpass = 5000f, LowpassEnd = 2000f }, 0f, 0.03f, 1f, 0.2f), 0.6f);

        // The track.
        Set(Sfx.RampTakeOff, new SoundCanvas(0.3f)
            .Note(Tone with { Vibrato = 0.04f, Decay = 0.15f }, 0f, 0.22f, 180f, 1f, 620f)
            .Note(Whoosh with { Attack = 0.02f }, 0f, 0.2f, 1f, 0.35f), 0.7f);
        Set(Sfx.RampLanding, new SoundCanvas(0.28f)
            .Note(Thump with { Drop = 3f, DropSeconds = 0.06f }, 0f, 0.12f, 45f, 1f)
            .Note(Burst with { Lowpass = 1200f, LowpassEnd = 200f }, 0f, 0.05f, 1f, 0.5f), 0.85f);
        Set(Sfx.Fan, new SoundCanvas(0.3f)
            .Note(Whoosh with { Lowpass = 300f, LowpassEnd = 2500f, Attack = 0.07f }, 0f, 0.2f, 1f, 1f)
            .Note(Tone with { Wave = Waveform.Triangle, Vibrato = 0.1f, Attack = 0.05f }, 0f, 0.2f, 220f, 0.25f, 440f), 0.6f);
        // Shared by PoleGrab, PoleRelease and, much further down, CuffsBurst, so retuning it
        // changes all three.
        var clang = new Patch { Wave = Waveform.Sine, Attack = 0.001f, Decay = 0.09f, Release = 0.06f };
        // The partials lie at about 1, 2.6 and 4.2 times 523 Hz. Being off the whole-number
        // multiples, they ring like struck metal rather than a musical note, and the higher ones
        // decay sooner.
        Set(Sfx.PoleGrab, new SoundCanvas(0.28f)
            .Note(clang, 0f, 0.15f, 523f, 1f)
            .Note(clang with { Decay = 0.05f }, 0f, 0.1f, 1367f, 0.6f)
            .Note(clang with { Decay = 0.04f }, 0f, 0.08f, 2213f, 0.4f)
            .Note(Burst with { Lowpass = 6000f, LowpassEnd = 3000f, Decay = 0.01f }, 0f, 0.01f, 1f, 0.4f), 0.6f);
        Set(Sfx.PoleRelease, new SoundCanvas(0.25f)
            .Note(Whoosh with { Attack = 0.02f, Lowpass = 1500f, LowpassEnd = 4000f }, 0f, 0.12f, 1f, 0.6f)
            .Note(clang with { Decay = 0.06f }, 0.02f, 0.1f, 784f, 0.5f), 0.5f);
        Set(Sfx.Rope, new SoundCanvas(0.3f)
            .Note(Whoosh with { Lowpass = 400f, LowpassEnd = 1800f, Attack = 0.05f }, 0f, 0.2f, 1f, 1f)
            .Note(new Patch { Wave = Waveform.Saw, Attack = 0.01f, Decay = 0.05f, Release = 0.02f, Lowpass = 900f }, 0f, 0.06f, 140f, 0.3f, 110f), 0.55f);
        Set(Sfx.IceSlide, new SoundCanvas(0.3f)
            .Note(Whoosh with { Highpass = 2500f, Lowpass = 9000f, LowpassEnd = 6000f, Attack = 0.03f }, 0f, 0.2f, 1f, 1f)
            .Note(Bell, 0f, 0.1f, N("E7"), 0.25f)
            .Note(Bell, 0.08f, 0.1f, N("B7"), 0.2f), 0.45f);
        Set(Sfx.WallScrape, new SoundCanvas(0.3f)
            .Note(new Patch { Wave = Waveform.Saw, Noise = 0.7f, Attack = 0.01f, Decay = 0.15f, Sustain = 0.5f, Release = 0.05f, Lowpass = 1400f, Vibrato = 0.3f }, 0f, 0.2f, 90f, 1f, 70f), 0.5f);
        Set(Sfx.FallOff, new SoundCanvas(0.8f)
            .Note(Tone with { Wave = Waveform.Triangle, Sustain = 0.9f, Decay = 0.5f, Release = 0.1f }, 0f, 0.6f, 900f, 1f, 140f), 0.55f);

        // Fights: punchy with a low thump; bigger bodies are played lower.
        Set(Sfx.Strike, new SoundCanvas(0.18f)
            .Note(Burst with { Lowpass = 2500f, LowpassEnd = 300f }, 0f, 0.03f, 1f, 1f)
            .Note(Thump with { Drop = 2.5f, DropSeconds = 0.04f }, 0f, 0.06f, 70f, 0.9f), 0.8f);
        // GameSound.KnockOut plays this at pitch 1.15 for level 1, 0.85 for level 10 and 0.55 from
        // level 100 up, so it has to work across that whole range.
        Set(Sfx.EnemyKnockOut, new SoundCanvas(0.3f)
            .Note(Thump with { Drop = 3f, DropSeconds = 0.08f, Decay = 0.1f }, 0f, 0.12f, 50f, 1f)
            .Note(Burst with { Lowpass = 4000f, LowpassEnd = 500f }, 0f, 0.04f, 1f, 0.7f)
            .Note(Pluck with { Wave = Waveform.Square, Lowpass = 2000f }, 0.02f, 0.05f, 330f, 0.25f, 160f), 0.9f);
        Set(Sfx.RunnerHit, new SoundCanvas(0.28f)
            .Note(Thump with { Drop = 2f, DropSeconds = 0.05f }, 0f, 0.08f, 80f, 1f)
            .Note(new Patch { Wave = Waveform.Saw, Attack = 0.01f, Decay = 0.08f, Sustain = 0.4f, Release = 0.04f, Lowpass = 900f }, 0.02f, 0.14f, 260f, 0.6f, 170f), 0.8f);
        Set(Sfx.Block, new SoundCanvas(0.25f)
            .Note(Pluck with { Decay = 0.04f }, 0f, 0.05f, 240f, 1f)
            .Note(Burst with { Lowpass = 1800f, LowpassEnd = 600f, Decay = 0.03f }, 0f, 0.02f, 1f, 0.6f)
            .Note(Thump, 0f, 0.1f, 60f, 0.8f), 0.85f);
        // The square wave waits 0.1 s so the thump lands first, then slides from 392 to 98 Hz, two
        // octaves down.
        Set(Sfx.RunnerKnockOut, new SoundCanvas(0.75f)
            .Note(Thump with { Drop = 3f, DropSeconds = 0.1f }, 0f, 0.15f, 45f, 1f)
            .Note(new Patch { Wave = Waveform.Square, Attack = 0.01f, Decay = 0.3f, Sustain = 0.6f, Release = 0.08f, Lowpass = 1200f, Vibrato = 0.03f }, 0.1f, 0.45f, 392f, 0.35f, 98f), 0.85f);
        Set(Sfx.FireStrike, new SoundCanvas(0.3f)
            .Note(Whoosh with { Attack = 0.01f, Lowpass = 600f, LowpassEnd = 5000f, Noise = 1f }, 0f, 0.18f, 1f, 1f)
            .Note(new Patch { Wave = Waveform.Saw, Noise = 0.5f, Attack = 0.01f, Decay = 0.1f, Release = 0.04f, Lowpass = 500f }, 0f, 0.15f, 70f, 0.6f, 50f), 0.7f);
        // Three rising chimes start 15 ms apart, each quieter and shorter than the one before, so
        // they read as one splintering sound instead of a chord.
        Set(Sfx.IceStrike, new SoundCanvas(0.3f)
            .Note(Bell with { Decay = 0.08f }, 0f, 0.12f, 2093f, 0.8f)
            .Note(Bell with { Decay = 0.07f }, 0.015f, 0.12f, 2637f, 0.6f)
            .Note(Bell with { Decay = 0.06f }, 0.03f, 0.12f, 3520f, 0.5f)
            .Note(Burst with { Lowpass = 9000f, LowpassEnd = 6000f, Highpass = 3000f, Decay = 0.02f }, 0f, 0.02f, 1f, 0.8f), 0.6f);

        // The duel.
        Set(Sfx.BarTick, new SoundCanvas(0.04f)
            .Note(Bell with { Decay = 0.008f, Release = 0.005f }, 0f, 0.01f, 1500f, 1f)
            .Note(Burst with { Lowpass = 8000f, Highpass = 2000f, Decay = 0.004f, Release = 0.003f }, 0f, 0.004f, 1f, 0.5f), 0.35f);
        // The four stops climb in richness with the zone: red is a single note sagging from A3 to
        // F3, orange a two-note third, green a full C major triad, and best that triad with more
        // on top. Keep them distinct, since GameSound.BarStop selects one by multiplier and adds
        // no pitch change.
        Set(Sfx.BarStopRed, new SoundCanvas(0.3f)
            .Note(Chip with { Lowpass = 900f, Sustain = 0.2f }, 0f, 0.14f, N("A3"), 1f, N("F3"))
            .Note(Thump, 0f, 0.06f, 90f, 0.5f), 0.6f);
        Set(Sfx.BarStopOrange, new SoundCanvas(0.3f)
            .Note(Bell, 0f, 0.12f, N("A4"), 1f)
            .Note(Bell, 0f, 0.12f, N("C#5"), 0.8f)
            .Note(Thump, 0f, 0.06f, 110f, 0.4f), 0.65f);
        Set(Sfx.BarStopGreen, new SoundCanvas(0.3f)
            .Note(Bell, 0f, 0.14f, N("C5"), 1f)
            .Note(Bell, 0f, 0.14f, N("E5"), 0.8f)
            .Note(Bell, 0f, 0.14f, N("G5"), 0.8f)
            .Note(Chip with { Lowpass = 6000f, Decay = 0.05f }, 0f, 0.05f, N("C6"), 0.3f), 0.75f);
        // Repeats green's triad, then adds C6 after 40 ms and G6 after 80 ms over a hiss, so it is
        // heard as green with a sparkle.
        Set(Sfx.BarStopBest, new SoundCanvas(0.3f)
            .Note(Bell, 0f, 0.15f, N("C5"), 1f)
            .Note(Bell, 0f, 0.15f, N("E5"), 0.8f)
            .Note(Bell, 0f, 0.15f, N("G5"), 0.8f)
            .Note(Bell with { Decay = 0.15f }, 0.04f, 0.12f, N("C6"), 0.7f)
            .Note(Bell with { Decay = 0.1f }, 0.08f, 0.1f, N("G6"), 0.5f)
            .Note(Burst with { Lowpass = 12000f, LowpassEnd = 8000f, Highpass = 5000f, Decay = 0.1f }, 0.02f, 0.14f, 1f, 0.25f), 0.85f);
        Set(Sfx.SlowMotion, new SoundCanvas(0.8f)
            .Note(Whoosh with { Lowpass = 4000f, LowpassEnd = 250f, Attack = 0.05f, Decay = 0.4f, Sustain = 0.8f, Release = 0.12f }, 0f, 0.55f, 1f, 1f)
            .Note(Tone with { Wave = Waveform.Triangle, Sustain = 0.8f }, 0f, 0.55f, 320f, 0.45f, 70f), 0.7f);
        Set(Sfx.Punch, new SoundCanvas(0.28f)
            .Note(Burst with { Lowpass = 5000f, LowpassEnd = 300f, Decay = 0.06f }, 0f, 0.05f, 1f, 1f)
            .Note(Thump with { Drop = 3.5f, DropSeconds = 0.07f, Decay = 0.12f }, 0f, 0.14f, 48f, 1f), 0.9f);
        Set(Sfx.Throw, new SoundCanvas(0.3f)
            .Note(Whoosh with { Lowpass = 300f, LowpassEnd = 4000f, Attack = 0.03f }, 0f, 0.2f, 1f, 1f)
            .Note(Tone with { Wave = Waveform.Saw, Lowpass = 1200f, Sustain = 0.5f }, 0f, 0.18f, 110f, 0.4f, 330f), 0.7f);
        var brick = Burst with { Lowpass = 3000f, LowpassEnd = 500f, Decay = 0.03f, Release = 0.03f };
        // Note adds to the canvas it is called on, so the loop below can ignore its result and
        // still extend this sound.
        var smash = new SoundCanvas(0.3f)
            .Note(Burst with { Lowpass = 6000f, LowpassEnd = 400f, Decay = 0.1f, Release = 0.08f }, 0f, 0.12f, 1f, 1f)
            .Note(Thump with { Drop = 2.5f, DropSeconds = 0.08f, Decay = 0.12f }, 0f, 0.15f, 55f, 1f);
        // Six bits of falling brick, 30 ms apart from 0.03 to 0.18 s, fading in level from 0.55 to
        // 0.20. Each has its own fixed seed, so the bursts need not share the same noise yet come
        // out alike on every run. The level falls by 0.07 a step and would go below zero at a
        // ninth brick.
        for (int i = 0; i < 6; i++) smash.Note(brick, 0.03f + i * 0.03f, 0.015f, 1f, 0.55f - i * 0.07f, seed: 40 + i);
        Set(Sfx.WallSmash, smash, 0.9f);
        var coins = new SoundCanvas(0.3f);
        // Three quick copies of the two-note coin sound. Pairs start every 60 ms, while a pair's
        // second note lasts until 95 ms, so they overlap into a jingle. The last note starts at
        // 0.155 s and fits the 0.3 s canvas with its release.
        for (int i = 0; i < 3; i++)
        {
            coins.Note(Chip, i * 0.06f, 0.035f, N("B5"), 0.7f);
            coins.Note(Chip with { Decay = 0.06f }, i * 0.06f + 0.035f, 0.06f, N("E6"), 0.8f);
        }
        Set(Sfx.GoldCoins, coins, 0.55f);
        Set(Sfx.Landing, new SoundCanvas(0.3f)
            .Note(Thump with { Drop = 3f, DropSeconds = 0.1f, Decay = 0.12f }, 0f, 0.15f, 38f, 1f)
            .Note(Burst with { Lowpass = 1500f, LowpassEnd = 150f, Decay = 0.1f }, 0f, 0.1f, 1f, 0.7f), 0.9f);

        // Screens.
        var lead = new Patch { Wave = Waveform.Square, Attack = 0.005f, Decay = 0.15f, Sustain = 0.55f, Release = 0.08f, Lowpass = 3200f, Detune = 0.004f };
        var fanfare = new SoundCanvas(1.6f);
        string[] up = ["C5", "E5", "G5"];
        // Notes start at 0, 0.12 and 0.24 s, which puts the closing chord, thump and hiss at 0.36
        // s exactly one step later. Adding a note to the run means moving all three.
        for (int i = 0; i < up.Length; i++) fanfare.Note(lead, i * 0.12f, 0.1f, N(up[i]), 0.8f);
        foreach (var n in new[] { "C5", "E5", "G5", "C6" }) fanfare.Note(lead with { Vibrato = 0.01f }, 0.36f, 0.8f, N(n), 0.55f);
        fanfare.Note(Thump with { Drop = 3f, DropSeconds = 0.05f }, 0.36f, 0.1f, 55f, 1f);
        fanfare.Note(Burst with { Highpass = 4000f, Lowpass = 12000f, Decay = 0.3f }, 0.36f, 0.3f, 1f, 0.25f);
        Set(Sfx.WinFanfare, fanfare, 0.75f);
        var sad = new Patch { Wave = Waveform.Saw, Attack = 0.01f, Decay = 0.2f, Sustain = 0.7f, Release = 0.08f, Lowpass = 900f, LowpassEnd = 1500f, Vibrato = 0.012f };
        var sting = new SoundCanvas(1.3f);
        string[] down = ["G4", "F#4", "F4"];
        // Steps down by semitones every 0.25 s; the final E4 at 0.75 s continues both the descent
        // and the rhythm before it sags to D4.
        for (int i = 0; i < down.Length; i++) sting.Note(sad, i * 0.25f, 0.2f, N(down[i]), 0.9f);
        sting.Note(sad with { Vibrato = 0.03f }, 0.75f, 0.4f, N("E4"), 1f, N("D4"));
        Set(Sfx.LoseSting, sting, 0.6f);
        Set(Sfx.Button, new SoundCanvas(0.07f).Note(Tone with { Decay = 0.02f, Release = 0.01f }, 0f, 0.03f, 700f, 1f, 1100f), 0.45f);
        var count = new SoundCanvas(1f);
        // Each tick is half a semitone above the last, from 700 Hz to about 1019 Hz at the
        // fourteenth, while its level grows from 0.60 to 0.86, so the count seems to build. The
        // last starts at 0.845 s, inside the 1 s canvas.
        for (int i = 0; i < 14; i++) count.Note(Pluck with { Wave = Waveform.Square, Lowpass = 3000f, Decay = 0.02f }, i * 0.065f, 0.02f, 700f * MathF.Pow(2f, i / 24f), 0.6f + i * 0.02f);
        Set(Sfx.RewardCount, count, 0.4f);

        // The laboratory.
        Set(Sfx.LabPickup, new SoundCanvas(0.14f).Note(Pluck, 0f, 0.06f, 480f, 1f, 760f), 0.5f);
        Set(Sfx.Inject, new SoundCanvas(0.28f)
            .Note(Whoosh with { Highpass = 3000f, Lowpass = 9000f, LowpassEnd = 7000f, Attack = 0.01f, Decay = 0.05f, Sustain = 0.3f }, 0f, 0.15f, 1f, 0.8f)
            .Note(Pluck with { Wave = Waveform.Sine, Decay = 0.04f }, 0.12f, 0.05f, 300f, 0.7f, 180f), 0.55f);
        Set(Sfx.Swell, new SoundCanvas(0.3f)
            .Note(new Patch { Wave = Waveform.Saw, Attack = 0.03f, Decay = 0.2f, Sustain = 0.8f, Release = 0.04f, Lowpass = 250f, LowpassEnd = 2200f, Detune = 0.01f }, 0f, 0.24f, 95f, 1f, 210f), 0.65f);
        Set(Sfx.Buy, new SoundCanvas(0.3f)
            .Note(Chip, 0f, 0.04f, N("B5"), 0.8f)
            .Note(Chip with { Decay = 0.08f }, 0.04f, 0.1f, N("E6"), 0.9f)
            .Note(Bell with { Decay = 0.1f }, 0.1f, 0.12f, N("B6"), 0.5f), 0.55f);
        var upgrade = new SoundCanvas(0.3f);
        string[] arp = ["C5", "E5", "G5", "C6"];
        // The test for index 3 holds the last note for 0.12 s instead of 0.04 s. It is tied to
        // four notes: a longer arpeggio needs another index and, as this one ends near 0.29 s with
        // its release, a longer canvas.
        for (int i = 0; i < arp.Length; i++) upgrade.Note(Chip, i * 0.045f, 0.04f + (i == 3 ? 0.08f : 0f), N(arp[i]), 0.8f);
        Set(Sfx.Upgrade, upgrade, 0.6f);
        var magic = new SoundCanvas(0.7f);
        // The remainder gives 0, 4, 8 within an octave and i / 3 in whole numbers adds the
        // octaves, so the steps are 0, 4, 8, 12 up to 28 semitones above G5. For i = 4 that is 16
        // % 12 + 12 = 16. Equal major thirds settle on no key, which gives the shimmer. The last
        // note ends at 0.45 s, together with the whoosh below.
        for (int i = 0; i < 8; i++) magic.Note(Bell with { Vibrato = 0.02f }, i * 0.05f, 0.1f, N("G5") * MathF.Pow(2f, (i * 4 % 12 + 12 * (i / 3)) / 12f), 0.5f);
        magic.Note(Whoosh with { Highpass = 2000f, Lowpass = 6000f, LowpassEnd = 10000f }, 0f, 0.45f, 1f, 0.35f);
        Set(Sfx.VariantChange, magic, 0.6f);
        Set(Sfx.CuffsBurst, new SoundCanvas(0.26f)
            .Note(clang, 0f, 0.1f, 880f, 0.8f)
            .Note(clang with { Decay = 0.04f }, 0f, 0.08f, 2350f, 0.5f)
            .Note(Burst with { Lowpass = 7000f, LowpassEnd = 1000f }, 0f, 0.04f, 1f, 1f), 0.65f);
        return c;
    }
}
