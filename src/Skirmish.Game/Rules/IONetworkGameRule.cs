using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Rules;

/// <summary>
/// The levelling mode: an endless free-for-all with bots, where dying throws a character back to
/// level 1 unless its player watched a rewarded video. Also the shared base of the other rule
/// sets: bots, loadouts, the respawn check and the HUD.
/// </summary>
public class IONetworkGameRule : BaseNetworkGameRule
{
    /// <summary>The HUD, made on each client when the map has none.</summary>
    public Template? uiGameplayPrefab;
    /// <summary>Template name players' characters are made from instead of the game instance's.</summary>
    public string? overrideCharacterPrefab;
    /// <summary>Template name bots are made from instead of the game instance's.</summary>
    public string? overrideBotPrefab;
    /// <summary>When not empty, everyone starts with exactly these weapons.</summary>
    public WeaponData?[] startWeapons = [];

    private GameObject? hud;
    /// <summary>Master: the players' characters seen dead, so each life is reported once.</summary>
    private readonly HashSet<CharacterEntity> deadSeen = [];

    /// <summary>The levelling mode ranks its lives on the fleet's leaderboard; the modes built on it do not.</summary>
    public virtual bool KeepsLeaderboard => OffersVideoRespawn;

    public override bool HasOptionBotCount => true;
    public override bool ShowZeroScoreWhenDead => true;
    public override bool ShowZeroKillCountWhenDead => true;
    public override bool ShowZeroAssistCountWhenDead => true;
    public override bool ShowZeroDieCountWhenDead => true;

    /// <summary>The item hash ids of the start weapons; 0 where an entry is empty.</summary>
    public int[] GetStartWeapons()
    {
        var ids = new int[startWeapons.Length];
        for (int i = 0; i < startWeapons.Length; i++)
            ids[i] = startWeapons[i]?.GetHashId() ?? 0;
        return ids;
    }

    /// <summary>Master: a room-owned bot from a random bot preset; the caller teams and registers it.</summary>
    private HashSet<string> TakenNames()
    {
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        if (networkManager != null)
            foreach (var c in networkManager.Characters)
                if (c is { IsDestroyed: false })
                    taken.Add(c.PlayerName);
        return taken;
    }

    /// <summary>The name, or with the first free number after it ("Ace 2") once it is taken.</summary>
    public static string UniqueName(string name, IReadOnlySet<string> taken)
    {
        if (!taken.Contains(name))
            return name;
        for (int n = 2; ; n++)
        {
            string numbered = name + " " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!taken.Contains(numbered))
                return numbered;
        }
    }

    public override BaseNetworkGameCharacter? NewBot()
    {
        var instance = GameInstance.Singleton;
        if (instance == null || instance.bots.Count == 0)
        {
            Log.Warning<IONetworkGameRule>("No bot presets in the catalog; no bot made");
            return null;
        }
        var taken = TakenNames();
        // Presets whose name is still free first, so a match never has two of one name.
        var free = instance.bots.Where(b => !taken.Contains(b.name)).ToList();
        var pool = free.Count > 0 ? free : instance.bots;
        var data = pool[Skirmish.Engine.Random.Range(0, pool.Count)];
        string template = string.IsNullOrEmpty(overrideBotPrefab) ? instance.botPrefab : overrideBotPrefab;
        var go = RoomService.InstantiateRoomObject(template, Vector3.Zero, Quaternion.Identity);
        var bot = go?.GetComponent<BotEntity>();
        if (bot == null)
        {
            if (go != null)
                RoomService.Destroy(go);
            Log.Warning<IONetworkGameRule>($"Template {template} made no bot");
            return null;
        }
        bot.PlayerName = UniqueName(data.name, taken);
        bot.SelectHead = data.GetSelectHead();
        bot.SelectCharacter = data.GetSelectCharacter();
        bot.SelectWeapons = startWeapons.Length > 0 ? GetStartWeapons() : data.GetSelectWeapons();
        return bot;
    }

    /// <summary>Master, in the levelling mode: a player's life that just ended goes on the fleet's leaderboard.</summary>
    public override void OnUpdateCharacter(BaseNetworkGameCharacter character)
    {
        base.OnUpdateCharacter(character);
        if (!KeepsLeaderboard || character is not CharacterEntity { IsBot: false } c || !RoomService.IsMasterClient)
            return;
        if (!c.IsDead)
        {
            deadSeen.Remove(c);
            return;
        }
        if (deadSeen.Add(c))
        {
            deadSeen.RemoveWhere(o => o.IsDestroyed);
            RoomService.SubmitScore(c.PlayerName, c.Level, c.syncScore.Value);
        }
    }

    /// <summary>Master: applies a joining player's loadout (start weapons replace the player's own).</summary>
    public virtual bool NewPlayer(CharacterEntity character, int selectHead, int selectCharacter, int[] selectWeapons, int[] selectCustomEquipments, string extra)
    {
        character.SelectHead = selectHead;
        character.SelectCharacter = selectCharacter;
        character.SelectWeapons = startWeapons.Length > 0 ? GetStartWeapons() : selectWeapons ?? [];
        character.SelectCustomEquipments = selectCustomEquipments ?? [];
        character.Extra = extra ?? "";
        return true;
    }

    /// <summary>Not after the match has ended, and only once the respawn delay has passed since the death.</summary>
    public override bool CanCharacterRespawn(BaseNetworkGameCharacter character, params object[] extraParams)
    {
        var rules = GameplayManager.Singleton;
        if (rules != null && !rules.CanRespawn(character))
            return false;
        if (character is not CharacterEntity c)
            return true;
        float respawnDuration = rules?.respawnDuration ?? GameplayManager.DefaultRespawnDuration;
        return Time.unscaledTime - c.DeathTime >= respawnDuration;
    }

    /// <summary>A respawn after a watched video keeps the character's progress (the levelling mode only).</summary>
    public virtual bool OffersVideoRespawn => true;

    /// <summary>A watched video within the allowance keeps everything; otherwise the character starts over (deaths kept).</summary>
    public override bool RespawnCharacter(BaseNetworkGameCharacter character, params object[] extraParams)
    {
        if (character is not CharacterEntity c)
            return true;
        if (VideoRespawnHolds(c, extraParams))
        {
            c.WatchAdsCount = (byte)(c.WatchAdsCount + 1);
            return true;
        }
        c.ResetScore();
        c.ResetKillCount();
        c.ResetAssistCount();
        ResetProgress(c);
        return true;
    }

    /// <summary>
    /// Master: whether a respawn claims a watched video that this mode offers and the allowance still
    /// covers; a claim that does not hold is refused (the respawn goes on as a plain one).
    /// </summary>
    protected bool VideoRespawnHolds(CharacterEntity c, object[] extraParams)
    {
        if (extraParams.Length == 0 || extraParams[0] is not true)
            return false;
        int allowance = GameplayManager.Singleton?.watchAdsRespawnAvailable ?? GameplayManager.DefaultWatchAdsRespawnAvailable;
        string? refused = !OffersVideoRespawn ? $"{(string.IsNullOrEmpty(name) ? "this mode" : name)} offers none"
            : c.WatchAdsCount >= allowance ? $"all {allowance} of this life's are used"
            : null;
        if (refused == null)
            return true;
        Refusals.Refuse(c.networkView?.OwnerActorNumber ?? 0, "advert respawn", refused, c.PlayerName);
        return false;
    }

    /// <summary>Back to level 1 without experience, stat points, attributes or armour.</summary>
    protected static void ResetProgress(CharacterEntity c)
    {
        c.Exp = 0;
        c.Level = 1;
        c.StatPoint = 0;
        c.WatchAdsCount = 0;
        c.AttributeAmounts = new AttributeAmounts(0);
        c.Armor = 0;
    }

    /// <summary>Makes sure this client has a HUD and that it is shown.</summary>
    public override void InitialClientObjects()
    {
        if (hud is { IsDestroyed: false })
        {
            hud.SetActive(true);
            return;
        }
        hud = uiGameplayPrefab != null ? GameObject.Find(uiGameplayPrefab.name) : null;
        if (hud == null && uiGameplayPrefab != null)
            hud = EngineObject.Instantiate(uiGameplayPrefab);
        hud?.SetActive(true);
    }

    /// <summary>Every live bot in the scene (players' characters steered by the bot brain are players).</summary>
    public override List<BaseNetworkGameCharacter> GetBots() =>
        [.. EngineObject.FindObjectsOfType<BotEntity>().Where(b => b.IsBot && !b.IsDestroyed)];
}
