using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// The one program the whole interface draws under, so that a shadow or an outlined text does not switch programs
/// (a switch empties Raylib's batch). Plain quads draw as Raylib's own program draws them. The interface draws
/// without the depth test, so a vertex's depth is free to say what else its quad is: Raylib's own 2D vertices lie
/// at depths from -1 up (a twenty-thousandth more each shape of a batch: short of 0 even in a full one); a depth
/// of 1 or more is an outlined glyph, one of -2 or less a soft shadow or a badge.
/// What a whole text or shadow shares goes to a small table of uniforms, its slot in the depth.
/// <list type="bullet">
/// <item>an outlined glyph: the glyph's quad grown by its outline, filled in one pass from samples of the atlas
/// round each pixel, as the rings of copies it stands for would have blended;</item>
/// <item>a soft shadow: how many of its four rounded layers cover each pixel;</item>
/// <item>a label's badge and its shadow, in one quad instead of two rounded fans one over the other.</item>
/// </list>
/// </summary>
sealed unsafe class InterfaceProgram : IDisposable
{
    /// <summary>Largest glyph side (atlas pixels, padding in) a glyph's vertex can carry.</summary>
    public const int MaxGlyphSide = 255;

    // Vec4s of the table: a text takes two (outline colour; radius, first ring, ring count), a shadow one, a badge two.
    const int Slots = 64;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform sampler2D texture0;
        uniform vec4 table[64];
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out int mode;
        // Glyph: its drawn part of the atlas (texels: min, max), the outline's colour, radius (texels), first ring and count.
        // Shadow: the body's half size, softness and corner radius. Badge: its half size, corner radius and how far its
        // shadow lies below it; the shadow's colour.
        flat out vec4 box;
        flat out vec4 outline;
        flat out vec3 ring;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            mode = 0;
            box = vec4(0.0);
            outline = vec4(0.0);
            ring = vec3(0.0);
            float depth = vertexPosition.z;
            if (depth > 0.5)
            {
                mode = 1;
                int code = int(depth) - 1;
                int slot = code & 63;
                vec2 side = vec2(float((code >> 6) & 1), float((code >> 7) & 1));
                vec2 size = vec2(float((code >> 8) & 255), float((code >> 16) & 255));
                outline = table[slot];
                ring = table[slot + 1].xyz;
                // The vertex lies the radius outside its corner of the glyph.
                vec2 at = vertexTexCoord * vec2(textureSize(texture0, 0)) - (side * 2.0 - 1.0) * ring.x;
                vec2 lo = at - side * size;
                box = vec4(lo, lo + size);
                depth = 0.0;
            }
            else if (depth < -1.5)
            {
                // Below 64 a shadow's slot, above a badge's.
                int code = int(-depth) - 2;
                mode = code < 64 ? 2 : 3;
                box = table[code & 63];
                if (mode == 3) outline = table[(code & 63) + 1];
                depth = 0.0;
            }
            gl_Position = mvp * vec4(vertexPosition.xy, depth, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in int mode;
        flat in vec4 box;
        flat in vec4 outline;
        flat in vec3 ring;
        uniform sampler2D texture0;
        uniform vec2 rings[32];
        out vec4 finalColor;
        float rounded(vec2 p, vec2 size, float r)
        {
            vec2 q = abs(p) - size + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        void main()
        {
            if (mode == 0)
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor;
                return;
            }
            if (mode == 1)
            {
                vec2 texels = vec2(textureSize(texture0, 0));
                vec2 p = fragTexCoord * texels;
                vec2 dx = dFdx(fragTexCoord), dy = dFdy(fragTexCoord);
                // A copy of the glyph covers only its own part of the atlas: outside it a sample is nothing.
                vec2 inside = step(box.xy, p) * step(p, box.zw);
                float text = fragColor.a * textureGrad(texture0, fragTexCoord, dx, dy).a * inside.x * inside.y;
                float through = 1.0;
                int first = int(ring.y), end = int(ring.y) + int(ring.z);
                for (int i = first; i < end; i++)
                {
                    vec2 q = p - rings[i] * ring.x;
                    vec2 in2 = step(box.xy, q) * step(q, box.zw);
                    through *= 1.0 - outline.a * textureGrad(texture0, q / texels, dx, dy).a * in2.x * in2.y;
                }
                // The copies in the outline's colour blended one over another, then the text over them.
                float a = 1.0 - through * (1.0 - text);
                vec3 c = fragColor.rgb * text + outline.rgb * (1.0 - through) * (1.0 - text);
                finalColor = vec4(a > 0.0 ? c / a : fragColor.rgb, a);
                return;
            }
            if (mode == 3)
            {
                float r = min(box.z, min(box.x, box.y));
                float badge = fragColor.a * clamp(0.5 - rounded(fragTexCoord, box.xy, r), 0.0, 1.0);
                float shade = outline.a * clamp(0.5 - rounded(fragTexCoord - vec2(0.0, box.w), box.xy, r), 0.0, 1.0);
                // The badge blended over its shadow.
                float a = 1.0 - (1.0 - shade) * (1.0 - badge);
                vec3 c = fragColor.rgb * badge + outline.rgb * shade * (1.0 - badge);
                finalColor = vec4(a > 0.0 ? c / a : fragColor.rgb, a);
                return;
            }
            // Each layer covering this pixel lets (1 - a) of what is under it through, as four blended draws would.
            float through = 1.0;
            for (int i = 0; i < 4; i++)
            {
                float grow = box.z * (1.0 - float(i) / 4.0);
                vec2 halfSize = box.xy + grow * 0.5;
                float r = max(0.0, min(box.w + grow * 0.5, min(halfSize.x, halfSize.y)));
                float cover = clamp(0.5 - rounded(fragTexCoord - vec2(0.0, grow * 0.25), halfSize, r), 0.0, 1.0);
                through *= 1.0 - fragColor.a * cover;
            }
            finalColor = vec4(fragColor.rgb, 1.0 - through);
        }
        """;

    readonly RlShader _shader;
    readonly int[] _slot = new int[Slots];
    int _used;

    public InterfaceProgram()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!Ready)
        {
            Log.Warning("the interface shader does not compile here; outlines and shadows are drawn in layers");
            return;
        }
        for (int i = 0; i < Slots; i++) _slot[i] = Raylib.GetShaderLocation(_shader, $"table[{i}]");
        // Unit directions of the rings: 0-15 the thick outline's sixteen, 16-23 its inner eight, 24-31 the thin eight.
        var dirs = stackalloc Vector2[32];
        for (int i = 0; i < 16; i++) dirs[i] = Dir(i * MathF.Tau / 16, 1f);
        for (int i = 0; i < 8; i++) dirs[16 + i] = Dir((i + 0.5f) * MathF.Tau / 8, 0.55f);
        for (int i = 0; i < 8; i++) dirs[24 + i] = Dir(i * MathF.Tau / 8, 1f);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "rings"), dirs, ShaderUniformDataType.Vec2, 32);
    }

    static Vector2 Dir(float a, float r) => new(MathF.Cos(a) * r, MathF.Sin(a) * r);

    public bool Ready { get; }

    /// <summary>Whether the interface draws under this program now (between <see cref="Begin"/> and <see cref="End"/>).</summary>
    public bool Active { get; private set; }

    public void Begin()
    {
        if (!Ready) return;
        Raylib.BeginShaderMode(_shader);
        if (!Active) _used = 0;
        Active = true;
    }

    public void End()
    {
        if (!Active) return;
        Raylib.EndShaderMode();
        Active = false;
    }

    /// <summary>
    /// Room for <paramref name="count"/> vec4s of the table. When it is full, what is batched so far is drawn first, under
    /// the table as it is, and the table starts again.
    /// </summary>
    int Take(int count)
    {
        if (_used + count > Slots)
        {
            Rlgl.DrawRenderBatchActive();
            _used = 0;
        }
        int slot = _used;
        _used += count;
        return slot;
    }

    void Set(int slot, Vector4 v) => Raylib.SetShaderValue(_shader, _slot[slot], v, ShaderUniformDataType.Vec4);

    /// <summary>A text's outline: its colour and radius in atlas pixels, eight rings or the thick twenty-four. Gives its slot.</summary>
    public int Outline(Raylib_cs.Color color, float radius, bool thick)
    {
        int slot = Take(2);
        Set(slot, new Vector4(color.R, color.G, color.B, color.A) / 255f);
        Set(slot + 1, new Vector4(radius, thick ? 0f : 24f, thick ? 24f : 8f, 0f));
        return slot;
    }

    /// <summary>The depth of an outlined glyph's vertex at <paramref name="corner"/> (bit 0 right, bit 1 bottom).</summary>
    public static float GlyphDepth(int slot, int corner, int width, int height) =>
        1 + (slot | (corner << 6) | (width << 8) | (height << 16));

    /// <summary>A shadow's body half size, softness and corner radius. Gives the depth of its vertices.</summary>
    public float Shadow(Vector2 half, float softness, float radius)
    {
        int slot = Take(1);
        Set(slot, new Vector4(half.X, half.Y, softness, radius));
        return -(2 + slot);
    }

    /// <summary>A badge: its half size, corner radius, its shadow's drop and colour. Gives the depth of its vertices.</summary>
    public float Badge(Vector2 half, float radius, float drop, Raylib_cs.Color shadow)
    {
        int slot = Take(2);
        Set(slot, new Vector4(half.X, half.Y, radius, drop));
        Set(slot + 1, new Vector4(shadow.R, shadow.G, shadow.B, shadow.A) / 255f);
        return -(2 + 64 + slot);
    }

    /// <summary>
    /// A quad from (x0, y0) to (x1, y1) in one colour, its texture coordinates its corners seen from <paramref name="middle"/>,
    /// at the depth that says what it is.
    /// </summary>
    public static void Quad(float x0, float y0, float x1, float y1, Vector2 middle, float depth, Raylib_cs.Color color)
    {
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(x0, y0, middle, depth);
        Corner(x0, y1, middle, depth);
        Corner(x1, y1, middle, depth);
        Corner(x1, y0, middle, depth);
        Rlgl.End();
    }

    static void Corner(float x, float y, Vector2 middle, float depth)
    {
        Rlgl.TexCoord2f(x - middle.X, y - middle.Y);
        Rlgl.Vertex3f(x, y, depth);
    }

    public void Dispose()
    {
        if (Ready) Raylib.UnloadShader(_shader);
    }
}
