using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>One element under a screen point; <see cref="index"/> 0 is the front-most.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public int sortingOrder;
    public int depth;
    public int index;
    public Vector2 screenPosition;

    public readonly bool isValid => gameObject != null;
}
