using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Kernel 0 of the painting program: every vertex within "Range" of the hit takes paint. How much comes
/// from the distance through the damage-by-distance texture ("_RangeTexture", its red channel, read
/// across "_Min" to "_Max" of the range); the colour, and a further factor in its alpha, from the
/// limb-level texture ("_LimbLevel"). With "Limb" set, the red channel of the limb-identity texture
/// ("_LimbID") at the vertex's texture coordinate says where to read the level texture along u, so
/// each limb shows its own level's colour and parts with a clear level colour take no paint; without
/// it the level texture is read at the vertex's own texture coordinate. New paint lies over the paint
/// already in "_colors", premultiplied: colour = old · (1 − s) + (tint, 1) · s.
/// </summary>
public sealed class LimbPaintKernel : ComputeKernel
{
    public const int GroupSize = 512;

    public LimbPaintKernel() : base("Paint", GroupSize) { }

    /// <summary>The painting program with its one kernel.</summary>
    public static ComputeProgram CreateProgram() => new("Limb paint", new LimbPaintKernel());

    public override string Glsl => """
        #version 430
        layout(local_size_x = 512) in;
        layout(std430) readonly buffer vert { float vertData[]; };
        layout(std430) readonly buffer uv { vec2 uvData[]; };
        layout(std430) buffer _colors { vec4 colorData[]; };
        uniform sampler2D _RangeTexture;
        uniform sampler2D _LimbLevel;
        uniform sampler2D _LimbID;
        uniform bool Limb;
        uniform vec4 PosHit;
        uniform mat4 _Matrix;
        uniform vec4 PosTransform;
        uniform int CountVertex;
        uniform float Range;
        uniform float _Min;
        uniform float _Max;

        // Texels are read by hand, clamped at the edges, so the C# twin computes the same numbers.
        vec4 texelAt(sampler2D t, ivec2 p)
        {
            ivec2 size = textureSize(t, 0);
            return texelFetch(t, clamp(p, ivec2(0), size - 1), 0);
        }

        vec4 nearest(sampler2D t, vec2 at)
        {
            return texelAt(t, ivec2(floor(at * vec2(textureSize(t, 0)))));
        }

        vec4 bilinear(sampler2D t, vec2 at)
        {
            vec2 p = at * vec2(textureSize(t, 0)) - 0.5;
            vec2 f = p - floor(p);
            ivec2 i = ivec2(floor(p));
            vec4 low = mix(texelAt(t, i), texelAt(t, i + ivec2(1, 0)), f.x);
            vec4 high = mix(texelAt(t, i + ivec2(0, 1)), texelAt(t, i + ivec2(1, 1)), f.x);
            return mix(low, high, f.y);
        }

        void main()
        {
            int i = int(gl_GlobalInvocationID.x);
            int count = min(CountVertex, min(vertData.length() / 3, min(uvData.length(), colorData.length())));
            if (i >= count) return;
            vec3 local = vec3(vertData[3 * i], vertData[3 * i + 1], vertData[3 * i + 2]);
            vec3 world = (_Matrix * vec4(local, 1.0)).xyz + PosTransform.xyz;
            float d = distance(world, PosHit.xyz);
            if (!(Range > 0.0) || d > Range) return;
            float along = clamp((d / Range - _Min) / max(_Max - _Min, 1e-6), 0.0, 1.0);
            vec4 tint = Limb ? nearest(_LimbLevel, vec2(nearest(_LimbID, uvData[i]).r, 0.5)) : nearest(_LimbLevel, uvData[i]);
            float strength = bilinear(_RangeTexture, vec2(along, 0.5)).r * tint.a;
            colorData[i] = mix(colorData[i], vec4(tint.rgb, 1.0), strength);
        }
        """;

    public override void RunOnCpu(in KernelContext c)
    {
        var vert = c.Buffer<float>("vert");
        var uv = c.Buffer<Vector2>("uv");
        var colors = c.Buffer<Vector4>("_colors");
        var rangeTexture = c.Texture("_RangeTexture");
        var levelTexture = c.Texture("_LimbLevel");
        var idTexture = c.Texture("_LimbID");
        bool limb = c.Bool("Limb");
        var hit = c.Vector("PosHit");
        var hitPoint = new Vector3(hit.X, hit.Y, hit.Z);
        var matrix = c.Matrix("_Matrix");
        var at = c.Vector("PosTransform");
        var offset = new Vector3(at.X, at.Y, at.Z);
        float range = c.Float("Range"), min = c.Float("_Min"), max = c.Float("_Max");
        int count = Math.Min(c.Int("CountVertex"), Math.Min(vert.Length / 3, Math.Min(uv.Length, colors.Length)));
        int threads = c.ThreadsX;

        for (int i = 0; i < threads; i++)
        {
            if (i >= count) break;
            var local = new Vector3(vert[3 * i], vert[3 * i + 1], vert[3 * i + 2]);
            var world = Vector3.Transform(local, matrix) + offset;
            float d = Vector3.Distance(world, hitPoint);
            if (!(range > 0f) || d > range) continue;
            float along = Math.Clamp((d / range - min) / MathF.Max(max - min, 1e-6f), 0f, 1f);
            var tint = limb
                ? Nearest(levelTexture, new Vector2(Nearest(idTexture, uv[i]).X, 0.5f))
                : Nearest(levelTexture, uv[i]);
            float strength = Bilinear(rangeTexture, new Vector2(along, 0.5f)).X * tint.W;
            colors[i] = Mix(colors[i], new Vector4(tint.X, tint.Y, tint.Z, 1f), strength);
        }
    }

    /// <summary>A texel as GLSL's texelFetch gives it, clamped; a missing texture reads opaque black as an incomplete one does.</summary>
    internal static Vector4 TexelAt(Texture? t, int x, int y)
    {
        if (t == null) return new Vector4(0f, 0f, 0f, 1f);
        x = Math.Clamp(x, 0, t.Width - 1);
        y = Math.Clamp(y, 0, t.Height - 1);
        var p = t.Pixels[y * t.Width + x];
        return new Vector4(p.R / 255f, p.G / 255f, p.B / 255f, p.A / 255f);
    }

    internal static Vector4 Nearest(Texture? t, Vector2 at)
    {
        if (t == null) return TexelAt(null, 0, 0);
        return TexelAt(t, (int)MathF.Floor(at.X * t.Width), (int)MathF.Floor(at.Y * t.Height));
    }

    internal static Vector4 Bilinear(Texture? t, Vector2 at)
    {
        if (t == null) return TexelAt(null, 0, 0);
        float px = at.X * t.Width - 0.5f, py = at.Y * t.Height - 0.5f;
        float fx = px - MathF.Floor(px), fy = py - MathF.Floor(py);
        int ix = (int)MathF.Floor(px), iy = (int)MathF.Floor(py);
        var low = Mix(TexelAt(t, ix, iy), TexelAt(t, ix + 1, iy), fx);
        var high = Mix(TexelAt(t, ix, iy + 1), TexelAt(t, ix + 1, iy + 1), fx);
        return Mix(low, high, fy);
    }

    /// <summary>GLSL's mix: x·(1 − a) + y·a.</summary>
    static Vector4 Mix(Vector4 x, Vector4 y, float a) => x * (1f - a) + y * a;
}
