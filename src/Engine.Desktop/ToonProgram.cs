using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace SwoleSprint.Engine.Desktop;

/// <summary>A compiled toon shader (the plain one, the skinned one, or a material's vertex program) and the places of its uniforms.</summary>
class ToonProgram
{
    public RlShader Shader;
    public Raylib_cs.Material Material;
    public int Uv, BoneRows, Unlit, DetailMix, DetailColor, Sun, SunColor, Ambient, Camera, Fog, FogRange;

    /// <summary>The frame whose light and fog it was last given.</summary>
    public int Frame = -1;

    /// <summary>The vertex stage it was compiled from, and whether its fragment stage reads the material's texture.</summary>
    public string Vertex = "";
    public bool Textured;

    /// <summary>Compiles <paramref name="vertex"/> with the toon fragment stage; none when it does not compile here.</summary>
    public static T? Load<T>(string vertex, bool textured = true) where T : ToonProgram, new()
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, ToonShader.FragmentFor(textured));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return new T
        {
            Vertex = vertex,
            Textured = textured,
            Shader = shader,
            Material = material,
            Uv = Raylib.GetShaderLocation(shader, "uvTransform"),
            BoneRows = Raylib.GetShaderLocation(shader, "boneRows"),
            Unlit = Raylib.GetShaderLocation(shader, "unlit"),
            DetailMix = Raylib.GetShaderLocation(shader, "detailMix"),
            DetailColor = Raylib.GetShaderLocation(shader, "detailColor"),
            Sun = Raylib.GetShaderLocation(shader, "sunDirection"),
            SunColor = Raylib.GetShaderLocation(shader, "sunColor"),
            Ambient = Raylib.GetShaderLocation(shader, "ambientColor"),
            Camera = Raylib.GetShaderLocation(shader, "cameraPosition"),
            Fog = Raylib.GetShaderLocation(shader, "fogColor"),
            FogRange = Raylib.GetShaderLocation(shader, "fogRange"),
        };
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}
