/*
 * Tests the volume channels of AudioManager and the parts that use them: sliders, toggles, source
 * setters, one-shot effects and the looping soundtrack. The constructor resets the world, installs
 * a store that counts saves and sets a graphics device, so levels are not silenced; a test then
 * makes its manager and components through TestGame.Make. A channel has a stored setting and an
 * on/off switch, and GetVolumeLevel gives the level in effect from both. Playing sources pick up
 * changes during an engine step, so those tests call Host.Step before reading a volume.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Audio;

namespace Skirmish.Game.Tests.Audio;

/// <summary>Runs as if a window were open (levels are 0 on a headless run) and puts the process state back afterwards.</summary>
public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Counts calls to Save, so a test can tell that a change was saved at once and that merely
    /// showing a value was not.
    /// </summary>
    private sealed class SavingStore : MemoryPrefsStore
    {
        public int saves;
        public override void Save() => saves++;
    }

    private readonly SavingStore store = new();
    /// <summary>
    /// 4410 samples at 44100 per second make a clip of a tenth of a second.
    /// </summary>
    private static readonly AudioClip Clip = AudioClip.Create("beep", 4410, 1, 44100);

    public AudioTests()
    {
        TestGame.Reset();
        // Installed after the reset and before any manager is made, so settings are read from and
        // written to this test's own store.
        Prefs.Store = store;
        SystemInfo.graphicsDeviceType = GraphicsDeviceType.OpenGLCore;
    }

    public void Dispose()
    {
        SystemInfo.graphicsDeviceType = GraphicsDeviceType.Null;
    }

    /// <summary>
    /// The extra channels are assigned in Make's callback, so the manager has them when it builds
    /// its VolumeSettings.
    /// </summary>
    private static AudioManager Manager(params AudioSetting[] others)
        => TestGame.Make<AudioManager>(m => m.otherVolumeSettings = others);

    [Fact]
    public void EmptyStoreGivesEveryChannelOnAtFullLevel()
    {
        var manager = Manager(new AudioSetting { id = "VOICE", volumeScale = 0.5f });
        // The order is checked as well: the four fixed channels come first, then the extra ones.
        Assert.Equal(["MASTER", "BGM", "SFX", "AMBIENT", "VOICE"], manager.VolumeSettings.Keys);
        foreach (var id in new[] { "MASTER", "BGM", "SFX", "AMBIENT" })
        {
            Assert.True(manager.GetVolumeIsOn(id));
            Assert.Equal(1f, manager.GetVolumeLevelSetting(id));
            Assert.Equal(1f, manager.GetVolumeLevel(id));
        }
        // The scale multiplies the level: a full level of 1 times a volumeScale of 0.5 gives 0.5.
        Assert.Equal(0.5f, manager.GetVolumeLevel("VOICE"));
        // Falling back to the defaults must not write them to the store.
        Assert.Empty(store.Values);
    }

    [Fact]
    public void ChangesAreStoredUnderTheChannelKeysAndSavedAtOnce()
    {
        var manager = Manager();
        manager.SetVolumeIsOn("BGM", false);
        // The fallback of -1 tells a missing key from a stored 0, which means off.
        Assert.Equal(0, Prefs.GetInt("SETTING_VOLUME_ON_BGM", -1));
        Assert.Equal(1, store.saves);
        manager.SetVolumeLevelSetting("SFX", 0.3f);
        Assert.Equal(0.3f, Prefs.GetFloat("SETTING_VOLUME_LEVEL_SFX", -1f));
        Assert.Equal(2, store.saves);
        manager.SetVolumeIsOn("BGM", true);
        Assert.Equal(1, Prefs.GetInt("SETTING_VOLUME_ON_BGM", -1));

        // The master channel does not scale the others.
        manager.SetVolumeLevelSetting("MASTER", 0.5f);
        Assert.Equal(0.3f, manager.GetVolumeLevel("SFX"));
    }

    [Fact]
    public void StoredValuesAreReadOnceOnFirstUse()
    {
        // Written before the manager exists, as values left by an earlier run would be.
        Prefs.SetInt("SETTING_VOLUME_ON_AMBIENT", 0);
        Prefs.SetFloat("SETTING_VOLUME_LEVEL_AMBIENT", 0.4f);
        var manager = Manager();
        Assert.False(manager.GetVolumeIsOn("AMBIENT"));
        Assert.Equal(0.4f, manager.GetVolumeLevelSetting("AMBIENT"));
        // Off makes the level in effect 0, while the setting keeps 0.4 for when the channel is
        // switched on again.
        Assert.Equal(0f, manager.GetVolumeLevel("AMBIENT"));
        // The manager has already read this channel, so a change made behind its back in the store
        // goes unseen.
        Prefs.SetFloat("SETTING_VOLUME_LEVEL_AMBIENT", 0.9f);
        Assert.Equal(0.4f, manager.GetVolumeLevelSetting("AMBIENT"));
    }

    [Fact]
    public void UnknownChannelsChangeNothingAndReadOffAndZero()
    {
        var manager = Manager();
        manager.SetVolumeIsOn("NOPE", true);
        manager.SetVolumeLevelSetting("NOPE", 0.7f);
        Assert.False(manager.GetVolumeIsOn("NOPE"));
        Assert.Equal(0f, manager.GetVolumeLevelSetting("NOPE"));
        Assert.Equal(0f, manager.GetVolumeLevel("NOPE"));
        // The ignored calls must not leave keys for a channel that does not exist.
        Assert.Empty(store.Values);
    }

    [Fact]
    public void LaterOtherSettingWithTheSameIdWins()
    {
        var later = new AudioSetting { id = "VOICE", volumeScale = 0.25f };
        var manager = Manager(new AudioSetting { id = "VOICE", volumeScale = 0.5f }, later);
        Assert.Same(later, manager.VolumeSettings["VOICE"]);
        Assert.Equal(0.25f, manager.GetVolumeLevel("VOICE"));
    }

    [Fact]
    public void SecondManagerDestroysItselfAndTheFirstStays()
    {
        var first = Manager();
        var second = Manager();
        // The check follows a step, by which time the second manager's removal must have taken
        // effect.
        TestGame.Host.Step(0.02f);
        Assert.Same(first, AudioManager.Singleton);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void HeadlessRunIsSilent()
    {
        // Overrides the constructor's setting, and has to come before the manager is made.
        SystemInfo.graphicsDeviceType = GraphicsDeviceType.Null;
        var manager = Manager();
        Assert.True(AudioListener.pause);
        Assert.Equal(0f, manager.GetVolumeLevel("SFX"));
        // Only the level in effect is silenced. The setting still reads 1, so a settings screen
        // would show the user's value.
        Assert.Equal(1f, manager.GetVolumeLevelSetting("SFX"));
    }

    /// <summary>
    /// PlaySfxClipAtPoint creates an object of its own for the sound, which can be reached only by
    /// its name. The source is missing, and this throws, if nothing was played at a point.
    /// </summary>
    private static AudioSource OneShotSource() => GameObject.Find("One shot audio")!.GetComponent<AudioSource>()!;

    [Fact]
    public void SfxSwitchedOffPlaysEffectsSilentlyWhileTheSliderKeepsTheLevel()
    {
        var manager = Manager();
        manager.SetVolumeLevelSetting("SFX", 0.6f);
        manager.SetVolumeIsOn("SFX", false);
        AudioManager.PlaySfxClipAtPoint(Clip, new Vector3(1, 2, 3));
        var shot = OneShotSource();
        // A switched-off channel still creates the source, at volume 0, instead of skipping the
        // sound.
        Assert.Equal(0f, shot.volume);
        Assert.Equal(new Vector3(1, 2, 3), shot.transform.position);
        Assert.Equal(0f, manager.GetVolumeLevel("SFX"));

        var slider = TestGame.Make<Slider>(s => s.gameObject.AddComponent<AudioSlider>().type = AudioComponentSettingType.Sfx);
        // The slider shows the setting, not the level in effect, which is 0 here.
        Assert.Equal(0.6f, slider.value);
    }

    [Fact]
    public void EffectsPlayAtTheSfxLevelOrFullWithoutManager()
    {
        // No manager has been made yet, so the first half of the test covers the fallback to full
        // volume.
        var source = new GameObject("gun").AddComponent<AudioSource>();
        AudioManager.PlaySfxClipAtAudioSource(Clip, source);
        // The last entry is the voice just started.
        Assert.Equal(1f, AudioMixer.shared.activeVoices[^1].volume);
        AudioManager.PlaySfxClipAtPoint(Clip, Vector3.Zero);
        Assert.Equal(1f, OneShotSource().volume);

        Manager().SetVolumeLevelSetting("SFX", 0.4f);
        AudioManager.PlaySfxClipAtAudioSource(Clip, source);
        Assert.Equal(0.4f, AudioMixer.shared.activeVoices[^1].volume);

        // Counted before the three calls with a missing clip or source, none of which may start a
        // voice or throw.
        int voices = AudioMixer.shared.voiceCount;
        AudioManager.PlaySfxClipAtAudioSource(null, source);
        AudioManager.PlaySfxClipAtAudioSource(Clip, null);
        AudioManager.PlaySfxClipAtPoint(null, Vector3.Zero);
        Assert.Equal(voices, AudioMixer.shared.voiceCount);
    }

    [Fact]
    public void SliderAndToggleEditTheirChannel()
    {
        var manager = Manager(new AudioSetting { id = "VOICE" });
        manager.SetVolumeLevelSetting("VOICE", 0.2f);
        manager.SetVolumeIsOn("BGM", false);
        var slider = TestGame.Make<Slider>(s =>
        {
            var audio = s.gameObject.AddComponent<AudioSlider>();
            audio.type = AudioComponentSettingType.Other;
            audio.otherSettingId = "VOICE";
            // Set to 10 on purpose: the audio slider must force the range back to 0 to 1, as
            // checked below.
            s.maxValue = 10f;
        });
        var toggle = TestGame.Make<Toggle>(t => t.gameObject.AddComponent<AudioToggle>().type = AudioComponentSettingType.Bgm);
        Assert.Equal((0f, 1f, 0.2f), (slider.minValue, slider.maxValue, slider.value));
        Assert.False(toggle.isOn);

        // Assigning a value raises the control's change event, which is how the edit reaches the
        // manager and the store.
        slider.value = 0.8f;
        toggle.isOn = true;
        Assert.Equal(0.8f, Prefs.GetFloat("SETTING_VOLUME_LEVEL_VOICE"));
        Assert.True(manager.GetVolumeIsOn("BGM"));

        // Showing the stored value again on enable writes nothing.
        int saves = store.saves;
        slider.gameObject.SetActive(false);
        slider.gameObject.SetActive(true);
        Assert.Equal(saves, store.saves);
        // Enabling again must not add a second listener, or each edit would be handled twice.
        Assert.Equal(1, slider.onValueChanged.listenerCount);
    }

    [Fact]
    public void PlayingSourceFollowsTheLevelInHundredths()
    {
        var manager = Manager();
        manager.SetVolumeLevelSetting("AMBIENT", 0.5f);
        var slider = TestGame.Make<Slider>(s => s.gameObject.AddComponent<AudioSlider>().type = AudioComponentSettingType.Ambient);
        var setter = TestGame.Make<AudioSourceSetter>(s =>
        {
            s.type = AudioComponentSettingType.Ambient;
            s.randomClips = [Clip];
        });
        var source = setter.cacheAudioSource!;
        Assert.True(source.isPlaying);
        // A source the setter creates itself is fully spatial, whereas one already on the object
        // keeps its own blend, as the next test shows.
        Assert.Equal(1f, source.spatialBlend);
        Assert.Equal(0.5f, source.volume);

        // 0.504 is still 50 hundredths, so the source stays at 0.5, while 0.75 below is a new step
        // and is taken over.
        slider.value = 0.504f;
        TestGame.Host.Step(0.02f);
        Assert.Equal(0.5f, source.volume);

        slider.value = 0.75f;
        TestGame.Host.Step(0.02f);
        Assert.Equal(0.75f, source.volume);

        manager.SetVolumeIsOn("AMBIENT", false);
        TestGame.Host.Step(0.02f);
        Assert.Equal(0f, source.volume);
    }

    [Fact]
    public void SetterPlaysOnlyWhatItHasAndWhenAsked()
    {
        Manager();
        // At a point with no clips: nothing at all.
        TestGame.Make<AudioSourceSetter>(s => s.playMode = AudioSourceSetter.PlayMode.PlayClipAtPoint);
        Assert.Null(GameObject.Find("One shot audio"));

        // The object's own source and clip, stopped on creation, played on each enable.
        var setter = TestGame.Make<AudioSourceSetter>(s =>
        {
            var own = s.gameObject.AddComponent<AudioSource>();
            own.clip = Clip;
            s.playOnAwake = false;
            s.playOnEnable = true;
        });
        var source = setter.GetComponent<AudioSource>()!;
        Assert.Same(source, setter.cacheAudioSource);
        Assert.Equal(0f, source.spatialBlend);
        Assert.True(source.isPlaying);
        // Stopped by hand first, so that playing again can only come from the setter being
        // enabled.
        source.Stop();
        setter.enabled = false;
        setter.enabled = true;
        Assert.True(source.isPlaying);

        // Random clips are drawn from the list only.
        var other = AudioClip.Create("boop", 4410, 1, 44100);
        setter.randomClips = [Clip, other];
        // Twenty draws make it likely that both clips come up, but only membership is asserted, so
        // chance cannot fail the test.
        for (int i = 0; i < 20; i++)
        {
            setter.Play();
            Assert.Contains(source.clip, setter.randomClips);
        }
    }

    [Fact]
    public void MusicAndAmbienceLoopOnTheirChannelsAndMasterScalesEverything()
    {
        var manager = Manager();
        var music = Soundtrack.Add(null, "music", Skirmish.Game.Assets.MusicLibrary.Get(Skirmish.Game.Assets.MusicLibrary.MatchTheme), AudioComponentSettingType.Bgm).cacheAudioSource!;
        var ambience = Soundtrack.Add(null, "ambience", Skirmish.Game.Assets.MusicLibrary.Get(Skirmish.Game.Assets.MusicLibrary.Outdoors), AudioComponentSettingType.Ambient).cacheAudioSource!;
        TestGame.Host.Step(0.02f);
        foreach (var source in new[] { music, ambience })
        {
            Assert.True(source.isPlaying && source.loop, source.gameObject.name);
            Assert.Equal(0f, source.spatialBlend);
            Assert.Equal(1f, source.volume);
        }

        manager.SetVolumeLevelSetting("BGM", 0.4f);
        manager.SetVolumeIsOn("AMBIENT", false);
        TestGame.Host.Step(0.02f);
        // The music follows its slider and the ambience its switch, neither touching the other.
        Assert.Equal((0.4f, 0f), (music.volume, ambience.volume));

        manager.SetVolumeLevelSetting("MASTER", 0.25f);
        TestGame.Host.Step(0.02f);
        // The master level goes to the listener, which scales all output, and so stays out of the
        // individual channel levels.
        Assert.Equal(0.25f, AudioListener.volume);
        manager.SetVolumeIsOn("MASTER", false);
        TestGame.Host.Step(0.02f);
        Assert.Equal(0f, AudioListener.volume);
        // Switching on and setting full level also leaves the shared listener at 1 when the test
        // ends.
        manager.SetVolumeIsOn("MASTER", true);
        manager.SetVolumeLevelSetting("MASTER", 1f);
        TestGame.Host.Step(0.02f);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Theory]
    [InlineData(Skirmish.Game.Assets.MusicLibrary.MenuTheme)]
    [InlineData(Skirmish.Game.Assets.MusicLibrary.MatchTheme)]
    [InlineData(Skirmish.Game.Assets.MusicLibrary.Outdoors)]
    public void EachLoopIsHeardAndMeetsItselfWithoutAClick(string name)
    {
        var clip = Skirmish.Game.Assets.MusicLibrary.Get(name);
        // One float per sample, since the loops are read as a single channel.
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        Assert.InRange(clip.length, 10f, 20f);
        Assert.InRange(data.Max(MathF.Abs), 0.2f, 1f);
        // Where the end runs into the start, the wave steps no more than it does anywhere else.
        float seam = MathF.Abs(data[0] - data[^1]);
        // Compares neighbours all through the loop to find its steepest step. For samples 0, 0.3,
        // 0.1 the steps inside are 0.3 and 0.2 and the seam is 0.1, which passes; a last sample of
        // 0.5 after 0.3 would give a seam of 0.5 against 0.3 and fail.
        float largestStep = 0;
        for (int i = 1; i < data.Length; i++)
            largestStep = MathF.Max(largestStep, MathF.Abs(data[i] - data[i - 1]));
        Assert.True(seam <= largestStep, $"{name}: the seam steps {seam}, the largest step inside is {largestStep}");
    }
}
