/*
 * Base for UI tests that drives the engine's input and UI code without a window. The constructor
 * clears the static state, installs fixed font metrics and builds a canvas and an event system.
 * The pointer position and the held keys live here between frames; the helpers change them and run
 * Frame, which packs them into an InputFrame, passes it to Input and steps the host by 1/60 s.
 * Screen points count from the bottom left, with y upwards.
 */
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.UI;

/// <summary>
/// A fresh world with a 1280×720 screen, an unscaled overlay canvas (canvas units = pixels) and
/// helpers that feed one frame of mouse, keys and typing.
/// </summary>
public class UiFixture
{
    protected readonly HeadlessHost host = new();
    protected readonly Canvas canvas;
    protected readonly RectTransform root;
    protected readonly EventSystem events;
    private readonly HashSet<KeyCode> held = new();
    /// <summary>
    /// Starts off the screen, so nothing on it is hovered until a test moves the pointer.
    /// </summary>
    private Vector2 mouse = new(-100, -100);

    public UiFixture()
    {
        // This state is static and would carry over from the previous test, so it is cleared
        // before the canvas is made.
        UiSystem.Reset();
        Input.Reset();
        Input.touchSupported = false;
        UiFonts.Install(new FixedFontMetrics());
        UiSystem.screenSize = new Vector2(1280, 720);
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
        root = canvas.rectTransform;
        events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>An element of a size whose bottom-left corner sits at (x, y) on the screen.</summary>
    protected static RectTransform Box(RectTransform parent, float x, float y, float w, float h, string name = "Box")
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        // With anchors and pivot at the bottom left, sizeDelta is the plain size and (x, y) the
        // offset from the parent's corner; directly under root that is also the screen position.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    protected static T With<T>(RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    protected void Frame(string typed = "", params KeyCode[] keys)
    {
        var f = new InputFrame { mousePosition = mouse, typed = typed };
        f.held.UnionWith(held);
        // These keys go into this frame only, not into held, so they are up again in the next one.
        foreach (var k in keys)
            f.held.Add(k);
        // Input has to be in place before the step, in which the components read it.
        Input.BeginFrame(f);
        host.Step(1 / 60f);
    }

    protected void MoveTo(Vector2 p)
    {
        mouse = p;
        Frame();
    }

    protected void Press(Vector2 p)
    {
        mouse = p;
        held.Add(KeyCode.Mouse0);
        Frame();
    }

    /// <summary>
    /// Without a point the button comes up where the pointer last was, as at the end of a drag.
    /// </summary>
    protected void Release(Vector2? p = null)
    {
        if (p.HasValue)
            mouse = p.Value;
        held.Remove(KeyCode.Mouse0);
        Frame();
    }

    protected void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    protected void Hold(KeyCode k) => held.Add(k);

    protected void Let(KeyCode k) => held.Remove(k);

    /// <summary>A frame in which the keyboard's auto-repeat fires for <paramref name="k"/>.</summary>
    protected void Repeat(KeyCode k)
    {
        var f = new InputFrame { mousePosition = mouse };
        f.held.UnionWith(held);
        // Only the repeat is set here; a key that should also count as down needs Hold first.
        f.repeated.Add(k);
        Input.BeginFrame(f);
        host.Step(1 / 60f);
    }

    protected void Type(string s) => Frame(s);

    /// <summary>
    /// The second, empty frame lets the keys go up, so the same key can be pressed anew by the next
    /// call.
    /// </summary>
    protected void Key(params KeyCode[] keys)
    {
        Frame("", keys);
        Frame();
    }

    protected static Vector2 Center(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 are diagonal opposites, so their mean is the centre.
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }
}
