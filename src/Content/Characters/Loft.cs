using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Characters;

/// <summary>
/// A tube swept along a centre line: t runs 0 → 1 along it, θ round it (0 in front, +90° towards +X).
/// The same functions give the body's surface, its muscle offsets and the veins that ride on it.
/// </summary>
internal sealed class Loft
{
    public required Func<float, Vector3> Centre { get; init; }

    /// <summary>Offset from the centre line before the end caps: X along the front axis, Y along the side axis.</summary>
    public required Func<float, float, Vector2> Section { get; init; }

    public required Func<float, float, BoneWeight> Weight { get; init; }
    public required Func<float, float, Region> Paint { get; init; }

    /// <summary>How far the muscles push the surface out at weight 100.</summary>
    public Func<float, float, float>? Bulge { get; init; }

    /// <summary>A move of the whole cross-section at weight 100 (arms spreading from the body).</summary>
    public Func<float, Vector3>? Shift { get; init; }

    public float CapStart { get; init; }
    public float CapEnd { get; init; }
    public int Rings { get; init; } = 24;
    public int Segments { get; init; } = 18;

    /// <summary>+1 for a right limb, −1 for a left one (θ = 90° is its outer side for the right).</summary>
    public float Side { get; init; } = 1f;

    (Vector3 F, Vector3 S) Frame(float t)
    {
        var tangent = Centre(MathF.Min(1f, t + 0.01f)) - Centre(MathF.Max(0f, t - 0.01f));
        var T = tangent.LengthSquared() > 1e-12f ? Vector3.Normalize(tangent) : Vector3.UnitY;
        var F = Vector3.UnitZ - Vector3.Dot(Vector3.UnitZ, T) * T;
        F = F.LengthSquared() > 1e-8f ? Vector3.Normalize(F) : Vector3.UnitZ;
        var S = Vector3.UnitX - Vector3.Dot(Vector3.UnitX, T) * T - Vector3.Dot(Vector3.UnitX, F) * F;
        S = S.LengthSquared() > 1e-8f ? Vector3.Normalize(S) : Vector3.Cross(F, T);
        return (F, S);
    }

    float CapAt(float t) => Shaping.Cap(t, CapStart, CapEnd);

    public Vector3 Surface(float t, float theta)
    {
        var (F, S) = Frame(t);
        var s = Section(t, theta) * CapAt(t);
        return Centre(t) + F * s.X + S * s.Y;
    }

    /// <summary>Outward normal of the cross-section at θ (in its plane).</summary>
    public Vector3 Normal(float t, float theta)
    {
        var (F, S) = Frame(t);
        const float h = 0.01f;
        var d = Section(t, theta + h) - Section(t, theta - h);
        var n2 = new Vector2(d.Y, -d.X);
        var s = Section(t, theta);
        if (Vector2.Dot(n2, s) < 0f) n2 = -n2;
        var n = F * n2.X + S * n2.Y;
        return n.LengthSquared() > 1e-14f ? Vector3.Normalize(n) : Vector3.Normalize(F * MathF.Cos(theta) + S * MathF.Sin(theta));
    }

    /// <summary>The surface's move at muscle weight 100.</summary>
    public Vector3 Muscle(float t, float theta)
    {
        var d = Vector3.Zero;
        if (Bulge != null) d += Normal(t, theta) * (Bulge(t, theta) * CapAt(t));
        if (Shift != null) d += Shift(t);
        return d;
    }

    /// <summary>Cosine of θ: 1 in front, −1 behind.</summary>
    public static float Front(float theta) => MathF.Cos(theta);

    /// <summary>Sine of θ towards the limb's outer side.</summary>
    public float Outer(float theta) => MathF.Sin(theta) * Side;

    /// <summary>
    /// Adds the tube's rings to <paramref name="d"/>; its muscle offsets go to shape <paramref name="shape"/> (none below 0).
    /// A <paramref name="detail"/> below 1 takes fewer rings and segments, with a close pair of rings at each
    /// change of paint, so a sleeve or a hem stays a sharp line however few rings there are.
    /// </summary>
    public void Build(Draft d, int shape, float detail = 1f)
    {
        int start = d.Count;
        int rings = HumanoidMeshes.Steps(Rings, detail, 4), segments = HumanoidMeshes.Steps(Segments, detail, 6);
        var ts = detail < 1f ? RingsAlong(rings) : [.. Enumerable.Range(0, rings).Select(i => i / (float)(rings - 1))];
        foreach (float t in ts)
        {
            for (int j = 0; j < segments; j++)
            {
                float theta = MathF.Tau * j / segments;
                var p = Surface(t, theta);
                int v = d.Add(p, Normal(t, theta), Weight(t, theta), Paint(t, theta));
                if (shape >= 0) d.Delta(shape, v, Muscle(t, theta));
            }
        }
        d.RingGrid(start, ts.Count, segments);
    }

    /// <summary>Half the gap between the two rings at a change of paint, in t.</summary>
    const float EdgeGap = 0.006f;

    /// <summary><paramref name="rings"/> even steps from end to end, those too near a change of paint moved to both sides of it.</summary>
    List<float> RingsAlong(int rings)
    {
        float step = 1f / (rings - 1);
        var edges = PaintEdges();
        var ts = new List<float>();
        for (int i = 0; i < rings; i++)
        {
            float t = i * step;
            bool end = i == 0 || i == rings - 1;
            if (end || edges.All(e => MathF.Abs(t - e) > step * 0.35f)) ts.Add(t);
        }
        foreach (float e in edges) { ts.Add(e - EdgeGap); ts.Add(e + EdgeGap); }
        ts.Sort();
        return ts;
    }

    /// <summary>Where the paint changes along the tube (at its front), each found to a fine t.</summary>
    List<float> PaintEdges()
    {
        const int Samples = 256;
        var edges = new List<float>();
        for (int i = 0; i < Samples; i++)
        {
            float a = i / (float)Samples, b = (i + 1) / (float)Samples;
            var from = Paint(a, 0f);
            if (Paint(b, 0f) == from) continue;
            for (int k = 0; k < 12; k++)
            {
                float m = (a + b) * 0.5f;
                if (Paint(m, 0f) == from) a = m; else b = m;
            }
            float edge = (a + b) * 0.5f;
            if (edge > EdgeGap * 2f && edge < 1f - EdgeGap * 2f) edges.Add(edge);
        }
        return edges;
    }

    /// <summary>The angle of the limb's own side: degrees towards its outer side become θ.</summary>
    public float Theta(float outerDegrees) => outerDegrees * MathEx.Deg2Rad * Side;
}
