using System.Numerics;

namespace SwoleSprint.Engine;

public enum TextureFilter { Point, Bilinear }

/// <summary>
/// A picture made by code: 8-bit RGBA pixels, row 0 at the bottom. Bump <see cref="Version"/> through
/// <see cref="Apply"/> after changing pixels so the renderer uploads them again.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    /// <summary>Shared 1 × 1 opaque white and black stand-ins for a texture that is not set; never change their pixels.</summary>
    public static Texture White { get; } = Plain(new Color32(255, 255, 255, 255), "White");
    public static Texture Black { get; } = Plain(new Color32(0, 0, 0, 255), "Black");

    static Texture Plain(Color32 c, string name)
    {
        var t = new Texture(1, 1, name) { Filter = TextureFilter.Point };
        t.Pixels[0] = c;
        return t;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public bool Repeat { get; set; }
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>Fills every pixel from a function of its centre in 0..1 texture space.</summary>
    public static Texture Generate(int width, int height, Func<Vector2, Color> pixel, string name = "Texture")
    {
        var t = new Texture(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.Pixels[y * width + x] = pixel(new Vector2((x + 0.5f) / width, (y + 0.5f) / height));
        return t;
    }
}

/// <summary>A region of a texture drawn by user-interface images; the whole texture by default.</summary>
public sealed class Sprite(Texture texture, Rect? region = null, string name = "Sprite")
{
    public string Name { get; } = name;
    public Texture Texture { get; } = texture;

    /// <summary>Pixels of the texture, from its bottom-left corner.</summary>
    public Rect Region { get; } = region ?? new Rect(0, 0, texture.Width, texture.Height);
}
