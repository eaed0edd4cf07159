using Skirmish.Engine;
using Skirmish.Game.Characters.Models;
using Skirmish.Engine.UI;
using Skirmish.Game.Network;

namespace Skirmish.Game.Screens;

/// <summary>A score table: one row per ranked record, and the local player's own row apart.</summary>
public class UINetworkGameScores : Behaviour
{
    public UINetworkGameScoreEntry?[] userRankings = [];
    public UINetworkGameScoreEntry? localRanking;

    /// <summary>In a team game the rows of team A come first, then team B's, each in score order.</summary>
    public bool groupByTeam = true;

    private readonly List<(int Rank, NetworkGameScore Record)> rows = [];

    public void UpdateRankings(NetworkGameScore[] rankings)
    {
        rows.Clear();
        int rank = 0;
        bool teams = false;
        for (int i = 0; i < rankings.Length; i++)
        {
            var record = rankings[i];
            if (record.viewId <= 0)
                continue;
            rank++;
            teams |= record.team != 0;
            rows.Add((rank, record));
            if (i < userRankings.Length)
                userRankings[i]?.SetData(rank, record);
            if (record.viewId == BaseNetworkGameCharacter.LocalViewId)
                UpdateLocalRank(rank, record);
        }
        if (groupByTeam && teams)
        {
            // A stable order: team A, team B, then anyone without a team; score order within each.
            var grouped = rows.OrderBy(r => r.Record.team is 1 or 2 ? r.Record.team : 3).ToList();
            for (int i = 0; i < userRankings.Length; i++)
            {
                if (i < grouped.Count)
                    userRankings[i]?.SetData(grouped[i].Rank, grouped[i].Record);
                else
                    userRankings[i]?.Clear();
            }
            return;
        }
        for (int i = rankings.Length; i < userRankings.Length; i++)
            userRankings[i]?.Clear();
    }

    public void UpdateLocalRank(int rank, NetworkGameScore ranking) => localRanking?.SetData(rank, ranking);
}

/// <summary>One row of a score table.</summary>
public class UINetworkGameScoreEntry : Behaviour
{
    public Text? textRank;
    public Text? textName;
    public Text? textScore;
    public Text? textKillCount;
    public Text? textAssistCount;
    public Text? textDieCount;
    public Text? textTeam;
    public string noTeam = "None";
    public string teamA = "Team A";
    public string teamB = "Team B";
    public Color normalTextColor = Color.white;
    public Color localTextColor = Color.yellow;
    /// <summary>Shown behind the row while it holds a record (optional).</summary>
    public GameObject? filled;
    /// <summary>A mark in the row's team colour, shown only for team members (optional).</summary>
    public Image? teamStripe;

    public bool IsLocal { get; private set; }

    public void SetData(int rank, NetworkGameScore ranking)
    {
        Clear();
        if (ranking == NetworkGameScore.Empty || ranking.viewId <= 0)
            return;
        IsLocal = ranking.viewId == BaseNetworkGameCharacter.LocalViewId;
        var color = IsLocal ? localTextColor : normalTextColor;
        Set(textRank, "#" + rank.ToString("N0"), color);
        Set(textName, ranking.playerName, color);
        Set(textScore, ranking.score.ToString("N0"), color);
        Set(textKillCount, ranking.killCount.ToString("N0"), color);
        Set(textAssistCount, ranking.assistCount.ToString("N0"), color);
        Set(textDieCount, ranking.dieCount.ToString("N0"), color);
        Set(textTeam, ranking.team switch { 2 => teamB, 1 => teamA, _ => noTeam }, color);
        filled?.SetActive(true);
        if (teamStripe != null)
        {
            teamStripe.color = TeamColors.For(ranking.team, Color.clear);
            teamStripe.gameObject.SetActive(ranking.team is 1 or 2);
        }
    }

    public void Clear()
    {
        IsLocal = false;
        foreach (var t in new[] { textRank, textName, textScore, textKillCount, textAssistCount, textDieCount, textTeam })
            Set(t, "", normalTextColor);
        filled?.SetActive(false);
        teamStripe?.gameObject.SetActive(false);
    }

    private static void Set(Text? text, string value, Color color)
    {
        if (text == null)
            return;
        text.text = value;
        text.color = color;
    }
}
