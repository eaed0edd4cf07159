/*
 * Copies the current game rule's clock, limits and team totals to the screen every frame. The rule
 * is looked up anew each time, so a changed rule is picked up by itself. Without a game manager or
 * a rule, the texts keep their last values.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Network;

namespace Skirmish.Game.Screens;

/// <summary>The match's own figures: the rule's clock, its score and kill limits and the team totals.</summary>
public class UIGameMatch : Behaviour
{
    public Text? textMatchCountDown;
    public Text? textMatchScore;
    public Text? textMatchKill;
    public Text? textTeamScoreA;
    public Text? textTeamKillA;
    public Text? textTeamScoreB;
    public Text? textTeamKillB;
    /// <summary>Shown only in team games (optional).</summary>
    public GameObject? teamUi;

    public override void Update()
    {
        if (SimpleRoomNetworkManager.Singleton is not BaseNetworkGameManager { gameRule: { } rule })
            return;
        // 125 seconds left reads "2:05"; at zero or below the text is empty.
        Set(textMatchCountDown, UIGameplay.FormatMatchTime(rule.RemainsMatchTime));
        Set(textMatchScore, rule.MatchScore.ToString("N0"));
        Set(textMatchKill, rule.MatchKill.ToString("N0"));
        Set(textTeamScoreA, rule.TeamScoreA.ToString("N0"));
        Set(textTeamKillA, rule.TeamKillA.ToString("N0"));
        Set(textTeamScoreB, rule.TeamScoreB.ToString("N0"));
        Set(textTeamKillB, rule.TeamKillB.ToString("N0"));
        // Switches the panel only when its state differs from the rule's.
        if (teamUi != null && teamUi.activeSelf != rule.IsTeamGameplay)
            teamUi.SetActive(rule.IsTeamGameplay);
    }

    private static void Set(Text? text, string value)
    {
        // Writes only when the value differs, so unchanged figures do not touch the widget each
        // frame; an unset widget is skipped.
        if (text != null && text.text != value)
            text.text = value;
    }
}
