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
/// with the size exactly).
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
                Encode(line);
                fixed (byte* p = _utf8)
                {
                    float x = col switch { 0 => box.X, 1 => box.X + (box.Width - width) * 0.5f, _ => box.X + box.Width - width };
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
