using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// A text label in the world that always faces the camera, such as the "Lv.N" badge over a character:
/// its size is in world units, so it shrinks with distance; an optional rounded badge sits behind it.
/// </summary>
public sealed class WorldText : Component
{
    public string Value { get; set; } = "";

    /// <summary>Line height in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = Color.FromHex("#1B2340");

    /// <summary>Outline thickness as a fraction of the font size; 0 for none.</summary>
    public float OutlineWidth { get; set; } = 0.06f;

    /// <summary>A rounded card behind the text; transparent for none.</summary>
    public Color BadgeColor { get; set; } = Color.Clear;

    /// <summary>Space around the text inside the badge, as a fraction of the font size.</summary>
    public float BadgePadding { get; set; } = 0.3f;

    /// <summary>Offset from the object's position in world units.</summary>
    public Vector3 Offset { get; set; }

    public Vector3 Anchor => Transform.Position + Offset;

    /// <summary>Multiplies the text's, outline's and badge's alpha; 0 hides the label.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Fades out as the camera comes nearer than this (world units, 0 for never), so a banner does not fill the view as it passes.</summary>
    public float HideNearer { get; set; }

    /// <summary>Labels of one crowd (the multipliers along a road, say) show only the <see cref="CrowdSize"/> nearest.</summary>
    public string? Crowd { get; set; }

    public int CrowdSize { get; set; } = 4;

    /// <summary>How much taller than a badge's cap the label may grow on the screen (a banner, say).</summary>
    public float MaxScale { get; set; } = 1f;

    protected override void OnEnable() => RenderList.Of(World).WorldTextList.Add(this);
    protected override void OnDisable() => RenderList.Of(World).WorldTextList.Remove(this);
}
