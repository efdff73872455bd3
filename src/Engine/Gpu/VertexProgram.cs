using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>A storage buffer a vertex program reads: the name it is bound under and the bytes per vertex.</summary>
public readonly record struct VertexBufferSlot(string Name, int Stride);

/// <summary>
/// A material's own vertex stage, for surfaces that read per-vertex storage buffers (a morph target,
/// painted colours). It comes twice: GLSL 4.30 for a renderer with storage buffers, and the same
/// computation in C# for renderers without, which then draw its output with the ordinary toon light.
/// </summary>
/// <remarks>
/// The GLSL stage takes what the toon stage takes (attributes <c>vertexPosition</c>, <c>vertexTexCoord</c>,
/// <c>vertexNormal</c>, <c>vertexColor</c>; uniforms <c>mvp</c>, <c>matModel</c>, <c>matNormal</c>,
/// <c>uvTransform</c>), plus <c>baseColor</c> (the material's colour), <c>buffersBound</c> (bit i set when
/// buffer slot i is bound and covers every vertex), the storage blocks named by <see cref="Buffers"/> and
/// the uniforms named by <see cref="Floats"/> and <see cref="Vectors"/>. It writes <c>fragPosition</c>,
/// <c>fragNormal</c>, <c>fragTexCoord</c> and <c>fragColor</c>, the colour already multiplied by
/// <c>baseColor</c>; the vertex index into the buffers is <c>gl_VertexID</c>.
/// </remarks>
public abstract class VertexProgram
{
    public abstract string Name { get; }

    public abstract string Glsl { get; }

    /// <summary>Storage buffers read per vertex, in the order of the bits of <c>buffersBound</c>.</summary>
    public abstract IReadOnlyList<VertexBufferSlot> Buffers { get; }

    /// <summary>Material floats and vectors passed as uniforms of the same names.</summary>
    public virtual IReadOnlyList<string> Floats => [];
    public virtual IReadOnlyList<string> Vectors => [];

    /// <summary>
    /// The C# twin: from object-space positions and normals and the colour per vertex (vertex colour times
    /// the material colour) in <paramref name="streams"/>, writes its outputs the way the GLSL does.
    /// </summary>
    public abstract void RunOnCpu(Material material, in VertexStreams streams);

    /// <summary>Bit i set when slot i holds a live buffer of the slot's stride with at least <paramref name="vertexCount"/> elements.</summary>
    public int BoundMask(Material material, int vertexCount)
    {
        int mask = 0;
        var slots = Buffers;
        for (int i = 0; i < slots.Count; i++)
            if (Covers(material.GetBuffer(slots[i].Name), slots[i].Stride, vertexCount)) mask |= 1 << i;
        return mask;
    }

    static bool Covers(ComputeBuffer? b, int stride, int vertexCount) =>
        b is { IsValid: true } && b.Stride == stride && b.Count >= vertexCount;

    public override string ToString() => Name;
}

/// <summary>The per-vertex inputs and outputs of a <see cref="VertexProgram"/> run on the CPU.</summary>
public readonly ref struct VertexStreams
{
    public VertexStreams(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors,
        Span<Vector3> outPositions, Span<Vector3> outNormals, Span<Color> outColors)
    {
        int n = positions.Length;
        if (normals.Length != n || colors.Length != n || outPositions.Length != n || outNormals.Length != n || outColors.Length != n)
            throw new ArgumentException("Every stream needs one element per vertex.");
        Positions = positions;
        Normals = normals;
        Colors = colors;
        OutPositions = outPositions;
        OutNormals = outNormals;
        OutColors = outColors;
    }

    public int VertexCount => Positions.Length;
    public ReadOnlySpan<Vector3> Positions { get; }
    public ReadOnlySpan<Vector3> Normals { get; }
    public ReadOnlySpan<Color> Colors { get; }
    public Span<Vector3> OutPositions { get; }
    public Span<Vector3> OutNormals { get; }
    public Span<Color> OutColors { get; }
}
