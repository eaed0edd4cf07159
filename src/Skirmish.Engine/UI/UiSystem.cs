/*
 * Keeps each world's registered canvases and turns them, once per layout pass, into per-canvas
 * draw lists that rendering and raycasts share. LayoutAll picks the active root canvases, walks
 * each one's transform tree through Visit to write screen rectangles and draw items, then sorts
 * the canvases and empties the world-space ones that overlays cover. Tick runs that pass before
 * the event system, so pointer events are tested against this frame's rectangles. RaycastAll reads
 * the sorted canvases and their draw lists backwards, so its answers are only as fresh as the last
 * layout. All of this state hangs off World.Current, except the per-thread scratch lists.
 */
using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// Runs the UI each frame: lays out every root canvas (fitters, layout groups, rectangles,
/// clipping and group state, draw order) and then lets the event system deliver pointer events.
/// The window backend calls <see cref="LayoutAll"/> again before drawing, so changes made in
/// Update are drawn in the same frame.
/// </summary>
public static class UiSystem
{
    /// <summary>One world's canvases, their draw order and the event system.</summary>
    internal sealed class State
    {
        public readonly List<Canvas> canvases = new();
        /// <summary>
        /// Rebuilt by each LayoutAll; holds only the canvases that were laid out in that pass, back
        /// to front.
        /// </summary>
        public readonly List<Canvas> sorted = new();
        public readonly Dictionary<Canvas, int> registrationOrder = new();
        /// <summary>
        /// Only grows, even across Reset, so a canvas that unregisters and comes back sorts as the
        /// newest among equals.
        /// </summary>
        public int registrationCounter;
        public Vector2 screenSize = new(1280, 720);
        public int layoutPass;
        public EventSystem? eventSystem;
        public int tabFrame = -1;
        public IWorldToScreen? defaultWorldCamera;
        public string clipboard = "";
        /// <summary>
        /// Held in a field so that sorting each pass does not allocate a new delegate.
        /// </summary>
        public readonly Comparison<Canvas> compare;

        public State() => compare = CompareCanvases;

        /// <summary>
        /// Orders by kind, then distance for world-space canvases, then sortingOrder, then
        /// registration. List.Sort is not stable, so the last step is what keeps equal canvases
        /// from swapping places between frames. Both canvases must still be in registrationOrder,
        /// or the lookup throws.
        /// </summary>
        private int CompareCanvases(Canvas a, Canvas b)
        {
            bool wa = a.renderMode == RenderMode.WorldSpace, wb = b.renderMode == RenderMode.WorldSpace;
            if (wa != wb)
                return wa ? -1 : 1;
            if (wa)
            {
                // The operands are swapped to put the farthest first: distances 10 and 4 draw in
                // that order, so the nearer canvas lands on top.
                int d = b.projectedDistance.CompareTo(a.projectedDistance);
                if (d != 0)
                    return d;
            }
            int o = a.sortingOrder.CompareTo(b.sortingOrder);
            return o != 0 ? o : registrationOrder[a].CompareTo(registrationOrder[b]);
        }
    }

    internal static State S => World.Current.ui;

    /// <summary>Screen size in pixels; the backend sets it every frame (tests set it directly).</summary>
    public static Vector2 screenSize { get => S.screenSize; set => S.screenSize = value; }

    /// <summary>Number of layout passes run so far (a cheap "has layout run since" stamp).</summary>
    public static int layoutPass => S.layoutPass;

    /// <summary>Root canvases in draw order: world-space (far to near) first, then overlays by sorting order.</summary>
    public static IReadOnlyList<Canvas> sortedCanvases => S.sorted;

    internal static void Register(Canvas c)
    {
        var w = World.Current;
        UiEngineSystem.EnsureRegistered(w);
        var s = w.ui;
        // Registering twice is a no-op, and the canvas keeps its first registration number.
        if (s.canvases.Contains(c))
            return;
        s.canvases.Add(c);
        s.registrationOrder[c] = s.registrationCounter++;
    }

    internal static void Unregister(Canvas c)
    {
        var s = S;
        s.canvases.Remove(c);
        s.registrationOrder.Remove(c);
        // Also leaves the draw order at once, so a raycast made before the next layout cannot hit
        // this canvas.
        s.sorted.Remove(c);
    }

    /// <summary>Layout, then pointer events. Called once per frame before behaviours update.</summary>
    public static void Tick()
    {
        LayoutAll();
        var es = EventSystem.current;
        if (es != null && es.isActiveAndEnabled)
            es.Process();
    }

    /// <summary>Forgets all canvases and the current event system (between tests).</summary>
    public static void Reset()
    {
        // Screen size, layout pass and the registration counter keep their values.
        var s = S;
        s.canvases.Clear();
        s.sorted.Clear();
        s.registrationOrder.Clear();
        s.eventSystem = null;
    }

    public static void LayoutAll()
    {
        var s = S;
        s.layoutPass++;
        var sorted = s.sorted;
        sorted.Clear();
        // Canvases must not be registered during this loop, because adding to a list while it is
        // enumerated throws.
        foreach (var c in s.canvases)
        {
            // A nested canvas is not laid out on its own: Visit reaches it as a child, and its
            // graphics join the root canvas's draw list.
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas)
                continue;
            if (!c.UpdateProjection())
            {
                c.drawList.Clear();
                continue;
            }
            // Set before LayoutCanvas so that whatever reads the scale factor in this pass sees
            // the value for the current screen size.
            var scaler = c.gameObject.GetComponent<CanvasScaler>();
            if (scaler != null && scaler.isActiveAndEnabled && c.renderMode != RenderMode.WorldSpace)
                c.scaleFactor = scaler.ComputeScale(s.screenSize);
            LayoutCanvas(c, s.layoutPass);
            sorted.Add(c);
        }
        sorted.Sort(s.compare);
        // Needs the finished draw lists of all the canvases, so it cannot move into the loop
        // above.
        HideCoveredWorldCanvases(sorted);
    }

    // One per thread: worlds may lay out side by side (tests).
    [ThreadStatic] private static List<Rect>? coverScratch;

    /// <summary>Clears the draw list of each world canvas that hides under overlays and touches a covering overlay graphic.</summary>
    private static void HideCoveredWorldCanvases(List<Canvas> sorted)
    {
        bool any = false;
        foreach (var c in sorted)
            any |= c.renderMode == RenderMode.WorldSpace && c.hideUnderOverlays && c.drawList.Count > 0;
        if (!any)
            return;
        var covers = coverScratch ??= new List<Rect>();
        covers.Clear();
        foreach (var c in sorted)
        {
            if (c.renderMode == RenderMode.WorldSpace)
                continue;
            foreach (var item in c.drawList)
            {
                // A faint or invisible backdrop does not hide what is under it.
                if (!item.graphic.coversWorldCanvases || item.graphic.DrawColor(item.alpha).a < 0.3f)
                    continue;
                var rt = item.graphic.rectTransform;
                var r = Rect.MinMaxRect(rt.screenMin.X, rt.screenMin.Y, rt.screenMax.X, rt.screenMax.Y);
                // Only the visible part covers: a graphic at x 0..100 clipped to 80..200 leaves
                // 80..100. With a clip of 150..200 the minimum passes the maximum, and the size
                // test below drops it.
                if (item.clipped)
                    r = Rect.MinMaxRect(Math.Max(r.xMin, item.clip.xMin), Math.Max(r.yMin, item.clip.yMin),
                        Math.Min(r.xMax, item.clip.xMax), Math.Min(r.yMax, item.clip.yMax));
                if (r.width > 0 && r.height > 0)
                    covers.Add(r);
            }
        }
        if (covers.Count == 0)
            return;
        foreach (var c in sorted)
        {
            if (c.renderMode != RenderMode.WorldSpace || !c.hideUnderOverlays || c.drawList.Count == 0)
                continue;
            // The canvas is tested as one box around all its graphics, so a cover that touches
            // only a gap between them still hides the whole canvas. The count check above
            // guarantees a first item to start from.
            var first = c.drawList[0].graphic.rectTransform;
            Vector2 min = first.screenMin, max = first.screenMax;
            foreach (var item in c.drawList)
            {
                min = Vector2.Min(min, item.graphic.rectTransform.screenMin);
                max = Vector2.Max(max, item.graphic.rectTransform.screenMax);
            }
            var bounds = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
            foreach (var r in covers)
            {
                if (r.Overlaps(bounds))
                {
                    // The canvas stays in the sorted list, but with no draw items it can neither
                    // be drawn from the list nor hit by RaycastAll.
                    c.drawList.Clear();
                    break;
                }
            }
        }
    }

    /// <summary>
    /// State inherited down the tree. Being a struct passed by value, a change made at one node
    /// reaches its descendants but not its siblings. The clip has meaning only while clipped is
    /// true.
    /// </summary>
    private struct VisitState
    {
        public float alpha;
        public bool interactable;
        public bool blocks;
        public bool clipped;
        public Rect clip;
    }

    private static void LayoutCanvas(Canvas c, int layoutPass)
    {
        c.drawList.Clear();
        c.FitRoot();
        var root = c.rectTransform;
        var parentRect = c.RootParentRect();
        var state = new VisitState { alpha = 1, interactable = true, blocks = true };
        Visit(c, root, parentRect, Matrix3x2.Identity, state, isRoot: true, layoutPass);
    }

    /// <summary>
    /// Lays out one node, then its children. The order matters: a node's size, matrix and group
    /// state must be final before its children derive theirs, and adding the parent first puts
    /// children in front of it in the draw list.
    /// </summary>
    private static void Visit(Canvas c, RectTransform rt, Rect parentRect, Matrix3x2 parentM, VisitState s, bool isRoot, int layoutPass)
    {
        if (rt.sizeFitter != null && rt.sizeFitter.isActiveAndEnabled)
            rt.sizeFitter.Apply(rt);
        Vector2 size = rt.ComputeSize(parentRect);
        // Local space has the pivot at the origin: size 200x100 with pivot (0.5, 0.5) gives x
        // -100..100 and y -50..50.
        var r = new Rect(-rt.pivot * size, size);
        // System.Numerics multiplies row vectors, so the local matrix on the left applies first
        // and the parent's after it.
        Matrix3x2 m = isRoot ? c.RootMatrix() : rt.LocalMatrix(rt.AnchorReference(parentRect) + rt.anchoredPosition) * parentM;
        rt.toScreen = m;
        rt.layoutRect = r;
        rt.layoutFrame = layoutPass;
        rt.axisAligned = m.M12 == 0 && m.M21 == 0;
        // Length of the transformed Y axis. Scaled by 2 and turned 90 degrees, M22 is 0 but M21 is
        // 2 in size, so the scale is still 2.
        rt.screenScale = rt.axisAligned ? Math.Abs(m.M22) : new Vector2(m.M21, m.M22).Length();
        Bounds(m, r, out rt.screenMin, out rt.screenMax);

        var group = rt.canvasGroup;
        if (group != null && group.isActiveAndEnabled)
        {
            // Ignoring parents replaces the inherited values; otherwise alphas multiply (0.5
            // inside 0.5 gives 0.25) and a false flag stays false further down.
            if (group.ignoreParentGroups)
            {
                s.alpha = group.alpha;
                s.interactable = group.interactable;
                s.blocks = group.blocksRaycasts;
            }
            else
            {
                s.alpha *= group.alpha;
                s.interactable &= group.interactable;
                s.blocks &= group.blocksRaycasts;
            }
        }
        rt.groupInteractable = s.interactable;

        var g = rt.graphic;
        // Added before this node's own mask narrows the clip, so a mask's graphic is clipped only
        // by masks above it. A mask with showMaskGraphic off is not drawn but still clips its
        // children.
        if (g != null && g.isActiveAndEnabled && !(rt.mask is Mask mk && mk.isActiveAndEnabled && !mk.showMaskGraphic))
            c.drawList.Add(new UiDrawItem { graphic = g, clip = s.clip, clipped = s.clipped, alpha = s.alpha, blocksRaycasts = s.blocks });

        if (rt.mask != null && rt.mask.isActiveAndEnabled)
        {
            // The clip is the screen-aligned box, so a rotated mask clips to its bounds rather
            // than to its turned shape.
            var own = Rect.MinMaxRect(rt.screenMin.X, rt.screenMin.Y, rt.screenMax.X, rt.screenMax.Y);
            s.clip = s.clipped ? Intersect(s.clip, own) : own;
            s.clipped = true;
        }

        // Runs before the children are visited, so the positions it gives them count in this same
        // pass.
        if (rt.layoutGroup != null && rt.layoutGroup.isActiveAndEnabled)
            rt.layoutGroup.Arrange(r);

        var t = rt.transform;
        int n = t.childCount;
        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            var go = child.gameObject;
            // activeSelf is enough here, since the walk never descends through an inactive parent.
            if (!go.activeSelf)
                continue;
            var crt = go.GetComponent<RectTransform>();
            // A child without a RectTransform is skipped together with everything below it.
            if (crt != null)
                Visit(c, crt, r, m, s, isRoot: false, layoutPass);
        }
    }

    private static void Bounds(in Matrix3x2 m, Rect r, out Vector2 min, out Vector2 max)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        // Without rotation or skew two opposite corners are enough, and Min/Max sorts them if a
        // negative scale flips the rectangle. Otherwise all four corners are needed.
        if (m.M12 == 0 && m.M21 == 0)
        {
            min = Vector2.Min(a, b);
            max = Vector2.Max(a, b);
            return;
        }
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        // Disjoint inputs give an empty rectangle, not an inverted one: 0..10 with 20..30 becomes
        // 20..20.
        return Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    /// <summary>
    /// Every raycast-target graphic under a screen point, front to back. Graphics under a canvas
    /// group that does not block raycasts, or clipped away by a mask, are skipped.
    /// </summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var sorted = S.sorted;
        for (int ci = sorted.Count - 1; ci >= 0; ci--)
        {
            var c = sorted[ci];
            var list = c.drawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var item = list[i];
                var g = item.graphic;
                if (!g.raycastTarget || !item.blocksRaycasts)
                    continue;
                var rt = g.rectTransform;
                // The far edges are excluded, so a point on the border shared by two neighbours
                // hits just one of them.
                if (screenPoint.X < rt.screenMin.X || screenPoint.X >= rt.screenMax.X || screenPoint.Y < rt.screenMin.Y || screenPoint.Y >= rt.screenMax.Y)
                    continue;
                if (item.clipped && !item.clip.Contains(screenPoint))
                    continue;
                // Checked again because a graphic may have been destroyed or disabled since the
                // layout that listed it. The graphic's own test comes last, after the cheaper
                // rectangle checks.
                if (g.IsDestroyed || !g.isActiveAndEnabled || !g.Raycast(screenPoint))
                    continue;
                results.Add(new RaycastResult
                {
                    gameObject = g.gameObject,
                    graphic = g,
                    canvas = c,
                    sortingOrder = c.sortingOrder,
                    depth = i,
                    index = results.Count,
                    screenPosition = screenPoint,
                });
            }
        }
    }

    /// <summary>The front-most hit, or an invalid result.</summary>
    public static RaycastResult RaycastFirst(Vector2 screenPoint)
    {
        var list = scratch ??= new List<RaycastResult>();
        RaycastAll(screenPoint, list);
        return list.Count > 0 ? list[0] : default;
    }

    [ThreadStatic] private static List<RaycastResult>? scratch;
}
