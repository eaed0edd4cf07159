using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Network;

namespace Skirmish.Game.Rules;

/// <summary>
/// The base of every rule set: the match settings a host chooses and the hooks the network game
/// manager calls. The manager owns the current rule; on the master client the rule decides, on
/// the others it reads what the master published.
/// </summary>
public abstract class BaseNetworkGameRule : DataAsset, IGameRuleAsset, INetworkGameRuleDisplay
{
    public string title = "";
    public string description = "";
    public int defaultBotCount;
    public int botCount;
    public int defaultMatchTime;
    public int matchTime;
    public int defaultMatchKill;
    public int matchKill;
    public int defaultMatchScore;
    public int matchScore;

    /// <summary>The manager the rule serves; set by the start hooks.</summary>
    public BaseNetworkGameManager? networkManager;

    public string Title => title;
    public string Description => description;
    public int DefaultBotCount => defaultBotCount;
    public int DefaultMatchTime => defaultMatchTime;
    public int DefaultMatchKill => defaultMatchKill;
    public int DefaultMatchScore => defaultMatchScore;

    public virtual bool HasOptionBotCount => false;
    public virtual bool HasOptionMatchTime => false;
    public virtual bool HasOptionMatchKill => false;
    public virtual bool HasOptionMatchScore => false;
    public virtual bool IsTeamGameplay => false;
    public virtual bool ShowZeroScoreWhenDead => false;
    public virtual bool ShowZeroKillCountWhenDead => false;
    public virtual bool ShowZeroAssistCountWhenDead => false;
    public virtual bool ShowZeroDieCountWhenDead => false;

    /// <summary>The match has ended (the master's published value on every client).</summary>
    public virtual bool IsMatchEnded => false;

    /// <summary>Seconds left in the match; 0 when the match has no time limit or is over.</summary>
    public virtual float RemainsMatchTime => 0f;

    public abstract bool CanCharacterRespawn(BaseNetworkGameCharacter character, params object[] extraParams);

    public abstract bool RespawnCharacter(BaseNetworkGameCharacter character, params object[] extraParams);

    /// <summary>Master client: tops the room up with bots or trims them to the free seats.</summary>
    public virtual void AdjustBots() { }

    public virtual void OnStartClient(BaseNetworkGameManager manager) => networkManager = manager;

    public virtual void OnStartMaster(BaseNetworkGameManager manager) => networkManager = manager;

    public virtual void OnStopConnection(BaseNetworkGameManager manager) { }

    public virtual void OnMasterChange(BaseNetworkGameManager manager) => networkManager = manager;

    /// <summary>Master client, every frame while the room plays.</summary>
    public virtual void OnUpdate() { }

    public virtual void OnScoreIncrease(BaseNetworkGameCharacter character, int increaseAmount) { }

    public virtual void OnKillIncrease(BaseNetworkGameCharacter character, int increaseAmount) { }

    public virtual void OnUpdateCharacter(BaseNetworkGameCharacter character) { }

    public virtual void InitData()
    {
        botCount = defaultBotCount;
        matchTime = defaultMatchTime;
        matchKill = defaultMatchKill;
        matchScore = defaultMatchScore;
    }

    /// <summary>Every client, when the rule is set up in the match scene: the per-client objects (HUD and the like).</summary>
    public abstract void InitialClientObjects();

    public string GetId() => name;
}
