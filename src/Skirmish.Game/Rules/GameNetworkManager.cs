using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Rules;

/// <summary>
/// The game's network manager: creates the local player's character from the saved profile when
/// the master client says so, sends the kill notices of the master's characters, and hands score
/// tables and kill notices to the gameplay screen.
/// </summary>
public class GameNetworkManager : BaseNetworkGameManager, ICharacterMatchHooks
{
    public static new GameNetworkManager? Singleton => SimpleRoomNetworkManager.Singleton as GameNetworkManager;

    /// <summary>The last score table received (empty until one arrives).</summary>
    public NetworkGameScore[] LastScores { get; private set; } = [];

    /// <summary>Every score table as it arrives (headless runs print the last one).</summary>
    public static event Action<NetworkGameScore[]>? onUpdateScores { add => Listeners.onUpdateScores += value; remove => Listeners.onUpdateScores -= value; }

    /// <summary>Every kill notice as it arrives.</summary>
    public static event Action<string, string, string>? onKillNotify { add => Listeners.onKillNotify += value; remove => Listeners.onKillNotify -= value; }

    // Listeners live with the world, so a new world (a test, a fresh start) hears nothing an earlier one subscribed.
    private sealed class WorldListeners
    {
        public Action<NetworkGameScore[]>? onUpdateScores;
        public Action<string, string, string>? onKillNotify;
    }

    private static WorldListeners Listeners => World.Current.Services.GetOrAdd(static () => new WorldListeners());

    // The custom value types (CharacterStats 0, AttributeAmounts 1) are registered by the bridge on
    // every room client it is given, before any of this can send.

    public override void Awake()
    {
        base.Awake();
        if (SimpleRoomNetworkManager.Singleton == this)
            CharacterEntity.KillNotice += OnCharacterKill;
    }

    public override void OnDestroy()
    {
        if (SimpleRoomNetworkManager.Singleton == this)
            CharacterEntity.KillNotice -= OnCharacterKill;
        base.OnDestroy();
    }

    private void OnCharacterKill(string killerName, string victimName, string weaponId)
    {
        // A manager that is no longer the one of this process stops listening.
        if (SimpleRoomNetworkManager.Singleton != this || IsDestroyed)
        {
            CharacterEntity.KillNotice -= OnCharacterKill;
            return;
        }
        SendKillNotify(killerName, victimName, weaponId);
    }

    [RemoteCall]
    public override void RpcAddPlayer(RemoteCallInfo info = default)
    {
        if (!FromMasterClient(info))
            return;
        RandomStartPoint(out var position, out var rotation);
        string template = CharacterTemplateName();
        if (string.IsNullOrEmpty(template))
        {
            Log.Warning($"[{nameof(GameNetworkManager)}] No character template is set; no character made");
            return;
        }
        var character = RoomService.Instantiate(template, position, rotation)?.GetComponent<CharacterEntity>();
        if (character is null)
        {
            Log.Warning($"[{nameof(GameNetworkManager)}] Template {template} made no character");
            return;
        }
        var (head, body, weapons, equipments) = SavedLoadout();
        character.CmdInit(head, body, weapons, equipments, "");
    }

    /// <summary>The game instance's character template, unless the rule in force brings its own.</summary>
    protected virtual string CharacterTemplateName()
    {
        if (gameRule is IONetworkGameRule { overrideCharacterPrefab: { Length: > 0 } own })
            return own;
        return GameInstance.Singleton?.characterPrefab ?? playerPrefab;
    }

    /// <summary>The saved loadout as item hash ids, looked up in the available lists (0 for a head or body that is not there).</summary>
    public static (int Head, int Character, int[] Weapons, int[] CustomEquipments) SavedLoadout()
    {
        var weapons = new List<int>();
        foreach (int index in PlayerSave.GetWeapons().Values)
            if (GameInstance.GetAvailableWeapon(index) is { } w)
                weapons.Add(w.GetHashId());
        var equipments = new List<int>();
        foreach (int index in PlayerSave.GetCustomEquipments().Values)
            if (GameInstance.GetAvailableCustomEquipment(index) is { } e)
                equipments.Add(e.GetHashId());
        int head = GameInstance.GetAvailableHead(PlayerSave.GetHead())?.GetHashId() ?? 0;
        int body = GameInstance.GetAvailableCharacter(PlayerSave.GetCharacter())?.GetHashId() ?? 0;
        return (head, body, [.. weapons], [.. equipments]);
    }

    void ICharacterMatchHooks.RegisterCharacter(CharacterEntity character) => RegisterCharacter(character);

    bool ICharacterMatchHooks.NewPlayer(CharacterEntity character, int selectHead, int selectCharacter, int[] selectWeapons, int[] selectCustomEquipments, string extra) =>
        gameRule is IONetworkGameRule rule && rule.NewPlayer(character, selectHead, selectCharacter, selectWeapons, selectCustomEquipments, extra);

    public override void UpdateScores(NetworkGameScore[] scores)
    {
        LastScores = scores;
        FindObjectOfType<IGameplayScreen>()?.UpdateRankings(scores);
        Raise(Listeners.onUpdateScores, scores);
    }

    public override void KillNotify(string killerName, string victimName, string weaponId)
    {
        FindObjectOfType<IGameplayScreen>()?.KillNotify(killerName, victimName, weaponId);
        var e = Listeners.onKillNotify;
        try { e?.Invoke(killerName, victimName, weaponId); }
        catch (Exception x) { Log.Error($"[{nameof(GameNetworkManager)}] A kill notice handler failed: {x}"); }
    }
}
