/*
 * Checks particles, trails, blob shadows and mesh renderers by advancing a headless world and
 * reading either component counts or the frame from RenderSystem.Gather. Particles, trails and
 * shadows appear in a frame's dynamics, mesh renderers in its items. Gather has to be called again
 * after each change, since the tests read every state from a new frame.
 */
namespace Skirmish.Engine.Tests.Rendering;

public class EffectTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void BurstsFireAtTheirTimeAndAOneOffSystemStopsWhenItsParticlesDie()
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.5f;
        ps.rateOverTime = 0;
        ps.startLifetime = 0.5f;
        ps.randomness = 0;
        ps.bursts.Add(new ParticleBurst(0f, 10));
        ps.bursts.Add(new ParticleBurst(0.25f, 5));
        Assert.True(ps.isPlaying);

        // The clock reads 0.1, 0.3, 0.55 and 0.75 after the four steps. At 0.55 the 0.5 duration
        // is over and the first ten particles have outlived their 0.5 lifetime, leaving the five
        // from 0.25. Playing ends with the duration, but isStopped is checked only once those are
        // gone too.
        host.Step(0.1f);
        Assert.Equal(10, ps.particleCount);
        host.Step(0.2f);
        Assert.Equal(15, ps.particleCount);
        host.Step(0.25f);
        Assert.False(ps.isPlaying);
        Assert.Equal(5, ps.particleCount);
        host.Step(0.2f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void RateEmitsSteadilyUntilStoppedAndParticlesAreDrawnAsQuads()
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.rateOverTime = 20;
        ps.startLifetime = 10;
        host.Advance(1f, 0.05f);
        // One second at 20 per second gives 20, or 19 if rounding in the time steps holds the last
        // one back. The lifetime of 10 means none die during the test, so the count must stay the
        // same after Stop.
        Assert.InRange(ps.particleCount, 19, 20);
        ps.Stop();
        host.Advance(0.5f, 0.05f);
        Assert.InRange(ps.particleCount, 19, 20);
        Assert.False(ps.isEmitting);

        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var frame = RenderSystem.Current.Gather(320, 240)[0];
        var g = Assert.Single(frame.dynamics);
        Assert.Equal(ps.particleCount * 4, g.vertexCount);
        Assert.Equal(ps.particleCount * 2, g.triangleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void TrailKeepsRecentPointsAndBlobShadowFadesWithHeight()
    {
        var go = new GameObject("bolt");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.3f;
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(i, 0, 0);
            host.Step(0.1f);
        }
        // Points are laid 0.1 s apart and kept for 0.3 s, which leaves three, or four when the
        // oldest sits right at the limit.
        Assert.InRange(trail.positionCount, 3, 4);

        var shadowed = new GameObject("walker");
        var blob = shadowed.AddComponent<Projector>();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -10);

        // Moves the walker, gathers a new frame and reads the shadow's opacity from its first
        // vertex colour. The shadow is found by material because the trail can add geometry to the
        // same frame. No geometry, or geometry without vertices, counts as fully faded.
        float Alpha(float height)
        {
            shadowed.transform.position = new Vector3(0, height, 0);
            var frame = RenderSystem.Current.Gather(320, 240)[0];
            var g = frame.dynamics.SingleOrDefault(d => d.material == blob.material);
            return g == null || g.vertexCount == 0 ? 0f : g.colors[0].a / 255f;
        }
        Assert.Equal(blob.opacity, Alpha(0f), 2);
        Assert.True(Alpha(3f) < Alpha(0.5f));
        Assert.Equal(0f, Alpha(blob.farClipPlane + 1));
    }

    [Fact]
    public void DisabledRenderersAndSwappedMaterialListsShowUpInTheFrame()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var go = new GameObject("box");
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox();
        var r = go.AddComponent<MeshRenderer>();
        var skin = new Material("skin");
        var flash = new Material("flash");
        r.materials = [skin, flash];
        // The renderer gives one draw item per material, in list order.
        Assert.Equal(new[] { skin, flash }, RenderSystem.Current.Gather(320, 240)[0].items.Select(i => i.material));
        r.enabled = false;
        Assert.Empty(RenderSystem.Current.Gather(320, 240)[0].items);
    }
}
