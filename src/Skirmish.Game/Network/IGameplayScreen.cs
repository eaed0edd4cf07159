namespace Skirmish.Game.Network;

/// <summary>The in-match screen the manager hands score tables and kill notices to; found in the current scene.</summary>
public interface IGameplayScreen
{
    void UpdateRankings(NetworkGameScore[] scores);

    void KillNotify(string killerName, string victimName, string weaponId);
}
