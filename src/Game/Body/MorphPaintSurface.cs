/*
 * Computes each vertex's final position, normal and colour from the mesh's own data and up to
 * three optional per-vertex buffers on the material. The same stage exists twice, as GLSL text and
 * as RunOnCpu, and both decide by one bit per buffer whether to use it, so an unbound buffer
 * leaves that part of the vertex unchanged. TransformationMesh fills the two shape buffers and
 * sets the blend factor through the name constants declared here. A change to the maths in one
 * version has to be made in the other too.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The character's vertex stage: each vertex blends from its own position and normal towards entry
/// <c>gl_VertexID</c> of "_vert_" and "_normal_" by "_Transformation", in object space, and the painted
/// colour of "_colors" (premultiplied, as the paint kernel writes it) lies over the material colour.
/// Both shapes are in the renderer's object space (the skinned target is baked by the same renderer),
/// so "RigPos" and "posObj" need no part in the blend; the material still carries them.
/// </summary>
public sealed class MorphPaintSurface : VertexProgram
{
    /// <summary>
    /// These strings must match the block and uniform names in the GLSL text exactly, because both
    /// the material and the shader are addressed by them.
    /// </summary>
    public const string Vert = "_vert_";
    public const string Normal = "_normal_";
    public const string Colors = "_colors";
    public const string Transformation = "_Transformation";
    public const string RigPos = "RigPos";
    public const string PosObj = "posObj";

    /// <summary>
    /// One bit per entry of Slots, in the same order. The GLSL tests the same values as the
    /// literals 1, 2 and 4, so reordering the slots means changing all three places.
    /// </summary>
    const int VertBit = 1, NormalBit = 2, ColorsBit = 4;

    /// <summary>
    /// One instance can serve every character because it holds no state of its own: all that varies
    /// arrives with the material and the vertex streams.
    /// </summary>
    public static MorphPaintSurface Instance { get; } = new();

    /// <summary>
    /// The second number is the element size in bytes: 12 for three packed floats, 16 for four. It
    /// has to agree with the Vector3 and Vector4 spans read in RunOnCpu and with the array layouts
    /// in the GLSL.
    /// </summary>
    static readonly VertexBufferSlot[] Slots = [new(Vert, 12), new(Normal, 12), new(Colors, 16)];
    static readonly string[] FloatNames = [Transformation];
    static readonly string[] VectorNames = [RigPos, PosObj];

    public override string Name => "Morph and paint";
    public override IReadOnlyList<VertexBufferSlot> Buffers => Slots;
    public override IReadOnlyList<string> Floats => FloatNames;
    public override IReadOnlyList<string> Vectors => VectorNames;

    public override string Glsl => """
        #version 430
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec4 baseColor;
        uniform int buffersBound;
        uniform float _Transformation;
        uniform vec4 RigPos;
        uniform vec4 posObj;
        // Tightly packed x, y, z: a vec3 array would have a 16-byte stride.
        layout(std430) readonly buffer _vert_ { float targetPositions[]; };
        layout(std430) readonly buffer _normal_ { float targetNormals[]; };
        layout(std430) readonly buffer _colors { vec4 paint[]; };
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            int i = gl_VertexID;
            vec3 position = vertexPosition;
            vec3 normal = vertexNormal;
            if ((buffersBound & 1) != 0)
                position = mix(vertexPosition, vec3(targetPositions[3 * i], targetPositions[3 * i + 1], targetPositions[3 * i + 2]), _Transformation);
            if ((buffersBound & 2) != 0)
            {
                vec3 n = mix(vertexNormal, vec3(targetNormals[3 * i], targetNormals[3 * i + 1], targetNormals[3 * i + 2]), _Transformation);
                // Opposite normals cancel half-way; keep the vertex's own then.
                if (dot(n, n) > 1e-12) normal = n;
            }
            vec4 color = vertexColor * baseColor;
            if ((buffersBound & 4) != 0)
            {
                vec4 p = paint[i];
                color.rgb = color.rgb * (1.0 - p.a) + p.rgb;
            }
            fragPosition = vec3(matModel * vec4(position, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(normal, 0.0)));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = color;
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    public override void RunOnCpu(Material material, in VertexStreams s)
    {
        int n = s.VertexCount;
        // A set bit is what permits the null-forgiving GetBuffer calls below. A clear bit leaves
        // an empty span, which the loop never indexes because it tests the same bit first.
        int bound = BoundMask(material, n);
        // Not clamped here: 0 keeps the mesh's own shape, 1 gives the target, and values outside
        // that range extrapolate.
        float t = material.GetFloat(Transformation);
        ReadOnlySpan<Vector3> targets = (bound & VertBit) != 0 ? material.GetBuffer(Vert)!.AsCpuSpan<Vector3>() : default;
        ReadOnlySpan<Vector3> targetNormals = (bound & NormalBit) != 0 ? material.GetBuffer(Normal)!.AsCpuSpan<Vector3>() : default;
        ReadOnlySpan<Vector4> paint = (bound & ColorsBit) != 0 ? material.GetBuffer(Colors)!.AsCpuSpan<Vector4>() : default;
        for (int i = 0; i < n; i++)
        {
            var position = s.Positions[i];
            var normal = s.Normals[i];
            if ((bound & VertBit) != 0) position = Mix(position, targets[i], t);
            if ((bound & NormalBit) != 0)
            {
                // Normals (0, 1, 0) and (0, -1, 0) at t = 0.5 sum to zero, which has no direction,
                // so the vertex's own normal stays. Otherwise the blend is stored without being
                // normalised.
                var m = Mix(normal, targetNormals[i], t);
                if (Vector3.Dot(m, m) > 1e-12f) normal = m;
            }
            var c = s.Colors[i];
            if ((bound & ColorsBit) != 0)
            {
                var p = paint[i];
                // Paint is already multiplied by its alpha, so only the colour beneath is scaled:
                // red 0.8 under paint red 0.25 with alpha 0.25 gives 0.8 · 0.75 + 0.25 = 0.85. The
                // vertex keeps its own alpha, so paint never changes opacity.
                float keep = 1f - p.W;
                c = new Color(c.R * keep + p.X, c.G * keep + p.Y, c.B * keep + p.Z, c.A);
            }
            s.OutPositions[i] = position;
            s.OutNormals[i] = normal;
            s.OutColors[i] = c;
        }
    }

    /// <summary>GLSL's mix: x·(1 − a) + y·a.</summary>
    static Vector3 Mix(Vector3 x, Vector3 y, float a) => x * (1f - a) + y * a;
}
