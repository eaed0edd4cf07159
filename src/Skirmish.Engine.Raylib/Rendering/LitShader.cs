/*
 * Loads a shader from source and feeds its uniforms. Load compiles it, looks up the uniform
 * locations and puts the shader into a raylib material, or returns null when it isn't valid.
 * SetFrame then sets light, eye and fog for a camera, and SetMaterial sets the surface values
 * before the draws that use them. Uniforms keep their values in the shader program, so a call
 * replaces only what it sets.
 */
using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skirmish.Engine.Raylib;

/// <summary>One compiled variant of the lit shader with its uniform locations and a raylib material using it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private int lightDir, lightColor, ambient, emission, unlit, viewPos, fogColor, fogDensity, uvScale, additive;

    public RL.Shader shader;
    public RL.Material material;

    public bool valid => shader.Id != 0 && IsShaderValid(shader);

    public static LitShader? Load(string vertex, string fragment, bool instanced)
    {
        var s = new LitShader { shader = LoadShaderFromMemory(vertex, fragment) };
        if (!s.valid)
            return null;
        // DrawMeshInstanced feeds its per-instance matrices to the attribute in the model matrix
        // slot, so that slot must point at instanceTransform.
        if (instanced)
            s.shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(s.shader, "instanceTransform");
        // A name the shader doesn't use gives -1, which raylib ignores when setting values.
        s.lightDir = GetShaderLocation(s.shader, "lightDir");
        s.lightColor = GetShaderLocation(s.shader, "lightColor");
        s.ambient = GetShaderLocation(s.shader, "ambient");
        s.emission = GetShaderLocation(s.shader, "emission");
        s.unlit = GetShaderLocation(s.shader, "unlit");
        s.viewPos = GetShaderLocation(s.shader, "viewPos");
        s.fogColor = GetShaderLocation(s.shader, "fogColor");
        s.fogDensity = GetShaderLocation(s.shader, "fogDensity");
        s.uvScale = GetShaderLocation(s.shader, "uvScale");
        s.additive = GetShaderLocation(s.shader, "additive");
        s.material = LoadMaterialDefault();
        s.material.Shader = s.shader;
        return s;
    }

    public void SetFrame(Vector3 lightDirection, Color light, Vector3 eye, bool fog)
    {
        // Directions and positions are mirrored into raylib space, where the vertices already are.
        SetShaderValue(shader, lightDir, Convert.Mirror(Vector3.Normalize(lightDirection)), RL.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, lightColor, Convert.Rgb(light), RL.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, ambient, Convert.Rgb(RenderSettings.ambientLight), RL.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, viewPos, Convert.Mirror(eye), RL.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, fogColor, Convert.Rgb(RenderSettings.fogColor), RL.ShaderUniformDataType.Vec3);
        // Density 0 stands for no fog, whether the camera or the settings turn it off.
        SetShaderValue(shader, fogDensity, fog && RenderSettings.fog ? RenderSettings.fogDensity : 0f, RL.ShaderUniformDataType.Float);
    }

    public void SetMaterial(Material m, RL.Texture2D texture)
    {
        // DrawMesh passes these two map values on later; the rest are set as uniforms right away.
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = Convert.ToRaylib(m.color);
        SetShaderValue(shader, emission, Convert.Rgb(m.emissionColor), RL.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, unlit, m.lit ? 0f : 1f, RL.ShaderUniformDataType.Float);
        SetShaderValue(shader, uvScale, m.mainTextureScale, RL.ShaderUniformDataType.Vec2);
        SetShaderValue(shader, additive, m.renderMode == RenderMode.Additive ? 1f : 0f, RL.ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (shader.Id != 0)
            UnloadShader(shader);
        // Id 0 makes a second Dispose do nothing.
        shader = default;
    }
}
