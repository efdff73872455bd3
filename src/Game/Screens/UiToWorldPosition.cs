using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Finds the point of the world under a user-interface anchor, once, when the scene starts.</summary>
public class UiToWorldPosition : Component
{
    public RectTransform? uiPosition;
    Vector3 _worldPos;
    Camera? _camera;

    protected override void Awake() => _camera = Camera.Main;

    protected override void Start()
    {
        if (uiPosition == null || _camera == null) return;
        var r = uiPosition.ScreenRect;
        var screenPoint = new Vector2(r.X + r.Width * uiPosition.Pivot.X, r.Y + r.Height * uiPosition.Pivot.Y);
        if (Physics.Raycast(_camera.ScreenPointToRay(screenPoint), out var hit)) _worldPos = hit.Point;
    }

    public Vector3 WorldPos() => _worldPos;
}
