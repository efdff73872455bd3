using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Fits its panel's rectangle to the screen's safe area when created, clear of notches and rounded corners.</summary>
public sealed class SafeAreaDetection : Component
{
    Rect _safeArea;

    /// <summary>The safe area read when created, in screen pixels.</summary>
    public Rect SafeArea => _safeArea;

    protected override void Awake()
    {
        _safeArea = Screen.SafeArea;
        var rect = GetComponent<RectTransform>();
        float w = Screen.Width, h = Screen.Height;
        if (rect == null || w <= 0f || h <= 0f) return;
        rect.AnchorMin = new System.Numerics.Vector2(_safeArea.X / w, _safeArea.Y / h);
        rect.AnchorMax = new System.Numerics.Vector2((_safeArea.X + _safeArea.Width) / w, (_safeArea.Y + _safeArea.Height) / h);
    }
}
