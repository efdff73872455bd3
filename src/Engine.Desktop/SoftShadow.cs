using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// An interface image's soft shadow: four rounded rectangles, each a little larger and lower than the last, laid
/// over one another in one colour. One quad works out in its pixels how many of them cover each one, so the
/// rasteriser fills the shadow's area once instead of four times, with no corner fans.
/// </summary>
sealed unsafe class SoftShadow : IDisposable
{
    public const int Layers = 4;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 layerBox[4];
        uniform float layerRadius[4];
        out vec4 finalColor;
        float rounded(vec2 p, vec2 size, float r)
        {
            vec2 q = abs(p) - size + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        void main()
        {
            // Each layer covering this pixel lets (1 - a) of what is under it through, as four blended draws would.
            float through = 1.0;
            for (int i = 0; i < 4; i++)
            {
                float cover = clamp(0.5 - rounded(fragTexCoord - layerBox[i].xy, layerBox[i].zw, layerRadius[i]), 0.0, 1.0);
                through *= 1.0 - fragColor.a * cover;
            }
            finalColor = vec4(fragColor.rgb, 1.0 - through);
        }
        """;

    readonly RlShader _shader;
    readonly int _boxes, _radii;
    readonly Vector4[] _box = new Vector4[Layers];
    readonly float[] _radius = new float[Layers];

    public SoftShadow()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        Ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!Ready) Log.Warning("the soft shadow shader does not compile here; interface shadows are drawn in layers");
        _boxes = Raylib.GetShaderLocation(_shader, "layerBox");
        _radii = Raylib.GetShaderLocation(_shader, "layerRadius");
    }

    public bool Ready { get; }

    /// <summary>
    /// The rectangle of layer <paramref name="i"/> under a body at <paramref name="body"/> (view pixels, y down): grown by
    /// its share of <paramref name="softness"/> and moved by <paramref name="offset"/> (up positive), a little lower the larger.
    /// </summary>
    public static Rectangle Layer(Rectangle body, Vector2 offset, float softness, int i)
    {
        float grow = softness * (1f - i / (float)Layers);
        return new Rectangle(body.X + offset.X - grow * 0.5f, body.Y - offset.Y - grow * 0.5f + grow * 0.25f, body.Width + grow, body.Height + grow);
    }

    /// <summary>Draws the shadow; <paramref name="layer"/> is the colour each of the four layers is drawn in.</summary>
    public void Draw(Rectangle body, float radius, Vector2 offset, float softness, Raylib_cs.Color layer)
    {
        for (int i = 0; i < Layers; i++)
        {
            var r = Layer(body, offset, softness, i);
            _box[i] = new Vector4(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width * 0.5f, r.Height * 0.5f);
            // As a drawn rounded rectangle: its corners never rounder than half its shorter side.
            _radius[i] = MathF.Max(0f, MathF.Min(radius + (r.Width - body.Width) * 0.5f, MathF.Min(r.Width, r.Height) * 0.5f));
        }
        var outer = Layer(body, offset, softness, 0);
        Raylib.BeginShaderMode(_shader);
        fixed (Vector4* b = _box) Raylib.SetShaderValueV(_shader, _boxes, b, ShaderUniformDataType.Vec4, Layers);
        fixed (float* r = _radius) Raylib.SetShaderValueV(_shader, _radii, r, ShaderUniformDataType.Float, Layers);
        // A pixel wider all round, for the edge's soft pixel.
        float x0 = outer.X - 1f, y0 = outer.Y - 1f, x1 = outer.X + outer.Width + 1f, y1 = outer.Y + outer.Height + 1f;
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(layer.R, layer.G, layer.B, layer.A);
        Corner(x0, y0);
        Corner(x0, y1);
        Corner(x1, y1);
        Corner(x1, y0);
        Rlgl.End();
        Raylib.EndShaderMode();
    }

    static void Corner(float x, float y)
    {
        Rlgl.TexCoord2f(x, y);
        Rlgl.Vertex2f(x, y);
    }

    public void Dispose()
    {
        if (Ready) Raylib.UnloadShader(_shader);
    }
}
