/*
 * Turns the laid-out UI items into raylib 2D draw calls. Install registers one shared instance;
 * each DrawOverlay call loads the font atlas if it is missing, runs layout, then hands the items
 * of each canvas in order to DrawItem, which sets the clip and picks the text, image or raw image
 * path. Layout positions have y up and raylib has y down, so these paths flip through screenH,
 * which DrawOverlay must set first. The raylib scissor is mirrored in fields that SetClip alone
 * changes. Unload releases the atlas, and a later draw loads it again.
 */
using System.Numerics;
using Raylib_cs;
using Skirmish.Engine.UI;
using static Raylib_cs.Raylib;
using EColor = Skirmish.Engine.Color;
using RlColor = Raylib_cs.Color;
using Image = Skirmish.Engine.UI.Image;
using Text = Skirmish.Engine.UI.Text;

namespace Skirmish.Engine.Raylib.UI;

/// <summary>
/// Draws every canvas after the 3D pass. Shapes go through the white pixel of the font atlas, so
/// panels, bars and text share one texture and raylib batches them; only a mask (scissor), a
/// textured image or a full batch buffer starts a new draw call (see <see cref="plainShapes"/>
/// for software renderers).
/// </summary>
public sealed class UiOverlay : IOverlayRenderer
{
    /// <summary>
    /// The one instance Install creates; it stays set after Unload, so the overlay is not added to
    /// Overlays a second time.
    /// </summary>
    private static UiOverlay? installed;
    /// <summary>
    /// Null until the first DrawOverlay and again after Unload; the text path draws nothing while
    /// it is null.
    /// </summary>
    private UiFontAtlas? atlas;
    /// <summary>
    /// Scratch points of a radial fill, reused so that a fill needs no new list. They are y-up, and
    /// valid only between the FillGeometry call that writes them and the loop that reads them.
    /// </summary>
    private readonly List<Vector2> fan = new();
    /// <summary>
    /// Height in pixels of the frame being drawn. Each y flip subtracts from it, so a helper called
    /// before DrawOverlay sets it would place things by the previous frame's height.
    /// </summary>
    private int screenH;
    /// <summary>
    /// Copy of raylib's scissor state, with the y-up rectangle below, that lets SetClip skip
    /// needless changes. Calling BeginScissorMode or EndScissorMode elsewhere in this class would
    /// put it out of step.
    /// </summary>
    private bool scissorOn;
    private Rect scissor;

    public int Order => 100;

    /// <summary>
    /// Shapes drawn with raylib's own unfiltered white texture instead of the atlas's white pixel.
    /// A software rasteriser reads four texels a pixel from the filtered atlas, so panels cost
    /// less this way; the price is a draw call where shapes and text take turns. The window
    /// turns it on for software renderers.
    /// </summary>
    public static bool plainShapes { get; set; }

    /// <summary>Stopwatch ticks spent in layout inside <see cref="DrawOverlay"/> (for profiling).</summary>
    public static long layoutTicks { get; private set; }

    public UiFontAtlas? fontAtlas => atlas;

    /// <summary>Registers the UI drawer with the backend's overlays (once).</summary>
    public static UiOverlay Install()
    {
        // A repeated call returns the same instance and leaves the overlay list and the clipboard
        // hooks as they are.
        if (installed == null)
        {
            installed = new UiOverlay();
            Overlays.Add(installed);
            // raylib reaches the clipboard through its window, so without one a read gives an
            // empty string and a write is dropped. A null from raylib also becomes an empty
            // string.
            UiClipboard.read = () => IsWindowReady() ? GetClipboardText_() ?? "" : "";
            UiClipboard.write = s => { if (IsWindowReady()) SetClipboardText(s); };
        }
        return installed;
    }

    public void DrawOverlay(int screenWidth, int screenHeight)
    {
        // Loading waits for the first draw because raylib can create textures only once its window
        // exists. The atlas is handed to UiFonts before LayoutAll runs below, so the first layout
        // already finds it there.
        if (atlas == null)
        {
            atlas = UiFontAtlas.Load();
            UiFonts.Install(atlas);
        }
        // Both sizes are refreshed on each call, before layout, so a resized window takes effect
        // in the same frame.
        screenH = screenHeight;
        UiSystem.screenSize = new Vector2(screenWidth, screenHeight);
        // The ticks add up over frames and nothing here resets them; for the cost of one frame,
        // take the difference between two readings.
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        UiSystem.LayoutAll();
        layoutTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;

        // The shapes texture is global raylib state that other drawing code shares, so the current
        // one is kept here and put back in the finally block.
        Raylib_cs.Texture2D oldShapes = GetShapesTexture();
        Rectangle oldRect = GetShapesTextureRectangle();
        if (!plainShapes)
            SetShapesTexture(atlas.texture, atlas.whiteRect);
        try
        {
            // No depth test orders the UI: what is drawn later covers what came before, so canvas
            // order and item order decide what is on top.
            foreach (var canvas in UiSystem.sortedCanvases)
                foreach (var item in canvas.drawListView)
                    DrawItem(item);
        }
        finally
        {
            // Runs even if an item throws. Without it the last mask would go on cutting whatever
            // is drawn next, and later shapes would sample the font atlas.
            SetClip(false, default);
            SetShapesTexture(oldShapes, oldRect);
        }
    }

    /// <summary>Unloads the font atlas (before the window closes).</summary>
    public void Unload()
    {
        // Clearing the field makes a second call do nothing and lets a later DrawOverlay load a
        // new atlas.
        atlas?.Dispose();
        atlas = null;
    }

    private void DrawItem(in UiDrawItem item)
    {
        // The clip is set for unclipped items too, since that is what ends the mask left by the
        // item before.
        SetClip(item.clipped, item.clip);
        if (item.clipped && (item.clip.width <= 0 || item.clip.height <= 0))
            return;
        switch (item.graphic)
        {
            case Text t:
                DrawText(t, item.alpha);
                break;
            case Image img:
                DrawImage(img, item.alpha);
                break;
            case RawImage raw:
                DrawRaw(raw, item.alpha);
                break;
        }
    }

    /// <summary>
    /// Switches the scissor only when it differs from the last one, because each switch makes
    /// raylib flush its batch. While clipping is off the rectangle is ignored, so a run of
    /// unclipped items changes nothing.
    /// </summary>
    private void SetClip(bool on, Rect r)
    {
        if (on == scissorOn && (!on || r == scissor))
            return;
        if (scissorOn)
            EndScissorMode();
        scissorOn = on;
        scissor = r;
        if (on)
        {
            // Edges round outwards so that a partly covered pixel stays visible. The y-up top edge
            // becomes the y-down start: with a screen 720 high and a clip from y 100.5 to 200.2, y
            // is floor(519.8) = 519 and the height is ceil(619.5) - 519 = 101.
            int x = (int)MathF.Floor(r.xMin), y = (int)MathF.Floor(screenH - r.yMax);
            int w = (int)MathF.Ceiling(r.xMax) - x, h = (int)MathF.Ceiling(screenH - r.yMin) - y;
            BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        }
    }

    /// <summary>
    /// Clamps each channel to 0..1, since a larger value would not fit a byte, and adds 0.5 to
    /// round to nearest: 0.5 gives 128, and 1 gives 255.5, cut to 255.
    /// </summary>
    private static RlColor ToRl(EColor c) => new(
        (byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f));

    /// <summary>The element's rectangle in raylib's y-down pixels (axis-aligned bounds).</summary>
    private Rectangle ScreenRect(RectTransform rt) =>
        new(rt.screenMin.X, screenH - rt.screenMax.Y, rt.screenMax.X - rt.screenMin.X, rt.screenMax.Y - rt.screenMin.Y);

    private static Rectangle Grow(Rectangle r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);

    /// <summary>
    /// Fills a rectangle with corners of the given radius in pixels, falling back to a plain
    /// rectangle when the radius is at most half a pixel or the shape at most one pixel thin.
    /// </summary>
    private static void Rounded(Rectangle r, float radius, RlColor c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0)
            return;
        float m = Math.Min(r.Width, r.Height);
        if (radius <= 0.5f || m <= 1)
        {
            DrawRectangleRec(r, c);
            return;
        }
        // raylib takes roundness as a share of half the shorter side, so a radius of 10 on a 200
        // by 40 panel gives 20 / 40 = 0.5. The cap at 1 turns a larger radius into fully round
        // ends.
        float roundness = Math.Min(1, 2 * radius / m);
        // Larger corners get more segments, within 3 to 6 to limit the triangles: radius 10 gives
        // 3, radius 15 gives 5, and 18 or more gives 6.
        int segments = Math.Clamp((int)(radius / 3), 3, 6);
        DrawRectangleRounded(r, roundness, segments, c);
    }

    /// <summary>
    /// Uses the same roundness and segment sums as Rounded, so an outline follows the corners of
    /// the fill beneath it; change them together.
    /// </summary>
    private static void RoundedOutline(Rectangle r, float radius, float thick, RlColor c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0 || thick <= 0)
            return;
        float m = Math.Min(r.Width, r.Height);
        float roundness = radius <= 0.5f ? 0 : Math.Min(1, 2 * radius / m);
        int segments = Math.Clamp((int)(radius / 3), 3, 6);
        DrawRectangleRoundedLinesEx(r, roundness, segments, thick, c);
    }

    private void DrawImage(Image img, float alpha)
    {
        var rt = img.rectTransform;
        // Turns element units into screen pixels for the corner radius, shadow and outline: a
        // radius of 8 at scale 1.5 becomes 12 pixels. ScreenRect is already in pixels and must not
        // be scaled again.
        float k = rt.screenScale;
        EColor color = img.DrawColor(alpha);
        Rectangle r = ScreenRect(rt);
        float radius = img.cornerRadius * k;

        // A turned image is drawn as one whole quad; corner radius, shadow, outline, slicing and
        // fill amount apply only on the axis-aligned path below.
        if (!rt.axisAligned)
        {
            DrawRotated(img, color);
            return;
        }

        // The shadow goes first so that the body covers it, and is left out when the body is all
        // but invisible.
        if (img.shadowSize > 0 && img.shadowColor.a > 0 && color.a > 0.01f)
            DrawShadow(img, r, radius, alpha, color.a, k);

        // The sprite test comes before the fill test because DrawSprite does its own filling. A
        // sprite whose texture can't be resolved falls through to the coloured shape, so the
        // element still shows.
        if (img.sprite != null && UiTextures.TryResolve(img.sprite.texture, out var tex, out bool flip))
        {
            DrawSprite(img, tex, flip, r, color);
        }
        else if (img.type == ImageType.Filled)
        {
            DrawFilledColor(img, r, radius, ToRl(color));
        }
        else
        {
            Rounded(r, radius, ToRl(color));
        }

        // The outline comes last, on top of the fill. It fades with the item's alpha and the tint
        // but not with the fill colour, so an image with a transparent fill can still show its
        // border.
        if (img.outlineWidth > 0 && img.outlineColor.a > 0)
        {
            var oc = img.outlineColor;
            oc.a *= alpha * img.tint.a;
            RoundedOutline(r, radius, img.outlineWidth * k, ToRl(oc));
        }
    }

    /// <summary>
    /// A soft shadow: the offset shape once, then rings that fade outwards. Rings keep the fill
    /// cost to the border band (a software renderer pays for every covered pixel).
    /// </summary>
    private static void DrawShadow(Image img, Rectangle r, float radius, float alpha, float bodyAlpha, float k)
    {
        const int layers = 3;
        var sc = img.shadowColor;
        // The alpha is shared out because the layers overlap: with a shadow alpha of 0.8 at full
        // opacity, the shape and each of the three rings get 0.2. The second factor dims the
        // shadow under a faint body: a body alpha of 0.3 gives 0.45, and from about 0.67 up it is
        // full.
        sc.a *= alpha / (layers + 1) * Math.Min(1, bodyAlpha * 1.5f);
        var rl = ToRl(sc);
        var sr = r;
        // Screen y grows downwards here, so a positive offset drops the shadow below the element.
        sr.Y += img.shadowOffset * k;
        Rounded(sr, radius, rl);
        float m = Math.Min(sr.Width, sr.Height);
        if (m <= 1)
            return;
        float roundness = radius <= 0.5f ? 0 : Math.Min(1, 2 * radius / m);
        int segments = Math.Clamp((int)(radius / 3), 3, 6);
        for (int i = 1; i <= layers; i++)
        {
            // Each ring starts at the shape's edge, so the inner band gets the most layers.
            float thick = img.shadowSize * k * i / layers;
            DrawRectangleRoundedLinesEx(sr, roundness, segments, thick, rl);
        }
    }

    /// <summary>
    /// The position in dst is the element's centre, so an origin of half the size makes raylib turn
    /// the quad about its middle. The angle is negated because RotatedRect measures
    /// counter-clockwise and raylib turns clockwise.
    /// </summary>
    private void DrawRotated(Image img, EColor color)
    {
        var (dst, angle) = RotatedRect(img.rectTransform);
        var origin = new Vector2(dst.Width / 2, dst.Height / 2);
        if (img.sprite != null && UiTextures.TryResolve(img.sprite.texture, out var tex, out bool flip))
            DrawTexturePro(tex, SpriteSource(img.sprite, tex, flip), dst, origin, -angle, ToRl(color));
        else
            DrawRectanglePro(dst, origin, -angle, ToRl(color));
    }

    /// <summary>
    /// Converts a sprite's rectangle to a raylib source rectangle. In an unflipped texture 256
    /// high, a sprite from y 0 to 64 starts at row 256 - 64 = 192.
    /// </summary>
    private static Rectangle SpriteSource(Sprite s, Raylib_cs.Texture2D tex, bool flip)
    {
        var sr = s.rect;
        // Sprite rects have their origin bottom-left; texture rows start at the top.
        float y = tex.Height - sr.yMax;
        // A negative height flips the rows from the start edge up, so a flipped source starts at the rect's low edge.
        return flip ? new Rectangle(sr.x, sr.y, sr.width, -sr.height) : new Rectangle(sr.x, y, sr.width, sr.height);
    }

    private void DrawSprite(Image img, Raylib_cs.Texture2D tex, bool flip, Rectangle r, EColor color)
    {
        var src = SpriteSource(img.sprite!, tex, flip);
        var c = ToRl(color);
        // Slicing returns early, so aspect and fill settings don't affect a sliced sprite. With no
        // border there is nothing to keep unstretched, and the sprite goes on as a plain one.
        if (img.type == ImageType.Sliced && img.sprite!.border != Vector4.Zero)
        {
            // The border vector holds left, bottom, right and top in that order, in whole texture
            // pixels once cast.
            var b = img.sprite.border;
            var info = new NPatchInfo
            {
                Source = src,
                Left = (int)b.X,
                Bottom = (int)b.Y,
                Right = (int)b.Z,
                Top = (int)b.W,
                Layout = NPatchLayout.NinePatch,
            };
            DrawTextureNPatch(tex, info, r, Vector2.Zero, 0, c);
            return;
        }
        if (img.preserveAspect && src.Height != 0 && r.Height > 0)
        {
            // Abs is needed because a flipped source has a negative height. The sprite is then
            // fitted and centred: a 100 by 50 sprite in a 300 by 100 box has aspect 2 against 3,
            // so it is drawn 200 wide, 50 in from the left.
            float aspect = Math.Abs(src.Width / src.Height);
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                r = new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
            }
        }
        if (img.type == ImageType.Filled && img.fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            float a = img.fillAmount;
            var origin = img.EffectiveFillOrigin();
            if (img.fillMethod == FillMethod.Horizontal)
            {
                // Source and destination shrink by the same fraction, so the picture is cut off
                // rather than squeezed. At 0.25 from the right, a 200 wide target draws its last
                // 50 pixels from the last quarter of the source.
                float w = r.Width * a, sw = src.Width * a;
                if (origin == FillOrigin.Right)
                {
                    r = new Rectangle(r.X + r.Width - w, r.Y, w, r.Height);
                    src = new Rectangle(src.X + src.Width - sw, src.Y, sw, src.Height);
                }
                else
                {
                    r = new Rectangle(r.X, r.Y, w, r.Height);
                    src = new Rectangle(src.X, src.Y, sw, src.Height);
                }
            }
            else
            {
                // The target has y down: a fill from the top keeps its y, while one from the
                // bottom moves it, so 80 high at 0.25 draws 20 pixels starting 60 down.
                float h = r.Height * a, sh = src.Height * a;
                if (origin == FillOrigin.Top)
                {
                    r = new Rectangle(r.X, r.Y, r.Width, h);
                    src = new Rectangle(src.X, src.Y, src.Width, sh);
                }
                else
                {
                    r = new Rectangle(r.X, r.Y + r.Height - h, r.Width, h);
                    src = new Rectangle(src.X, src.Y + src.Height - sh, src.Width, sh);
                }
            }
        }
        else if (img.type == ImageType.Filled)
        {
            DrawRadialTextured(img, tex, src, r, c);
            return;
        }
        DrawTexturePro(tex, src, r, Vector2.Zero, 0, c);
    }

    private void DrawFilledColor(Image img, Rectangle r, float radius, RlColor c)
    {
        if (img.fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var er = new Rect(r.X, r.Y, r.Width, r.Height);
            // FillGeometry works y-up; flip the origin for raylib's y-down rows.
            var origin = img.EffectiveFillOrigin();
            // The rectangle passed on is y-down, so its visual top is the low y that FillGeometry
            // takes for the bottom. A fill of 0.25 from the top of a box at y 100, 80 high, must
            // cover 100 to 120.
            if (img.fillMethod == FillMethod.Vertical)
                origin = origin == FillOrigin.Top ? FillOrigin.Bottom : FillOrigin.Top;
            // The radius is capped at half the shorter side of the filled part, so a bar with
            // radius 10 that is only 6 wide is drawn with radius 3.
            var f = FillGeometry.Linear(er, img.fillMethod, origin, img.fillAmount);
            Rounded(new Rectangle(f.x, f.y, f.width, f.height), Math.Min(radius, Math.Min(f.width, f.height) / 2), c);
            return;
        }
        // Radial fills use the y-up screen rectangle instead of r, and each fan point is flipped
        // as it is drawn.
        var rt = img.rectTransform;
        var sr = new Rect(rt.screenMin, rt.screenMax - rt.screenMin);
        // A fully rounded image is a circle: its radial fill follows the circle, not the box.
        if (radius * 2 >= Math.Min(sr.width, sr.height) - 0.5f)
            FillGeometry.RadialEllipse(sr, img.EffectiveFillOrigin(), img.fillClockwise, img.fillAmount, fan);
        else
            FillGeometry.Radial360(sr, img.EffectiveFillOrigin(), img.fillClockwise, img.fillAmount, fan);
        // The first point is the hub shared by all the triangles: five points give three
        // triangles, and fewer than three give none.
        for (int i = 1; i + 1 < fan.Count; i++)
            Triangle(Flip(fan[0]), Flip(fan[i]), Flip(fan[i + 1]), c);
    }

    private void DrawRadialTextured(Image img, Raylib_cs.Texture2D tex, Rectangle src, Rectangle r, RlColor c)
    {
        var rt = img.rectTransform;
        var er = new Rect(rt.screenMin, rt.screenMax - rt.screenMin);
        FillGeometry.Radial360(er, img.EffectiveFillOrigin(), img.fillClockwise, img.fillAmount, fan);
        // Leaves before the rlgl calls start, so an empty fill changes no texture or batch state.
        if (fan.Count < 3)
            return;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            Vector2 a = fan[0], b = fan[i], d = fan[i + 1];
            // The winding is tested on the flipped points, as they will be drawn, because flipping
            // y reverses it. A clockwise triangle would be culled, so two of its corners are
            // swapped.
            if (Cross(Flip(a), Flip(b), Flip(d)) > 0)
                (b, d) = (d, b);
            foreach (var p in new[] { a, b, d })
            {
                // The texture position comes from the unflipped point, as a fraction of the
                // element. Source rows run from the top, hence 1 - v: a point on the top edge has
                // v = 1 and lands on src.Y.
                float u = (p.X - er.x) / er.width, v = (p.Y - er.y) / er.height;
                float tu = (src.X + u * src.Width) / tex.Width;
                float tv = (src.Y + (1 - v) * src.Height) / tex.Height;
                Rlgl.TexCoord2f(tu, tv);
                var q = Flip(p);
                Rlgl.Vertex2f(q.X, q.Y);
            }
        }
        Rlgl.End();
        // Unbinds the sprite texture so that later drawing doesn't go on using it.
        Rlgl.SetTexture(0);
    }

    private Vector2 Flip(Vector2 p) => new(p.X, screenH - p.Y);

    /// <summary>
    /// Twice the signed area of the triangle. With y down, a positive value means clockwise on
    /// screen: (0,0), (10,0), (0,10) gives 100.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>raylib culls clockwise triangles; order the corners counter-clockwise on screen.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        if (Cross(a, b, c) > 0)
            DrawTriangle(a, c, b, color);
        else
            DrawTriangle(a, b, c, color);
    }

    /// <summary>A turned element as raylib wants it: the centred screen rectangle and the angle in degrees (counter-clockwise).</summary>
    private (Rectangle dst, float angle) RotatedRect(RectTransform rt)
    {
        var m = rt.toScreen;
        var lr = rt.layoutRect;
        // The first two matrix rows are the images of the x and y axes: their lengths are the
        // scales, and the direction of the first is the angle. A row of (0, 2) means scale 2 and
        // 90 degrees.
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        Vector2 centre = Vector2.Transform(lr.center, m);
        float angle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        // X and Y hold the centre, not a corner, so callers must pass half the size as the origin.
        return (new Rectangle(centre.X, screenH - centre.Y, lr.width * sx, lr.height * sy), angle);
    }

    private void DrawRaw(RawImage raw, float alpha)
    {
        // Unlike an image, a raw image with no usable texture draws nothing.
        if (raw.texture == null || !UiTextures.TryResolve(raw.texture, out var tex, out bool flip))
            return;
        var uv = raw.uvRect;
        // uvRect is in fractions with y up. For an unflipped texture 256 high, y 0.5 and height
        // 0.5 select the upper half: row 0, 128 rows.
        var src = flip
            ? new Rectangle(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, -uv.height * tex.Height)
            : new Rectangle(uv.x * tex.Width, (1 - uv.yMax) * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        var rt = raw.rectTransform;
        if (!rt.axisAligned)
        {
            var (dst, angle) = RotatedRect(rt);
            DrawTexturePro(tex, src, dst, new Vector2(dst.Width / 2, dst.Height / 2), -angle, ToRl(raw.DrawColor(alpha)));
            return;
        }
        DrawTexturePro(tex, src, ScreenRect(rt), Vector2.Zero, 0, ToRl(raw.DrawColor(alpha)));
    }

    private void DrawText(Text t, float alpha)
    {
        if (atlas == null || t.text.Length == 0)
            return;
        var rt = t.rectTransform;
        var layout = t.GetLayout(rt.screenScale);
        string plain = t.plain;
        var runs = t.colorRuns;
        // The editor's scroll offset is in element units, so it is scaled to pixels before it
        // shifts the text left. Glyphs, selection and caret all start from this left edge and
        // scroll together.
        float left = rt.screenMin.X - (t.editor?.scrollOffset ?? 0) * rt.screenScale, top = screenH - rt.screenMax.Y;
        float size = layout.fontSize;
        var editor = t.editor;
        bool editing = editor != null && editor.isFocused;

        // Drawn before the glyphs so that the highlight lies behind them; the caret is drawn after
        // them, on top.
        if (editing && editor!.hasSelection)
            DrawSelection(t, layout, plain, left, top, editor.selectionStart, editor.selectionEnd);

        EColor tint = t.tint;
        tint.a *= alpha;
        bool shadow = t.shadowColor.a > 0;
        // The tint already holds the item's alpha here, so the shadow fades along with the text
        // and with its colour.
        RlColor shadowColor = ToRl(new EColor(t.shadowColor.r, t.shadowColor.g, t.shadowColor.b, t.shadowColor.a * t.color.a * tint.a));
        float shadowOff = Math.Max(1, size / 16);
        // No bold face is baked: a second pass a fraction of a pixel to the right thickens the strokes.
        bool bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        float boldOffset = Math.Max(0.6f, size / 40);
        foreach (var line in layout.lines)
        {
            // The whole line's shadow is drawn before its glyphs; otherwise the shadow of one
            // letter could darken the letter before it.
            if (shadow)
            {
                var sp = new Vector2(left + line.x + shadowOff, top + line.y + shadowOff);
                for (int i = line.start; i < line.end; i++)
                    sp.X += atlas.DrawGlyph(plain[i], sp, size, shadowColor);
            }
            var pen = new Vector2(left + line.x, top + line.y);
            int run = 0;
            RlColor color = default;
            // Starting below any index forces a colour lookup at the first character of each line.
            int runEnd = -1;
            for (int i = line.start; i < line.end; i++)
            {
                if (i >= runEnd)
                {
                    // Skips runs that end at or before this character and stops at the last one,
                    // whose colour also serves any text beyond it. With runs ending at 5 and 9, a
                    // line starting at 6 moves to the second run and keeps it up to 9.
                    while (run < runs.Count - 1 && runs[run].end <= i)
                        run++;
                    var rc = runs.Count > 0 ? runs[run].color : t.color;
                    color = ToRl(rc * tint);
                    // Without runs the text colour holds for the whole line, and the maximum value
                    // prevents further lookups.
                    runEnd = runs.Count > 0 ? runs[run].end : int.MaxValue;
                }
                // The width this pass returns is ignored, so bold text advances like regular text
                // and the caret positions from XAt still fit.
                if (bold)
                    atlas.DrawGlyph(plain[i], pen + new Vector2(boldOffset, 0), size, color);
                pen.X += atlas.DrawGlyph(plain[i], pen, size, color);
            }
        }

        if (editing && editor!.caretVisible)
            DrawCaret(t, layout, plain, left, top, editor.caretPosition);
    }

    /// <summary>
    /// Gives the x of a character index relative to the text's left edge by adding up the advances
    /// before it. The index is held within the line: before its start gives the line's own x, past
    /// its end the end of its text. Advance must agree with the width DrawGlyph returns, or caret
    /// and selection drift from the glyphs.
    /// </summary>
    private float XAt(TextLayout layout, string plain, float size, TextLine line, int index)
    {
        float x = line.x;
        for (int i = line.start; i < Math.Min(index, line.end); i++)
            x += atlas!.Advance(plain[i], size);
        return x;
    }

    private int LineOf(TextLayout layout, int index)
    {
        for (int i = 0; i < layout.lines.Count; i++)
        {
            var l = layout.lines[i];
            bool last = i == layout.lines.Count - 1;
            if (index <= l.end || last)
                return i;
        }
        return -1;
    }

    private void DrawCaret(Text t, TextLayout layout, string plain, float left, float top, int caret)
    {
        float size = layout.fontSize;
        float x, y;
        if (layout.lines.Count == 0)
        {
            int col = (int)t.alignment % 3;
            float w = t.rectTransform.screenMax.X - t.rectTransform.screenMin.X;
            float h = t.rectTransform.screenMax.Y - t.rectTransform.screenMin.Y;
            x = col == 0 ? 0 : col == 1 ? w / 2 : w;
            int row = (int)t.alignment / 3;
            y = row == 0 ? 0 : row == 1 ? (h - layout.lineHeight) / 2 : h - layout.lineHeight;
        }
        else
        {
            int li = LineOf(layout, caret);
            var line = layout.lines[li];
            x = XAt(layout, plain, size, line, caret);
            y = line.y;
        }
        var c = ToRl(t.color * t.tint);
        // The bar is inset by 12% of the line height at top and bottom, and its width grows with
        // the text: 2 pixels at size 28, never under 1.5.
        DrawRectangleRec(new Rectangle(left + x, top + y + layout.lineHeight * 0.12f, Math.Max(1.5f, size / 14), layout.lineHeight * 0.76f), c);
    }

    private void DrawSelection(Text t, TextLayout layout, string plain, float left, float top, int from, int to)
    {
        var c = ToRl(UiTheme.current.selection);
        float size = layout.fontSize;
        foreach (var line in layout.lines)
        {
            int a = Math.Max(from, line.start), b = Math.Min(to, line.end);
            if (b <= a)
                continue;
            float x0 = XAt(layout, plain, size, line, a), x1 = XAt(layout, plain, size, line, b);
            DrawRectangleRec(new Rectangle(left + x0, top + line.y, x1 - x0, layout.lineHeight), c);
        }
    }
}
