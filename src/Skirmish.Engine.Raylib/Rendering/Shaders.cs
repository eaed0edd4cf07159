/*
 * Supplies GLSL source for two alternative vertex stages that share one fragment stage. Both
 * vertex stages write the same four outputs, and the fragment stage picks them up by name, so a
 * renamed or retyped varying has to change in all three strings. They differ only in where the
 * model transform comes from: uniforms in one, a per-instance attribute in the other.
 */
namespace Skirmish.Engine.Raylib;

/// <summary>GLSL for the lit pass: one directional light, hemisphere ambient, emission and fog.</summary>
internal static class Shaders
{
    /// <summary>
    /// The normal is given w = 0 so translation in matNormal drops out. mvp must already include
    /// the model matrix, because it is applied to the raw vertex position.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec2 vertexTexCoord; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec3 fragPos; out vec3 fragNormal; out vec2 fragUv; out vec4 fragColor;
        void main() {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragUv = vertexTexCoord; fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib passes view*projection as mvp for instanced draws and the model matrix per instance.
    public const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec2 vertexTexCoord; in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos; out vec3 fragNormal; out vec2 fragUv; out vec4 fragColor;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragUv = vertexTexCoord; fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// lightDir points from the light towards the scene and should be unit length, hence the
    /// negations. Ambient runs from 1.10 for a normal facing up to 0.40 facing down. Fog grows with
    /// the square of density times distance: 0.01 at 100 units gives 1 - exp(-1), about 0.63. With
    /// additive at 1, fog fades colour and alpha to zero instead of towards fogColor, so distant
    /// glows vanish.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPos; in vec3 fragNormal; in vec2 fragUv; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient; uniform vec3 emission;
        uniform float unlit; uniform vec3 viewPos; uniform vec3 fogColor; uniform float fogDensity;
        uniform vec2 uvScale; uniform float additive;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragUv * uvScale) * colDiffuse * fragColor;
            if (base.a < 0.004) discard;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 amb = ambient * (0.75 + 0.35 * n.y);
            vec3 v = normalize(viewPos - fragPos);
            vec3 h = normalize(v - lightDir);
            float spec = pow(max(dot(n, h), 0.0), 40.0) * 0.18 * step(0.0, diffuse);
            vec3 lit = base.rgb * (amb + lightColor * diffuse) + lightColor * spec;
            vec3 col = mix(lit, base.rgb, unlit) + emission;
            float dist = length(viewPos - fragPos);
            float fog = clamp(1.0 - exp(-(fogDensity * dist) * (fogDensity * dist)), 0.0, 1.0);
            col = mix(col, fogColor * (1.0 - additive), fog);
            finalColor = vec4(col, base.a * (1.0 - fog * additive));
        }
        """;
}
