/*
 * Pins down when a component's lifecycle methods run, and what scene loads, copying, destruction,
 * lookups and calls by name do to objects and components. Recorder components write each call into
 * one journal shared by the test, so order is checked by comparing lists of lines; tests clear it
 * to look at one step alone. Several effects wait for the end of a frame, so many tests assert
 * once before stepping the host and again after. The allocation tests run their work once or more
 * to warm up, then require the thread's byte count to stand still.
 */
using System.Runtime.CompilerServices;
using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal.</summary>
/// <summary>A shared journal; not a list field, so copies keep writing to the same one.</summary>
sealed class Journal
{
    /// <summary>
    /// Copying an object gives the copy lists of its own, so a bare list in Recorder would split
    /// the record. Behind this class the reference is kept and a copy's lines land in the same
    /// place.
    /// </summary>
    public readonly List<string> Lines = new();
}

/// <summary>
/// Notes each call as "id.method". Ping and Hit are private and reached by their names as strings,
/// so renaming them breaks tests without a compile error.
/// </summary>
class Recorder : Component
{
    public Journal Journal = new();
    public string Id = "";
    public int SeenValue;
    public int Value;

    void Note(string what) => Journal.Lines.Add($"{Id}.{what}");
    /// <summary>
    /// SeenValue freezes Value as it was on waking, which tells a value set before Awake from one
    /// set after it.
    /// </summary>
    protected override void Awake() { SeenValue = Value; Note("Awake"); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    void Ping() => Note("Ping");
    void Hit(string arg) => Note("Hit:" + arg);
}

/// <summary>
/// One field for each kind of reference a copy must handle: an object and a component inside the
/// template, a list, a read-only list, an object outside it and a delegate bound to the component.
/// </summary>
class Holder : Component
{
    public SceneObject? Child;
    public Recorder? Peer;
    public List<Transform> Points = new();
    public readonly List<int> Numbers = new();
    public SceneObject? Outside;
    public int Called;
    public Action Callback;

    // Made once for the component itself, as kept callbacks are: a copy must call itself, not its template.
    public Holder() => Callback = Call;

    void Call() => Called++;
}

public class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Journal _log = new();
    /// <summary>
    /// The live list, not a snapshot: clearing it empties what the recorders write to.
    /// </summary>
    List<string> _journal => _log.Lines;
    World W => _host.World;
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fields are set in the callback because on an active object Awake runs inside
    /// AddComponent; set afterwards, the first two lines would go to the recorder's private
    /// journal.
    /// </summary>
    Recorder Add(SceneObject o, string id, int value = 0) =>
        o.AddComponent<Recorder>(r => { r.Journal = _log; r.Id = id; r.Value = value; });

    [Fact]
    public void A_component_wakes_when_added_and_starts_before_its_first_update()
    {
        var o = new SceneObject("o");
        var r = Add(o, "a", value: 5);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _journal);
        Assert.Equal(5, r.SeenValue);   // configured values are in place before Awake
        // Start comes once, in the first frame, and both frames then give an Update and a
        // LateUpdate.
        _host.Step(2);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate" }, _journal);
    }

    [Fact]
    public void A_scene_load_wakes_its_components_after_the_builder_set_them_up()
    {
        W.Scenes.Register(1, "one", w =>
        {
            var o = new SceneObject("o");
            var r = Add(o, "a");
            r.Value = 9;                       // set after adding, like a scene's stored values
            Add(new SceneObject("p"), "b");
            // Runs inside the builder: during a load, AddComponent holds back Awake, which is why
            // Value can still be set on the line after it.
            Assert.Empty(_journal);
        });
        // Runs the builder within this call. Waking then goes component by component, so a is
        // enabled before b is awake.
        W.Scenes.LoadNow(1);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, _journal);
        Assert.Equal(9, SceneObject.FindObjectOfType<Recorder>()!.SeenValue);
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_deactivation_disables()
    {
        // The child is active in itself but has an inactive parent, and that is enough to keep its
        // component asleep.
        var parent = new SceneObject("parent", active: false);
        var child = new SceneObject("child", parent.Transform);
        Add(child, "c");
        Assert.Empty(_journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, _journal);
        _journal.Clear();
        parent.SetActive(false);
        // The second activation brings OnEnable but no Awake, which happens once in a component's
        // life.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, _journal);

        var r = child.GetComponent<Recorder>()!;
        _journal.Clear();
        // No frame has run yet, so Start is still due; disabling now has to hold it back.
        r.Enabled = false;
        _host.Step();
        Assert.Equal(new[] { "c.OnDisable" }, _journal);   // a disabled component gets no Start and no Update
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_reaches_children()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        _host.Step();
        _journal.Clear();

        // Destroy only books the removal: the object stays usable until the step below ends.
        SceneObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        _host.Step();
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Contains("c.OnDestroy", _journal);
        Assert.Contains("p.OnDisable", _journal);
        Assert.Equal(2, _journal.Count(j => j.EndsWith("OnDestroy")));
        Assert.Null(SceneObject.Find("child"));

        var late = new SceneObject("late");
        Add(late, "l");
        // The delay is bracketed: alive after 0.45 s, gone after 0.55 s.
        SceneObject.Destroy(late, 0.5f);
        _host.RunFor(0.45f);
        Assert.False(late.IsDestroyed);
        _host.RunFor(0.1f);
        Assert.True(late.IsDestroyed);
    }

    [Fact]
    public void Copying_a_template_copies_fields_and_points_references_into_the_copy()
    {
        var template = new SceneObject("enemy") { Tag = "Enemy", Layer = 9 };
        var inner = new SceneObject("hand", template.Transform);
        inner.Transform.LocalPosition = new Vector3(1, 2, 3);
        var outside = new SceneObject("track");
        var peer = Add(inner, "peer", value: 3);
        var holder = template.AddComponent<Holder>(h =>
        {
            h.Child = inner;
            h.Peer = peer;
            h.Points.Add(inner.Transform);
            h.Points.Add(outside.Transform);
            h.Numbers.Add(4);
            h.Outside = outside;
        });
        // Drops the template's own waking, so the journal later shows just the copy's.
        _journal.Clear();

        // References to things inside the template must move to their counterparts in the copy,
        // while those to things outside stay as they are. Points holds one of each.
        var copy = SceneObject.Instantiate(template, new Vector3(0, 0, 50), Quaternion.Identity);
        var h2 = copy.GetComponent<Holder>()!;
        var copiedHand = copy.Transform.GetChild(0).Owner;

        Assert.Equal(("enemy", "Enemy", 9), (copy.Name, copy.Tag, copy.Layer));
        Assert.Same(copiedHand, h2.Child);
        Assert.Same(copiedHand.GetComponent<Recorder>(), h2.Peer);
        Assert.Equal(3, h2.Peer!.SeenValue);                    // woke with its copied value
        Assert.Same(copiedHand.Transform, h2.Points[0]);
        Assert.Same(outside.Transform, h2.Points[1]);            // outside references are kept
        Assert.Same(outside, h2.Outside);
        Assert.NotSame(holder.Points, h2.Points);
        h2.Numbers.Add(5);
        Assert.Single(holder.Numbers);                           // even read-only lists are the copy's own
        // The hand keeps its local offset under the new root: (1, 2, 3) + (0, 0, 50).
        Assert.Equal(new Vector3(1, 2, 53), copiedHand.Transform.Position);
        // The lines carry the copied id and reach this test's journal, so the copy kept the shared
        // Journal.
        Assert.Equal(new[] { "peer.Awake", "peer.OnEnable" }, _journal);
        h2.Callback();
        Assert.Equal((0, 1), (holder.Called, h2.Called));         // a component's own callback calls the copy
    }

    [Fact]
    public void Scene_load_destroys_everything_but_kept_objects()
    {
        W.Scenes.Register(1, "one", _ => new SceneObject("scene-one"));
        W.Scenes.Register(2, "two", _ => new SceneObject("scene-two"));
        W.Scenes.LoadNow(1);
        var kept = new SceneObject("kept");
        // Marked before the load is asked for; without it "kept" would go with the first scene.
        SceneObject.KeepAcrossLoads(kept);
        W.Scenes.Load(2);
        Assert.NotNull(SceneObject.Find("scene-one"));   // loads wait for the end of the frame
        _host.Step();
        Assert.Null(SceneObject.Find("scene-one"));
        Assert.NotNull(SceneObject.Find("scene-two"));
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.Equal(2, W.Scenes.ActiveIndex);
        // An unknown index fails at the call, not later at the end of the frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => W.Scenes.Load(77));
    }

    [Fact]
    public void Delayed_calls_and_events_reach_methods_by_name()
    {
        var o = new SceneObject("o");
        var r = Add(o, "a");
        _journal.Clear();
        r.Invoke("Ping", 0.25f);
        Assert.True(r.IsInvoking("Ping"));
        _host.RunFor(0.2f);
        Assert.DoesNotContain("a.Ping", _journal);
        // 0.2 s is short of the 0.25 s delay and 0.3 s is past it, so the call comes in between,
        // and once.
        _host.RunFor(0.1f);
        Assert.Single(_journal, "a.Ping");

        o.SendEvent("Hit", "left");
        // An event nobody has a method for is ignored, whereas Invoke with an unknown name throws
        // at once.
        o.SendEvent("NoSuchMethod");
        Assert.Contains("a.Hit:left", _journal);
        Assert.Throws<MissingMethodException>(() => r.Invoke("Nope", 1));
    }

    /// <summary>Counts the calls it gets by name, writing nothing that allocates.</summary>
    sealed class CallCounter : Component
    {
        /// <summary>
        /// Value starts away from 0, the default an event without an argument passes to SetValue.
        /// </summary>
        public int Pings, Hits, Value = -1;
        void Ping() => Pings++;
        void Hit(string side) { if (side == "left") Hits++; }
        void SetValue(int value) => Value = value;
    }

    [Fact]
    public void Events_and_delayed_calls_by_name_allocate_nothing_once_warm()
    {
        var o = new SceneObject("o");
        var c = o.AddComponent<CallCounter>();
        object side = "left";
        void Round()
        {
            o.SendEvent("Hit", side);
            o.SendEvent("Ping");
            o.SendEvent("SetValue");   // a value parameter without an argument takes its default
            // With no delay the call still waits for a frame, so the step below delivers it within
            // the same round.
            c.Invoke("Ping", 0f);
            _host.Step();
        }
        // The warm-up rounds let lookups by name and reused buffers settle before counting begins.
        for (int i = 0; i < 4; i++) Round();
        c.Pings = c.Hits = 0;
        // Set to 5 so that the final 0 proves SetValue was called with its default.
        c.Value = 5;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Twenty rounds give one Hit each and two Pings, one by event and one by Invoke.
        Assert.Equal((20, 40, 0), (c.Hits, c.Pings, c.Value));
    }

    [Fact]
    public void Destroys_clicks_and_path_tweens_allocate_nothing_once_warm()
    {
        // A destroyed object dropped its pending calls through a new closure, a click handed its batch a new delegate,
        // and a tween body moving along a path for the first time made its own path buffers.
        var doomed = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("doomed");
            // The component sits on a child, so the destruction has to travel down the object's
            // tree.
            new SceneObject("hand", o.Transform).AddComponent<CallCounter>();
            doomed.Add(o);
        }
        var button = new SceneObject("button").AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        var mover = new SceneObject("mover").Transform;
        var other = new SceneObject("other").Transform;
        Vector3[] path = [new(0, 0, 1), new(0, 1, 2), new(0, 0, 3)];
        // Takes an index because an object can be destroyed just once, so each round needs a fresh
        // one.
        void Round(int i)
        {
            SceneObject.Destroy(doomed[i]);
            button.Click();
            // The pool hands the bodies back the other way round: the path tween gets the one the scale had.
            Tween.Scale(other, 2f, 0.05f);
            Tween.Path(mover, path, 0.05f);
            // Longer than the 0.05 s tweens, so both finish and their bodies are back in the pool
            // before the next round.
            _host.RunFor(0.2f);
        }
        // The first round warms up; the second repeats the same work and may not allocate.
        Round(0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Round(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(doomed[1].IsDestroyed);
        Assert.Equal(2, clicks);
        Assert.Equal(path[^1], mover.Position);
    }

    /// <summary>Methods no other test calls, so their first calls happen here.</summary>
    sealed class FreshCalls : Component
    {
        /// <summary>
        /// The three methods cover different shapes: no argument, a value-type argument and a
        /// return value nobody reads.
        /// </summary>
        public int Count;
        void Tick() => Count++;
        void Add(int n) => Count += n;
        bool Rise() { Count++; return true; }
    }

    [Fact]
    public void A_method_called_by_name_allocates_nothing_from_its_second_call_on()
    {
        // The reflection invoker built code of its own on a method's second call (kilobytes, in the middle of play).
        var o = new SceneObject("o");
        var c = o.AddComponent<FreshCalls>();
        // Boxed once out here, since boxing the 2 inside the loop would itself allocate.
        object two = 2;
        o.SendEvent("Tick");
        o.SendEvent("Add", two);
        o.SendEvent("Rise");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            o.SendEvent("Tick");
            o.SendEvent("Add", two);
            o.SendEvent("Rise");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Each pass adds 1 + 2 + 1 = 4; one warm-up pass and three measured ones make 16.
        Assert.Equal(16, c.Count);
    }

    [Fact]
    public void Lookups_search_children_and_parents()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        // Only the leaf and the root carry a recorder, so searches from mid must go up to one or
        // down to the other.
        var a = Add(leaf, "leaf");
        var b = Add(root, "root");
        Assert.Same(b, mid.GetComponentInParent<Recorder>());
        Assert.Same(a, leaf.GetComponentInParent<Recorder>());   // itself first
        Assert.Same(b, root.GetComponentInChildren<Recorder>());
        Assert.Same(a, mid.GetComponentInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>().Length);
        leaf.SetActive(false);
        // Searches skip inactive objects unless told otherwise, and lookups by name or type follow
        // the same rule.
        Assert.Null(mid.GetComponentInChildren<Recorder>());
        Assert.Same(a, mid.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(SceneObject.Find("leaf"));
        Assert.Same(b, SceneObject.FindObjectOfType<Recorder>());   // the leaf is inactive now
    }

    /// <summary>
    /// Kept out of line so that the strong reference to the recorder ends with this call. Inlined,
    /// it could linger in the test's own frame and keep the object alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference SceneOneRecorder(World w) => new(w.FindObject("scene-one")!.GetComponent<Recorder>());

    [Fact]
    public void A_scene_load_collects_the_scene_before_it()
    {
        W.Scenes.Register(1, "one", _ => new SceneObject("scene-one").AddComponent<Recorder>());
        W.Scenes.Register(2, "two", _ => new SceneObject("scene-two"));
        W.Scenes.LoadNow(1);
        _host.Step(2);
        var before = SceneOneRecorder(W);
        // Counts full collections so far, to tell one made by the load from one that ran earlier.
        int collections = GC.CollectionCount(GC.MaxGeneration);
        W.Scenes.LoadNow(2);
        // No collection asked for here: the load made it.
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > collections);
        // The recorder can be collected only if nothing in the world still refers to the old
        // scene, so a forgotten list entry or pending call would show here.
        Assert.False(before.IsAlive);
    }
}
