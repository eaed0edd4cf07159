namespace Skirmish.Game.Data;

/// <summary>What the game instance needs of a rule-set asset: its name and its one-time set-up.</summary>
public interface IGameRuleAsset
{
    string GetId();
    void InitData();
}
