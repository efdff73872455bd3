using System.Runtime.CompilerServices;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Plays the game's effects on the current world's mixer, with the few variations the game asks for:
/// injectors rising through a quick run, knock-outs deeper for bigger bodies, the bar's stop brighter for a
/// better zone, walls deeper the higher their multiplier. Nothing happens without a running world.
/// </summary>
public static class GameSound
{
    /// <summary>Injectors closer together than this count as one run.</summary>
    public const float RunGapSeconds = 0.9f;
    const int RunSteps = 8;

    sealed class State
    {
        public double LastInjector = double.NegativeInfinity;
        public int Run;
    }

    static readonly ConditionalWeakTable<World, State> States = new();

    /// <summary>How loud each effect sits against the others, before the effects volume.</summary>
    static float Level(Sfx s) => s switch
    {
        Sfx.BarTick => 0.5f,
        Sfx.Button or Sfx.LabPickup => 0.6f,
        Sfx.IceSlide or Sfx.WallScrape or Sfx.Rope or Sfx.PoleRelease => 0.7f,
        Sfx.RewardCount => 0.6f,
        _ => 1f,
    };

    public static void Play(Sfx sfx, float volume = 1f, float pitch = 1f)
    {
        if (World.Current is not { } world || world.Audio.Silent) return;
        world.Audio.Play(SoundBank.Get(sfx), volume * Level(sfx), pitch);
    }

    /// <summary>An injector pickup: each within <see cref="RunGapSeconds"/> of the last is a semitone higher, up to eight.</summary>
    public static void Injector()
    {
        if (World.Current is not { } world) return;
        var state = States.GetValue(world, _ => new State());
        double now = world.Clock.RealNowPrecise;
        state.Run = now - state.LastInjector <= RunGapSeconds ? Math.Min(state.Run + 1, RunSteps) : 0;
        state.LastInjector = now;
        Play(Sfx.Injector, 1f, Semitones(state.Run));
    }

    /// <summary>An enemy knocked out: a level-1 body at pitch 1, a level-100 one about an octave lower and louder.</summary>
    public static void KnockOut(float enemyLevel)
    {
        float size = MathEx.Clamp01(MathF.Log10(MathF.Max(1f, enemyLevel)) / 2f);
        Play(Sfx.EnemyKnockOut, 0.75f + 0.25f * size, 1.15f - 0.6f * size);
    }

    /// <summary>The power bar's stop: the better the multiplier, the brighter.</summary>
    public static void BarStop(float multiplier) => Play(multiplier switch
    {
        >= 2f => Sfx.BarStopBest,
        >= 1.6f => Sfx.BarStopGreen,
        >= 1f => Sfx.BarStopOrange,
        _ => Sfx.BarStopRed,
    });

    /// <summary>The arrow passing into another zone: higher towards the middle of the bar.</summary>
    public static void BarTick(int zone, int zones)
    {
        float fromMiddle = MathF.Abs(zone - (zones - 1) * 0.5f) / MathF.Max(1f, (zones - 1) * 0.5f);
        Play(Sfx.BarTick, 1f, Semitones((int)MathF.Round(7f * (1f - fromMiddle))));
    }

    /// <summary>A brick wall broken by the boss: deeper for a higher multiplier.</summary>
    public static void WallSmash(float multiplier) =>
        Play(Sfx.WallSmash, 1f, MathF.Max(0.55f, MathF.Pow(0.94f, MathF.Max(0f, multiplier - 1f))));

    static float Semitones(int n) => MathF.Pow(2f, n / 12f);
}
