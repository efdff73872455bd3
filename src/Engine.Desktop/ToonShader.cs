namespace SwoleSprint.Engine.Desktop;

/// <summary>The lit material shader: soft two-band toon light from the sun, ambient fill, a faint rim, and fog.</summary>
static class ToonShader
{
    // The inputs and outputs both vertex stages share; the skinned one adds its bone attributes between them.
    const string VertexAttributes = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        """;

    const string VertexUniforms = """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        """;

    const string VertexOutputs = """
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """;

    public const string Vertex = "#version 330\n" + VertexAttributes + "\n" + VertexUniforms + "\n" + VertexOutputs + """

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Most bones a mesh may have to be skinned by the vertex stage; meshes with more are posed on the CPU.</summary>
    public const int MaxBones = 32;

    /// <summary>
    /// The bones' part of skinning: a vertex goes to the weighted sum of its bones' matrices applied to it,
    /// as the CPU pose does. A bone is the top three rows of its matrix (the last is always 0 0 0 1), in
    /// <c>boneRows</c>; the software rasteriser gathers every row of every bone per vertex, so a quarter fewer rows
    /// and, for meshes that never use a third or fourth bone, half the bones make the vertex stage much cheaper.
    /// </summary>
    static string SkinFunction(int influences)
    {
        string Row(int r)
        {
            string[] lanes = ["x", "y", "z", "w"];
            return string.Join(" + ", Enumerable.Range(0, influences).Select(i => $"boneRows[ids.{lanes[i]} * 3 + {r}] * w.{lanes[i]}"));
        }
        return $$"""
            void skinVertex(vec3 p, vec3 n, ivec4 ids, vec4 w, out vec3 pos, out vec3 nor)
            {
                vec4 r0 = {{Row(0)}};
                vec4 r1 = {{Row(1)}};
                vec4 r2 = {{Row(2)}};
                vec4 h = vec4(p, 1.0);
                pos = vec3(dot(r0, h), dot(r1, h), dot(r2, h));
                nor = vec3(dot(r0.xyz, n), dot(r1.xyz, n), dot(r2.xyz, n));
            }
            """;
    }

    /// <summary>
    /// <see cref="Vertex"/> with the bones applied first: the blended mesh stays on the card and only the bone
    /// rows change per frame. <paramref name="influences"/> is how many of a vertex's four bones it reads
    /// (2 for meshes whose third and fourth weights are all 0, 4 otherwise).
    /// </summary>
    public static string SkinnedVertex(int influences) => "#version 330\n" + VertexAttributes + """

        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        """ + "\n" + VertexUniforms + $"\nuniform vec4 boneRows[{3 * MaxBones}];\n" + SkinFunction(influences) + "\n" + VertexOutputs + """

        void main()
        {
            vec3 p, n;
            skinVertex(vertexPosition, vertexNormal, ivec4(vertexBoneIds + 0.5), vertexBoneWeights, p, n);
            fragPosition = vec3(matModel * vec4(p, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(n, 0.0)));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>Where the per-instance model matrix comes in (four slots), clear of Raylib's own attributes.</summary>
    public const int InstanceLocation = 10;

    /// <summary><see cref="Vertex"/> for many copies of one mesh in one draw, each with its own model matrix.</summary>
    public static readonly string InstancedVertex = "#version 330\n" + VertexAttributes +
        $"\nlayout(location = {InstanceLocation}) in mat4 instanceTransform;\n" + """
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        """ + "\n" + VertexOutputs + """

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // The cofactor matrix is the inverse transpose times the determinant: no division per vertex, and
            // the determinant's sign keeps mirrored transforms facing out.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cofactor * vertexNormal) * sign(dot(m[0], cofactor[0]));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The fragment stage; untextured skips the texture read (all but a few materials have none).</summary>
    public static string FragmentFor(bool textured) => textured ? TexturedFragment : Fragment;

    static readonly string TexturedFragment = Fragment.Replace("#version 330\n", "#version 330\n#define TEXTURED\n");

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform float detailMix;
        uniform vec4 detailColor;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            float detail = clamp(detailMix, 0.0, 1.0) * detailColor.a;
            // The surface's own light and dark stay under the detail colour, so a burnt body keeps its shirt and limbs.
            float luma = dot(base.rgb, vec3(0.3, 0.59, 0.11));
            base.rgb = mix(base.rgb, detailColor.rgb * (0.45 + 0.75 * luma), detail);
            vec3 n = normalize(fragNormal);
            // One square root serves the rim's direction and the fog's distance.
            vec3 eye = cameraPosition - fragPosition;
            float distance = length(eye);
            vec3 toCamera = eye / max(distance, 1e-6);
            float ndl = dot(n, -sunDirection);
            // Two soft bands: lit and shade, with a gentle slope inside the lit band.
            float band = smoothstep(0.0, 0.18, ndl);
            float slope = 0.82 + 0.18 * clamp(ndl, 0.0, 1.0);
            vec3 light = ambientColor + sunColor * band * slope;
            float edge = 1.0 - clamp(dot(n, toCamera), 0.0, 1.0);
            float rim = edge * edge * edge * 0.22;
            vec3 lit = base.rgb * light + rim * mix(vec3(0.6, 0.8, 1.0), sunColor, band);
            // The detail colour glows a little of its own, so an ember look reads in shade too.
            lit += detailColor.rgb * detail * 0.35;
            vec3 color = mix(lit, base.rgb, unlit);
            float fog = smoothstep(fogRange.x, fogRange.y, distance);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;
}
