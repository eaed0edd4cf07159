using Skirmish.Engine;

namespace Skirmish.Game.Inputs;

/// <summary>Gives every on-screen control a layout record, so the player's saved place, size and opacity apply.</summary>
public static class MobileControlsLayout
{
    public const string KeyPrefix = "MOBILE_INPUT_";

    /// <summary>The layout records of the controls, by control name; each loads its saved values at once.</summary>
    public static Dictionary<string, MobileInputConfig> Attach(MobileControls.Layout layout)
    {
        var records = new Dictionary<string, MobileInputConfig>(StringComparer.Ordinal);
        void Add(string name, Component control)
        {
            var go = control.gameObject;
            bool wasActive = go.activeSelf;
            go.SetActive(false);
            var record = go.GetComponent<MobileInputConfig>() ?? go.AddComponent<MobileInputConfig>();
            record.saveKey = KeyPrefix + name;
            record.defaultPosition = record.rectTransform.anchoredPosition;
            record.defaultScale = control.transform.localScale.X;
            go.SetActive(wasActive);
            records[name] = record;
        }
        foreach (var (name, control) in layout.Controls())
            Add(name, control);
        return records;
    }
}
