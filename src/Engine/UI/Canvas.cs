using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// The root of a screen-space user interface. Layout is in canvas units: a 1080 × 1920 portrait
/// reference scaled to the screen, blending between matching its width and its height by
/// <see cref="MatchWidthOrHeight"/>. Canvases draw by <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    int _sortOrder;

    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    /// <summary>0 scales by width, 1 by height, between them a geometric blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (IsActiveAndEnabled) RenderList.Of(World).SortCanvases();
        }
    }

    public Vector2 ScreenSize => World.Input.ScreenSize;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(ScreenSize, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>The canvas in its own units (the reference size when the screen has its aspect).</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>The whole screen, in pixels from the bottom-left.</summary>
    public Rect ScreenRect => new(0f, 0f, ScreenSize.X, ScreenSize.Y);

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        float lw = MathF.Log(screen.X / reference.X), lh = MathF.Log(screen.Y / reference.Y);
        return MathF.Exp(lw + (lh - lw) * MathEx.Clamp01(match));
    }

    protected override void Awake() => UiSystem.For(World);

    protected override void OnEnable()
    {
        var list = RenderList.Of(World);
        list.CanvasList.Add(this);
        list.SortCanvases();
    }

    protected override void OnDisable() => RenderList.Of(World).CanvasList.Remove(this);
}
