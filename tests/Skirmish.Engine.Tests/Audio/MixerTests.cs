/*
 * Checks the samples AudioMixer writes to an interleaved stereo buffer and when its voices end.
 * Clips of one constant value make each expected sample a simple sum, and at 1000 Hz one frame
 * lasts a millisecond. Other tests play a source through the host and check the shape rules of
 * AudioClip data.
 */
namespace Skirmish.Engine.Tests.Audio;

public class MixerTests
{
    private static AudioClip Constant(float value, int frames, int channels = 1, int rate = 1000)
        => AudioClip.Create("c", Enumerable.Repeat(value, frames * channels).ToArray(), channels, rate);

    [Fact]
    public void VoicesAreSummedWithGainAndClamped()
    {
        var mixer = new AudioMixer(1000);
        var a = mixer.Play(Constant(0.5f, 100));
        a.gain = new StereoGain(1f, 0.5f);
        mixer.Play(Constant(0.8f, 100)).volume = 0.5f;
        var buf = new float[20];
        mixer.Mix(buf);
        // Left is 0.5 * 1 + 0.8 * 0.5 = 0.9; right is 0.5 * 0.5 + 0.8 * 0.5 = 0.65.
        Assert.Equal(0.9f, buf[0], 4);
        Assert.Equal(0.65f, buf[1], 4);

        // Without the clamp the left side would now reach 1.9.
        mixer.Play(Constant(1f, 100));
        mixer.Mix(buf);
        Assert.All(buf, s => Assert.True(s <= 1f));
    }

    [Fact]
    public void ClipsEndOrLoopAndPitchAndRateChangeTheirPace()
    {
        var mixer = new AudioMixer(1000);
        var once = mixer.Play(Constant(0.5f, 30));
        var looped = mixer.Play(Constant(0.1f, 30), loop: true);
        // Half the sample rate at double pitch plays at the mixer's pace.
        var slowFast = mixer.Play(Constant(0.2f, 30, rate: 500), pitch: 2f);
        var buf = new float[2 * 40];
        mixer.Mix(buf);
        Assert.False(once.playing);
        Assert.False(slowFast.playing);
        Assert.True(looped.playing);
        // Frame 29 is the last of all three voices, 0.5 + 0.1 + 0.2; by frame 35 only the loop
        // sounds.
        Assert.Equal(0.8f, buf[2 * 29], 4);
        Assert.Equal(0.1f, buf[2 * 35], 4);
        Assert.Equal(1, mixer.voiceCount);
    }

    [Fact]
    public void PausedMixerIsSilentAndKeepsItsPlace()
    {
        var mixer = new AudioMixer(1000) { paused = true };
        var v = mixer.Play(Constant(0.5f, 10));
        var buf = new float[8];
        mixer.Mix(buf);
        Assert.All(buf, s => Assert.Equal(0f, s));
        Assert.Equal(0, v.position);
        // A whole second is far more than the clip's 10 ms, so pausing must hold back Advance as
        // well as Mix.
        mixer.Advance(1f);
        Assert.True(v.playing);
    }

    [Fact]
    public void SourcesFinishOnTimeWithoutAnOutputDevice()
    {
        var host = new HeadlessHost();
        // With no device pulling samples, the host's steps must move the voice on: it still plays
        // at 0.5 s and has ended by 1.1 s.
        AudioSystem.outputAttached = false;
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.clip = Constant(0.3f, 44100, rate: 44100); // one second
        src.Play();
        host.Advance(0.5f, 0.1f);
        Assert.True(src.isPlaying);
        host.Advance(0.6f, 0.1f);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void ClipDataRoundTripsAndRejectsBadShapes()
    {
        var clip = AudioClip.Create("x", 4, 2, 8000);
        Assert.Equal(4, clip.samples);
        Assert.Equal(0.0005f, clip.length, 6);
        // The offset counts frames, so with two channels the data starts at index 2.
        Assert.True(clip.SetData([0.1f, 0.2f, 0.3f, 0.4f], 1));
        var back = new float[8];
        Assert.True(clip.GetData(back, 0));
        Assert.Equal([0, 0, 0.1f, 0.2f, 0.3f, 0.4f, 0, 0], back);
        Assert.False(clip.SetData([1f], 9));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", 10, 3, 8000));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 8000));
    }
}
