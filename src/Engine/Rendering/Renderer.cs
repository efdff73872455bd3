using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// Base of the components that draw a mesh. <see cref="SharedMaterials"/> are shared with every
/// renderer that names them; reading <see cref="Material"/> or <see cref="Materials"/> gives this
/// renderer copies of its own first, so changing them changes nothing else.
/// </summary>
public abstract class Renderer : Component
{
    Material[] _shared = [];

    /// <summary>Drawn after the interface, over it: for what the player holds in front of the cards.</summary>
    public bool OverInterface { get; set; }

    /// <summary>The colour a blow's flash pulls this renderer's materials towards, shared materials untouched.</summary>
    public Color FlashColor { get; set; } = Color.White;

    /// <summary>How far towards <see cref="FlashColor"/> it is drawn now, 0 (not at all) to 1.</summary>
    public float FlashAmount { get; set; }

    /// <summary>A material's colour as this renderer draws it: pulled towards the flash, its alpha kept.</summary>
    public Color Flashed(Color color) =>
        FlashAmount > 0f ? Color.Lerp(color, FlashColor, FlashAmount).WithAlpha(color.A) : color;

    public Material[] SharedMaterials
    {
        get => _shared;
        set => _shared = value ?? [];
    }

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (value == null) { _shared = []; return; }
            if (_shared.Length == 0) _shared = [value];
            else _shared[0] = value;
        }
    }

    /// <summary>This renderer's own copy of its first material.</summary>
    public Material Material
    {
        get
        {
            if (_shared.Length == 0) _shared = [new Material("Default")];
            return OwnCopy(0);
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material[] Materials
    {
        get
        {
            for (int i = 0; i < _shared.Length; i++) OwnCopy(i);
            return _shared;
        }
    }

    Material OwnCopy(int i)
    {
        // A copied object shares its template's copies until it asks for its own.
        var m = _shared[i];
        if (m.InstanceOwner == this) return m;
        var copy = new Material(m) { InstanceOwner = this, Name = m.Name + " (Instance)" };
        // The array may be the caller's: never write into it.
        _shared = (Material[])_shared.Clone();
        _shared[i] = copy;
        return copy;
    }

    /// <summary>
    /// A sphere in world space that holds everything this renderer draws, for culling; a radius of
    /// 0 or less means it draws nothing.
    /// </summary>
    public abstract (Vector3 Center, float Radius) WorldBounds();

    /// <summary>A mesh's own sphere carried to world space by a transform (its largest scale axis).</summary>
    protected static (Vector3 Center, float Radius) Carry(Mesh mesh, Transform transform, float grow = 1f)
    {
        var (c, r) = mesh.BoundingSphere;
        var m = transform.LocalToWorld;
        return (Vector3.Transform(c, m), r * LargestScale(m) * grow);
    }

    /// <summary>How far a matrix stretches a unit length at most (the longest of its axes; skew included).</summary>
    protected static float LargestScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>
    /// Bounds that change while the transform stands still (a skinned mesh's bones): the render list works them out
    /// every frame instead of keeping them until the transform moves.
    /// </summary>
    internal virtual bool BoundsFollowBones => false;

    /// <summary>The mesh the bounds are of, when it is shared and may change in place; its version is watched.</summary>
    internal virtual Mesh? BoundsMesh => null;

    // Where the kept bounds are while enabled: the list and the slot there; and the next renderer on the same transform.
    internal RenderList? ListedIn;
    internal int Slot = -1;
    internal Renderer? NextOnTransform;

    /// <summary>The transform, a parent or the mesh changed: the kept bounds are worked out again before the next use.</summary>
    internal void BoundsMoved() => ListedIn?.MarkStale(Slot);

    protected override void OnEnable()
    {
        RenderList.Of(World).Add(this);
        Transform.Watch(this);
    }

    protected override void OnDisable()
    {
        Transform.Unwatch(this);
        ListedIn?.Remove(this);
    }
}
