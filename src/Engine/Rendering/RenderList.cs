using System.Runtime.CompilerServices;

namespace SwoleSprint.Engine;

/// <summary>
/// What a world has to draw: every live renderer, effect, light, label and canvas, registered while
/// enabled so that the renderer walks plain lists each frame instead of searching the scene.
/// </summary>
public sealed class RenderList
{
    static readonly ConditionalWeakTable<World, RenderList> Lists = new();

    public static RenderList Of(World world) => Lists.GetValue(world, _ => new RenderList());

    internal readonly List<Renderer> RendererList = new();
    internal readonly List<LineRenderer> LineList = new();
    internal readonly List<TrailRenderer> TrailList = new();
    internal readonly List<ParticleSystem> ParticleList = new();
    internal readonly List<BlobShadow> ShadowList = new();
    internal readonly List<Light> LightList = new();
    internal readonly List<WorldText> WorldTextList = new();
    internal readonly List<Canvas> CanvasList = new();
    internal int ParticleSeeds;

    public IReadOnlyList<Renderer> Renderers => RendererList;
    public IReadOnlyList<LineRenderer> Lines => LineList;
    public IReadOnlyList<TrailRenderer> Trails => TrailList;
    public IReadOnlyList<ParticleSystem> Particles => ParticleList;
    public IReadOnlyList<BlobShadow> Shadows => ShadowList;
    public IReadOnlyList<Light> Lights => LightList;
    public IReadOnlyList<WorldText> WorldTexts => WorldTextList;

    /// <summary>Canvases in drawing order (sort order, then the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases => CanvasList;

    /// <summary>The first enabled light: the sun.</summary>
    public Light? Sun => LightList.Count > 0 ? LightList[0] : null;

    internal void SortCanvases()
    {
        // Insertion sort: stable and allocation-free for the few canvases a scene has.
        for (int i = 1; i < CanvasList.Count; i++)
        {
            var c = CanvasList[i];
            int j = i - 1;
            while (j >= 0 && CanvasList[j].SortOrder > c.SortOrder) { CanvasList[j + 1] = CanvasList[j]; j--; }
            CanvasList[j + 1] = c;
        }
    }
}
