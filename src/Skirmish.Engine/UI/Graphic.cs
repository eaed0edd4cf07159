using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// Something drawn in a canvas. Draw order is the Transform hierarchy's order (parents before
/// children, earlier siblings first); hit tests run the other way round. Selectables tint the
/// graphic through <see cref="tint"/>, leaving <see cref="color"/> to the game.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    public Color color = Color.white;
    /// <summary>Whether hit tests can stop at this graphic.</summary>
    public bool raycastTarget = true;
    /// <summary>On an overlay canvas: world canvases that hide under overlays are not drawn where this shows (panels set it).</summary>
    public bool coversWorldCanvases;
    /// <summary>Interaction tint multiplied with <see cref="color"/> (hover, press, disabled).</summary>
    public Color tint = Color.white;

    [NonSerialized] private Canvas? canvasCache;

    /// <summary>The root canvas drawing this graphic.</summary>
    public Canvas? canvas
    {
        get
        {
            if (canvasCache == null || canvasCache.IsDestroyed || !IsUnder(canvasCache))
                canvasCache = Canvas.FindRoot(transform);
            return canvasCache;
        }
    }

    /// <summary>Final colour: colour × tint, alpha also × the canvas groups' alpha.</summary>
    public Color DrawColor(float groupAlpha)
    {
        Color c = color * tint;
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>Whether a screen point hits this graphic (inside its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        var rt = rectTransform;
        if (!rt.ScreenToLocal(screenPoint, out var local))
            return false;
        return rt.layoutRect.Contains(local);
    }

    public override void OnEnable() => rectTransform.graphic = this;

    public override void OnDisable()
    {
        if (rectTransform.graphic == this)
            rectTransform.graphic = null;
    }

    private bool IsUnder(Canvas c)
    {
        for (var t = transform; t != null; t = t.parent)
            if (t == c.transform)
                return true;
        return false;
    }
}
