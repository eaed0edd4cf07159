using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>
/// The game's network manager: creates the local player's character from the saved profile when
/// the master client says so, and hands score tables and kill notices to the gameplay screen.
/// </summary>
public class GameNetworkManager : BaseNetworkGameManager
{
    public static new GameNetworkManager? Singleton => SimpleRoomNetworkManager.Singleton as GameNetworkManager;

    /// <summary>The last score table received (empty until one arrives).</summary>
    public NetworkGameScore[] LastScores { get; private set; } = [];

    /// <summary>Every score table as it arrives (headless runs print the last one).</summary>
    public static event Action<NetworkGameScore[]>? onUpdateScores;

    /// <summary>Every kill notice as it arrives.</summary>
    public static event Action<string, string, string>? onKillNotify;

    // The custom value types are registered on the room client by the bridge, on every client it is given.

    [RemoteCall]
    public override void RpcAddPlayer(RemoteCallInfo info = default)
    {
        if (!FromMasterClient(info))
            return;
        RandomStartPoint(out var position, out var rotation);
        string template = CharacterTemplateName();
        if (string.IsNullOrEmpty(template))
            return;
        var go = RoomService.Instantiate(template, position, rotation);
        if (go is null)
            return;
        SendLoadout(go);
    }

    /// <summary>The game instance's character template, unless the rule in force brings its own.</summary>
    protected virtual string CharacterTemplateName() => GameInstance.Singleton?.characterPrefab ?? playerPrefab;

    /// <summary>The saved loadout as item hash ids, sent with the new character's initialisation.</summary>
    protected virtual void SendLoadout(GameObject character)
    {
        var weapons = new List<int>();
        foreach (int index in PlayerSave.GetWeapons().Values)
            if (GameInstance.GetAvailableWeapon(index) is { } w && GameInstance.AvailableWeapons.Count > index && index >= 0)
                weapons.Add(w.GetHashId());
        var equipments = new List<int>();
        foreach (int index in PlayerSave.GetCustomEquipments().Values)
            if (index >= 0 && index < GameInstance.AvailableCustomEquipments.Count && GameInstance.GetAvailableCustomEquipment(index) is { } e)
                equipments.Add(e.GetHashId());
        int head = GameInstance.GetAvailableHead(PlayerSave.GetHead())?.GetHashId() ?? 0;
        int body = GameInstance.GetAvailableCharacter(PlayerSave.GetCharacter())?.GetHashId() ?? 0;
        LoadoutSent?.Invoke(character, head, body, [.. weapons], [.. equipments]);
    }

    /// <summary>Until the character entity takes the loadout itself: who receives it (tests).</summary>
    internal static event Action<GameObject, int, int, int[], int[]>? LoadoutSent;

    public override void UpdateScores(NetworkGameScore[] scores)
    {
        LastScores = scores;
        FindObjectOfType<IGameplayScreen>()?.UpdateRankings(scores);
        Raise(onUpdateScores, scores);
    }

    public override void KillNotify(string killerName, string victimName, string weaponId)
    {
        FindObjectOfType<IGameplayScreen>()?.KillNotify(killerName, victimName, weaponId);
        var e = onKillNotify;
        try { e?.Invoke(killerName, victimName, weaponId); }
        catch (Exception x) { Log.Error($"[{nameof(GameNetworkManager)}] A kill notice handler failed: {x}"); }
    }
}
