namespace Skirmish.Engine.UI;

/// <summary>A rectangular clip that can hide the graphic it sits on (the scissor is always the rectangle).</summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic = true;
}
