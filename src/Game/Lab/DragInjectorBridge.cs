using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Puts the drag injector beside the tray as a second way of injecting, sharing the market's stock: while
/// idle it takes the market's count, what it spends goes through the market (so the tray and the saved
/// count follow), and a finger that goes down on its take spot gets a model to drag. It stays away while
/// the first level's tutorial runs.
/// </summary>
public class DragInjectorBridge : Component
{
    // Scene-set: the controller, its take spot and that spot's layers, where the handle rests, the tray.
    public DragAndDrop drag = null!;
    public SceneObject takeSpot = null!;
    public int takeMask;
    public Transform home = null!;
    public BoxPanel? tray;
    int _seen = -1;
    Camera? _camera;

    /// <summary>A model is held or being played out.</summary>
    public bool Busy => drag.currentInjectorModel != null || drag.blockClick;

    protected override void Start() => _camera = Camera.Main;

    // After every Update, so the controller has taken this frame's press before a model exists.
    protected override void LateUpdate()
    {
        if (MarketManager.instance is not { IsAlive: true } market) return;
        if (_seen >= 0 && drag.injectorCount != _seen) market.injectorSystem(drag.injectorCount - _seen);
        bool idle = !Busy;
        if (idle)
        {
            drag.injectorCount = (int)market.totalInjector;
            drag.Transform.Position = home.Position;
        }
        _seen = drag.injectorCount;

        bool tutorial = Prefs.GetInt(SaveDataName.LEVEL, 1) == 1 && Prefs.GetInt(SaveDataName.TUTORIAL, 0) < 3;
        bool open = !tutorial && market.totalInjector >= 1f;
        if (takeSpot.ActiveSelf != open) takeSpot.SetActive(open);
        if (!open || !idle || tray is { IsSelect: true } || !Input.PointerDown) return;
        _camera ??= Camera.Main;
        if (_camera == null || !Physics.Raycast(_camera.ScreenPointToRay(Input.PointerPosition), out var hit, 100f, takeMask)) return;
        if (hit.Collider.Transform.IsChildOf(takeSpot.Transform)) drag.CreateInjector();
    }
}
