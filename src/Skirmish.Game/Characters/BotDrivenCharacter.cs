using Skirmish.Engine;

namespace Skirmish.Game.Characters;

/// <summary>
/// A player's own character steered by the bot brain instead of input: headless clients and
/// offline runs play with it. It counts as a player (its owner's name, its team), asks the master
/// client for what only the master may do, and spawns through the ordinary ready hand-shake.
/// </summary>
public class BotDrivenCharacter : BotEntity
{
    /// <summary>Seconds between two respawn requests while dead.</summary>
    public float respawnRequestInterval = 0.5f;

    private float lastRespawnRequest = float.NegativeInfinity;

    public override bool IsBot => false;

    protected override bool RunsDecisions => IsOwnerClient;

    protected override void OnStartLocalPlayer()
    {
        base.OnStartLocalPlayer();
        InitDecisionTimers();
    }

    protected override void RequestRespawn()
    {
        if (IsMasterClient)
        {
            ServerRespawn(false);
            return;
        }
        float now = Time.unscaledTime;
        if (now - lastRespawnRequest < respawnRequestInterval)
            return;
        lastRespawnRequest = now;
        CmdRespawn(false);
    }

    protected override void ChangeWeapon(int index)
    {
        if (IsMasterClient)
            ServerChangeWeapon(index);
        else
            CmdChangeWeapon(index);
    }

    protected override void ReloadWeapon()
    {
        if (IsMasterClient)
            ServerReload();
        else
            CmdReload();
    }
}
