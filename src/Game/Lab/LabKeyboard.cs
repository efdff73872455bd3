using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The laboratory without a mouse: the arrows choose a limb (a ring marks it and the buttons give up the
/// focus), and the tap key injects it with an injector from the tray, as a drop on it would. Tab takes the
/// focus back to the buttons. Limbs the tutorial has locked out of the aiming layers cannot be chosen.
/// </summary>
public class LabKeyboard : Component
{
    // Scene-set: the limbs that take injections, and the aiming layers.
    public SceneObject[] limbs = Array.Empty<SceneObject>();
    public int layerMask;

    const float RingSize = 300f;
    SceneObject? _marker;
    Canvas? _canvas;
    RectTransform? _ring;

    /// <summary>The chosen limb, or none.</summary>
    public SceneObject? Chosen { get; private set; }

    KeyboardFocus Focus => UiSystem.For(World).Focus;

    protected override void Awake()
    {
        _marker = new SceneObject("Limb Choice", Transform);
        _canvas = _marker.AddComponent<Canvas>(c => c.SortOrder = 20);
        var ring = new SceneObject("Ring", _marker.Transform);
        _ring = ring.AddComponent<RectTransform>(r => { r.Anchor = Vector2.Zero; r.SizeDelta = new Vector2(RingSize, RingSize); });
        ring.AddComponent<Image>(i =>
        {
            i.Color = KeyboardFocus.RingColor.WithAlpha(0.12f); i.TouchTarget = false;
            i.CornerRadius = RingSize * 0.5f; i.BorderWidth = 10f; i.BorderColor = KeyboardFocus.RingColor;
        });
        var hint = new SceneObject("Hint", ring.Transform);
        hint.AddComponent<RectTransform>(r => { r.Anchor = new Vector2(0.5f, 0f); r.AnchoredPosition = new Vector2(0f, -40f); r.SizeDelta = new Vector2(420f, 60f); });
        hint.AddComponent<Text>(t => { t.Value = "SPACE: INJECT"; t.FontSize = 44f; t.Color = Color.White; t.OutlineWidth = 4f; });
        _marker.SetActive(false);
    }

    protected override void Update()
    {
        if (Chosen != null && Focus.Focused != null) Chosen = null;   // Tab took the focus back
        Vector2 way = Input.ActionDown(InputAction.Left) ? new(-1f, 0f)
            : Input.ActionDown(InputAction.Right) ? new(1f, 0f)
            : Input.ActionDown(InputAction.Up) ? new(0f, 1f)
            : Input.ActionDown(InputAction.Down) ? new(0f, -1f)
            : default;
        if (way != default) Choose(way);
        else if (Chosen != null && Input.ActionDown(InputAction.Tap)) Inject();
    }

    protected override void LateUpdate()
    {
        if (_marker == null) return;
        bool show = Chosen != null && Camera.Main is { } cam && Place(cam);
        if (_marker.ActiveSelf != show) _marker.SetActive(show);
    }

    bool Place(Camera cam)
    {
        var p = cam.WorldToScreenPoint(Aim(Chosen!));
        if (p.Z <= 0f) return false;
        _ring!.AnchoredPosition = new Vector2(p.X, p.Y) / _canvas!.ScaleFactor;
        return true;
    }

    /// <summary>Picks the nearest limb that way on the screen; the first press picks the one nearest the middle.</summary>
    void Choose(Vector2 way)
    {
        if (Camera.Main is not { } cam) return;
        Vector2 from = Chosen != null ? Screen(cam, Chosen) : cam.ScreenSize * 0.5f - way * cam.ScreenSize.X;
        SceneObject? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var limb in limbs)
        {
            if (limb == Chosen || !Choosable(limb)) continue;
            float score = KeyboardFocus.WayScore(Screen(cam, limb) - from, way);
            if (score < bestScore) (best, bestScore) = (limb, score);
        }
        if (best == null) return;
        Chosen = best;
        Focus.Release();
        GameSound.Play(Sfx.Button);
    }

    bool Choosable(SceneObject limb) => limb.ActiveInHierarchy && (layerMask & (1 << limb.Layer)) != 0;

    void Inject()
    {
        var chosen = Chosen!;
        if (!Choosable(chosen)) { Chosen = null; return; }
        if (MarketManager.instance is not { IsAlive: true } market || market.totalInjector < 1f) return;
        // One injection at a time: not while a finger holds or plays out an injector.
        if (BoxPanel.Instance is { IsAlive: true, IsSelect: true }) return;
        if (SceneObject.FindObjectOfType<DragInjectorBridge>() is { Busy: true }) return;
        GameSound.Play(Sfx.Inject);
        if (!RayDedector.InjectFromStock(chosen)) Log.Info("Reached grow-up limit");
        BoxPanel.Instance?.InjectorCheck();
    }

    static Vector2 Screen(Camera cam, SceneObject limb)
    {
        var p = cam.WorldToScreenPoint(Aim(limb));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a finger would aim: the middle of the limb's collider.</summary>
    static Vector3 Aim(SceneObject limb) =>
        limb.GetComponent<Collider>() is { } c ? limb.Transform.TransformPoint(c.Center) : limb.Transform.Position;
}
