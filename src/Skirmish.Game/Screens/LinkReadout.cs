using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;
using Color = Skirmish.Engine.Color;

namespace Skirmish.Game.Screens;

/// <summary>
/// The link in a corner of the match screen: round trip to the room server and the share of
/// packets lost, coloured as the room screens colour pings. Shown in online matches while the
/// setting is on; refreshed twice a second so it can be read. A warning under the clock says how
/// long nothing has come from the server once that passes <see cref="LinkStats.StallWarning"/>, and
/// once the link has dropped, that the game is reconnecting and for how many seconds more the seat is held.
/// </summary>
public class LinkReadout : Behaviour
{
    public const float Refresh = 0.5f;
    public const int HighPing = 100;
    public const int VeryHighPing = 200;

    public Text? text;

    /// <summary>What shows and hides with the figures (their panel); the text's own object when unset.</summary>
    public GameObject? panel;

    /// <summary>Shown, whatever the setting, while no updates come: "Connection lost for 1.2 s", then "Reconnecting… 27 s".</summary>
    public Text? warning;

    /// <summary>What shows and hides with the warning (its panel); the warning's own object when unset.</summary>
    public GameObject? warningPanel;
    private float nextRefresh;

    public override void OnEnable() => nextRefresh = 0f;

    public override void Update()
    {
        if (warning != null)
        {
            string? line = LinkStats.Warning;
            var box = warningPanel ?? warning.gameObject;
            if (box.activeSelf != line is not null)
                box.SetActive(line is not null);
            if (line is not null)
                warning.text = line;
        }
        if (text == null)
            return;
        float now = Time.unscaledTime;
        if (now < nextRefresh)
            return;
        nextRefresh = now + Refresh;
        int? ping = LinkStats.LocalPing;
        bool show = GameSettings.ShowLinkStats && ping != null;
        var shown = panel ?? text.gameObject;
        if (shown.activeSelf != show)
            shown.SetActive(show);
        if (!show)
            return;
        text.text = LinkStats.Describe(ping, LinkStats.LocalLoss);
        text.color = ColorOf(ping!.Value);
    }

    public static Color ColorOf(int ping) =>
        ping >= VeryHighPing ? UiTheme.current.danger : ping >= HighPing ? UiTheme.Rgb(0xF0, 0xC4, 0x3C) : UiTheme.current.textMuted;
}
