namespace Skirmish.Game.Network;

/// <summary>One row of the score table.</summary>
public record struct NetworkGameScore
{
    public static readonly NetworkGameScore Empty = default;

    /// <summary>Columns of one row in the flat wire form of the table.</summary>
    public const int FieldCount = 7;

    public int viewId;
    public string playerName;
    /// <summary>0 none, 1 team A, 2 team B.</summary>
    public byte team;
    public int score;
    public int killCount;
    public int assistCount;
    public int dieCount;
}
