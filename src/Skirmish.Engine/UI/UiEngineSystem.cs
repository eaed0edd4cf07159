namespace Skirmish.Engine.UI;

/// <summary>Hooks the UI into the world's frame: layout and pointer events before the behaviours update (the backend lays out again before drawing).</summary>
internal sealed class UiEngineSystem(World world) : IEngineSystem
{
    public int Order => -100;

    public static void EnsureRegistered(World w)
    {
        if (w.uiSystemAdded)
            return;
        w.uiSystemAdded = true;
        w.AddSystem(new UiEngineSystem(w));
    }

    public void OnBeforeUpdate() => UiSystem.Tick();

    public void OnWorldDisposed()
    {
        var s = world.ui;
        s.canvases.Clear();
        s.sorted.Clear();
        s.registrationOrder.Clear();
        s.eventSystem = null;
        world.uiSystemAdded = false;
    }
}
