namespace Skyramp.Platform.Raylib;

/// <summary>Sun, hemisphere ambient and distance fog: enough light to read shapes, cheap on a software renderer.</summary>
static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One light and fog for both shaders, per pixel or per vertex, so the two levels never drift apart.
    const string Shade = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        vec4 shade(vec4 base, vec3 n, vec3 pos)
        {
            float diffuse = max(dot(n, -sunDir), 0.0);
            vec3 sky = ambient * (0.75 + 0.25 * n.y);
            vec3 lit = base.rgb * (sky + sunColor * diffuse);
            float fog = 1.0;
            if (fogDensity > 0.0)
            {
                float d = length(viewPos - pos) * fogDensity;
                fog = clamp(exp(-d * d), 0.0, 1.0);
            }
            return vec4(mix(fogColor, lit, fog), base.a);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """ + Shade + """

        void main()
        {
            finalColor = shade(fragColor * colDiffuse, normalize(fragNormal), fragPos);
        }
        """;

    /// <summary>The same light and fog worked out per vertex: a fraction of the cost where pixels are drawn by the processor.</summary>
    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec4 fragColor;

        """ + Shade + """

        void main()
        {
            vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = shade(vertexColor * colDiffuse, n, pos);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Per vertex, one colour for each triangle (its last corner's): the rasteriser interpolates nothing.</summary>
    public static readonly string FlatVertex = VertexLitVertex.Replace("out vec4 fragColor;", "flat out vec4 fragColor;");
    public static readonly string FlatFragment = VertexLitFragment.Replace("in vec4 fragColor;", "flat in vec4 fragColor;");

    public const string VertexLitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
