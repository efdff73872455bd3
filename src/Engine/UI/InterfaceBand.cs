namespace SwoleSprint.Engine;

/// <summary>
/// The strip of the screen the interface leaves open for the world: between the lowest thing drawn in the top
/// half and the highest thing drawn in the bottom half. Full-screen layers (flashes, dimmers) do not count.
/// </summary>
public sealed class InterfaceBand
{
    // Room for a whole game canvas, so watching one in play grows nothing.
    readonly List<Graphic> _graphics = new(512);

    /// <summary>Graphics taller than this share of the screen are layers, not elements.</summary>
    public const float LayerShare = 0.5f;

    /// <summary>Reads the graphics under <paramref name="root"/> once, shown or not; <see cref="Measure"/> checks which show.</summary>
    public void Watch(SceneObject root)
    {
        _graphics.Clear();
        root.GetComponentsInChildren(_graphics, includeInactive: true);
    }

    public IReadOnlyList<Graphic> Graphics => _graphics;

    /// <summary>True for a graphic that is drawn now and is an element, not a layer.</summary>
    public static bool Counts(Graphic g, float screenHeight) =>
        g.IsAlive && g.IsActiveAndEnabled && g.EffectiveAlpha > 0.02f && g.Rect.ScreenRect.Height < screenHeight * LayerShare;

    /// <summary>The open strip, as shares of the screen's height from the top: 0 and 1 when nothing is in the way.</summary>
    public (float Top, float Bottom) Measure(float screenHeight)
    {
        float top = 0f, bottom = 1f;
        foreach (var g in _graphics)
        {
            if (!Counts(g, screenHeight)) continue;
            var r = g.Rect.ScreenRect;   // y up from the bottom
            float rTop = 1f - r.YMax / screenHeight, rBottom = 1f - r.Y / screenHeight;
            if ((rTop + rBottom) * 0.5f < 0.5f) top = MathF.Max(top, rBottom);
            else bottom = MathF.Min(bottom, rTop);
        }
        return (top, bottom);
    }
}
