namespace Skirmish.Engine;

/// <summary>Eases the key axes once per frame, after the frame's time is known.</summary>
internal sealed class InputEngineSystem : IEngineSystem
{
    private static World? registeredWith;

    public int Order => -200;

    public static void EnsureRegistered()
    {
        var w = World.Current;
        if (ReferenceEquals(registeredWith, w))
            return;
        registeredWith = w;
        w.AddSystem(new InputEngineSystem());
    }

    public void OnFrameBegin() => Input.StepAxes(Time.unscaledDeltaTime);

    public void OnWorldDisposed() => registeredWith = null;
}
