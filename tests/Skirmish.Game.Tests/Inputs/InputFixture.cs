using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Tests.Inputs;

/// <summary>
/// A fresh world with a 1280×720 screen, an unscaled overlay canvas and an event system, and
/// helpers that feed one frame of keys, mouse or touches through the engine's input.
/// </summary>
public class InputFixture
{
    protected const float Dt = 0.02f;
    protected readonly HeadlessHost host = new();
    protected readonly Canvas canvas;
    protected readonly RectTransform root;
    private readonly HashSet<KeyCode> held = new();
    protected Vector2 mouse = new(-100, -100);

    public InputFixture()
    {
        // The host's new world is a clean engine and game: no keys held, a desktop, no touches.
        Prefs.Store = new MemoryPrefsStore();
        UiFonts.Install(new FixedFontMetrics());
        UiSystem.screenSize = new Vector2(1280, 720);
        Screen.SetSize(1280, 720);
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
        root = canvas.rectTransform;
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>Phone mode: touches drive the event system and the controls.</summary>
    protected static void UseTouches()
    {
        Application.isMobilePlatform = true;
        Input.touchSupported = true;
    }

    /// <summary>An element of a size whose bottom-left corner sits at (x, y) on the screen.</summary>
    protected static RectTransform Box(RectTransform parent, float x, float y, float w, float h, string name = "Box")
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    protected void Frame(params KeyCode[] keys) => Frame(Vector2.Zero, keys);

    protected void Frame(Vector2 wheel, params KeyCode[] keys)
    {
        var f = new InputFrame { mousePosition = mouse, mouseScrollDelta = wheel };
        f.held.UnionWith(held);
        f.held.UnionWith(keys);
        Input.BeginFrame(f);
        host.Step(Dt);
    }

    protected void Touches(params Touch[] touches)
    {
        var f = new InputFrame { mousePosition = mouse };
        f.held.UnionWith(held);
        f.touches.AddRange(touches);
        Input.BeginFrame(f);
        host.Step(Dt);
    }

    protected static Touch Finger(int id, TouchPhase phase, Vector2 at, Vector2 moved = default)
        => new() { fingerId = id, phase = phase, position = at, deltaPosition = moved };

    protected void MouseAt(Vector2 p, bool left = false, bool right = false)
    {
        mouse = p;
        Set(KeyCode.Mouse0, left);
        Set(KeyCode.Mouse1, right);
        Frame();
    }

    private void Set(KeyCode k, bool on)
    {
        if (on)
            held.Add(k);
        else
            held.Remove(k);
    }

    /// <summary>Adds a component to a new element, configures it, then wakes it.</summary>
    protected static T Make<T>(RectTransform at, Action<T>? configure = null) where T : Component, new()
    {
        at.gameObject.SetActive(false);
        var c = at.gameObject.AddComponent<T>();
        configure?.Invoke(c);
        at.gameObject.SetActive(true);
        return c;
    }
}
