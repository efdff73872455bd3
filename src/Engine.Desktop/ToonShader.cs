namespace SwoleSprint.Engine.Desktop;

/// <summary>The lit material shader: soft two-band toon light from the sun, ambient fill, a faint rim, and fog.</summary>
static class ToonShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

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
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float detail = clamp(detailMix, 0.0, 1.0) * detailColor.a;
            // The surface's own light and dark stay under the detail colour, so a burnt body keeps its shirt and limbs.
            float luma = dot(base.rgb, vec3(0.3, 0.59, 0.11));
            base.rgb = mix(base.rgb, detailColor.rgb * (0.45 + 0.75 * luma), detail);
            vec3 n = normalize(fragNormal);
            vec3 toCamera = normalize(cameraPosition - fragPosition);
            float ndl = dot(n, -sunDirection);
            // Two soft bands: lit and shade, with a gentle slope inside the lit band.
            float band = smoothstep(0.0, 0.18, ndl);
            float slope = 0.82 + 0.18 * clamp(ndl, 0.0, 1.0);
            vec3 light = ambientColor + sunColor * band * slope;
            float rim = pow(1.0 - clamp(dot(n, toCamera), 0.0, 1.0), 3.0) * 0.22;
            vec3 lit = base.rgb * light + rim * mix(vec3(0.6, 0.8, 1.0), sunColor, band);
            // The detail colour glows a little of its own, so an ember look reads in shade too.
            lit += detailColor.rgb * detail * 0.35;
            vec3 color = mix(lit, base.rgb, unlit);
            float fog = smoothstep(fogRange.x, fogRange.y, length(cameraPosition - fragPosition));
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;
}
