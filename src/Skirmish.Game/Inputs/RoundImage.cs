using System.Numerics;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>An image that takes presses only inside the circle (or ellipse) its rectangle holds.</summary>
public sealed class RoundImage : Image
{
    public override bool Raycast(Vector2 screenPoint)
    {
        if (!base.Raycast(screenPoint))
            return false;
        var c = new Vector3[4];
        rectTransform.GetWorldCorners(c);
        Vector2 centre = new((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        Vector2 half = new(MathF.Abs(c[2].X - c[0].X) / 2, MathF.Abs(c[2].Y - c[0].Y) / 2);
        if (half.X <= 0 || half.Y <= 0)
            return false;
        Vector2 d = (screenPoint - centre) / half;
        return d.LengthSquared() <= 1;
    }
}
