using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// Where to put a camera that looks along a given direction so that a box fills a band of the screen: between
/// <c>top</c> and <c>bottom</c> (shares of the view's height from the top) and inside <c>side</c> of the half
/// width. Used to keep a subject clear of the interface over and under it.
/// </summary>
public static class FrameFit
{
    /// <summary>The camera's position and the point it looks at, for a box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static (Vector3 Position, Vector3 Aim) Fit(Vector3 min, Vector3 max, Vector3 forward, float fieldOfView, float aspect,
        float top, float bottom, float side = 0.9f)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(Vector3.UnitY, f);
        r = r.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        float tanV = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        float tanH = tanV * aspect;
        // The band in normalised device heights, +1 the top of the view.
        float b1 = 1f - 2f * top, b0 = 1f - 2f * bottom;
        var centre = (min + max) * 0.5f;
        float radius = (max - min).Length() * 0.5f;
        float d = MathF.Max(radius / ((b1 - b0) * 0.5f * tanV), radius / (side * tanH)) + radius;
        float ndc = (b1 + b0) * 0.5f;
        // A few rounds of measuring the box's corners as this camera sees them and correcting distance and height.
        for (int round = 0; round < 6; round++)
        {
            var position = centre - u * (ndc * d * tanV) - f * d;
            float yMin = float.MaxValue, yMax = float.MinValue, xMax = 0f;
            for (int i = 0; i < 8; i++)
            {
                var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var q = p - position;
                float z = MathF.Max(Vector3.Dot(q, f), 0.05f);
                float y = Vector3.Dot(q, u) / (z * tanV);
                yMin = MathF.Min(yMin, y);
                yMax = MathF.Max(yMax, y);
                xMax = MathF.Max(xMax, MathF.Abs(Vector3.Dot(q, r) / (z * tanH)));
            }
            float scale = MathF.Max((yMax - yMin) / (b1 - b0), xMax / side);
            ndc += (b1 + b0) * 0.5f - (yMax + yMin) * 0.5f;
            d *= MathF.Max(scale, 0.5f);
        }
        var aim = centre - u * (ndc * d * tanV);
        return (aim - f * d, aim);
    }
}
