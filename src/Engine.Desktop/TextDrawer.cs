using System.Numerics;
using System.Text;
using Raylib_cs;
using EColor = SwoleSprint.Engine.Color;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// Draws text in the game's TrueType font, from atlases rasterised at a few sizes so that each size
/// is drawn from the nearest larger one (downscaled with mipmaps: crisp at every size). Outlines are
/// the text drawn around itself in the outline colour. Strings are encoded into a reused buffer, so
/// drawing allocates nothing.
/// </summary>
sealed unsafe class TextDrawer : IDisposable
{
    static readonly int[] AtlasSizes = [40, 80, 160];
    static readonly int[] ExtraCodepoints = ['×', '•', '…', '°', '·', '€', '♥', '★'];

    readonly Font[] _fonts;
    readonly bool _own;
    byte[] _utf8 = new byte[256];

    public TextDrawer(string fontPath)
    {
        var codepoints = new int[95 + ExtraCodepoints.Length];
        for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
        ExtraCodepoints.CopyTo(codepoints, 95);
        if (!File.Exists(fontPath))
        {
            Log.Warning($"font '{fontPath}' not found; drawing text in the built-in font");
            _fonts = [Raylib.GetFontDefault()];
            return;
        }
        _own = true;
        _fonts = new Font[AtlasSizes.Length];
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            var f = Raylib.LoadFontEx(fontPath, AtlasSizes[i], codepoints, codepoints.Length);
            // The atlas has the glyphs now; Raylib would keep each one's own picture as long as the font.
            for (int g = 0; g < f.GlyphCount; g++)
            {
                Raylib.UnloadImage(f.Glyphs[g].Image);
                f.Glyphs[g].Image = default;
            }
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Trilinear);
            _fonts[i] = f;
        }
    }

    Font Pick(float px)
    {
        for (int i = 0; i < _fonts.Length; i++)
            if (_fonts[i].BaseSize >= px * 0.95f) return _fonts[i];
        return _fonts[^1];
    }

    int Encode(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return n;
    }

    /// <summary>Width and height of one line at <paramref name="px"/> pixels.</summary>
    public Vector2 MeasureLine(ReadOnlySpan<char> line, float px, float spacing)
    {
        if (line.IsEmpty) return new Vector2(0f, px);
        Encode(line);
        fixed (byte* p = _utf8) return Raylib.MeasureTextEx(Pick(px), (sbyte*)p, px, spacing);
    }

    /// <summary>Size of a block of lines.</summary>
    public Vector2 Measure(string text, float px, float spacing)
    {
        float w = 0f;
        int lines = 0;
        foreach (var range in text.AsSpan().Split('\n'))
        {
            w = MathF.Max(w, MeasureLine(text.AsSpan()[range], px, spacing).X);
            lines++;
        }
        return new Vector2(w, Math.Max(1, lines) * px);
    }

    /// <summary>
    /// Draws text aligned inside a box given in view pixels from the top-left (y down).
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Rectangle box, TextAlignment align, float px, float spacing, EColor color,
        EColor outline, float outlinePx)
    {
        if (text.IsEmpty || px < 1f || color.A <= 0f) return;
        var font = Pick(px);
        int lineCount = 1;
        foreach (char ch in text) if (ch == '\n') lineCount++;
        float blockH = lineCount * px;
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - blockH) * 0.5f, _ => box.Y + box.Height - blockH };
        var c = ToRaylib(color);
        var oc = ToRaylib(outline.WithAlpha(outline.A * color.A));
        int rings = outlinePx <= 0.5f || outline.A <= 0f ? 0 : outlinePx < 2.5f ? 8 : 16;
        foreach (var range in text.Split('\n'))
        {
            var line = text[range];
            if (!line.IsEmpty)
            {
                Encode(line);
                fixed (byte* p = _utf8)
                {
                    var size = Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing);
                    float x = col switch { 0 => box.X, 1 => box.X + (box.Width - size.X) * 0.5f, _ => box.X + box.Width - size.X };
                    var pos = new Vector2(MathF.Round(x), MathF.Round(y));
                    for (int i = 0; i < rings; i++)
                    {
                        float a = i * MathF.Tau / rings;
                        Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlinePx, px, spacing, oc);
                    }
                    if (rings == 16)
                        for (int i = 0; i < 8; i++)
                        {
                            float a = (i + 0.5f) * MathF.Tau / 8;
                            Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlinePx * 0.55f, px, spacing, oc);
                        }
                    Raylib.DrawTextEx(font, (sbyte*)p, pos, px, spacing, c);
                }
            }
            y += px;
        }
    }

    internal static Raylib_cs.Color ToRaylib(EColor c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        if (!_own) return;
        foreach (var f in _fonts) Raylib.UnloadFont(f);
    }
}
