/*
 * Holds the shader programs as text, each a vertex stage paired with a fragment stage. Values pass
 * between the stages by name, so an `out` in a vertex source and the matching `in` of its fragment
 * must be renamed together. Mesh fragments are FragmentHead plus a `main`; the head supplies the
 * `#version` line, which must stay first, so appended text must not repeat it.
 */
namespace Kestrel.Raylib;

/// <summary>GLSL 330 programs of the built-in shader names; a registered shader's own program goes after <see cref="FragmentHead"/>.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// texTransform holds the offset in xy and the scale in zw: with (0.5, 0, 0.5, 1), u from 0 to
    /// 1 lands on 0.5 to 1. The normal's w of 0 keeps any translation in matNormal out; its length
    /// is left for `shade` to divide out.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment stage's inputs, uniforms and the lit helper <c>shade</c>: what every mesh program starts with.</summary>
    public const string FragmentHead = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        vec3 shade(vec3 albedo)
        {
            vec3 n = fragNormal;
            float len = length(n);
            float d = len > 0.0 ? max(dot(n / len, -lightDir), 0.0) : 1.0;
            return albedo * (ambient + lightColor * d);
        }
        """;

    /// <summary>
    /// Light scales only rgb, so alpha stays texture × tint × vertex alpha. A mesh with zero
    /// normals gets the full light colour.
    /// </summary>
    public const string LitFragment = FragmentHead + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(shade(base.rgb), base.a);
        }
        """;

    /// <summary>
    /// Texture and vertex colour have no effect here.
    /// </summary>
    public const string UnlitColorFragment = FragmentHead + """
        void main() { finalColor = colDiffuse; }
        """;

    /// <summary>
    /// Vertex colour is ignored; only colDiffuse tints the texture.
    /// </summary>
    public const string UnlitTextureFragment = FragmentHead + """
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse; }
        """;

    /// <summary>
    /// The texture is never sampled; vertex colours blend across each triangle.
    /// </summary>
    public const string VertexColorFragment = FragmentHead + """
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    // 2D overlay programs, fed by the batch (position, texcoord, colour)
    public const string OverlayVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The tints apply before the weighted sum, so their hue is lost too: pure red becomes grey
    /// 0.299. The weights add up to 1, which keeps white at 1.
    /// </summary>
    public const string OverlayGrayscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(l, l, l, c.a);
        }
        """;
}
