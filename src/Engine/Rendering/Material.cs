using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>Which shader draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the sun and ambient light in soft toon bands, with fog.</summary>
    Toon,
    /// <summary>Flat colour and texture, still fogged: glows, glass highlights.</summary>
    Unlit,
}

/// <summary>How a material's pixels combine with what is behind them.</summary>
public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>
/// How a surface looks: colour, texture with offset and scale, a shader choice, a blend mode and named
/// float, colour and vector properties. Shared by every renderer that names it; a renderer's
/// <see cref="Renderer.Material"/> copies it for that renderer alone.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, ComputeBuffer> _buffers = new(StringComparer.Ordinal);

    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    /// <summary>How far (0..1) the surface turns to <see cref="DetailColorProperty"/>: a burnt, glowing look.</summary>
    public const string DetailMixProperty = "_DetailMix";
    /// <summary>The colour "_DetailMix" turns to; its alpha scales the mix, so a material without it is unchanged.</summary>
    public const string DetailColorProperty = "_DetailColor";

    public Material(string name = "Material", Color? color = null, ShaderKind shader = ShaderKind.Toon)
    {
        Name = name;
        Color = color ?? Color.White;
        Shader = shader;
    }

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        TextureOffset = source.TextureOffset;
        TextureScale = source.TextureScale;
        Shader = source.Shader;
        Blend = source.Blend;
        DoubleSided = source.DoubleSided;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._buffers) _buffers[kv.Key] = kv.Value;
        Program = source.Program;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture? Texture { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public ShaderKind Shader { get; set; }
    public BlendMode Blend { get; set; }
    public bool DoubleSided { get; set; }

    /// <summary>A vertex stage of its own that reads the bound buffers; none draws with <see cref="Shader"/> alone.</summary>
    public VertexProgram? Program { get; set; }

    /// <summary>Drawn after the opaque pass, sorted back to front.</summary>
    public bool IsTransparent => Blend != BlendMode.Opaque;

    /// <summary>The renderer that made this copy through <see cref="Renderer.Material"/>; none for shared ones.</summary>
    internal Renderer? InstanceOwner { get; set; }

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _buffers.ContainsKey(name) ||
        name is ColorProperty or MainTextureProperty;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>"_Color" is the main colour.</summary>
    public Color GetColor(string name) => name == ColorProperty ? Color : _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) Color = value;
        else _colors[name] = value;
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>A storage buffer bound by name for the vertex program; null unbinds. The material does not own it.</summary>
    public void SetBuffer(string name, ComputeBuffer? buffer)
    {
        if (buffer == null) _buffers.Remove(name);
        else _buffers[name] = buffer;
    }

    public ComputeBuffer? GetBuffer(string name) => _buffers.GetValueOrDefault(name);

    /// <summary>"_MainTex" offsets are the main texture's.</summary>
    public Vector2 GetTextureOffset(string name) => name == MainTextureProperty ? TextureOffset : Vector2.Zero;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == MainTextureProperty) TextureOffset = offset;
        else _vectors[name + "_ST"] = new Vector4(1, 1, offset.X, offset.Y);
    }

    public override string ToString() => Name;
}
