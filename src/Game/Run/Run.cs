using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Forward motion and the sideways drag of the runner. Its own object's forward axis is the run direction;
/// both moves apply in the runner's local axes, so a runner pitched by an ice slope runs along the slope.
/// </summary>
public class Run : Component
{
    /// <summary>Sideways units for a drag across the whole screen width.</summary>
    public float sensitivity;

    Vector3 _dragDistance;
    readonly Vector3 _stopDrag = Vector3.Zero;

    /// <summary>The last sideways step as a share of the screen width.</summary>
    internal Vector3 DragDistance => _dragDistance;

    public void MoveOnForward(SceneObject player, float speed) =>
        player.Transform.Translate(Transform.Forward * (speed * Time.Delta), Space.Self);

    /// <summary>One frame of drag by <paramref name="touchPos"/> pixels, then the clamp into the side bounds.</summary>
    public void MoveOnHorizontal(SceneObject player, Vector2 touchPos)
    {
        _dragDistance = new Vector3(touchPos.X / Input.ScreenSize.X, 0f, 0f);
        var t = player.Transform;
        t.Translate(new Vector3(sensitivity * _dragDistance.X, 0f, 0f), Space.Self);

        var mover = InputAndMove.Instance!;
        var p = t.Position;
        // The hub can cross the bounds at a wall: that must not throw, and LeftMax is asked first.
        float x = MathEx.ClampUnordered(p.X, mover.LeftMax, mover.RightMax);
        if (x != p.X) t.Position = p with { X = x };
    }

    public void MoveStopDrag() => _dragDistance = _stopDrag;
}
