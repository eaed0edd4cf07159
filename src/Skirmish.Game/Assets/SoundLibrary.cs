using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Audio;
using Skirmish.Game.Characters;

namespace Skirmish.Game.Assets;

/// <summary>
/// Every sound the game has, by name, made by the engine's synthesiser on first use and kept:
/// shots, swings, hits, explosions, reloads, pickups, power-ups, spawns and deaths.
/// </summary>
public static class SoundLibrary
{
    private static readonly Dictionary<string, Func<AudioClip>> recipes = new(StringComparer.Ordinal)
    {
        ["sfx_pistol"] = () => Shot("sfx_pistol", 0.16f, 7000f, 260f, 80f, 11),
        ["sfx_rifle_1"] = () => Shot("sfx_rifle_1", 0.13f, 5200f, 210f, 60f, 12),
        ["sfx_rifle_2"] = () => Shot("sfx_rifle_2", 0.13f, 4800f, 190f, 55f, 13),
        ["sfx_cannon"] = () => Shot("sfx_cannon", 0.38f, 3200f, 150f, 38f, 14),
        ["sfx_shotgun"] = () => Shot("sfx_shotgun", 0.45f, 2600f, 120f, 32f, 15),
        ["sfx_sniper"] = Sniper,
        ["sfx_plasma"] = () => Synth.Mix("sfx_plasma",
            Synth.Sweep(1500f, 220f, 0.2f, Waveform.Square, 0.3f, new Envelope(0.002f, 0.05f, 0.5f, 0.1f)),
            Synth.Sweep(900f, 300f, 0.22f, Waveform.Saw, 0.25f, new Envelope(0.002f, 0.06f, 0.4f, 0.12f))),
        ["sfx_grenade_launch"] = () => Synth.Mix("sfx_grenade_launch",
            Synth.Sweep(220f, 70f, 0.16f, Waveform.Sine, 0.6f, new Envelope(0.001f, 0.05f, 0.4f, 0.08f)),
            Synth.Noise(0.12f, 0.35f, new Envelope(0.001f, 0.03f, 0.2f, 0.06f), 900f, 16)),
        ["sfx_rocket_launch"] = () => Synth.Mix("sfx_rocket_launch",
            Synth.Noise(0.8f, 0.8f, new Envelope(0.02f, 0.2f, 0.5f, 0.45f), 1300f, 17),
            Synth.Sweep(80f, 170f, 0.6f, Waveform.Saw, 0.25f, new Envelope(0.02f, 0.2f, 0.4f, 0.3f))),
        ["sfx_explosion"] = () => Named("sfx_explosion", Synth.Explosion(18)),
        ["sfx_swing_1"] = () => Whoosh("sfx_swing_1", 2600f, 19),
        ["sfx_swing_2"] = () => Whoosh("sfx_swing_2", 2100f, 20),
        ["sfx_blade_swing"] = () => Synth.Mix("sfx_blade_swing", Whoosh("whoosh", 3000f, 21),
            Synth.Sweep(220f, 340f, 0.3f, Waveform.Saw, 0.18f, new Envelope(0.03f, 0.1f, 0.6f, 0.12f))),
        ["sfx_slash_hit"] = () => Synth.Mix("sfx_slash_hit",
            Synth.Noise(0.1f, 0.7f, new Envelope(0.001f, 0.03f, 0.2f, 0.05f), 3500f, 22),
            Synth.Tone(420f, 0.12f, Waveform.Triangle, 0.4f, Envelope.Pluck)),
        ["sfx_energy_hit"] = () => Synth.Mix("sfx_energy_hit",
            Synth.Sweep(1300f, 280f, 0.18f, Waveform.Square, 0.3f, new Envelope(0.001f, 0.05f, 0.3f, 0.1f)),
            Synth.Noise(0.12f, 0.4f, Envelope.Hit, 6000f, 23)),
        ["sfx_clip_out"] = () => Synth.Sequence("sfx_clip_out", Click(1500f), Synth.Tone(300f, 0.06f, Waveform.Square, 0.25f, Envelope.Pluck)),
        ["sfx_clip_in"] = () => Synth.Sequence("sfx_clip_in", Synth.Tone(380f, 0.05f, Waveform.Square, 0.25f, Envelope.Pluck), Click(2200f), Click(1700f)),
        ["sfx_shell_in"] = () => Synth.Mix("sfx_shell_in", Synth.Tone(720f, 0.08f, Waveform.Triangle, 0.35f, Envelope.Pluck), Click(2600f)),
        ["sfx_cell_out"] = () => Synth.Sweep(1200f, 500f, 0.14f, Waveform.Sine, 0.35f, null, "sfx_cell_out"),
        ["sfx_cell_in"] = () => Synth.Sequence("sfx_cell_in", Synth.Sweep(500f, 1300f, 0.14f, Waveform.Sine, 0.35f), Click(2000f)),
        ["sfx_drum_out"] = () => Synth.Mix("sfx_drum_out", Synth.Tone(180f, 0.12f, Waveform.Square, 0.25f, Envelope.Pluck), Synth.Noise(0.08f, 0.3f, Envelope.Hit, 1500f, 24)),
        ["sfx_drum_in"] = () => Synth.Sequence("sfx_drum_in", Synth.Tone(200f, 0.08f, Waveform.Square, 0.25f, Envelope.Pluck), Click(1400f)),
        ["sfx_rocket_in"] = () => Synth.Sequence("sfx_rocket_in", Synth.Sweep(160f, 90f, 0.15f, Waveform.Triangle, 0.4f), Click(1200f)),
        ["sfx_pickup"] = () => Named("sfx_pickup", Synth.Pickup()),
        ["sfx_powerup"] = () => Synth.Sequence("sfx_powerup",
            Synth.Tone(523f, 0.07f, Waveform.Triangle, 0.35f, Envelope.Pluck),
            Synth.Tone(659f, 0.07f, Waveform.Triangle, 0.35f, Envelope.Pluck),
            Synth.Tone(784f, 0.16f, Waveform.Triangle, 0.35f, new Envelope(0.002f, 0.05f, 0.5f, 0.08f))),
        ["sfx_spawn"] = () => Synth.Sweep(200f, 900f, 0.45f, Waveform.Sine, 0.35f, Envelope.Pad, "sfx_spawn"),
        ["sfx_death"] = () => Synth.Mix("sfx_death",
            Synth.Sweep(420f, 70f, 0.55f, Waveform.Saw, 0.3f, new Envelope(0.005f, 0.15f, 0.5f, 0.25f)),
            Synth.Noise(0.3f, 0.35f, Envelope.Hit, 1200f, 25)),
        ["sfx_trap"] = () => Synth.Mix("sfx_trap", Synth.Tone(900f, 0.1f, Waveform.Square, 0.25f, Envelope.Pluck), Synth.Noise(0.1f, 0.4f, Envelope.Hit, 5000f, 26)),
    };

    private static readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => recipes.Keys;

    public static bool Contains(string? name) => name != null && recipes.ContainsKey(name);

    /// <summary>The clip of a sound name, made on first use; null for a name the game has no sound for.</summary>
    public static AudioClip? Get(string? name)
    {
        if (name == null || !recipes.TryGetValue(name, out var recipe))
            return null;
        // Worlds may play on several threads at once (tests); each sound is made once.
        lock (made)
        {
            if (!made.TryGetValue(name, out var clip))
                made[name] = clip = recipe();
            return clip;
        }
    }

    /// <summary>A crack of noise over a falling thump: the body of every gunshot.</summary>
    private static AudioClip Shot(string name, float length, float brightness, float from, float to, int seed) => Synth.Mix(name,
        Synth.Noise(length, 0.6f, new Envelope(0.001f, length * 0.2f, 0.3f, length * 0.7f), brightness, seed),
        Synth.Sweep(from, to, length * 0.75f, Waveform.Sine, 0.45f, new Envelope(0.001f, length * 0.25f, 0.4f, length * 0.45f)));

    private static AudioClip Sniper() => Synth.Mix("sfx_sniper",
        Synth.Noise(0.06f, 0.6f, new Envelope(0.0005f, 0.02f, 0.2f, 0.03f), 12000f, 27),
        Synth.Noise(0.7f, 0.35f, new Envelope(0.01f, 0.15f, 0.3f, 0.5f), 1400f, 28),
        Synth.Sweep(320f, 40f, 0.45f, Waveform.Sine, 0.45f, new Envelope(0.001f, 0.1f, 0.4f, 0.3f)));

    /// <summary>Air rushing past: noise that swells and fades.</summary>
    private static AudioClip Whoosh(string name, float brightness, int seed) =>
        Synth.Noise(0.24f, 0.55f, new Envelope(0.08f, 0.05f, 0.7f, 0.1f), brightness, seed, name);

    private static AudioClip Click(float pitch) => Synth.Tone(pitch, 0.025f, Waveform.Triangle, 0.4f, new Envelope(0.001f, 0.015f, 0f, 0.005f), "click");

    private static AudioClip Named(string name, AudioClip clip)
    {
        clip.name = name;
        return clip;
    }
}

/// <summary>Plays the sounds combat reports, at their place, with the sound effects volume.</summary>
public static class CombatSoundPlayer
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public bool installed;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public static void Install()
    {
        if (State.installed)
            return;
        State.installed = true;
        CombatSounds.Played += Play;
        _ = AudioSystem.Current;
    }

    private static void Play(string clip, Vector3 position)
    {
        // Nothing hears a run without graphics; and a sound's first source must not be made in
        // the middle of a physics step, where it would add the audio system to the world's list
        // of systems while the world walks that list.
        if (SystemInfo.graphicsDeviceType == GraphicsDeviceType.Null)
            return;
        var sound = SoundLibrary.Get(clip);
        if (sound != null)
            AudioManager.PlaySfxClipAtPoint(sound, position);
    }
}
