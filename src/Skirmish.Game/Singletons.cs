using Skirmish.Engine;

namespace Skirmish.Game;

/// <summary>
/// The owner of the running game's state: every "current" manager, screen and registry is kept in
/// the world's services, one per type, so it lives exactly as long as its world. A new world (a
/// test, a fresh start) starts with none of them, and nothing a match or a screen left behind
/// reaches the next one. The static names other code calls (<c>GameplayManager.Singleton</c>, …)
/// are thin accessors over this.
/// </summary>
internal static class Singletons
{
    /// <summary>The current value of <typeparamref name="T"/> in this world, or null (a destroyed object is none).</summary>
    public static T? Current<T>() where T : class => World.Current.Services.Find<T>();

    /// <summary>Makes <paramref name="value"/> this world's current <typeparamref name="T"/> (null forgets it).</summary>
    public static void Set<T>(T? value) where T : class => World.Current.Services.Set(value);

    /// <summary>This world's state bag of <typeparamref name="T"/>, made on first use.</summary>
    public static T Of<T>() where T : class, new() => World.Current.Services.GetOrAdd(static () => new T());

    /// <summary>
    /// Makes <paramref name="self"/> the current <typeparamref name="T"/> and keeps its object across scene loads, unless
    /// another live copy holds the place: then this copy's object is destroyed and false comes back.
    /// </summary>
    public static bool Claim<T>(T self) where T : Behaviour
    {
        var held = Current<T>();
        if (held != null && held != self)
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        Set(self);
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>Frees the place when <paramref name="self"/> is the one holding it.</summary>
    public static void Release<T>(T self) where T : class => World.Current.Services.Clear(self);
}
