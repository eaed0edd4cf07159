/*
 * Checks how the two teams are told apart in four places: the character template, the heads-up
 * display, the score table and the kill feed. The table tests build bare rows with Row, hand
 * scores to UpdateRankings and read back the texts and stripes it wrote. Team 1 goes with
 * TeamColors.A and team 2 with TeamColors.B, while team 0 means no team and gets no mark.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Assets;
using Skirmish.Game.Characters;
using Skirmish.Game.Network;
using Skirmish.Game.Screens;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Tests.Characters;

namespace Skirmish.Game.Tests.Screens;

/// <summary>What tells the two teams apart: the character's marks, the totals under the clock and the table.</summary>
public class TeamMarksTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own fixture,
    /// disposed afterwards.
    /// </summary>
    private readonly CharacterFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void TheCharacterTemplateCarriesARingAndAnAttackFlashPerTeam()
    {
        var go = CharacterTemplate.Build<CharacterEntity>("team_marks_character");
        var c = go.GetComponent<CharacterEntity>()!;
        Assert.Single(c.teamAObjects);
        Assert.Single(c.teamBObjects);
        Assert.NotSame(c.teamAObjects[0], c.teamBObjects[0]);
        // Both teams' marks start hidden, so a character that has not been given a team shows
        // neither.
        Assert.All(c.teamAObjects.Concat(c.teamBObjects), o => Assert.False(o.activeSelf));
        Assert.NotNull(c.attackSignalObject);
        Assert.NotNull(c.attackSignalObjectForTeamA);
        Assert.NotNull(c.attackSignalObjectForTeamB);
        Assert.NotNull(go.GetComponent<TeamMarks>());
    }

    [Fact]
    public void TheTeamTotalsAreDrivenFromAnObjectThatIsAlwaysActive()
    {
        var hud = GameplayHud.Build();
        // Passing true includes inactive objects, and Single throws unless there is exactly one
        // UIGameMatch.
        var match = hud.GetComponentsInChildren<UIGameMatch>(true).Single();
        // The component sits outside the panel it controls: its own object is active while teamUi
        // is not. On the hidden panel itself it would be inactive too and could not bring the
        // panel back.
        Assert.True(match.gameObject.activeInHierarchy);
        Assert.False(match.teamUi!.activeSelf);
        Assert.Same(GameplayHud.Find(hud, "Teams")!.gameObject, match.teamUi);
    }

    /// <summary>
    /// Makes a table row with just the rank, name and stripe that the table tests read back.
    /// </summary>
    private static UINetworkGameScoreEntry Row(string name)
    {
        var row = new GameObject(name).AddComponent<UINetworkGameScoreEntry>();
        var rt = row.gameObject.AddComponent<RectTransform>();
        row.textRank = UiFactory.Label(rt, "");
        row.textName = UiFactory.Label(rt, "");
        row.teamStripe = UiFactory.CreateElement("stripe", rt).AddComponent<Image>();
        return row;
    }

    [Fact]
    public void ATeamTableListsTeamAThenTeamBEachInScoreOrderWithTheOverallRank()
    {
        var table = new GameObject("table").AddComponent<UINetworkGameScores>();
        // Five rows for four scores, so that the last one shows what happens to a row with no
        // player.
        table.userRankings = [Row("r1"), Row("r2"), Row("r3"), Row("r4"), Row("r5")];
        table.UpdateRankings(
        [
            new NetworkGameScore { viewId = 1, playerName = "Bea", team = 2, score = 9 },
            new NetworkGameScore { viewId = 2, playerName = "Ann", team = 1, score = 7 },
            new NetworkGameScore { viewId = 3, playerName = "Bob", team = 2, score = 5 },
            new NetworkGameScore { viewId = 4, playerName = "Al", team = 1, score = 1 },
        ]);
        var rows = table.userRankings.Select(r => (r!.textRank!.text, r.textName!.text)).ToArray();
        // The scores come in as 9, 7, 5, 1, and the rank is the place in that order, not within
        // the team. Ann's 7 is second overall, so she heads team A's block as "#2", while Bea's
        // "#1" comes third in the table.
        Assert.Equal([("#2", "Ann"), ("#4", "Al"), ("#1", "Bea"), ("#3", "Bob"), ("", "")], rows);
        Assert.Equal(TeamColors.A, table.userRankings[0]!.teamStripe!.color);
        Assert.Equal(TeamColors.B, table.userRankings[2]!.teamStripe!.color);
        Assert.False(table.userRankings[4]!.teamStripe!.gameObject.activeSelf);
    }

    [Fact]
    public void AFreeForAllTableKeepsScoreOrderWithoutMarks()
    {
        var table = new GameObject("table").AddComponent<UINetworkGameScores>();
        table.userRankings = [Row("r1"), Row("r2")];
        // The team is left at its default of 0, which makes this a free-for-all.
        table.UpdateRankings([new NetworkGameScore { viewId = 1, playerName = "Ann" }, new NetworkGameScore { viewId = 2, playerName = "Bob" }]);
        Assert.Equal(["Ann", "Bob"], table.userRankings.Select(r => r!.textName!.text));
        Assert.All(table.userRankings, r => Assert.False(r!.teamStripe!.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(0, "Ann")]
    [InlineData(1, "<color=#4C9EFF>Ann</color>")]
    [InlineData(2, "<color=#FF5B4C>Ann</color>")]
    public void AKillFeedNameTakesItsTeamColour(byte team, string marked) => Assert.Equal(marked, TeamColors.Mark("Ann", team));
}
