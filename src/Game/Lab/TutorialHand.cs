using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// A tutorial hand, pointing down: it taps at a button, or glides from one place in the room to another
/// (the rack to the limb) and starts over, its fingertip on the point.
/// </summary>
public sealed class TutorialHand : Component
{
    public RectTransform? uiTarget;
    public Transform? worldFrom;
    public Transform? worldTo;
    public Vector3 worldToOffset;
    RectTransform _rect = null!;
    Canvas? _canvas;
    float _t;

    const float GlideSeconds = 1.3f;
    const float PauseSeconds = 0.5f;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>()!;
        _canvas = GetComponentInParent<Canvas>();
    }

    protected override void OnEnable() => _t = 0f;

    protected override void LateUpdate()
    {
        _t += Time.UnscaledDelta;
        float scale = _canvas?.ScaleFactor ?? 1f;
        Vector2 screen;
        if (uiTarget != null)
        {
            var r = uiTarget.ScreenRect;
            // Pointing down at the upper middle of the button, bobbing as if tapping.
            float tap = 0.5f + 0.5f * MathF.Sin(_t * 6f);
            screen = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.62f + tap * 24f * scale);
        }
        else if (worldFrom != null && worldTo != null && Camera.Main is { } cam)
        {
            float cycle = _t % (GlideSeconds + PauseSeconds);
            float k = MathEx.Clamp01(cycle / GlideSeconds);
            k = k * k * (3f - 2f * k);
            var a = cam.WorldToScreenPoint(worldFrom.Position);
            var b = cam.WorldToScreenPoint(worldTo.Position + worldToOffset);
            screen = Vector2.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), k);
        }
        else return;
        _rect.AnchoredPosition = screen / scale;
    }
}
