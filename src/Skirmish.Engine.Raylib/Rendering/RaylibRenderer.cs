/*
 * Turns each camera's render data into raylib and OpenGL draw calls, and reads pictures back from
 * the GPU. Init needs an open window; after it, each frame calls BeginFrame, then RenderCamera for
 * each camera, then ClearScreenIfPending before the overlays. Within a camera the order is clear,
 * opaque geometry, sky, blended geometry, then dynamic effects, and the batched and naive paths
 * both keep to it. Merged geometry, planners and effect buffers are cached between frames. Blend,
 * depth-write and culling changes go through SetState, which remembers the current state to skip
 * repeats, and Submitted counts the draws and paces the flushes.
 */
using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skirmish.Engine.Raylib;

/// <summary>
/// Draws cameras' render data with few draw calls: still geometry merged per material, repeated
/// meshes instanced, per-frame effects as one mesh per material. <see cref="naive"/> draws one
/// call per object instead (kept to measure the difference).
/// </summary>
public sealed unsafe class RaylibRenderer : IGraphicsDevice, IDisposable
{
    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new();
    /// <summary>
    /// One planner for each camera's data, reused when the same key comes back in a later frame.
    /// </summary>
    private readonly Dictionary<CameraRenderData, RenderBatcher> batchers = new();
    /// <summary>
    /// The version tells Merged whether the uploaded chunks still match the batch. The chunks
    /// belong to this class and are freed in Dispose.
    /// </summary>
    private readonly Dictionary<StaticBatch, (int version, List<GpuGeometry> chunks)> merged = new();
    /// <summary>
    /// Three GPU buffers for each material, picked by frame number in DrawDynamic.
    /// </summary>
    private readonly Dictionary<Material, GpuGeometry[]> dynamicGpu = new();
    private readonly Dictionary<Material, GeometryBuffer> dynamicCpu = new();
    /// <summary>
    /// Work space for Merged and Flush only; Merged empties it before filling it.
    /// </summary>
    private readonly GeometryBuffer scratch = new();
    /// <summary>
    /// Grows on demand and never shrinks, so only the first n entries belong to the draw at hand.
    /// </summary>
    private Matrix4x4[] instanceMatrices = new Matrix4x4[256];
    // Blended and effect geometry (may discard pixels) ...
    private LitShader lit = null!;
    /// <summary>
    /// Null when the shader did not load; DrawBatched then draws each copy with its own call.
    /// </summary>
    private LitShader? instanced;
    // ... and opaque geometry (never discards, so depth is tested before shading).
    private LitShader solid = null!;
    private LitShader? solidInstanced;
    // ... and opaque geometry without a texture (colour from the vertices and the material).
    private LitShader? plain, plainInstanced;
    private readonly SkyDome sky = new();
    private bool skyLoaded;
    // The sky waits for the opaque geometry (see SkyDome); set while a camera still owes it.
    private CameraRenderData? skyPending;
    // The window is cleared once a frame: by the first camera that covers it, else in black
    // before anything else is drawn there (a second full clear costs a software renderer a
    // pass over every pixel).
    private bool screenClearPending;
    /// <summary>
    /// Counts BeginFrame calls; it times the mesh collection and picks the effect buffer in the
    /// ring.
    /// </summary>
    private int frame;

    public bool naive { get; set; }
    /// <summary>Draw calls issued by the last <see cref="BeginFrame"/>..now.</summary>
    public int drawCalls { get; private set; }
    /// <summary>Triangles submitted since the last <see cref="BeginFrame"/>.</summary>
    public int triangles { get; private set; }

    /// <summary>
    /// Triangles submitted between flushes. A software rasteriser starts shading only at a flush,
    /// so flushing every few thousand triangles lets its threads work while the rest of the
    /// frame is still being submitted, instead of all at the buffer swap.
    /// </summary>
    public int flushTriangles { get; set; } = 6000;
    /// <summary>
    /// Triangles since the last flush made by Submitted, unlike the triangles property, which
    /// covers the whole frame.
    /// </summary>
    private int sinceFlush;
    public bool instancingAvailable => instanced != null;

    /// <summary>
    /// Needs a current GL context. Only the lit shader is required: the others fall back to a more
    /// general one or to null, which the draw code checks for. Loading order matters, because the
    /// fallbacks refer to shaders loaded before them.
    /// </summary>
    public void Init()
    {
        textures.Init();
        // UI images and raw images show the same GPU copies (the minimap's render target). Engine
        // textures and render targets both keep their rows bottom-up on the GPU, so both draw flipped.
        UI.UiTextures.AddResolver(t => t is RenderTexture rt ? (textures.GetTarget(rt).Texture, true) : (textures.Get(t), true));
        lit = LitShader.Load(Shaders.Vertex, Shaders.Fragment(cutout: true), instanced: false)
              ?? throw new InvalidOperationException("The lit shader did not compile; see the raylib log above.");
        // On failure this is the very same object as lit, which is why Dispose compares references
        // before freeing.
        solid = LitShader.Load(Shaders.Vertex, Shaders.Fragment(cutout: false), instanced: false) ?? lit;
        instanced = LitShader.Load(Shaders.VertexInstanced, Shaders.Fragment(cutout: true), instanced: true);
        // Skipped when the basic instanced shader failed, so solidInstanced is never set without
        // instanced.
        solidInstanced = instanced == null ? null : LitShader.Load(Shaders.VertexInstanced, Shaders.Fragment(cutout: false), instanced: true) ?? instanced;
        // May stay null; Opaque then picks the textured shader for materials without a texture as
        // well.
        plain = LitShader.Load(Shaders.Vertex, Shaders.Fragment(cutout: false, textured: false), instanced: false);
        plainInstanced = instanced == null ? null : LitShader.Load(Shaders.VertexInstanced, Shaders.Fragment(cutout: false, textured: false), instanced: true);
        if (instanced == null)
            Log.Warning<RaylibRenderer>("instanced shader unavailable; repeated meshes are drawn one by one");
        skyLoaded = sky.Load();
        if (!skyLoaded)
            Log.Warning<RaylibRenderer>("sky shader unavailable; the sky is a plain gradient");
        // Published last, so other code gets no device whose loading failed halfway.
        Graphics.device = this;
    }

    public void BeginFrame()
    {
        drawCalls = 0;
        triangles = 0;
        sinceFlush = 0;
        screenClearPending = true;
        // Runs on frames 600, 1200 and so on, about every ten seconds at 60 frames a second.
        if (++frame % 600 == 0)
            meshes.Collect();
    }

    /// <summary>Clears the window in black if no camera has cleared it this frame (before the overlays).</summary>
    public void ClearScreenIfPending()
    {
        if (!screenClearPending)
            return;
        screenClearPending = false;
        ClearBuffers(RL.Color.Black);
    }

    /// <summary>
    /// Shapes still queued in raylib's batch are drawn first; left in the queue, they would land on
    /// top of the clear. An active scissor rectangle limits the clear too, so the caller decides
    /// how much is wiped.
    /// </summary>
    private static void ClearBuffers(RL.Color c)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        GlNative.ClearAll();
    }

    /// <summary>
    /// Draws one camera into its render texture or the window, and puts viewport, scissor, blending
    /// and culling back for whatever draws next.
    /// </summary>
    public void RenderCamera(CameraRenderData data)
    {
        int fbw, fbh;
        if (data.target != null)
        {
            var rt = textures.GetTarget(data.target);
            BeginTextureMode(rt);
            fbw = data.target.width;
            fbh = data.target.height;
        }
        else
        {
            // The size in framebuffer pixels, which can differ from the window size on a
            // high-density display.
            fbw = GetRenderWidth();
            fbh = GetRenderHeight();
        }

        var view = data.view;
        var r = view.pixelRect;
        // Casting drops fractions, and the minimum of 1 keeps a collapsed rectangle valid: a width
        // of 0.4 becomes 0, then 1.
        int px = (int)r.x, py = (int)r.y, pw = Math.Max(1, (int)r.width), ph = Math.Max(1, (int)r.height);
        // In a 1280x720 window, a split-screen view of 640x720 is partial and needs the scissor,
        // since a clear ignores the viewport.
        bool partial = px != 0 || py != 0 || pw != fbw || ph != fbh;
        if (data.target == null)
        {
            // A camera that leaves pixels of the window as they were needs the frame's black under it.
            if (partial || data.clearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor))
                ClearScreenIfPending();
            // From here the window counts as cleared: either the black clear just ran, or this
            // camera covers the window and clears it itself below.
            screenClearPending = false;
        }
        if (partial)
        {
            // The queue is drawn before the scissor goes on, or earlier shapes would be cut to
            // this camera's rectangle. The black clear above also had to come first to reach the
            // whole window.
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableScissorTest();
            RL.Rlgl.Scissor(px, py, pw, ph);
        }
        bool dome = skyLoaded && data.clearFlags == CameraClearFlags.Skybox && !view.orthographic;
        // pixelRect counts y from the bottom but 2D drawing counts from the top. With a 720 high
        // target, py 360 and ph 360 give 720 - 720 = 0, the upper half.
        Clear(data, px, fbh - (py + ph), pw, ph, dome);
        // Only noted here and drawn later. When the dome is out of view, the horizon-coloured
        // clear is enough.
        skyPending = dome && SkyDome.InView(view) ? data : null;

        // This camera is a placeholder: the call is needed for raylib's 3D state and depth test,
        // and both of its matrices are replaced just below. Setting them before this call would
        // lose them.
        BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, RL.CameraProjection.Perspective));
        RL.Rlgl.Viewport(px, py, pw, ph);
        RL.Rlgl.SetMatrixProjection(Projection(view));
        // Eye, target and up are mirrored alike, so the view matrix matches the mirrored geometry.
        RL.Rlgl.SetMatrixModelView(RL.Raymath.MatrixLookAt(Convert.Mirror(view.position),
            Convert.Mirror(view.position + view.forward), Convert.Mirror(view.up)));

        // Distance fog suits perspective views only (maps and UI cameras look from far above).
        foreach (var shader in (LitShader?[])[lit, solid, instanced, solidInstanced, plain, plainInstanced])
            shader?.SetFrame(data.lightDirection, data.lightColor, view.position, fog: !view.orthographic);

        if (naive)
            DrawNaive(data);
        else
            DrawBatched(data);
        // Does nothing if a blended item already brought the sky in; otherwise the sky must still
        // come before the effects, which may blend over it.
        DrawSkyIfPending();
        DrawDynamic(data);

        // Turns depth writes and culling back on. A later clear needs depth writes, because
        // glClear leaves the depth buffer alone while they are masked.
        SetState(RenderMode.Opaque, doubleSided: false);
        EndMode3D();
        // Back to the full target, so the overlays are not squeezed into the last camera's
        // rectangle.
        RL.Rlgl.Viewport(0, 0, fbw, fbh);
        if (partial)
        {
            // Anything still queued belongs to this camera, so it is drawn while the scissor still
            // holds.
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.DisableScissorTest();
        }
        if (data.target != null)
            EndTextureMode();
    }

    /// <summary>
    /// Builds the projection with near at least 0.0001 and far at least 0.001 beyond it, so the
    /// depth range is never zero: near 0 and far 0 become 0.0001 and 0.0011.
    /// </summary>
    private static Matrix4x4 Projection(in CameraView v)
    {
        double near = Math.Max(1e-4, v.near), far = Math.Max(near + 1e-3, v.far);
        if (v.orthographic)
        {
            // orthographicSize is half the height: size 5 with aspect 1.6 shows 16 by 10 units.
            double h = v.orthographicSize, w = h * v.aspect;
            return RL.Raymath.MatrixOrtho(-w, w, -h, h, near, far);
        }
        return RL.Raymath.MatrixPerspective(v.fieldOfView * Math.PI / 180.0, v.aspect, near, far);
    }

    /// <summary>
    /// Runs before the 3D mode starts, as the gradient is a 2D rectangle. Clear flags without a
    /// case here leave both colour and depth as they were.
    /// </summary>
    private static void Clear(CameraRenderData data, int x, int yTop, int w, int h, bool dome)
    {
        switch (data.clearFlags)
        {
            case CameraClearFlags.Skybox:
                ClearBuffers(Convert.ToRaylib(RenderSettings.skyHorizon));
                // The dome will cover these pixels later, so filling them with a gradient now
                // would be wasted work.
                if (dome)
                    break;
                DrawRectangleGradientV(x, yTop, w, h, Convert.ToRaylib(RenderSettings.skyTop), Convert.ToRaylib(RenderSettings.skyHorizon));
                RL.Rlgl.DrawRenderBatchActive();
                break;
            case CameraClearFlags.SolidColor:
                ClearBuffers(Convert.ToRaylib(data.backgroundColor));
                break;
        }
    }

    /// <summary>
    /// Can be called at each point where the sky may be due: the first call for a camera draws it
    /// and the rest return at once.
    /// </summary>
    private void DrawSkyIfPending()
    {
        if (skyPending is not { } data)
            return;
        skyPending = null;
        // Going through SetState rather than raylib directly keeps the remembered culling state
        // right for the next material.
        SetState(RenderMode.Opaque, doubleSided: true);
        sky.Draw(data.view.position, data.view.far);
        Submitted(SkyDome.Triangles);
    }

    /// <summary>
    /// Goes through the items twice, opaque first and then blended, with one draw call for each
    /// item that has triangles.
    /// </summary>
    private void DrawNaive(CameraRenderData data)
    {
        foreach (var pass in new[] { false, true })
            foreach (var item in data.items)
            {
                // Placed ahead of the skip test, so the sky is in place before any blended item,
                // whichever comes first.
                if (pass)
                    DrawSkyIfPending();
                if (item.material.isTransparent != pass || item.mesh.triangles.Length == 0)
                    continue;
                var shader = pass ? lit : Opaque(item.material);
                UseMaterial(shader, item.material);
                DrawMesh(meshes.Get(item.mesh), shader.material, Convert.ToRaylib(item.localToWorld));
                Submitted(item.mesh.triangles.Length / 3);
            }
    }

    /// <summary>
    /// Draws the planner's merged still geometry first, then its repeated meshes. Both lists are
    /// read right after Plan, which must see this frame's items and view.
    /// </summary>
    private void DrawBatched(CameraRenderData data)
    {
        if (!batchers.TryGetValue(data, out var batcher))
            batchers[data] = batcher = new RenderBatcher();
        batcher.Plan(data.items, data.view);

        foreach (var sb in batcher.staticBatches)
        {
            var chunks = Merged(sb);
            var shader = Opaque(sb.material);
            UseMaterial(shader, sb.material);
            foreach (var g in chunks)
            {
                if (g.indexCount == 0)
                    continue;
                // Each item's transform is already baked into the merged vertices, so the identity
                // matrix is right here.
                DrawMesh(g.Mesh, shader.material, Matrix4x4.Identity);
                Submitted(g.indexCount / 3);
            }
        }

        foreach (var ib in batcher.instanceBatches)
        {
            // The first blended batch brings in the sky. Blended surfaces write no depth, so a sky
            // drawn after them would paint over them.
            if (ib.material.isTransparent)
                DrawSkyIfPending();
            if (ib.mesh.triangles.Length == 0)
                continue;
            var gpu = meshes.Get(ib.mesh);
            int n = ib.matrices.Count;
            bool blended = ib.material.isTransparent;
            // A single copy gains nothing from instancing, and without the instanced shader each
            // copy has to take this path.
            if (n == 1 || instanced == null)
            {
                var one = blended ? lit : Opaque(ib.material);
                UseMaterial(one, ib.material);
                foreach (var m in ib.matrices)
                {
                    DrawMesh(gpu, one.material, Convert.ToRaylib(m));
                    Submitted(ib.mesh.triangles.Length / 3);
                }
                continue;
            }
            // At least doubles, to keep reallocations rare: from 256, a need of 300 gives 512 and
            // a need of 1000 gives 1000.
            if (instanceMatrices.Length < n)
                instanceMatrices = new Matrix4x4[Math.Max(n, instanceMatrices.Length * 2)];
            for (int i = 0; i < n; i++)
                instanceMatrices[i] = Convert.ToRaylib(ib.matrices[i]);
            // Falls back step by step: untextured, then solid, then the basic instanced shader,
            // which is known to exist at this point.
            var many = blended ? instanced : Opaque(ib.material, plainInstanced, solidInstanced ?? instanced);
            UseMaterial(many, ib.material);
            // The array is pinned because native code reads it through a pointer, and the garbage
            // collector must not move it meanwhile.
            fixed (Matrix4x4* p = instanceMatrices)
                DrawMeshInstanced(gpu, many.material, p, n);
            // Ten copies of a 36-index cube count as 120 triangles but as one draw call.
            Submitted(n * ib.mesh.triangles.Length / 3);
        }
    }

    private LitShader Opaque(Material m) => Opaque(m, plain, solid);

    /// <summary>
    /// Uses the untextured shader only when the material has no texture and that shader loaded;
    /// otherwise the textured one draws it.
    /// </summary>
    private static LitShader Opaque(Material m, LitShader? untextured, LitShader textured)
        => m.mainTexture == null && untextured != null ? untextured : textured;

    /// <summary>
    /// Called after each draw. At the default limit of 6000, draws of 2500 triangles flush on the
    /// third, at 7500, and the count restarts from 0 without carrying the extra 1500. A limit of 0
    /// turns flushing off.
    /// </summary>
    private void Submitted(int triangleCount)
    {
        drawCalls++;
        triangles += triangleCount;
        sinceFlush += triangleCount;
        if (flushTriangles > 0 && sinceFlush >= flushTriangles)
        {
            sinceFlush = 0;
            GlNative.Flush();
        }
    }

    /// <summary>
    /// Returns the batch's uploaded chunks, rebuilding them only when its version has changed.
    /// Changes to a batch therefore show up only if its version changes with them.
    /// </summary>
    private List<GpuGeometry> Merged(StaticBatch sb)
    {
        if (merged.TryGetValue(sb, out var e) && e.version == sb.version)
            return e.chunks;
        // On a first visit the looked-up entry is empty and its list null; on a version change the
        // old list is kept so that its GPU buffers can be refilled.
        var chunks = e.chunks ?? new List<GpuGeometry>();
        int used = 0;
        scratch.Clear();
        foreach (var item in sb.items)
        {
            if (item.mesh.vertexCount > GeometryBuffer.MaxVertices)
                continue;
            // A chunk that cannot take the whole mesh is uploaded first, so a mesh is never split
            // between two chunks.
            if (!scratch.Fits(item.mesh.vertexCount))
                Flush(chunks, ref used);
            scratch.AppendTransformed(item.mesh, item.localToWorld);
        }
        // Uploads the last, partly filled chunk.
        Flush(chunks, ref used);
        // A rebuild can need fewer chunks than before: if five existed and three were used, the
        // last two are freed and cut from the list.
        for (int i = used; i < chunks.Count; i++)
            chunks[i].Dispose();
        chunks.RemoveRange(used, chunks.Count - used);
        merged[sb] = (sb.version, chunks);
        return chunks;
    }

    /// <summary>
    /// Uploads scratch into the next chunk, reusing an old one while there are any left and adding
    /// one after that, then empties it. Empty scratch uploads nothing, so no empty chunk is made.
    /// </summary>
    private void Flush(List<GpuGeometry> chunks, ref int used)
    {
        if (scratch.vertexCount == 0)
            return;
        if (used == chunks.Count)
            chunks.Add(new GpuGeometry());
        chunks[used++].Set(scratch);
        scratch.Clear();
    }

    /// <summary>
    /// Gathers the camera's effects into one mesh for each material, uploads it and draws it. It
    /// runs after the sky and the other geometry, so blended effects have everything behind them.
    /// </summary>
    private void DrawDynamic(CameraRenderData data)
    {
        if (data.dynamics.Count == 0)
            return;
        // Emptied rather than removed, so the lists are reused. The draw loop skips materials left
        // without indices.
        foreach (var b in dynamicCpu.Values)
            b.Clear();
        foreach (var d in data.dynamics)
        {
            if (d.triangleCount == 0)
                continue;
            if (!dynamicCpu.TryGetValue(d.material, out var buf))
                dynamicCpu[d.material] = buf = new GeometryBuffer();
            if (!buf.Fits(d.vertexCount))
                continue;
            // Indices count from the start of their own effect, so they are shifted: after an
            // effect of 4 vertices, index 2 becomes 6.
            int start = buf.vertexCount;
            for (int i = 0; i < d.vertexCount; i++)
            {
                buf.positions.Add(Convert.Mirror(d.positions[i]));
                buf.normals.Add(Vector3.UnitY);
                buf.uvs.Add(d.uvs[i]);
                buf.colors.Add(d.colors[i]);
            }
            for (int i = 0; i < d.triangles.Count; i++)
                buf.indices.Add((ushort)(start + d.triangles[GpuMeshes.Flip(i)]));
        }
        // Opaque effects first, then blended ones.
        foreach (var pass in new[] { false, true })
            foreach (var (material, buf) in dynamicCpu)
            {
                if (buf.indices.Count == 0 || material.isTransparent != pass)
                    continue;
                // A ring of buffers, so a buffer is never rewritten while an earlier frame may still read it.
                if (!dynamicGpu.TryGetValue(material, out var ring))
                    dynamicGpu[material] = ring = [new GpuGeometry(), new GpuGeometry(), new GpuGeometry()];
                // Frames 7, 8 and 9 take slots 1, 2 and 0.
                var g = ring[frame % ring.Length];
                g.Set(buf);
                // Culling is off whatever the material says, so effects show from both sides.
                UseMaterial(lit, material, forceDoubleSided: true);
                DrawMesh(g.Mesh, lit.material, Matrix4x4.Identity);
                Submitted(buf.indices.Count / 3);
            }
    }

    /// <summary>
    /// Sets blending, culling and shader values for the material; it must run before the draw that
    /// uses them.
    /// </summary>
    private void UseMaterial(LitShader shader, Material m, bool forceDoubleSided = false)
    {
        // A transparent material whose mode still says Opaque is blended as Transparent, and one
        // that is not transparent draws as Opaque whatever its mode says.
        SetState(m.isTransparent ? (m.renderMode == RenderMode.Opaque ? RenderMode.Transparent : m.renderMode) : RenderMode.Opaque,
                 forceDoubleSided || m.doubleSided);
        shader.SetMaterial(m, textures.Get(m.mainTexture));
    }

    /// <summary>
    /// These two fields mirror the GPU state and start at raylib's own defaults: depth writes on,
    /// alpha blending, back faces culled. Changing that state elsewhere without restoring it would
    /// make SetState skip a needed switch.
    /// </summary>
    private RenderMode currentMode = RenderMode.Opaque;
    private bool currentDoubleSided;

    private void SetState(RenderMode mode, bool doubleSided)
    {
        if (mode != currentMode)
        {
            // Shapes already queued were meant for the old mode, so they are drawn before it
            // changes.
            RL.Rlgl.DrawRenderBatchActive();
            // Blended surfaces leave depth alone, so one does not hide another drawn later behind
            // it; they are still tested against opaque geometry.
            if (mode == RenderMode.Opaque)
                RL.Rlgl.EnableDepthMask();
            else
                RL.Rlgl.DisableDepthMask();
            RL.Rlgl.SetBlendMode(mode == RenderMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
            currentMode = mode;
        }
        if (doubleSided != currentDoubleSided)
        {
            if (doubleSided)
                RL.Rlgl.DisableBackfaceCulling();
            else
                RL.Rlgl.EnableBackfaceCulling();
            currentDoubleSided = doubleSided;
        }
    }

    /// <summary>
    /// Copies a render texture, or the window when target is null, into managed memory with the
    /// bottom row first. Returns null when there is no window.
    /// </summary>
    public PixelBuffer? ReadBack(RenderTexture? target)
    {
        if (!IsWindowReady())
            return null;
        // Shapes still queued in raylib's batch belong in the picture.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Image img;
        if (target == null)
        {
            img = LoadImageFromScreen();
            // raylib hands the screen over top row first, while render textures come bottom row
            // first; the flip gives both cases the same order.
            ImageFlipVertical(ref img);
        }
        else
        {
            img = LoadImageFromTexture(textures.GetTarget(target).Texture);
        }
        var pixels = new Color32[img.Width * img.Height];
        // Native memory owned by raylib, so it is copied out and then released with its matching
        // unload call.
        var colors = LoadImageColors(img);
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
        UnloadImageColors(colors);
        var result = new PixelBuffer(img.Width, img.Height, pixels);
        UnloadImage(img);
        return result;
    }

    /// <summary>
    /// Must run while the window is still open, since freeing GPU objects needs the GL context. It
    /// also copes with an Init that threw partway, which is why the shaders are checked for null.
    /// </summary>
    public void Dispose()
    {
        // Steps down only if no other device has taken over since.
        if (ReferenceEquals(Graphics.device, this))
            Graphics.device = null;
        foreach (var e in merged.Values)
            foreach (var g in e.chunks)
                g.Dispose();
        foreach (var ring in dynamicGpu.Values)
            foreach (var g in ring)
                g.Dispose();
        merged.Clear();
        dynamicGpu.Clear();
        meshes.Dispose();
        textures.Dispose();
        plain?.Dispose();
        plainInstanced?.Dispose();
        // After a fallback both names hold one shader, which must be freed only once; the
        // instanced pair below works the same way.
        if (!ReferenceEquals(solid, lit))
            solid?.Dispose();
        if (!ReferenceEquals(solidInstanced, instanced))
            solidInstanced?.Dispose();
        lit?.Dispose();
        instanced?.Dispose();
        sky.Dispose();
    }
}
