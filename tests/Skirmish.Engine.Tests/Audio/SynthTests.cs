/*
 * Renders short synthesized clips and judges them by their samples: length, peak, quiet ends,
 * envelope levels and the effect of a noise cutoff. Sounds gives each theory case a name and a
 * length, and Make turns that name into the clip to measure.
 */
namespace Skirmish.Engine.Tests.Audio;

public class SynthTests
{
    public static TheoryData<string, float> Sounds => new()
    {
        { "tone", 0.2f }, { "sweep", 0.3f }, { "noise", 0.25f },
        { "gunshot", 0.22f }, { "explosion", 1.1f }, { "footstep", 0.09f }, { "pickup", 0.19f }, { "click", 0.03f },
    };

    /// <summary>
    /// A name without an arm of its own becomes the click, so a new row in Sounds needs a matching
    /// arm here.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "tone" => Synth.Tone(440f, 0.2f, Waveform.Square, 0.9f),
        "sweep" => Synth.Sweep(800f, 100f, 0.3f, Waveform.Saw, 1f),
        "noise" => Synth.Noise(0.25f, 1f, cutoff: 500f),
        "gunshot" => Synth.Gunshot(),
        "explosion" => Synth.Explosion(),
        "footstep" => Synth.Footstep(),
        "pickup" => Synth.Pickup(),
        _ => Synth.Click(),
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void SoundsHaveTheirLengthStayInRangeAndFadeAtTheEnds(string name, float seconds)
    {
        var clip = Make(name);
        Assert.Equal(1, clip.channels);
        Assert.Equal(seconds, clip.length, 2);
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        float peak = data.Max(MathF.Abs);
        Assert.True(peak <= 1f, $"{name} peaks at {peak}");
        Assert.True(peak > 0.05f, $"{name} is nearly silent ({peak})");
        Assert.True(MathF.Abs(data[0]) < 0.1f, $"{name} starts with a click");
        Assert.True(MathF.Abs(data[^1]) < 0.05f, $"{name} ends with a click");
    }

    [Fact]
    public void EnvelopeRisesHoldsAndReleases()
    {
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.At(0f, 1f));
        Assert.Equal(1f, env.At(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.At(0.5f, 1f), 3);
        // The 0.2 release ends at the length of 1 and so starts at 0.8; at 0.9 it is half done,
        // and the held 0.5 has fallen to 0.25.
        Assert.Equal(0.25f, env.At(0.9f, 1f), 3);
        Assert.Equal(0f, env.At(1.2f, 1f));
    }

    [Fact]
    public void LowerCutoffMakesDullerNoise()
    {
        static float Roughness(AudioClip c)
        {
            var d = new float[c.samples];
            c.GetData(d, 0);
            // Sums the steps between neighbouring samples. The total grows with clip length, so
            // only clips of equal length compare fairly.
            float sum = 0;
            for (int i = 1; i < d.Length; i++)
                sum += MathF.Abs(d[i] - d[i - 1]);
            return sum;
        }
        Assert.True(Roughness(Synth.Noise(0.2f, 0.8f, cutoff: 300f)) < Roughness(Synth.Noise(0.2f, 0.8f, cutoff: 9000f)) / 3);
    }
}
