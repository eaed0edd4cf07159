using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skirmish.Engine.Raylib;

/// <summary>
/// The sky behind perspective cameras: a low dome coloured per vertex (the gradient from the
/// horizon up, and soft clouds), drawn after the opaque geometry so the depth test leaves only
/// the pixels nothing else covered. Cheaper than a full-screen pass, and from the match camera,
/// which looks down, it costs next to nothing.
/// </summary>
internal sealed unsafe class SkyDome : IDisposable
{
    private const int Segments = 40, Rings = 14;
    private const float LowestElevation = -20f;
    public const int Triangles = Segments * Rings * 2;

    private RL.Shader shader;
    private RL.Material material;
    private RL.Mesh mesh;
    private bool built;
    private (Color top, Color horizon, Color clouds) colours;

    public bool Load()
    {
        shader = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (shader.Id == 0 || !IsShaderValid(shader))
            return false;
        material = LoadMaterialDefault();
        material.Shader = shader;
        return true;
    }

    /// <summary>
    /// Whether any of the dome can show in the view: not when even the view's highest corner looks
    /// below the dome's lowest ring (the match camera, which looks steeply down).
    /// </summary>
    public static bool InView(in CameraView view)
    {
        float t = MathF.Tan(view.fieldOfView * MathF.PI / 360f);
        var up = view.up;
        var right = view.right;
        float highest = float.MinValue;
        foreach (float side in (float[])[-1f, 1f])
        {
            var corner = view.forward + up * t + right * (t * view.aspect * side);
            highest = MathF.Max(highest, corner.Y / corner.Length());
        }
        return highest > MathF.Sin((LowestElevation - 2f) * MathF.PI / 180f);
    }

    /// <summary>Draws the dome around <paramref name="eye"/> (engine space) inside the far plane.</summary>
    public void Draw(Vector3 eye, float far)
    {
        var want = (RenderSettings.skyTop, RenderSettings.skyHorizon, RenderSettings.cloudColor);
        if (!built || want != colours)
            Build(want);
        float radius = MathF.Max(1f, far * 0.9f);
        var m = RL.Raymath.MatrixMultiply(RL.Raymath.MatrixScale(radius, radius, radius),
            RL.Raymath.MatrixTranslate(eye.X, eye.Y, -eye.Z));
        DrawMesh(mesh, material, m);
    }

    private void Build((Color top, Color horizon, Color clouds) c)
    {
        if (built)
            UnloadMesh(mesh);
        colours = c;
        int vc = (Segments + 1) * (Rings + 1);
        mesh = new RL.Mesh(vc, Segments * Rings * 2);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var col = mesh.ColorsAs<RL.Color>();
        var idx = mesh.IndicesAs<ushort>();
        for (int r = 0; r <= Rings; r++)
        {
            // Rings bunch up near the horizon, where the gradient changes fastest.
            float t = (float)r / Rings;
            float elevation = LowestElevation + (90f - LowestElevation) * t * t;
            float e = elevation * MathF.PI / 180f;
            for (int s = 0; s <= Segments; s++)
            {
                float a = 2 * MathF.PI * s / Segments;
                var dir = new Vector3(MathF.Cos(e) * MathF.Cos(a), MathF.Sin(e), MathF.Cos(e) * MathF.Sin(a));
                pos[r * (Segments + 1) + s] = dir;
                float up = Math.Clamp(elevation / 55f, 0f, 1f);
                up = up * up * (3 - 2 * up);
                var sky = Color.Lerp(c.horizon, c.top, up);
                // Clouds in a band above the horizon, thinning towards the zenith and into the haze.
                float band = Math.Clamp((elevation - 4f) / 10f, 0f, 1f) * Math.Clamp((75f - elevation) / 30f, 0f, 1f);
                float n = Noise.Fbm(s % Segments * 0.55f, r * 0.9f, 7) * band;
                float cover = Math.Clamp((n - 0.42f) * 3.2f, 0f, 0.85f);
                pos[r * (Segments + 1) + s] = dir;
                col[r * (Segments + 1) + s] = Convert.ToRaylib(Color.Lerp(sky, c.clouds, cover) with { a = 1f });
            }
        }
        int k = 0;
        for (int r = 0; r < Rings; r++)
            for (int s = 0; s < Segments; s++)
            {
                int a = r * (Segments + 1) + s, b = a + 1, d = a + Segments + 1, e = d + 1;
                idx[k++] = (ushort)a; idx[k++] = (ushort)d; idx[k++] = (ushort)b;
                idx[k++] = (ushort)b; idx[k++] = (ushort)d; idx[k++] = (ushort)e;
            }
        UploadMesh(ref mesh, false);
        built = true;
    }

    public void Dispose()
    {
        if (built)
            UnloadMesh(mesh);
        built = false;
        if (shader.Id != 0)
            UnloadShader(shader);
        shader = default;
    }
}
