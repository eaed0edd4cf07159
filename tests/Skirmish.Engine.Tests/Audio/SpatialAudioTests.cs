/*
 * Checks how distance, direction and spatial blend become a left and right gain. The first tests
 * call SpatialAudio directly with fixed positions; the last one goes through a listener and a
 * source in a running host, where each step has to refresh the gains of the voices.
 */
namespace Skirmish.Engine.Tests.Audio;

public class SpatialAudioTests
{
    /// <summary>
    /// With a minimum of 2 and a maximum of 20, logarithmic gain is 2 / distance, so 8 gives 0.25
    /// and everything past 20 keeps 2 / 20 = 0.1. Linear gain is (20 - distance) / 18, so 11 gives
    /// 0.5. Closer than the minimum, both are full.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 8f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 0.1f)] // held at its value from maxDistance on
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 100f, 0f)]
    public void AttenuationFollowsTheRolloff(AudioRolloffMode mode, float distance, float expected)
        => Assert.Equal(expected, SpatialAudio.Attenuation(distance, 2f, 20f, mode), 4);

    [Fact]
    public void PanFollowsTheListenersRightAndBlendMixesIn2D()
    {
        var listener = Vector3.Zero;
        var facingPlusZ = Quaternion.Identity;
        // A distance of 5 is inside the minimum of 10, so nothing is lost to distance and the
        // result shows panning alone.
        var right = SpatialAudio.Compute(new Vector3(5, 0, 0), listener, facingPlusZ, 1f, 10f, 50f, AudioRolloffMode.Logarithmic);
        Assert.Equal(0f, right.left, 4);
        Assert.Equal(1f, right.right, 4);

        // Turned around, the same sound is on the left.
        var turned = Quat.Euler(0, 180, 0);
        var left = SpatialAudio.Compute(new Vector3(5, 0, 0), listener, turned, 1f, 10f, 50f, AudioRolloffMode.Logarithmic);
        Assert.True(left.left > 0.99f && left.right < 0.01f);

        // Ahead is centred; far away is quieter on both sides.
        var ahead = SpatialAudio.Compute(new Vector3(0, 0, 40), listener, facingPlusZ, 1f, 10f, 50f, AudioRolloffMode.Logarithmic);
        Assert.Equal(ahead.left, ahead.right, 4);
        // 10 / 40 = 0.25, the same on both sides.
        Assert.Equal(0.25f, ahead.left, 3);

        // 2D ignores position; half blend is between the two.
        Assert.Equal(new StereoGain(1, 1), SpatialAudio.Compute(new Vector3(0, 0, 40), listener, facingPlusZ, 0f, 10f, 50f, AudioRolloffMode.Logarithmic));
        var half = SpatialAudio.Compute(new Vector3(0, 0, 40), listener, facingPlusZ, 0.5f, 10f, 50f, AudioRolloffMode.Logarithmic);
        // Halfway between the 2D gain of 1 and the 3D gain of 0.25.
        Assert.Equal(0.625f, half.left, 3);
    }

    [Fact]
    public void ASoundOnTheListenerIsFullAndCentred()
    {
        // The offset is zero and has no direction, so panning must fall back to the centre and not
        // produce NaN.
        var g = SpatialAudio.Compute(Vector3.One, Vector3.One, Quaternion.Identity, 1f, 1f, 10f, AudioRolloffMode.Linear);
        Assert.Equal(new StereoGain(1, 1), g);
    }

    [Fact]
    public void SourcesFollowTheListenerObjectAsItMovesAndTurns()
    {
        var host = new HeadlessHost();
        AudioSystem.outputAttached = false;
        var ear = new GameObject("ear").AddComponent<AudioListener>();
        var src = new GameObject("src").AddComponent<AudioSource>();
        src.transform.position = new Vector3(4, 0, 0);
        src.spatialBlend = 1f;
        src.minDistance = 2f;
        // The clips are silent because only gains are read, and a second long so both voices
        // outlast the three short steps.
        var hum = AudioClip.Create("hum", new float[44100], 1, 44100);
        var blip = AudioClip.Create("blip", new float[44100], 1, 44100);
        src.clip = hum;
        src.loop = true;
        src.Play();
        src.PlayOneShot(blip, 0.5f);
        // Voices are told apart by clip, which is why the one-shot has its own; Single throws
        // unless exactly one voice plays it.
        AudioVoice Voice(AudioClip c) => AudioMixer.shared.activeVoices.Single(v => v.clip == c);
        StereoGain Main() => Voice(hum).gain;
        StereoGain Shot() => Voice(blip).gain;

        host.Step(0.02f);
        // The source is 4 away with a minimum of 2, so its gain is 2 / 4 = 0.5, all on the right.
        Assert.True(Main().right > 0.99f * 0.5f && Main().left < 0.01f, $"expected the right side at half volume, got {Main()}");
        Assert.Equal(Main(), Shot());
        // The one-shot's own volume is kept apart from the spatial gain it shares with the main
        // voice.
        Assert.Equal(0.5f, Voice(blip).volume, 4);

        // Turned around, the sound is on the left; walked up to it, it is full and centred.
        ear.transform.rotation = Quat.Euler(0, 180, 0);
        host.Step(0.02f);
        Assert.True(Main().left > 0.49f && Main().right < 0.01f, $"expected the left side, got {Main()}");
        ear.transform.position = new Vector3(4, 0, 0);
        host.Step(0.02f);
        Assert.Equal(new StereoGain(1, 1), Main());
    }
}
