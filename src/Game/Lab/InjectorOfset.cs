using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The drag handle of a held injector: pressed, it pulls the injector to itself, then follows the finger.</summary>
public class InjectorOfset : Component
{
    public Plane dragPlane;
    public Vector3 offset;
    public SceneObject injector = null!;
    public Camera? myMainCamera;
    bool _dragging;

    public const float PullSeconds = 0.5f;

    /// <summary>Being dragged by the finger that pressed it.</summary>
    public bool Dragging => _dragging;

    protected override void Awake() => myMainCamera = Camera.Main;

    /// <summary>The pointer went down on the handle at <paramref name="screen"/>.</summary>
    public void Press(Vector2 screen)
    {
        myMainCamera ??= Camera.Main;
        if (myMainCamera == null) return;
        var normal = myMainCamera.Transform.Forward;
        dragPlane = new Plane(normal, -Vector3.Dot(normal, Transform.Position));
        if (!PlanePoint(screen, out var point)) return;
        offset = Transform.Position - point;
        _dragging = true;
        // Towards the handle itself, so a finger that moves during the pull still ends up holding it.
        Tween.MoveLocal(injector.Transform, Vector3.Zero, PullSeconds);
    }

    protected override void Update()
    {
        if (!_dragging) return;
        if (!Input.PointerHeld && !Input.PointerUp) return;
        if (PlanePoint(Input.PointerPosition, out var point)) Transform.Position = point + offset;
        if (Input.PointerUp) _dragging = false;
    }

    bool PlanePoint(Vector2 screen, out Vector3 point)
    {
        point = default;
        if (myMainCamera == null) return false;
        var ray = myMainCamera.ScreenPointToRay(screen);
        float denom = Vector3.Dot(dragPlane.Normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = -(Vector3.Dot(dragPlane.Normal, ray.Origin) + dragPlane.D) / denom;
        if (t < 0f) return false;
        point = ray.GetPoint(t);
        return true;
    }
}
