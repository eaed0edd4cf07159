namespace Skirmish.Engine;

/// <summary>
/// An engine module (physics, rendering, UI, audio...) that the world calls at fixed points of
/// each frame. Register with <see cref="World.AddSystem"/>. Frame order:
/// OnFrameBegin; per fixed step: FixedUpdate, OnFixedStep, WaitForFixedUpdate routines;
/// OnBeforeUpdate; Update; routines; OnFrameUpdate; LateUpdate; OnLateUpdate; OnDraw;
/// end-of-frame routines; destroys; OnFrameEnd.
/// A hook may do anything a behaviour may: create and destroy objects, add and remove systems
/// (see <see cref="World"/> for when each change takes effect).
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each hook.</summary>
    int Order => 0;

    void OnFrameBegin() { }

    /// <summary>After the behaviours' FixedUpdate of one fixed step (physics step, trigger events).</summary>
    void OnFixedStep() { }

    void OnBeforeUpdate() { }

    /// <summary>After Update and the frame's routines, before LateUpdate.</summary>
    void OnFrameUpdate() { }

    /// <summary>After LateUpdate, before drawing (layout, camera-dependent work).</summary>
    void OnLateUpdate() { }

    void OnDraw() { }

    /// <summary>After end-of-frame routines and the frame's destroys.</summary>
    void OnFrameEnd() { }

    /// <summary>The world is being reset or torn down.</summary>
    void OnWorldDisposed() { }
}
