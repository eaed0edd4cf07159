using System.Collections;
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.App.Demo;

/// <summary>
/// The arena from above, drawn once into a render texture when the demo starts and copied into a
/// picture (a camera redrawing every prop each frame would cost as much as the main view), then
/// shown on the HUD with live markers for whatever moves.
/// </summary>
public sealed class Minimap : Behaviour
{
    private readonly List<(Transform target, RectTransform marker)> markers = new();

    public Camera? mapCamera { get; set; }
    public RawImage? view { get; set; }
    /// <summary>The captured picture (null until the first frame has been drawn).</summary>
    public Texture2D? picture { get; private set; }

    public void Track(Transform target, Color color, float size, float radius)
    {
        if (view == null)
            return;
        var dot = UiFactory.CreateElement("Marker " + target.gameObject.name, view.rectTransform).AddComponent<Image>();
        dot.color = color;
        dot.cornerRadius = radius;
        dot.outlineWidth = 1.5f;
        dot.outlineColor = new Color(0, 0, 0, 0.55f);
        dot.raycastTarget = false;
        UiFactory.Place(dot.rectTransform, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(size, size));
        markers.Add((target, dot.rectTransform));
    }

    public override void Start() => StartCoroutine(Capture());

    private IEnumerator Capture()
    {
        // The map camera draws in this frame's draw phase; its pixels are there at the frame's end.
        yield return new WaitForEndOfFrame();
        if (mapCamera?.targetTexture is not RenderTexture target || view == null)
            yield break;
        var pic = new Texture2D(target.width, target.height) { name = "Minimap" };
        var previous = RenderTexture.active;
        RenderTexture.active = target;
        pic.ReadPixels(new Rect(0, 0, target.width, target.height), 0, 0);
        pic.Apply();
        RenderTexture.active = previous;
        picture = pic;
        view.texture = pic;
        mapCamera.enabled = false;
    }

    public override void LateUpdate()
    {
        if (mapCamera == null || view == null)
            return;
        var size = view.rectTransform.rect.size;
        foreach (var (target, marker) in markers)
        {
            if (target == null || target.gameObject.IsDestroyed)
            {
                marker.gameObject.SetActive(false);
                continue;
            }
            var v = mapCamera.WorldToViewportPoint(target.position);
            bool inside = v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1;
            marker.gameObject.SetActive(inside);
            marker.anchoredPosition = new Vector2((v.X - 0.5f) * size.X, (v.Y - 0.5f) * size.Y);
        }
    }
}
