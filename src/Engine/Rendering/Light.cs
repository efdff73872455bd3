namespace SwoleSprint.Engine;

/// <summary>The sun: a directional light shining along its object's forward.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    protected override void OnEnable() => RenderList.Of(World).LightList.Add(this);
    protected override void OnDisable() => RenderList.Of(World).LightList.Remove(this);
}

/// <summary>
/// The look of a scene's air: ambient light, the sky gradient and the fog that fades the far track into
/// the horizon. The renderer uses the first one it finds, or these defaults.
/// </summary>
public sealed class RenderSettings : Component
{
    public static readonly Color DefaultSkyTop = Color.FromHex("#5EC8FF");
    public static readonly Color DefaultSkyHorizon = Color.FromHex("#CDEFFF");

    public Color AmbientColor { get; set; } = Color.FromHex("#8FA8D8");
    public Color SkyTop { get; set; } = DefaultSkyTop;
    public Color SkyHorizon { get; set; } = DefaultSkyHorizon;
    public Color FogColor { get; set; } = DefaultSkyHorizon;

    /// <summary>Distances from the camera where the fog begins and where it hides everything.</summary>
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 90f;
}

/// <summary>A soft dark disc on the ground under its object: the shadow of a character or prop.</summary>
public sealed class BlobShadow : Component
{
    public float Radius { get; set; } = 0.6f;
    public float Opacity { get; set; } = 0.35f;

    /// <summary>World height of the ground the shadow lies on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Height above the ground at which the shadow has faded away.</summary>
    public float FadeHeight { get; set; } = 6f;

    /// <summary>Radius and opacity this frame: smaller and fainter the higher the object is.</summary>
    public (float Radius, float Opacity) Current
    {
        get
        {
            float h = MathF.Max(0f, Transform.Position.Y - GroundHeight);
            float k = FadeHeight > 0f ? 1f - MathEx.Clamp01(h / FadeHeight) : 1f;
            return (Radius * (0.6f + 0.4f * k), Opacity * k);
        }
    }

    protected override void OnEnable() => RenderList.Of(World).ShadowList.Add(this);
    protected override void OnDisable() => RenderList.Of(World).ShadowList.Remove(this);
}
