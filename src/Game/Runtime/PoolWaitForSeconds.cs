using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Reusable wait instructions for timed sequences, so waiting allocates nothing: an instruction goes back
/// onto its stack at the frame its wait ends.
/// </summary>
public static class PoolWaitForSeconds
{
    public const int POOL_INITIAL_SIZE = 4;

    static readonly Stack<WaitForSecondsPooled> waitForSecondsPool = new(POOL_INITIAL_SIZE);
    static readonly Stack<WaitForSecondsRealtimePooled> waitForSecondsRealtimePool = new(POOL_INITIAL_SIZE);

    static PoolWaitForSeconds()
    {
        for (int i = 0; i < POOL_INITIAL_SIZE; i++)
        {
            waitForSecondsPool.Push(new WaitForSecondsPooled());
            waitForSecondsRealtimePool.Push(new WaitForSecondsRealtimePooled());
        }
    }

    /// <summary>Waits on the game clock (scaled).</summary>
    public static IWaitInstruction Wait(float seconds)
    {
        var w = waitForSecondsPool.Count > 0 ? waitForSecondsPool.Pop() : new WaitForSecondsPooled();
        w.waitUntil = Time.Now + seconds;
        return w;
    }

    /// <summary>Waits on the real clock (unscaled).</summary>
    public static IWaitInstruction WaitRealtime(float seconds)
    {
        var w = waitForSecondsRealtimePool.Count > 0 ? waitForSecondsRealtimePool.Pop() : new WaitForSecondsRealtimePooled();
        w.waitUntil = Time.RealNow + seconds;
        return w;
    }

    /// <summary>How many instructions each stack holds now.</summary>
    public static (int Scaled, int Realtime) PooledCounts => (waitForSecondsPool.Count, waitForSecondsRealtimePool.Count);

    static void Pool(WaitForSecondsPooled instance) => waitForSecondsPool.Push(instance);

    static void Pool(WaitForSecondsRealtimePooled instance) => waitForSecondsRealtimePool.Push(instance);

    sealed class WaitForSecondsPooled : IWaitInstruction
    {
        public float waitUntil;

        public bool KeepWaiting
        {
            get
            {
                if (Time.Now < waitUntil) return true;
                Pool(this);
                return false;
            }
        }
    }

    sealed class WaitForSecondsRealtimePooled : IWaitInstruction
    {
        public float waitUntil;

        public bool KeepWaiting
        {
            get
            {
                if (Time.RealNow < waitUntil) return true;
                Pool(this);
                return false;
            }
        }
    }
}
