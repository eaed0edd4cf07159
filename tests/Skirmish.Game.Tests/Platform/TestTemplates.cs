/*
 * Gives the network tests small objects to spawn by name. Register stores a factory under each
 * template name, and running a factory builds a fresh GameObject that gets its NetworkView first
 * and the behaviours under test after it. Probe and TestCharacter append what reaches them to
 * public lists, so a test drives the network first and then compares the lists, order included.
 */
using Skirmish.Engine;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Tests.Platform;

/// <summary>A handler component that records what reached it.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Args holds only the payload, while Sender comes from the call info: RpcHit(5, "x") sent by
    /// actor 2 is kept as ("RpcHit", [5, "x"], 2).
    /// </summary>
    public readonly List<(string Method, object?[] Args, int Sender)> calls = [];

    [RemoteCall]
    private void RpcHit(int damage, string from, RemoteCallInfo info) => calls.Add((nameof(RpcHit), [damage, from], info.SenderActorNumber));

    [RemoteCall]
    private void RpcMasterOnly(int value, RemoteCallInfo info)
    {
        // A call from another sender still runs but leaves no entry, so a test sees the refusal as
        // a missing record.
        if (info.IsFromMasterClient)
            calls.Add((nameof(RpcMasterOnly), [value], info.SenderActorNumber));
    }

    /// <summary>
    /// Throws before anything is recorded, so its only trace is what the exception does to the
    /// caller.
    /// </summary>
    [RemoteCall]
    private void RpcThrows() => throw new InvalidOperationException("handler fault");
}

/// <summary>A character with every synchronised variable, whose death and bot flag tests set.</summary>
internal class TestCharacter : BaseNetworkGameCharacter, ICharacterSyncHandlers
{
    public bool dead;
    public bool bot;
    public readonly List<string> reactions = [];

    /// <summary>
    /// Nothing in this class assigns the sync fields; null! only quiets the nullable check, so they
    /// must be filled from outside before use.
    /// </summary>
    public SyncHpRpcComponent syncHp = null!;
    public SyncArmorRpcComponent syncArmor = null!;
    public SyncExpRpcComponent syncExp = null!;
    public SyncLevelRpcComponent syncLevel = null!;
    public SyncStatPointRpcComponent syncStatPoint = null!;
    public SyncWatchAdsCountRpcComponent syncWatchAdsCount = null!;
    public SyncIsInvincibleRpcComponent syncIsInvincible = null!;
    public SyncSelectCharacterRpcComponent syncSelectCharacter = null!;
    public SyncSelectHeadRpcComponent syncSelectHead = null!;
    public SyncSelectWeaponIndexRpcComponent syncSelectWeaponIndex = null!;
    public SyncSelectWeaponsRpcComponent syncSelectWeapons = null!;
    public SyncSelectCustomEquipmentsRpcComponent syncSelectCustomEquipments = null!;
    public SyncAttributeAmountsRpcComponent syncAttributeAmounts = null!;
    public SyncExtraRpcComponent syncExtra = null!;
    public SyncBotNameRpcComponent syncBotName = null!;

    /// <summary>
    /// Reads the field on each access, so a test can switch death on or off without touching hit
    /// points.
    /// </summary>
    public override bool IsDead => dead;
    public override bool IsBot => bot;

    public void OnUpdateSelectCharacter(int value) => reactions.Add($"character {value}");
    public void OnUpdateSelectHead(int value) => reactions.Add($"head {value}");
    public void OnUpdateSelectWeaponIndex(int value) => reactions.Add($"weapon index {value}");
    /// <summary>
    /// The array is turned into text at once, so a later change to it cannot alter the record: [1,
    /// 2] becomes "weapons 1,2".
    /// </summary>
    public void OnUpdateSelectWeapons(int[] value) => reactions.Add($"weapons {string.Join(",", value)}");
    public void OnUpdateSelectCustomEquipments(int[] value) => reactions.Add($"equipments {string.Join(",", value)}");
    public void OnUpdateAttributeAmounts() => reactions.Add("attributes");
}

internal static class TestTemplates
{
    public const string Crate = "Crate";
    public const string Mover = "Mover";
    public const string Character = "TestCharacter";

    /// <summary>
    /// The factories run when a template is instantiated, not here, so objects made from one
    /// template share no components.
    /// </summary>
    public static void Register()
    {
        Templates.Register(Crate, () =>
        {
            var go = new GameObject(Crate);
            go.AddComponent<NetworkView>();
            go.AddComponent<Probe>();
            return go;
        });
        Templates.Register(Mover, () =>
        {
            var go = new GameObject(Mover);
            go.AddComponent<NetworkView>();
            go.AddComponent<NetworkTransform>();
            return go;
        });
        Templates.Register(Character, () =>
        {
            var go = new GameObject(Character);
            go.AddComponent<NetworkView>();
            go.AddComponent<NetworkTransform>();
            go.AddComponent<TestCharacter>();
            return go;
        });
    }
}
