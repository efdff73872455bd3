using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using MeshTransformation;

namespace SwoleSprint.Game.Tests.Body;

/// <summary>
/// A painted strip in a headless world on a CPU device of its own: ten vertices 0.1 apart along X from the
/// origin of a body at (5, 0, 0) (the first five with texture coordinate u = 0.25, the rest 0.75), a
/// morph component for the material, a box collider over them, the painting component with the real
/// kernel, and a gun object a test can aim as the ray source. The test sets the painter's fields
/// before it wakes.
/// </summary>
sealed class PaintRig : IDisposable
{
    public static readonly Vector3 BodyPosition = new(5f, 0f, 0f);

    public readonly HeadlessHost Host = new();
    public readonly CpuGpuDevice Device = new();
    public readonly SceneObject Body, Gun;
    public readonly Mesh Mesh;
    public readonly shooting Painter;
    public readonly ComputeProgram Program = LimbPaintKernel.CreateProgram();

    public PaintRig(Action<shooting, PaintRig>? scene = null, int vertices = 10)
    {
        Host.World.Gpu = Device;
        Mesh = Line(vertices);
        Host.World.BeginDeferredAwake();
        Body = new SceneObject("Body");
        Body.Transform.Position = BodyPosition;
        Body.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh; r.SharedMaterial = new Material("Skin") { Program = MorphPaintSurface.Instance }; });
        Body.AddComponent<TransformationMesh>();
        Body.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.2f, 0.4f, 0.4f); c.Center = new Vector3(0.45f, 0f, 0f); });
        Gun = new SceneObject("Gun");
        Gun.Transform.Position = BodyPosition + new Vector3(0.2f, 0f, -3f);
        Painter = Body.AddComponent<shooting>(s =>
        {
            s.TMR = shooting.TypeMeshRenderer.MeshRenderer;
            s.computeShader = Program;
            s.MainObject = Body.Transform;
            s.CustomRayCastObject = Gun.Transform;
            scene?.Invoke(s, this);
        });
        Host.World.EndDeferredAwake();
    }

    static Mesh Line(int n) => new("Strip")
    {
        Vertices = Enumerable.Range(0, n).Select(i => new Vector3(0.1f * i, 0f, 0f)).ToArray(),
        Normals = Enumerable.Repeat(-Vector3.UnitZ, n).ToArray(),
        UV = Enumerable.Range(0, n).Select(i => new Vector2(i < 5 ? 0.25f : 0.75f, 0.5f)).ToArray(),
    };

    public Vector4[] Colors()
    {
        var c = new Vector4[Painter.Colors!.Count];
        Painter.Colors.GetData(c);
        return c;
    }

    /// <summary>A texture of opaque pixels, left to right.</summary>
    public static Texture Row(params Color32[] pixels)
    {
        var t = new Texture(pixels.Length, 1);
        pixels.CopyTo(t.Pixels, 0);
        return t;
    }

    public void Dispose() => Host.Dispose();
}
