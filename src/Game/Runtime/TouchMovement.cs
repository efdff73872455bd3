using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Puts its object where a finger touches when it is enabled, and answers a caller that drives the drag:
/// kept inside the bounds, handed over on release, or hidden when let go where it started.
/// </summary>
public class TouchMovement : Component
{
    const float RayLength = 40f;

    Camera? _camera;
    Vector3 _startPos;
    bool _inside;
    SceneObject? _finishPos;
    BoxCollider? _boxCollider;

    public bool startPositionX;
    public float startPosX;
    public bool startPositionY;
    public float startPosY;
    public bool startPositionZ;
    public float startPosZ;
    public float minX;
    public float maxX;
    public float minZ;
    public float maxZ;
    public bool startPosDist;

    protected override void Awake()
    {
        _camera = Camera.Main;
        _boxCollider = GetComponent<BoxCollider>();
        Enabled = true;
    }

    protected override void OnEnable()
    {
        _finishPos = null;
        // Off while dragged, so the drag's own rays pass through it.
        _boxCollider!.Enabled = false;
        if (Input.TouchCount == 0) return;
        var ray = _camera!.ScreenPointToRay(Input.GetTouch(0).Position);
        if (!Physics.Raycast(ray, out var hit, RayLength, Physics.DefaultRaycastLayers)) return;
        var p = hit.Point;
        _startPos = new Vector3(
            startPositionX ? startPosX : p.X,
            startPositionY ? startPosY : p.Y,
            startPositionZ ? startPosZ : p.Z);
        Transform.Position = _startPos;
    }

    /// <summary>One step of a drag; returns the object that was placed, if any.</summary>
    public SceneObject? TouchMove(bool lookAt)
    {
        var position = Transform.Position;
        if (position.Z < minZ)
        {
            Transform.Position = position with { Z = minZ };
            return _finishPos;
        }
        if (position.X < minX)
        {
            Transform.Position = position with { X = minX };
            return _finishPos;
        }
        if (position.X > maxX && _inside)
        {
            Transform.Position = position with { X = maxX };
            return _finishPos;
        }
        if (position.X < maxX) _inside = true;
        if (Input.TouchCount == 0) return _finishPos;

        var touch = Input.GetTouch(0);
        var ray = _camera!.ScreenPointToRay(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Moved:
                if (Physics.Raycast(ray, out _, RayLength, GameLayers.DragSurfaceMask) && lookAt) return Owner;
                return _finishPos;
            case TouchPhase.Ended:
                if (!startPosDist && (Vector3.DistanceSquared(_startPos, position) < 2f || position.X > maxX))
                {
                    Owner.SetActive(false);
                    return _finishPos;
                }
                _boxCollider!.Enabled = true;
                Enabled = false;
                _finishPos = lookAt ? null : Owner;
                return _finishPos;
            default:
                return _finishPos;
        }
    }

    public Vector3 StartTouchPos() => _startPos;
}
