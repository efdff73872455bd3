namespace SwoleSprint.Engine;

/// <summary>
/// Base of what a canvas draws in its rectangle. A graphic that is a touch target takes touches that
/// land on it, so they never reach the world; groups above it can turn that off.
/// </summary>
public abstract class Graphic : Component
{
    RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Takes touches that land on it (and gives them to a button on it or above it).</summary>
    public bool TouchTarget { get; set; } = true;

    /// <summary>Shortcut for the colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public RectTransform Rect => _rect is { IsAlive: true } r ? r : (_rect = Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>());

    /// <summary>Alpha after every fading group above this graphic.</summary>
    public float EffectiveAlpha => Color.A * FadeGroup.AlphaOf(Owner);
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>
/// A coloured rectangle, optionally with a sprite, rounded corners and a soft drop shadow. Filled
/// images show <see cref="FillAmount"/> of themselves: bars from one side, or a pie clockwise from the top.
/// </summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }

    /// <summary>For bars: fill from the right (or the top) instead of the left (or the bottom).</summary>
    public bool FillFromEnd { get; set; }

    public float FillAmount
    {
        get => _fill;
        set => _fill = MathEx.Clamp01(value);
    }

    /// <summary>Corner radius in canvas units; the white cards use 24.</summary>
    public float CornerRadius { get; set; }

    /// <summary>A drop shadow under the image; transparent for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (y up: negative is below).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0f, -10f);

    /// <summary>Shadow blur in canvas units.</summary>
    public float ShadowSoftness { get; set; } = 18f;

    /// <summary>An outline in canvas units; 0 for none.</summary>
    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = Color.Black;
}

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>Text in the game's font inside its rectangle, optionally outlined (for text over the 3D scene).</summary>
public sealed class Text : Graphic
{
    public Text() => TouchTarget = false;

    public string Value { get; set; } = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 60f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public Color OutlineColor { get; set; } = Color.FromHex("#1B2340");

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Extra space between letters, in canvas units.</summary>
    public float Spacing { get; set; }
}
