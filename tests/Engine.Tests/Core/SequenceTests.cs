/*
 * Pins down when sequences run: the first step inside the starting call, later ones once per
 * frame, in the order they were started. Routines write the frame number into a log, so the tests
 * can compare both order and timing. It also covers what deactivating an object does to its
 * sequences, and the reused kind, whose ended sequences serve later starts without allocating.
 */
using System.Collections;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.Core;

public class SequenceTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    class Owner : Component { }

    sealed class WaitFrames(int frames) : IWaitInstruction
    {
        int _left = frames;
        public int Asked;
        /// <summary>
        /// Reading this property counts down, so it must be read just once per frame. With frames =
        /// 3 the answers are true, true, false, and the routine goes on at the third asking.
        /// </summary>
        public bool KeepWaiting { get { Asked++; return --_left > 0; } }
    }

    /// <summary>
    /// With no wait given, b and c are logged in the same step, as nothing is yielded between them.
    /// </summary>
    static IEnumerator Steps(List<string> log, IWaitInstruction? wait = null)
    {
        log.Add($"a@{Time.FrameCount}");
        yield return null;
        log.Add($"b@{Time.FrameCount}");
        if (wait != null) yield return wait;
        log.Add($"c@{Time.FrameCount}");
    }

    [Fact]
    public void Yield_null_waits_one_frame_and_the_first_step_runs_at_once()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        var log = new List<string>();
        _host.Step();
        var s = owner.StartSequence(Steps(log));
        Assert.Equal(new[] { "a@1" }, log);
        _host.Step();
        Assert.Equal(new[] { "a@1", "b@2", "c@2" }, log);
        Assert.False(s.IsRunning);
    }

    [Fact]
    public void A_wait_instruction_is_asked_once_per_frame_from_the_next_frame()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        var log = new List<string>();
        var wait = new WaitFrames(3);
        owner.StartSequence(Steps(log, wait));
        _host.Step(2);
        // The start logs a in frame 0, and frame 1 logs b and yields the wait. The first asking
        // comes in frame 2, then in frames 3 and 4, where the third answer lets c run; frame 5
        // finds nothing left to do.
        Assert.Equal(1, wait.Asked);
        _host.Step(3);
        Assert.Equal(3, wait.Asked);
        Assert.Equal("c@4", log[^1]);
    }

    [Fact]
    public void Sequences_wait_for_each_other_and_run_nested_routines()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as part of this sequence, while yielding a started
            // sequence, as below, waits for one that runs by itself.
            yield return Inner();
            log.Add("after-inner");
            var other = owner.StartSequence(Steps(log));
            yield return other;
            log.Add("after-other");
        }
        owner.StartSequence(Outer());
        _host.Step(5);
        // The frame number is cut off at the @, so only the order is compared here.
        Assert.Equal(new[] { "inner", "inner-done", "after-inner", "a", "b", "c", "after-other" },
            log.Select(l => l.Split('@')[0]));
    }

    [Fact]
    public void Deactivating_an_object_stops_its_sequences_and_starting_on_it_is_refused()
    {
        var obj = new SceneObject("o");
        var owner = obj.AddComponent<Owner>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var s = owner.StartSequence(Forever());
        _host.Step(3);
        obj.SetActive(false);
        int at = ticks;
        _host.Step(3);
        Assert.Equal(at, ticks);
        Assert.False(s.IsRunning);
        // Refusal is not an exception: the caller gets a sequence that is not running, and ticks
        // does not move.
        Assert.False(owner.StartSequence(Forever()).IsRunning);
    }

    /// <summary>A routine kept and begun again, as a game keeps one for a step it repeats.</summary>
    sealed class Twice(List<string> log) : IEnumerator
    {
        int _step;
        public string Name = "";
        public object? Current => null;
        public Twice Begin(string name) { Name = name; _step = 0; return this; }
        /// <summary>
        /// Two calls make a full run: the first logs step 0 and returns true, the second logs step
        /// 1 and returns false. Begin must reset _step before the object is started again, or
        /// MoveNext would end at once.
        /// </summary>
        public bool MoveNext()
        {
            log.Add($"{Name}{_step}@{Time.FrameCount}");
            return _step++ < 1;
        }
        public void Reset() => _step = 0;
    }

    [Fact]
    public void Reused_sequences_step_in_start_order_like_kept_ones_and_allocate_nothing_once_warm()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        var log = new List<string>();
        var a = new Twice(log);
        var b = new Twice(log);
        _host.Step();
        owner.StartReusedSequence(a.Begin("a"));
        owner.StartSequence(Steps(log));
        owner.StartReusedSequence(b.Begin("b"));
        _host.Step();
        // All three run their first step inside the starting call in frame 1, then take frame 2 in
        // starting order, with the kept sequence between the two reused ones.
        Assert.Equal(new[] { "a0@1", "a@1", "b0@1", "a1@2", "b@2", "c@2", "b1@2" }, log);

        // The ended ones are spares now: starting again takes them, not new ones.
        var quiet = new Tally();
        _host.Step();
        // The count is for this thread alone, so tests running in parallel cannot add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            owner.StartReusedSequence(quiet.Begin());
            _host.Step(2);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Each pass calls MoveNext once in the start and once in the first of its two frames, so
        // 20 passes make 40 steps.
        Assert.Equal(40, quiet.Steps);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Logs nothing, unlike Twice, because building log strings would itself allocate and spoil the
    /// measurement.
    /// </summary>
    sealed class Tally : IEnumerator
    {
        int _step;
        public int Steps;
        public object? Current => null;
        public Tally Begin() { _step = 0; return this; }
        public bool MoveNext() { Steps++; return _step++ < 1; }
        public void Reset() => _step = 0;
    }

    [Fact]
    public void A_reused_sequence_stopped_with_its_object_or_refused_on_an_inactive_one_runs_no_more()
    {
        var obj = new SceneObject("o");
        var owner = obj.AddComponent<Owner>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        owner.StartReusedSequence(Forever());
        _host.Step(3);
        obj.SetActive(false);
        int at = ticks;
        _host.Step(3);
        Assert.Equal(at, ticks);
        owner.StartReusedSequence(Forever());
        _host.Step(2);
        // Neither the stopped routine nor the refused one may add a tick; a refused start must not
        // even run the first step.
        Assert.Equal(at, ticks);

        // Its spare serves a sequence on another object, which runs as usual.
        var other = new SceneObject("p").AddComponent<Owner>();
        var log = new List<string>();
        other.StartReusedSequence(Steps(log));
        _host.Step();
        // Steps began before the last frame and finished in it. Eight frames had passed by then,
        // so the log reads a@8, b@9, c@9.
        Assert.Equal(new[] { $"a@{_host.World.Clock.FrameCount - 1}", $"b@{_host.World.Clock.FrameCount}", $"c@{_host.World.Clock.FrameCount}" }, log);
    }
}
