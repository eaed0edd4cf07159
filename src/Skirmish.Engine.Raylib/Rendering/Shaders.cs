namespace Skirmish.Engine.Raylib;

/// <summary>
/// GLSL for the lit pass: one directional light, hemisphere ambient, emission and fog. Light and
/// fog are worked out per vertex, so a pixel costs one texture fetch and a multiply-add; on a
/// software rasteriser pixels are most of the frame.
/// </summary>
internal static class Shaders
{
    // Shared by both vertex stages. Everything but the texel is worked out here: the light, the
    // material's colour and the fog's share scale the texel (fragColor), the emission and the fog
    // colour are added (fragAdd), so a pixel costs one texture read and one multiply-add.
    private const string Lighting = """
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient;
        uniform vec3 viewPos; uniform float fogDensity; uniform float unlit;
        uniform vec4 colDiffuse; uniform vec3 emission; uniform vec3 fogColor;
        uniform vec2 uvScale; uniform float additive;
        out vec2 fragUv; out vec4 fragColor; out vec3 fragAdd;
        void shade(vec3 world, vec3 normal, vec4 colour, vec2 uv) {
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 light = ambient * (0.75 + 0.35 * n.y) + lightColor * diffuse;
            float f = fogDensity * distance(viewPos, world);
            float fog = clamp(1.0 - exp(-f * f), 0.0, 1.0);
            vec4 c = colour * colDiffuse;
            fragColor = vec4(c.rgb * mix(light, vec3(1.0), unlit) * (1.0 - fog), c.a * (1.0 - fog * additive));
            fragAdd = emission * (1.0 - fog) + fogColor * ((1.0 - additive) * fog);
            fragUv = uv * uvScale;
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec2 vertexTexCoord; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        """ + Lighting + """

        void main() {
            shade((matModel * vec4(vertexPosition, 1.0)).xyz, (matNormal * vec4(vertexNormal, 0.0)).xyz, vertexColor, vertexTexCoord);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib passes view*projection as mvp for instanced draws and the model matrix per instance.
    public const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec2 vertexTexCoord; in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + Lighting + """

        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The inverse transpose up to scale, from cross products (shade normalises).
            mat3 m = mat3(instanceTransform);
            vec3 c12 = cross(m[1], m[2]);
            vec3 normal = (c12 * vertexNormal.x + cross(m[2], m[0]) * vertexNormal.y + cross(m[0], m[1]) * vertexNormal.z) * sign(dot(m[0], c12));
            shade(world.xyz, normal, vertexColor, vertexTexCoord);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The lit pixel stage; <paramref name="cutout"/> drops fully transparent pixels. Opaque
    /// surfaces use the variant without, which lets a software rasteriser test depth before
    /// shading (a shader that may discard has to be run first). Untextured opaque materials
    /// (vertex-coloured props, characters, far terrain) use one that reads no texel at all.
    /// </summary>
    public static string Fragment(bool cutout, bool textured = true) => FragmentSource
        .Replace("CUTOUT", cutout ? "if (alpha < 0.004) discard;" : "")
        .Replace("TEXEL", textured ? "texture(texture0, fragUv)" : "vec4(1.0)");

    private const string FragmentSource = """
        #version 330
        in vec2 fragUv; in vec4 fragColor; in vec3 fragAdd;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec4 texel = TEXEL;
            float alpha = texel.a * fragColor.a;
            CUTOUT
            finalColor = vec4(texel.rgb * fragColor.rgb + fragAdd, alpha);
        }
        """;

    /// <summary>The sky dome: vertex colours only, no light and no fog.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition; in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;
}
