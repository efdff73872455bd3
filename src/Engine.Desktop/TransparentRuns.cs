using System.Numerics;
using EMaterial = SwoleSprint.Engine.Material;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// This frame's transparent meshes, far to near, gathered into instanced draws without changing a pixel. Blending
/// depends on order only where two meshes cover the same pixels, so a mesh joins the last draw of its mesh and
/// material unless it covers, on the screen, one drawn in a later draw (a pickup's glass and its glow alternate in
/// distance, but the glows lie apart from the glasses). Screen areas are boxes round the meshes' bounds, never smaller.
/// </summary>
sealed class TransparentRuns
{
    int[] _run = new int[32];
    Vector4[] _area = new Vector4[32];
    Engine.Mesh?[] _mesh = new Engine.Mesh?[32];
    int[] _sub = new int[32];
    EMaterial?[] _material = new EMaterial?[32];
    int[] _start = new int[33], _order = new int[32];
    int _items, _runs;

    /// <summary>Draws in drawing order; each lists its items by <see cref="Item"/> from <see cref="Start"/>, <see cref="Length"/> of them.</summary>
    public int Count => _runs;
    public int Start(int run) => _start[run];
    public int Length(int run) => _start[run + 1] - _start[run];

    /// <summary>The item (its place in the far-to-near list) drawn <paramref name="k"/>-th.</summary>
    public int Item(int k) => _order[k];

    /// <summary>A new frame of at most <paramref name="items"/> items.</summary>
    public void Begin(int items)
    {
        _items = _runs = 0;
        if (_run.Length >= items) return;
        int n = Math.Max(items, _run.Length * 2);
        _run = new int[n];
        _area = new Vector4[n];
        _mesh = new Engine.Mesh?[n];
        _sub = new int[n];
        _material = new EMaterial?[n];
        _start = new int[n + 1];
        _order = new int[n];
    }

    /// <summary>
    /// The next item, farther ones first: <paramref name="mesh"/> null for one that is drawn alone; <paramref name="area"/>
    /// its screen box (min x, min y, max x, max y).
    /// </summary>
    public void Add(Engine.Mesh? mesh, int subMesh, EMaterial material, Vector4 area)
    {
        int i = _items++;
        int join = -1;
        if (mesh != null)
            for (int r = _runs - 1; r >= 0; r--)
                if (_mesh[r] == mesh && _sub[r] == subMesh && _material[r] == material) { join = r; break; }
        if (join >= 0)
            for (int j = 0; j < i; j++)
                if (_run[j] > join && Overlap(area, _area[j])) { join = -1; break; }
        if (join < 0)
        {
            join = _runs++;
            _mesh[join] = mesh;
            _sub[join] = subMesh;
            _material[join] = material;
        }
        _run[i] = join;
        _area[i] = area;
    }

    /// <summary>Puts the items in drawing order: draw by draw, each draw's far to near.</summary>
    public void End()
    {
        Array.Clear(_start, 0, _runs + 1);
        for (int i = 0; i < _items; i++) _start[_run[i] + 1]++;
        for (int r = 0; r < _runs; r++) _start[r + 1] += _start[r];
        for (int i = 0; i < _items; i++) _order[_start[_run[i]]++] = i;
        // The counting moved each start to the next draw's; put them back.
        for (int r = _runs; r > 0; r--) _start[r] = _start[r - 1];
        _start[0] = 0;
        // Drop the keys, so a scene that goes is not held by them.
        Array.Clear(_mesh, 0, _runs);
        Array.Clear(_material, 0, _runs);
    }

    static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    /// <summary>
    /// The box round a mesh's picture, in the camera's tangent plane (x right, y up, both over depth): its bounds' eight
    /// corners seen from the camera; everything when a corner lies at or behind the camera.
    /// </summary>
    public static Vector4 ScreenArea(in Matrix4x4 localToWorld, Vector3 centre, Vector3 size, Vector3 camPos, Vector3 right, Vector3 up, Vector3 forward)
    {
        var half = size * 0.5f;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (int c = 0; c < 8; c++)
        {
            var corner = centre + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
            var d = Vector3.Transform(corner, localToWorld) - camPos;
            float z = Vector3.Dot(d, forward);
            if (!(z > 1e-3f)) return new Vector4(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
            float x = Vector3.Dot(d, right) / z, y = Vector3.Dot(d, up) / z;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        return new Vector4(x0, y0, x1, y1);
    }
}
