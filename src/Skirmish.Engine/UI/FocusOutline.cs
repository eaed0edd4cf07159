namespace Skirmish.Engine.UI;

/// <summary>Lights a text box's outline in the accent colour while it has focus.</summary>
public sealed class FocusOutline : UIBehaviour
{
    private Color? rest;

    public override void LateUpdate()
    {
        var field = gameObject.GetComponent<InputField>();
        var img = gameObject.GetComponent<Image>();
        if (field == null || img == null)
            return;
        rest ??= img.outlineColor;
        img.outlineColor = field.isFocused ? UiTheme.current.accent : rest.Value;
    }
}
