using System.Numerics;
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

    // Each enabled renderer's world sphere, slot by slot with RendererList, kept until its transform or mesh changes:
    // a level's ~2 000 renderers mostly stand still, and walking them all for their bounds each frame was most of
    // the cost of culling.
    (Vector3 Center, float Radius)[] _bounds = new (Vector3, float)[64];
    bool[] _stale = new bool[64], _followsBones = new bool[64];
    Mesh?[] _boundsMesh = new Mesh?[64];
    int[] _boundsMeshVersion = new int[64];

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

    internal void Add(Renderer r)
    {
        int i = RendererList.Count;
        RendererList.Add(r);
        if (i >= _bounds.Length)
        {
            int room = _bounds.Length * 2;
            Array.Resize(ref _bounds, room);
            Array.Resize(ref _stale, room);
            Array.Resize(ref _followsBones, room);
            Array.Resize(ref _boundsMesh, room);
            Array.Resize(ref _boundsMeshVersion, room);
        }
        r.ListedIn = this;
        r.Slot = i;
        _stale[i] = true;
        _followsBones[i] = r.BoundsFollowBones;
    }

    internal void Remove(Renderer r)
    {
        int i = r.Slot, after = RendererList.Count - i - 1;
        // In order: the renderers after it keep drawing in the order they were enabled.
        RendererList.RemoveAt(i);
        Array.Copy(_bounds, i + 1, _bounds, i, after);
        Array.Copy(_stale, i + 1, _stale, i, after);
        Array.Copy(_followsBones, i + 1, _followsBones, i, after);
        Array.Copy(_boundsMesh, i + 1, _boundsMesh, i, after);
        Array.Copy(_boundsMeshVersion, i + 1, _boundsMeshVersion, i, after);
        _boundsMesh[RendererList.Count] = null;
        for (int j = i; j < RendererList.Count; j++) RendererList[j].Slot = j;
        r.ListedIn = null;
        r.Slot = -1;
    }

    internal void MarkStale(int slot) => _stale[slot] = true;

    /// <summary>
    /// Every enabled renderer's world sphere (<see cref="Renderer.WorldBounds"/>), in the order of <see cref="Renderers"/>,
    /// brought up to date: worked out again only for those whose transform, a parent, the mesh or its bones changed.
    /// </summary>
    public ReadOnlySpan<(Vector3 Center, float Radius)> Bounds()
    {
        int n = RendererList.Count;
        for (int i = 0; i < n; i++)
        {
            if (!_stale[i] && !_followsBones[i] && (_boundsMesh[i] is not { } mesh || mesh.Version == _boundsMeshVersion[i])) continue;
            var r = RendererList[i];
            _bounds[i] = r.WorldBounds();
            var m = r.BoundsMesh;
            _boundsMesh[i] = m;
            _boundsMeshVersion[i] = m?.Version ?? 0;
            _stale[i] = false;
        }
        return _bounds.AsSpan(0, n);
    }

    /// <summary>
    /// A renderer's sphere as the last <see cref="Bounds"/> worked it out (for the rest of a drawn frame, which moves
    /// nothing); worked out afresh for a renderer not in the list.
    /// </summary>
    public (Vector3 Center, float Radius) KeptBounds(Renderer r) => r.ListedIn == this ? _bounds[r.Slot] : r.WorldBounds();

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
