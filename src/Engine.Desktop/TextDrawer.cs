using System.Numerics;
using System.Text;
using Raylib_cs;
using EColor = SwoleSprint.Engine.Color;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// Draws text in the game's TrueType font, from atlases rasterised at a few sizes so that each size
/// is drawn from the nearest larger one (downscaled with mipmaps: crisp at every size). Outlines are
/// the text drawn around itself in the outline colour. Strings are encoded into a reused buffer, so
/// drawing allocates nothing. A one-line string's width is measured once per atlas and kept (it scales
/// with the size exactly). Under the interface program an outlined line is one quad a glyph, grown by the
/// outline, that works out the rings of copies in its pixels; without it the copies are drawn one by one.
/// </summary>
sealed unsafe class TextDrawer : IDisposable
{
    static readonly int[] AtlasSizes = [40, 80, 160];
    static readonly int[] ExtraCodepoints = ['×', '•', '…', '°', '·', '€', '♥', '★'];

    readonly Font[] _fonts;
    readonly bool _own;
    byte[] _utf8 = new byte[256];
    readonly InterfaceProgram? _program;
    // Per atlas: glyph numbers by codepoint, the glyph drawn for a codepoint it lacks, and whether its glyphs fit a glyph's vertices.
    Dictionary<int, int>[] _glyphs = [];
    int[] _fallback = [];
    bool[] _onePass = [];

    /// <summary>Outlines drawn as their rings of copies one by one, even under the interface program (the same picture).</summary>
    public bool OutlineRings { get; set; }

    public TextDrawer(string fontPath, InterfaceProgram? program = null)
    {
        _program = program;
        var codepoints = new int[95 + ExtraCodepoints.Length];
        for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
        ExtraCodepoints.CopyTo(codepoints, 95);
        if (!File.Exists(fontPath))
        {
            Log.Warning($"font '{fontPath}' not found; drawing text in the built-in font");
            _fonts = [Raylib.GetFontDefault()];
            IndexGlyphs();
            return;
        }
        _own = true;
        _widths = new Widths(AtlasSizes.Length);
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
        IndexGlyphs();
    }

    void IndexGlyphs()
    {
        _glyphs = new Dictionary<int, int>[_fonts.Length];
        _fallback = new int[_fonts.Length];
        _onePass = new bool[_fonts.Length];
        for (int i = 0; i < _fonts.Length; i++)
        {
            var f = _fonts[i];
            var map = _glyphs[i] = new Dictionary<int, int>(f.GlyphCount);
            bool fits = true;
            for (int g = 0; g < f.GlyphCount; g++)
            {
                map.TryAdd(f.Glyphs[g].Value, g);
                fits &= f.Recs[g].Width + 2 * f.GlyphPadding <= InterfaceProgram.MaxGlyphSide
                    && f.Recs[g].Height + 2 * f.GlyphPadding <= InterfaceProgram.MaxGlyphSide;
            }
            // As Raylib draws a codepoint the atlas lacks: its '?', else its first glyph.
            _fallback[i] = map.GetValueOrDefault('?', 0);
            _onePass[i] = fits;
        }
    }

    int Pick(float px)
    {
        for (int i = 0; i < _fonts.Length; i++)
            if (_fonts[i].BaseSize >= px * 0.95f) return i;
        return _fonts.Length - 1;
    }

    readonly Widths? _widths;

    /// <summary>
    /// The widths of one-line strings at each atlas's own size, by the string itself (a label's text is the same
    /// string frame after frame), in a ring of slots: a string not seen for a while is measured again.
    /// </summary>
    sealed class Widths(int atlases)
    {
        const int Slots = 128;
        readonly Dictionary<string, int> _slot = new(Slots, ReferenceEqualityComparer.Instance);
        readonly string?[] _text = new string?[Slots];
        // Per slot and atlas: the width at the atlas's size without spacing, and what each pixel of spacing adds.
        readonly float[] _width = new float[Slots * atlases], _perSpacing = new float[Slots * atlases];
        int _next;

        public bool TryGet(string text, int atlas, out float width, out float perSpacing)
        {
            if (_slot.TryGetValue(text, out int s) && !float.IsNaN(_width[s * atlases + atlas]))
            {
                width = _width[s * atlases + atlas];
                perSpacing = _perSpacing[s * atlases + atlas];
                return true;
            }
            width = perSpacing = 0f;
            return false;
        }

        public void Keep(string text, int atlas, float width, float perSpacing)
        {
            if (!_slot.TryGetValue(text, out int s))
            {
                s = _next;
                _next = (_next + 1) % Slots;
                if (_text[s] is { } old) _slot.Remove(old);
                _text[s] = text;
                _slot[text] = s;
                _width.AsSpan(s * atlases, atlases).Fill(float.NaN);
            }
            _width[s * atlases + atlas] = width;
            _perSpacing[s * atlases + atlas] = perSpacing;
        }
    }

    /// <summary>Width of one line drawn from atlas <paramref name="font"/>; <paramref name="whole"/> is the line when it is a whole string, kept by.</summary>
    float LineWidth(string? whole, ReadOnlySpan<char> line, int font, float px, float spacing)
    {
        var f = _fonts[font];
        if (whole != null && _widths != null)
        {
            if (!_widths.TryGet(whole, font, out float w, out float per))
            {
                Encode(line);
                fixed (byte* p = _utf8)
                {
                    w = Raylib.MeasureTextEx(f, (sbyte*)p, f.BaseSize, 0f).X;
                    per = Raylib.MeasureTextEx(f, (sbyte*)p, f.BaseSize, 1f).X - w;
                }
                _widths.Keep(whole, font, w, per);
            }
            // As Raylib works it out: the atlas's width scaled, plus the spacing between letters.
            return w * (px / f.BaseSize) + per * spacing;
        }
        Encode(line);
        fixed (byte* p = _utf8) return Raylib.MeasureTextEx(f, (sbyte*)p, px, spacing).X;
    }

    int Encode(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return n;
    }

    /// <summary>Size of a block of lines.</summary>
    public Vector2 Measure(string text, float px, float spacing)
    {
        int font = Pick(px);
        float w = 0f;
        int lines = 0;
        foreach (var range in text.AsSpan().Split('\n'))
        {
            var line = text.AsSpan()[range];
            if (!line.IsEmpty) w = MathF.Max(w, LineWidth(line.Length == text.Length ? text : null, line, font, px, spacing));
            lines++;
        }
        return new Vector2(w, Math.Max(1, lines) * px);
    }

    /// <summary>
    /// Draws text aligned inside a box given in view pixels from the top-left (y down).
    /// </summary>
    public void Draw(string text, Rectangle box, TextAlignment align, float px, float spacing, EColor color,
        EColor outline, float outlinePx) => Draw(text, text, box, align, px, spacing, color, outline, outlinePx);

    /// <inheritdoc cref="Draw(string, Rectangle, TextAlignment, float, float, EColor, EColor, float)"/>
    public void Draw(ReadOnlySpan<char> text, Rectangle box, TextAlignment align, float px, float spacing, EColor color,
        EColor outline, float outlinePx) => Draw(null, text, box, align, px, spacing, color, outline, outlinePx);

    void Draw(string? whole, ReadOnlySpan<char> text, Rectangle box, TextAlignment align, float px, float spacing, EColor color,
        EColor outline, float outlinePx)
    {
        if (text.IsEmpty || px < 1f || color.A <= 0f) return;
        int atlas = Pick(px);
        var font = _fonts[atlas];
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
                float width = col == 0 ? 0f : LineWidth(line.Length == text.Length ? whole : null, line, atlas, px, spacing);
                float x = col switch { 0 => box.X, 1 => box.X + (box.Width - width) * 0.5f, _ => box.X + box.Width - width };
                var pos = new Vector2(MathF.Round(x), MathF.Round(y));
                if (rings > 0 && !OutlineRings && _program is { Active: true } && _onePass[atlas])
                    DrawOutlined(atlas, line, pos, px, spacing, c, oc, outlinePx, rings == 16);
                else DrawInRings(font, line, pos, px, spacing, c, oc, outlinePx, rings);
            }
            y += px;
        }
    }

    /// <summary>One line, its outline (if <paramref name="rings"/>) the line drawn again round itself in the outline colour.</summary>
    void DrawInRings(Font font, ReadOnlySpan<char> line, Vector2 pos, float px, float spacing, Raylib_cs.Color c,
        Raylib_cs.Color oc, float outlinePx, int rings)
    {
        Encode(line);
        fixed (byte* p = _utf8)
        {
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

    /// <summary>
    /// One line with its outline, laid out as Raylib lays out a line, each glyph's quad grown by the outline all round and
    /// marked for the interface program; the program's rings stand for the copies drawn <paramref name="outlinePx"/> away.
    /// </summary>
    void DrawOutlined(int atlas, ReadOnlySpan<char> line, Vector2 pos, float px, float spacing, Raylib_cs.Color c,
        Raylib_cs.Color oc, float outlinePx, bool thick)
    {
        var font = _fonts[atlas];
        var map = _glyphs[atlas];
        float scale = px / font.BaseSize, pad = font.GlyphPadding;
        float radius = outlinePx / scale;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        int slot = _program!.Outline(oc, radius, thick);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float offset = 0f;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1])) cp = char.ConvertToUtf32(line[i], line[++i]);
            else if (char.IsSurrogate(line[i])) cp = 0xFFFD;
            if (!map.TryGetValue(cp, out int g)) g = _fallback[atlas];
            var rec = font.Recs[g];
            var glyph = font.Glyphs[g];
            if (cp != ' ' && cp != '\t')
            {
                float x0 = pos.X + offset + (glyph.OffsetX - pad) * scale - outlinePx, y0 = pos.Y + (glyph.OffsetY - pad) * scale - outlinePx;
                float x1 = x0 + (rec.Width + 2f * pad) * scale + 2f * outlinePx, y1 = y0 + (rec.Height + 2f * pad) * scale + 2f * outlinePx;
                float u0 = (rec.X - pad - radius) / texW, v0 = (rec.Y - pad - radius) / texH;
                float u1 = (rec.X + rec.Width + pad + radius) / texW, v1 = (rec.Y + rec.Height + pad + radius) / texH;
                int w = (int)(rec.Width + 2f * pad), h = (int)(rec.Height + 2f * pad);
                Corner(x0, y0, u0, v0, InterfaceProgram.GlyphDepth(slot, 0, w, h));
                Corner(x0, y1, u0, v1, InterfaceProgram.GlyphDepth(slot, 2, w, h));
                Corner(x1, y1, u1, v1, InterfaceProgram.GlyphDepth(slot, 3, w, h));
                Corner(x1, y0, u1, v0, InterfaceProgram.GlyphDepth(slot, 1, w, h));
            }
            offset += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(float x, float y, float u, float v, float depth)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, depth);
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
