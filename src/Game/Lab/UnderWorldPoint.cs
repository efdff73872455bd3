using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Keeps a screen rectangle (a direct child of the canvas, anchored bottom-left) just under a point of the room, inside the screen.</summary>
public sealed class UnderWorldPoint : Component
{
    public Transform target = null!;
    public float gap = 12f;

    RectTransform? _rect;

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } cam || (_rect ??= GetComponent<RectTransform>()) is not { } rect) return;
        var screen = cam.WorldToScreenPoint(target.Position);
        float k = rect.Canvas?.ScaleFactor ?? 1f;
        if (screen.Z <= 0f || k <= 0f) return;
        float width = (rect.Canvas?.ScreenSize.X ?? cam.ScreenSize.X) / k, half = rect.SizeDelta.X * 0.5f;
        rect.AnchoredPosition = new Vector2(Math.Clamp(screen.X / k, half, Math.Max(half, width - half)), screen.Y / k - gap);
    }
}
