namespace Skirmish.Engine.UI;

/// <summary>Hooks the UI into the world's frame: layout and pointer events before the behaviours update (the backend lays out again before drawing).</summary>
internal sealed class UiEngineSystem : IEngineSystem
{
    private static World? registeredWith;

    public int Order => -100;

    public static void EnsureRegistered()
    {
        var w = World.Current;
        if (ReferenceEquals(registeredWith, w))
            return;
        registeredWith = w;
        w.AddSystem(new UiEngineSystem());
    }

    public void OnBeforeUpdate() => UiSystem.Tick();

    public void OnWorldDisposed()
    {
        UiSystem.Reset();
        registeredWith = null;
    }
}
