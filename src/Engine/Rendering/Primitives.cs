/*
 * Builds meshes by adding vertices with outward normals to a MeshBuilder and then joining them by
 * index. Curved shapes and the plane are laid out as rows of vertices that Grid stitches together;
 * flat faces use Quad or Cap. Every triangle passes through MeshBuilder.Triangle, which drops
 * slivers and picks the winding from the vertex normals, so those normals must be right and the
 * vertices must be added before any triangle names them. ToMesh then copies the lists into a Mesh.
 */
using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>Basic meshes made by code: boxes, spheres, cylinders, capsules and planes, centred on the origin.</summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Each face: normal, and two axes spanning it.
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.ToMesh(name);
    }

    /// <summary>
    /// Adds four vertices of its own for the face, so neighbouring faces share none and the box's
    /// edges stay sharp. Because n, u and v are unit axes, multiplying by h picks out one half
    /// extent each: size (2, 4, 6) puts the +X face at x = 1.
    /// </summary>
    static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
    {
        var c = n * h;
        var du = u * h;
        var dv = v * h;
        int i = b.Add(c - du - dv, n, new Vector2(0, 0));
        b.Add(c + du - dv, n, new Vector2(1, 0));
        b.Add(c + du + dv, n, new Vector2(1, 1));
        b.Add(c - du + dv, n, new Vector2(0, 1));
        b.Quad(i, i + 1, i + 2, i + 3);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = MathF.PI * v;
            // The last column repeats the first column's position with u = 1, so the texture does
            // not run backwards across the seam. The defaults give 17 rows of 25 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = 2f * MathF.PI * u;
                // The minus sign starts the rows at the bottom pole, so v rises from 0 there to 1
                // at the top.
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, new Vector2(u, v));
            }
        }
        Grid(b, 0, segments + 1, rings);
        return b.ToMesh(name);
    }

    /// <summary>A cylinder along Y with capped ends.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        float hh = height * 0.5f;
        int start = b.Count;
        for (int r = 0; r <= 1; r++)
            for (int s = 0; s <= segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                b.Add(n * radius + new Vector3(0, r == 0 ? -hh : hh, 0), n, new Vector2(s / (float)segments, r));
            }
        Grid(b, start, segments + 1, 1);
        // The caps add their own rim vertices, since the side's normals point outward and the
        // caps' point along Y.
        Cap(b, radius, hh, segments, up: true);
        Cap(b, radius, -hh, segments, up: false);
        return b.ToMesh(name);
    }

    static void Cap(MeshBuilder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            b.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        // The rim holds segments + 1 vertices after the centre, so the last triangle ends on the
        // repeated first point and needs no wrap-around.
        for (int s = 0; s < segments; s++) b.Triangle(centre, centre + 1 + s, centre + 2 + s);
    }

    /// <summary>
    /// A capsule along Y: <paramref name="height"/> is the whole length, ends included. The straight part
    /// has <paramref name="bodyRings"/> segments, so that a skinned capsule can bend along it.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 8, string name = "Capsule", int bodyRings = 1)
    {
        var b = new MeshBuilder();
        // Half the straight part: height 2 and radius 0.5 give 0.5. A height below twice the
        // radius gives 0, which leaves a sphere of the full radius.
        float half = MathF.Max(0f, height * 0.5f - radius);
        bodyRings = Math.Max(1, bodyRings);
        int rows = 0;
        // Adds one ring of vertices at angle phi from the bottom pole, shifted up by offset. Calls
        // must run from bottom to top, because Grid joins each row to the one added after it.
        void Row(float phi, float offset)
        {
            float y = -MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                var p = n * radius + new Vector3(0, offset, 0);
                b.Add(p, n, new Vector2(s / (float)segments, (p.Y + height * 0.5f) / MathF.Max(height, 1e-4f)));
            }
            rows++;
        }
        // Bottom pole to the equator, the straight part, then the equator to the top pole.
        for (int r = 0; r <= rings; r++) Row(MathF.PI * 0.5f * r / rings, -half);
        // Only the inner rings are added here, as the two hemispheres already supply both
        // equators. With half 0.5 and four body rings the offsets are -0.25, 0 and 0.25.
        for (int r = 1; r < bodyRings; r++) Row(MathF.PI * 0.5f, -half + 2f * half * r / bodyRings);
        for (int r = 0; r <= rings; r++) Row(MathF.PI * 0.5f * (1f + r / (float)rings), half);
        // There is one band fewer than rows. When half is 0 the two equators coincide, and the
        // flat band between them is dropped as degenerate.
        Grid(b, 0, segments + 1, rows - 1);
        return b.ToMesh(name);
    }

    /// <summary>A flat rectangle in XZ facing up, with <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, string name = "Plane")
    {
        var b = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = x / (float)cellsX, v = z / (float)cellsZ;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        Grid(b, 0, cellsX + 1, cellsZ);
        return b.ToMesh(name);
    }

    /// <summary>A unit quad in XY facing −Z (towards a camera behind it), for sprites and labels.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int i = b.Add(new Vector3(-width / 2, -height / 2, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(width / 2, -height / 2, 0), n, new Vector2(1, 0));
        b.Add(new Vector3(width / 2, height / 2, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(-width / 2, height / 2, 0), n, new Vector2(0, 1));
        b.Quad(i, i + 1, i + 2, i + 3);
        return b.ToMesh(name);
    }

    /// <summary>
    /// Here columns counts the vertices in a row, while rows counts the bands between rows, so rows
    /// + 1 rows of vertices must exist from start on. With 25 columns and start 0, the first cell
    /// of band 1 is the quad 25, 26, 51, 50.
    /// </summary>
    static void Grid(MeshBuilder b, int start, int columns, int rows)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns - 1; c++)
            {
                int a = start + r * columns + c;
                b.Quad(a, a + 1, a + 1 + columns, a + columns);
            }
    }
}

/// <summary>
/// Collects vertices and triangles, then winds every triangle clockwise as seen from the side its
/// vertex normals point to, so that builders need not think about the order of corners.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The four vertex lists grow together in Add, so one index fits them all; _t holds three
    /// indices per triangle.
    /// </summary>
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color32> _c = new();
    readonly List<int> _t = new();

    public int Count => _v.Count;

    /// <summary>
    /// Returns the new vertex's index, which callers use to name corners; no colour means opaque
    /// white.
    /// </summary>
    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Color32? color = null)
    {
        _v.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        _c.Add(color ?? new Color32(255, 255, 255));
        return _v.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        // Degenerate triangles (at the poles) are dropped.
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        // The limit is absolute, on the squared length of the cross product: legs of 0.0003 at a
        // right angle give about 8e-15 and are dropped too.
        if (face.LengthSquared() < 1e-14f) return;
        var normal = _n[a] + _n[b] + _n[c];
        // Corners (0,0,0), (1,0,0), (0,0,1) with upward normals give a face of (0,-1,0), so the
        // last two are swapped.
        if (Vector3.Dot(face, normal) < 0f) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    /// <summary>
    /// Corners must follow the outline in either direction, because the quad is split along the
    /// diagonal from a to c.
    /// </summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Adds another mesh's vertices and triangles, moved by <paramref name="transform"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color32? color = null)
    {
        // The appended indices count from 0, so they are shifted past the vertices already here.
        // The mesh needs a normal for each vertex; missing texture coordinates become zero and
        // missing colours white.
        int start = _v.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
            Add(Vector3.Transform(mesh.Vertices[i], transform),
                Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], transform)),
                i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero,
                color ?? (i < mesh.Colors.Length ? mesh.Colors[i] : null));
        var t = mesh.Triangles;
        // Going through Triangle winds the corners anew from the moved normals, so a mirroring
        // transform still gives outward faces.
        for (int i = 0; i + 2 < t.Length; i += 3) Triangle(start + t[i], start + t[i + 1], start + t[i + 2]);
    }

    /// <summary>
    /// Setting Triangles makes a single sub-mesh, so the sub-meshes of appended meshes are merged.
    /// Vertices throws above Mesh.MaxVertices.
    /// </summary>
    public Mesh ToMesh(string name = "Mesh") => new(name)
    {
        Vertices = _v.ToArray(),
        Normals = _n.ToArray(),
        UV = _uv.ToArray(),
        Colors = _c.ToArray(),
        Triangles = _t.ToArray(),
    };
}
