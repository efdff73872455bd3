namespace SwoleSprint.Engine;

/// <summary>Runs a world without a window at a fixed frame time, fed by a scripted input source.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 0, float fixedDelta = 1f / 60f)
    {
        Input = new ScriptedInput();
        World = new World(seed, Input);
        FixedDelta = fixedDelta;
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public float FixedDelta { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step() => World.Frame(FixedDelta);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        double end = World.Clock.NowPrecise + seconds - 1e-6;
        while (World.Clock.NowPrecise < end) Step();
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => World.Dispose();
}
