using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The tray's take control: a finger that goes down on it gets a held injector, made from the tray's
/// template, that lifts from the last shown slot and flies to the finger.
/// </summary>
public class InjectorSpawner : Component
{
    // Scene-set: the tray, the layers of the take control, and whether something else holds an injector.
    public BoxPanel tray = null!;
    public int takeMask;
    public DragInjectorBridge? otherWay;
    /// <summary>World Z at which a taken injector is carried: near the figure, so what it aims at is just below it.</summary>
    public float holdZ;
    Camera? _camera;

    /// <summary>The injector handed out last, while it is held.</summary>
    public SceneObject? Held { get; private set; }

    protected override void Start() => _camera = Camera.Main;

    protected override void Update()
    {
        if (!Input.PointerDown || tray.IsSelect || otherWay is { Busy: true }) return;
        if (MarketManager.instance is not { IsAlive: true } market || market.totalInjector < 1f) return;
        _camera ??= Camera.Main;
        if (_camera == null) return;
        if (!Physics.Raycast(_camera.ScreenPointToRay(Input.PointerPosition), out var hit, 100f, takeMask)) return;
        if (!hit.Collider.Transform.IsChildOf(tray.injButton.Transform)) return;
        var ray = _camera.ScreenPointToRay(Input.PointerPosition);
        var at = hit.Point;
        // The same spot under the finger, deeper in the room.
        if (MathF.Abs(ray.Direction.Z) > 1e-4f)
        {
            float t = (holdZ - ray.Origin.Z) / ray.Direction.Z;
            if (t > 0f) at = ray.GetPoint(t);
        }
        Take(hit.Point, at, Input.PointerPosition);
    }

    void Take(Vector3 touched, Vector3 at, Vector2 screen)
    {
        var from = SlotPosition(touched);
        var held = SceneObject.Instantiate(tray.injectorPrefab, at, tray.injectorPrefab.Transform.Rotation);
        held.Name = "Held Injector";
        held.SetActive(true);
        var handle = held.GetComponent<InjectorOfset>()!;
        handle.injector.Transform.Position = from;
        handle.Press(screen);
        Held = held;
    }

    /// <summary>Where the injector lifts from: the last slot that shows, else the touch.</summary>
    Vector3 SlotPosition(Vector3 fallback)
    {
        for (int i = tray.injectors.Count - 1; i >= 0; i--)
            if (tray.injectors[i].ActiveSelf) return tray.injectors[i].Transform.Position;
        return fallback;
    }
}
