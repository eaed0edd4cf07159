using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Characters;

/// <summary>
/// Sounds of combat by clip name and place. Combat code only says what happened; the audio side
/// listens and plays the clip with the sound effects volume (and nothing plays without it).
/// </summary>
public static class CombatSounds
{
    public static event Action<string, Vector3>? Played { add => Listeners.Played += value; remove => Listeners.Played -= value; }

    // Listeners live with the world, so a new world (a test, a fresh start) hears nothing an earlier one subscribed.
    private sealed class WorldListeners
    {
        public Action<string, Vector3>? Played;
    }

    private static WorldListeners Listeners => World.Current.Services.GetOrAdd(static () => new WorldListeners());

    public static void Play(string clipName, Vector3 position)
    {
        if (!string.IsNullOrEmpty(clipName))
            Listeners.Played?.Invoke(clipName, position);
    }

    /// <summary>One clip chosen at random from the whole list.</summary>
    public static void PlayRandom(IReadOnlyList<string> clips, Vector3 position)
    {
        if (clips.Count > 0)
            Play(clips[Engine.Random.Range(0, clips.Count)], position);
    }
}
