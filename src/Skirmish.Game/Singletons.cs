using Skirmish.Engine;

namespace Skirmish.Game;

/// <summary>The first-copy-wins rule of the long-lived managers that survive scene loads.</summary>
internal static class Singletons
{
    /// <summary>
    /// Makes <paramref name="self"/> the singleton and keeps its object across scene loads, unless
    /// another copy holds the place: then this copy's object is destroyed and false comes back.
    /// </summary>
    public static bool Claim<T>(ref T? singleton, T self) where T : Behaviour
    {
        if (singleton != null && singleton != self)
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        singleton = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>Frees the place when <paramref name="self"/> is the one holding it.</summary>
    public static void Release<T>(ref T? singleton, T self) where T : Behaviour
    {
        if (singleton == self)
            singleton = null;
    }
}
