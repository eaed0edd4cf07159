using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Network;

namespace Skirmish.Game.Screens;

/// <summary>A score table: one row per ranked record, and the local player's own row apart.</summary>
public class UINetworkGameScores : Behaviour
{
    public UINetworkGameScoreEntry?[] userRankings = [];
    public UINetworkGameScoreEntry? localRanking;

    public void UpdateRankings(NetworkGameScore[] rankings)
    {
        int rank = 0;
        for (int i = 0; i < rankings.Length; i++)
        {
            var record = rankings[i];
            if (record.viewId <= 0)
                continue;
            rank++;
            if (i < userRankings.Length)
                userRankings[i]?.SetData(rank, record);
            if (record.viewId == BaseNetworkGameCharacter.LocalViewId)
                UpdateLocalRank(rank, record);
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
    }

    public void Clear()
    {
        IsLocal = false;
        foreach (var t in new[] { textRank, textName, textScore, textKillCount, textAssistCount, textDieCount, textTeam })
            Set(t, "", normalTextColor);
        filled?.SetActive(false);
    }

    private static void Set(Text? text, string value, Color color)
    {
        if (text == null)
            return;
        text.text = value;
        text.color = color;
    }
}
