namespace Skirmish.Engine;

/// <summary>Eases the key axes once per frame, after the frame's time is known.</summary>
internal sealed class InputEngineSystem(World world) : IEngineSystem
{
    public int Order => -200;

    public static void EnsureRegistered(World w)
    {
        if (w.inputSystemAdded)
            return;
        w.inputSystemAdded = true;
        w.AddSystem(new InputEngineSystem(w));
    }

    public void OnFrameBegin()
    {
        var t = world.time;
        Input.StepAxes(world.input, t.inFixedStep ? t.fixedStep : t.frameUnscaledDelta);
    }

    public void OnWorldDisposed() => world.inputSystemAdded = false;
}
