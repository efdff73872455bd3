using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Characters;

/// <summary>
/// A mesh under construction: positions, bone weights, painted regions and blend-shape offsets, with
/// triangles wound from an outward hint so builders need not order corners.
/// </summary>
internal sealed class Draft
{
    public readonly List<Vector3> V = new();
    readonly List<Vector3> _hint = new();
    public readonly List<BoneWeight> W = new();
    public readonly List<Region> R = new();
    public readonly List<int> T = new();
    public readonly List<Vector3>[] Shapes;

    public Draft(int shapes)
    {
        Shapes = new List<Vector3>[shapes];
        for (int i = 0; i < shapes; i++) Shapes[i] = new List<Vector3>();
    }

    public int Count => V.Count;

    public int Add(Vector3 position, Vector3 outward, BoneWeight weight, Region region)
    {
        V.Add(position);
        _hint.Add(outward);
        W.Add(weight);
        R.Add(region);
        foreach (var s in Shapes) s.Add(Vector3.Zero);
        return V.Count - 1;
    }

    public void Delta(int shape, int vertex, Vector3 offset) => Shapes[shape][vertex] = offset;

    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
        if (face.LengthSquared() < 1e-16f) return;
        if (Vector3.Dot(face, _hint[a] + _hint[b] + _hint[c]) < 0f) (b, c) = (c, b);
        T.Add(a); T.Add(b); T.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A grid of rings: <paramref name="rows"/> rings of <paramref name="columns"/> vertices, closed round each ring.</summary>
    public void RingGrid(int start, int rows, int columns)
    {
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < columns; c++)
            {
                int a = start + r * columns + c, b = start + r * columns + (c + 1) % columns;
                Quad(a, b, b + columns, a + columns);
            }
    }

    /// <summary>
    /// The finished mesh, with one blend shape per offset list, still to be coloured: every colouring of it shares
    /// its arrays and shapes.
    /// </summary>
    public Unpainted Finish(string name, IReadOnlyList<string> shapeNames, Matrix4x4[] bindPoses, Vector3 origin = default)
    {
        var v = V.ToArray();
        for (int i = 0; i < v.Length; i++) v[i] -= origin;
        var n = Normals(v, T);
        var mesh = new Mesh(name)
        {
            Vertices = v,
            Normals = n,
            UV = new Vector2[v.Length],
            Triangles = T.ToArray(),
            BoneWeights = W.ToArray(),
            BindPoses = bindPoses,
        };
        var moved = new Vector3[v.Length];
        for (int s = 0; s < Shapes.Length; s++)
        {
            var d = Shapes[s].ToArray();
            for (int i = 0; i < v.Length; i++) moved[i] = v[i] + d[i];
            // The shape's own normals, so a bulge catches the light like one.
            var sn = Normals(moved, T);
            var dn = new Vector3[v.Length];
            for (int i = 0; i < v.Length; i++) dn[i] = d[i] == Vector3.Zero ? Vector3.Zero : sn[i] - n[i];
            mesh.AddBlendShape(shapeNames[s], d, dn);
        }
        return new Unpainted(mesh, R.ToArray());
    }

    /// <summary>A finished mesh and the painted region of each vertex.</summary>
    public sealed class Unpainted(Mesh plain, Region[] regions)
    {
        /// <summary>A mesh of its own, coloured by <paramref name="palette"/>, that shares every other array.</summary>
        public Mesh Paint(Color[] palette)
        {
            var colors = new Color32[regions.Length];
            for (int i = 0; i < colors.Length; i++) colors[i] = palette[(int)regions[i]];
            var mesh = new Mesh(plain.Name)
            {
                Vertices = plain.Vertices,
                Normals = plain.Normals,
                UV = plain.UV,
                Colors = colors,
                Triangles = plain.Triangles,
                BoneWeights = plain.BoneWeights,
                BindPoses = plain.BindPoses,
            };
            foreach (var shape in plain.BlendShapes) mesh.AddBlendShape(shape);
            return mesh;
        }
    }

    static Vector3[] Normals(Vector3[] v, List<int> t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}

/// <summary>Small shaping functions for the body builders.</summary>
internal static class Shaping
{
    public static float Gauss(float x, float mu, float sigma)
    {
        float u = (x - mu) / sigma;
        return MathF.Exp(-u * u);
    }

    public static float Smooth(float a, float b, float x)
    {
        float u = MathEx.Clamp01((x - a) / (b - a));
        return u * u * (3f - 2f * u);
    }

    /// <summary>1 inside [a, b], easing to 0 over <paramref name="soft"/> either side.</summary>
    public static float Band(float x, float a, float b, float soft) => Smooth(a - soft, a, x) * (1f - Smooth(b, b + soft, x));

    public static float Lobe(float c, float power) => c <= 0f ? 0f : MathF.Pow(c, power);

    /// <summary>A smooth curve through (t, value) keys (Catmull-Rom, flat beyond the ends).</summary>
    public static Func<float, float> Profile(params (float T, float V)[] keys) => t =>
    {
        if (t <= keys[0].T) return keys[0].V;
        int n = keys.Length;
        if (t >= keys[n - 1].T) return keys[n - 1].V;
        int i = 0;
        while (i < n - 2 && t > keys[i + 1].T) i++;
        float p0 = keys[Math.Max(0, i - 1)].V, p1 = keys[i].V, p2 = keys[i + 1].V, p3 = keys[Math.Min(n - 1, i + 2)].V;
        float u = (t - keys[i].T) / (keys[i + 1].T - keys[i].T);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (-p0 + p2) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (-p0 + 3f * p1 - 3f * p2 + p3) * u3);
    };

    /// <summary>Rounds the ends of a tube: 0 at t = 0 and 1, 1 from <paramref name="start"/> in and <paramref name="end"/> before the end.</summary>
    public static float Cap(float t, float start, float end)
    {
        float k = 1f;
        if (start > 0f && t < start) { float u = 1f - t / start; k *= MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
        if (end > 0f && t > 1f - end) { float u = (t - (1f - end)) / end; k *= MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
        return k;
    }

    public static BoneWeight Blend(int a, int b, float towardsB) =>
        towardsB <= 0f ? BoneWeight.Single(a) : towardsB >= 1f ? BoneWeight.Single(b) : BoneWeight.Two(a, b, towardsB);
}
