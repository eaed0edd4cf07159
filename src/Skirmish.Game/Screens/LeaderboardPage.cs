/*
 * Builds the leaderboard tab and keeps its rows in step with a FleetLeaderboard component on the
 * same object. Build lays out the heading, status line and scrolling list, then wires two paths:
 * showing the page asks the board to load, and the board's Changed event runs Refresh. Refresh
 * holds no state of its own; it rewrites the status and rebuilds the list from the board's current
 * State and Rows.
 */
using System.Globalization;
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Screens;

/// <summary>The menu's leaderboard tab: the levelling mode's best lives across the fleet, read each time it opens.</summary>
public sealed class LeaderboardPage : UIBase
{
    private static UiTheme theme => UiTheme.current;

    public FleetLeaderboard? board;
    public Text? status;
    public RectTransform? list;

    public static LeaderboardPage Build(RectTransform pages)
    {
        var root = MenuStyle.Element(pages, "Leaderboard Page");
        UiFactory.Stretch(root);
        var heading = MenuStyle.Bold(root, "LEVELLING MODE · BEST LIVES", theme.captionSize + 2, TextAnchor.MiddleLeft, theme.accent);
        MenuStyle.Anchor(heading.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(4, -30), Vector2.Zero);
        var status = UiFactory.Label(root, "", theme.captionSize, TextAnchor.MiddleLeft, theme.textMuted);
        // The status line takes the strip from 30 to 58 below the top, under the 30-high heading;
        // the list starts at 64, so a change to one offset means moving the others.
        MenuStyle.Anchor(status.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(4, -58), new Vector2(0, -30));
        var scroll = UiFactory.ScrollView(root);
        MenuStyle.Anchor(scroll.rectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, -64));

        var page = root.gameObject.AddComponent<LeaderboardPage>();
        page.root = root.gameObject;
        page.status = status;
        page.list = scroll.content;
        page.board = root.gameObject.AddComponent<FleetLeaderboard>();
        // Subscribed before the page can ask for a load, so Refresh hears of the states that
        // follow.
        page.board.Changed += page.Refresh;
        page.onShow.Add(() => page.board.LoadFromDeployment());
        return page;
    }

    private void Refresh()
    {
        if (board == null || status == null || list == null)
            return;
        // The empty-board case has to stand before the general Shown case, which would otherwise
        // match first and announce "The best 0".
        status.text = board.State switch
        {
            FleetLeaderboard.Status.Loading => "Asking the online service…",
            FleetLeaderboard.Status.Shown when board.Rows.Count == 0 => "No lives on the board yet: play the levelling mode online.",
            FleetLeaderboard.Status.Shown => $"The best {board.Rows.Count} across the servers",
            FleetLeaderboard.Status.Unavailable => board.Problem,
            _ => "",
        };
        // Old rows go in every state, so a reload or a failure leaves an empty list under its
        // message and not outdated scores.
        foreach (Transform child in list.transform)
            Destroy(child.gameObject);
        if (board.State != FleetLeaderboard.Status.Shown)
            return;
        foreach (var row in board.Rows)
        {
            var line = MenuStyle.Row(list, "Rank " + row.Rank.ToString(CultureInfo.InvariantCulture), 30);
            UiFactory.Label(line, row.Rank.ToString(CultureInfo.InvariantCulture) + ".", theme.bodySize, TextAnchor.MiddleLeft, theme.textMuted);
            UiFactory.Label(line, row.Name, theme.bodySize, TextAnchor.MiddleLeft);
            UiFactory.Label(line, "Level " + row.Level.ToString(CultureInfo.InvariantCulture), theme.bodySize, TextAnchor.MiddleRight, theme.accent);
            UiFactory.Label(line, row.Score.ToString("N0", CultureInfo.InvariantCulture), theme.bodySize, TextAnchor.MiddleRight);
        }
    }
}
