/*
 * Checks dragging an object over the ground with a finger: where it starts, how its bounds hold
 * it, and whether letting go places or hides it. The camera looks straight down on a ground whose
 * top is at y = 0, so a screen point maps to one ground point, which Under works out independently
 * of the tested component. Order matters: a finger must be down before Placed for the object to
 * start under it, and the tests then call TouchMove themselves to read its result for the current
 * frame.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Runtime;

public class TouchMovementTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Camera _camera;
    static readonly Vector2 Centre = new(540f, 960f);

    public TouchMovementTests()
    {
        PhysicsWorld.Install(_host.World);
        // Looking straight down from 20 units up: the screen's up is world +Z.
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 20f, 0f);
        cam.Transform.Rotation = MathEx.Euler(90f, 0f, 0f);
        _camera = cam.AddComponent<Camera>();
        // Centred at -0.5 with a height of 1, so its top is at y = 0, the default plane of Under.
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), layer: 0);
    }

    public void Dispose() => _host.Dispose();

    static SceneObject Box(string name, Vector3 at, Vector3 size, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }

    /// <summary>Where a touch at <paramref name="screen"/> meets the plane y = <paramref name="height"/>.</summary>
    Vector3 Under(Vector2 screen, float height = 0f)
    {
        var ray = _camera.ScreenPointToRay(screen);
        // Solves origin.Y + t × direction.Y = height for t. This needs a ray that is not level,
        // which the downward camera provides.
        return ray.GetPoint((height - ray.Origin.Y) / ray.Direction.Y);
    }

    TouchMovement Placed(Action<TouchMovement>? configure = null)
    {
        var o = new SceneObject("injector");
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
        // The fields are filled in the callback because the start point is chosen while the
        // component is being added; the tests read it without a frame in between. configure runs
        // last, so it can override the default bounds.
        return o.AddComponent<TouchMovement>(t =>
        {
            t.minX = -5f; t.maxX = 5f; t.minZ = -5f; t.maxZ = 5f;
            configure?.Invoke(t);
        });
    }

    void Touch(Vector2 at)
    {
        _host.Input.Press(0, at);
        _host.Step();
    }

    void Lift()
    {
        _host.Input.Release(0);
        _host.Step();
    }

    [Fact]
    public void Enabled_under_a_finger_it_lands_where_the_finger_points_on_the_default_layers()
    {
        var screen = Centre + new Vector2(200f, 300f);
        // Lies above the touched ground point on the layer rays skip; landing on it would leave
        // the object near y = 2.
        Box("ignored", Under(screen) + new Vector3(0f, 2f, 0f), new Vector3(1f, 0.2f, 1f), layer: Physics.IgnoreRaycastLayer);
        Touch(screen);
        var t = Placed();
        var expected = Under(screen);
        Assert.True(Vector3.Distance(expected, t.Transform.Position) < 1e-3f, $"at {t.Transform.Position}, expected {expected}");
        Assert.Equal(t.Transform.Position, t.StartTouchPos());
        Assert.False(t.GetComponent<BoxCollider>()!.Enabled);   // off while dragged
    }

    [Fact]
    public void Fixed_start_values_replace_the_touched_point_axis_by_axis()
    {
        var screen = Centre + new Vector2(-150f, 100f);
        Touch(screen);
        // startPosX has a value but its switch stays off, so 99 must be ignored and X comes from
        // the touch.
        var t = Placed(m => { m.startPositionY = true; m.startPosY = 0.75f; m.startPositionZ = true; m.startPosZ = -2f; m.startPosX = 99f; });
        var touched = Under(screen);
        Assert.True(Vector3.Distance(new Vector3(touched.X, 0.75f, -2f), t.StartTouchPos()) < 1e-4f, $"started at {t.StartTouchPos()}");
    }

    [Fact]
    public void Without_a_touch_it_stays_where_it_was()
    {
        var t = Placed();
        Assert.Equal(Vector3.Zero, t.Transform.Position);
        Assert.Null(t.TouchMove(true));
    }

    [Theory]
    [InlineData(0f, -7f, 0f, -5f, false)]    // behind minZ: pulled back to it
    [InlineData(-8f, 0f, -5f, 0f, false)]    // left of minX
    [InlineData(8f, 0f, 8f, 0f, false)]      // right of maxX before it was ever inside: left alone
    [InlineData(8f, 0f, 5f, 0f, true)]       // right of maxX once it has been inside
    public void A_drag_step_keeps_it_inside_the_bounds(float x, float z, float keptX, float keptZ, bool wasInside)
    {
        var t = Placed();
        // This call is made only to record that the object has been inside; the position is then
        // set by hand, so the next call shows the bounds at work without a finger.
        if (wasInside) t.TouchMove(false);      // at the origin, inside
        t.Transform.Position = new Vector3(x, 0f, z);
        Assert.Null(t.TouchMove(false));
        Assert.Equal(new Vector3(keptX, 0f, keptZ), t.Transform.Position);
    }

    [Fact]
    public void A_moving_finger_over_the_drag_surface_reports_the_object_when_asked_to_look()
    {
        Box("tray", new Vector3(-3f, 0.1f, 0f), new Vector3(4f, 0.2f, 4f), layer: GameLayers.DragSurface);
        var overTray = Centre + new Vector2(-120f, 0f);
        // Makes sure that the chosen screen point really lies over the tray, which spans X from -5
        // to -1.
        Assert.True(Under(overTray).X < -1f);
        Touch(overTray);
        var t = Placed();
        // Gives the frame a moving finger before TouchMove is asked; the shift is small enough to
        // stay over the tray.
        _host.Input.Move(0, overTray + new Vector2(-10f, 0f));
        _host.Step();
        Assert.Same(t.Owner, t.TouchMove(true));
        Assert.Null(t.TouchMove(false));

        var offTray = Centre + new Vector2(300f, 0f);             // only the ground (layer 0) lies here
        _host.Input.Move(0, offTray);
        _host.Step();
        Assert.Null(t.TouchMove(true));
    }

    [Theory]
    [InlineData(0.5f, false, false, true)]   // let go near where it started: hidden
    [InlineData(3f, false, false, false)]    // let go away from it: placed and handed over
    [InlineData(3f, true, false, false)]     // looking: placed, nothing handed over
    [InlineData(0.5f, false, true, false)]   // told never to hide
    public void Letting_go_places_it_or_hides_it(float movedBy, bool lookAt, bool startPosDist, bool hidden)
    {
        Touch(Centre);
        var t = Placed(m => m.startPosDist = startPosDist);
        // The touch at the centre started it at the origin, so movedBy is its distance from the
        // start, and 3 is still inside maxZ = 5.
        t.Transform.Position = t.StartTouchPos() + new Vector3(0f, 0f, movedBy);   // the caller dragged it
        Lift();
        var result = t.TouchMove(lookAt);
        Assert.Equal(!hidden, t.Owner.ActiveSelf);
        if (hidden)
        {
            Assert.Null(result);
            return;
        }
        Assert.Equal(lookAt ? null : t.Owner, result);
        Assert.True(t.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(t.Enabled);
        // Sends a ray through the point where the object appears on screen; the length of 40 is
        // ample for a camera 20 units up. Hitting the object proves that rays see its collider
        // again.
        Assert.True(Physics.Raycast(_camera.ScreenPointToRay(_camera.WorldToScreenPoint(t.Transform.Position).AsVector2()), out var hit, 40f));
        Assert.Same(t.Owner, hit.SceneObject);                     // its collider is back for the rays
    }

    [Fact]
    public void Letting_go_right_of_the_bounds_hides_it()
    {
        Touch(Centre);
        var t = Placed(m => m.maxX = 1f);
        t.Transform.Position = new Vector3(0.5f, 0f, 0f);
        t.TouchMove(false);                                         // inside once
        t.Transform.Position = new Vector3(0.9f, 0f, 3f);
        Lift();
        Assert.Same(t.Owner, t.TouchMove(false));
        Assert.True(t.Owner.ActiveSelf);                            // inside the bounds, far enough: placed
        var other = Placed(m => m.maxX = 1f);
        // Far from its start, so only the right bound can hide it. It was never inside before,
        // which shows that on release maxX counts without that condition, unlike during a drag.
        other.Transform.Position = new Vector3(2f, 0f, 3f);
        Touch(Centre);
        Lift();
        Assert.Null(other.TouchMove(false));
        Assert.False(other.Owner.ActiveSelf);
    }
}
