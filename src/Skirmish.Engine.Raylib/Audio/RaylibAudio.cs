using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skirmish.Engine.Raylib;

/// <summary>
/// Plays the engine mixer through one raylib audio stream. When no device opens (containers,
/// CI) or audio is turned off, output is silent and sounds still end on time.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    private const int BlockFrames = 1024;
    private readonly AudioMixer mixer;
    private readonly float[] block = new float[BlockFrames * 2];
    private RL.AudioStream stream;

    public RaylibAudio(AudioMixer mixer) => this.mixer = mixer;

    public bool deviceOpen { get; private set; }

    /// <summary>Opens the default device unless <paramref name="enabled"/> is false or there is no sound hardware.</summary>
    public void Init(bool enabled)
    {
        if (!enabled || (OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd")))
        {
            Log.Info<RaylibAudio>("no audio device; sound is silent");
            return;
        }
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            Log.Warning<RaylibAudio>("audio device did not open; sound is silent");
            return;
        }
        SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = LoadAudioStream((uint)mixer.sampleRate, 32, 2);
        PlayAudioStream(stream);
        deviceOpen = true;
    }

    /// <summary>Call once per frame with the frame's real duration.</summary>
    public void Pump(float unscaledDeltaTime)
    {
        mixer.paused = AudioListener.pause;
        AudioSystem.outputAttached = deviceOpen && ReferenceEquals(mixer, AudioMixer.shared);
        if (deviceOpen)
        {
            int guard = 0;
            while (IsAudioStreamProcessed(stream) && guard++ < 8)
            {
                mixer.Mix(block);
                fixed (float* p = block)
                    UpdateAudioStream(stream, p, BlockFrames);
            }
            return;
        }
        // Silent: the engine's audio system advances the shared mixer; a private one is advanced here.
        if (!ReferenceEquals(mixer, AudioMixer.shared))
            mixer.Advance(unscaledDeltaTime);
    }

    public void Dispose()
    {
        if (!deviceOpen)
            return;
        UnloadAudioStream(stream);
        CloseAudioDevice();
        deviceOpen = false;
    }
}
