/*
 * Checks particles, trails, blob shadows, light pools and mesh items through the frame data the
 * render system gathers, without comparing pixels. Tests set up components, step the host where
 * time matters, then call Gather and inspect the first frame's dynamics or items. A camera is
 * created before frames are gathered, and its position decides what is in view. Changes made
 * between two Gather calls show up without a step.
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
        // With a lifetime of 0.5, the ten particles from time 0 are gone at 0.55 and the five from
        // 0.25 are gone at 0.75. This holds if age counts from the burst's own time: counted from
        // the end of its step at 0.3, the second burst would be just 0.45 old.
        ps.startLifetime = 0.5f;
        ps.randomness = 0;
        ps.bursts.Add(new ParticleBurst(0f, 10));
        ps.bursts.Add(new ParticleBurst(0.25f, 5));
        Assert.True(ps.isPlaying);

        host.Step(0.1f);
        Assert.Equal(10, ps.particleCount);
        host.Step(0.2f);
        Assert.Equal(15, ps.particleCount);
        host.Step(0.25f);
        // Past its duration of 0.5 the system no longer plays, although five particles are still
        // alive.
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
        // Longer than the whole test, so no particle dies and the count changes by emission alone.
        ps.startLifetime = 10;
        host.Advance(1f, 0.05f);
        // 20 per second for one second gives 20; 19 is accepted because the summed steps may fall
        // just short of the last one.
        Assert.InRange(ps.particleCount, 19, 20);
        ps.Stop();
        host.Advance(0.5f, 0.05f);
        Assert.InRange(ps.particleCount, 19, 20);
        Assert.False(ps.isEmitting);

        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var frame = RenderSystem.Current.Gather(320, 240)[0];
        var g = Assert.Single(frame.dynamics);
        // Each particle is a quad of four vertices and two triangles, so 20 particles give 80 and
        // 40.
        Assert.Equal(ps.particleCount * 4, g.vertexCount);
        Assert.Equal(ps.particleCount * 2, g.triangleCount);
        // Clearing removes the living particles at once, whereas the plain Stop above left them to
        // live on.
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
        // Points live 0.3 s and one is added per 0.1 s step, so three remain, or four if the one
        // at the age limit still counts.
        Assert.InRange(trail.positionCount, 3, 4);

        var shadowed = new GameObject("walker");
        var blob = shadowed.AddComponent<Projector>();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -10);

        // Moves the walker, gathers a frame and returns the opacity of the shadow's first vertex.
        // Missing geometry and geometry without vertices both count as 0. The material picks out
        // the shadow, since the trail may be in the same list.
        float Alpha(float height)
        {
            shadowed.transform.position = new Vector3(0, height, 0);
            var frame = RenderSystem.Current.Gather(320, 240)[0];
            var g = frame.dynamics.SingleOrDefault(d => d.material == blob.material);
            return g == null || g.vertexCount == 0 ? 0f : g.colors[0].a / 255f;
        }
        Assert.Equal(blob.opacity, Alpha(0f), 2);
        Assert.True(Alpha(3f) < Alpha(0.5f));
        // One unit beyond the far plane the ground is out of the projector's reach, so no shadow
        // is left.
        Assert.Equal(0f, Alpha(blob.farClipPlane + 1));
    }

    [Fact]
    public void PointLightsPoolOnTheGroundBelowThemFadingWithHeightAndOnlyTheBrightestInView()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 12, -8);
        cam.transform.LookAt(Vector3.Zero);
        var lamp = new GameObject("flash").AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new Color(1f, 0.5f, 0.2f);
        lamp.intensity = 3f;
        lamp.range = 4f;

        // Finds the additive geometry that holds the light pools, or null if none is drawn.
        // SingleOrDefault throws on a second match, so all pools have to share one geometry.
        DynamicGeometry? Pools() => RenderSystem.Current.Gather(320, 240)[0].dynamics.SingleOrDefault(d => d.material.renderMode == RenderMode.Additive && d.vertexCount > 0);
        float Brightness(float height)
        {
            lamp.transform.position = new Vector3(1, height, 2);
            var g = Pools();
            return g == null ? 0f : g.colors.Max(c => c.a) / 255f;
        }

        lamp.transform.position = new Vector3(1, 0.5f, 2);
        var pool = Pools()!;
        // The pool lies 0.03 above the ground whatever the lamp's height, and its vertices average
        // out at the lamp's x and z.
        Assert.All(pool.positions, p => Assert.Equal(0.03f, p.Y, 3));
        Assert.Equal(1f, pool.positions.Average(p => p.X), 2);
        Assert.Equal(2f, pool.positions.Average(p => p.Z), 2);
        var middle = pool.colors.MaxBy(c => c.a);
        Assert.True(middle.r > middle.g && middle.g > middle.b, "the pool takes the light's colour");
        Assert.True(Brightness(0.3f) > Brightness(2.5f));
        // Above its range of 4 the lamp no longer reaches the ground.
        Assert.Equal(0f, Brightness(lamp.range + 0.1f));

        // Brightness moved the lamp, so it is put back; otherwise its height and not its type
        // could explain the missing pool.
        lamp.transform.position = new Vector3(1, 0.5f, 2);
        lamp.type = LightType.Directional;
        Assert.Null(Pools());
        lamp.type = LightType.Point;
        // Far behind the camera, which stands at z = -8 and looks towards the origin.
        lamp.transform.position = new Vector3(0, 0.5f, -40);
        Assert.Null(Pools());

        lamp.transform.position = new Vector3(1, 0.5f, 2);
        var dim = new List<Light>();
        // With the first lamp this makes five more lights than there are pools.
        for (int i = 0; i < LightGlow.MaxPools + 4; i++)
        {
            var l = new GameObject("dim").AddComponent<Light>();
            l.type = LightType.Point;
            l.intensity = 1f;
            // Lays the lights out in rows of five: i = 7 gives x = 0 and z = -1.
            l.transform.position = new Vector3(i % 5 - 2, 0.5f, i / 5 - 2);
            dim.Add(l);
        }
        var crowded = Pools()!;
        int perPool = crowded.vertexCount / LightGlow.MaxPools;
        // Integer division drops a remainder, so this holds when the vertex count divides evenly
        // among MaxPools pools.
        Assert.Equal(LightGlow.MaxPools * perPool, crowded.vertexCount);
        // The flash has three times the intensity of the others and must keep its place. Its blue
        // is a fifth of its red, which identifies it.
        Assert.Contains(crowded.colors, c => c.r > 0 && c.b < c.r / 2);

        cam.orthographic = true;
        Assert.Null(Pools());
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
        // One box with two materials gives two items, in the order of the material list.
        Assert.Equal(new[] { skin, flash }, RenderSystem.Current.Gather(320, 240)[0].items.Select(i => i.material));
        r.enabled = false;
        Assert.Empty(RenderSystem.Current.Gather(320, 240)[0].items);
    }
}
