using System.Collections;
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Platform;
using Skirmish.Game.Data;

namespace Skirmish.Game.Characters;

/// <summary>The loadout's journey from the owner to every client, readiness, spawning and stat points.</summary>
public partial class CharacterEntity
{
    /// <summary>Owner: sends the loadout (item hash ids) to the master client.</summary>
    public void CmdInit(int selectHead, int selectCharacter, int[] selectWeapons, int[] selectCustomEquipments, string extra)
    {
        SendRpc(nameof(RpcServerInit), RpcTargets.MasterClient, selectHead, selectCharacter, selectWeapons, selectCustomEquipments, extra);
    }

    [RemoteCall]
    protected void RpcServerInit(int selectHead, int selectCharacter, int[] selectWeapons, int[] selectCustomEquipments, string extra, RemoteCallInfo info = default)
    {
        if (!FromOwner(info))
            return;
        if (!IsMasterClient)
            return;
        if (serverInitDone && info.SenderActorNumber != 0 && !info.IsFromLocalClient)
        {
            Refuse("init", "a second loadout for one character");
            return;
        }
        serverInitDone = true;
        (selectHead, selectCharacter, selectWeapons, selectCustomEquipments) = CheckedLoadout(selectHead, selectCharacter, selectWeapons, selectCustomEquipments);
        RegisterWithMatch();
        if (!ApplyLoadoutThroughRule(selectHead, selectCharacter, selectWeapons, selectCustomEquipments, extra))
        {
            SelectHead = selectHead;
            SelectCharacter = selectCharacter;
            SelectWeapons = selectWeapons ?? [];
            SelectCustomEquipments = selectCustomEquipments ?? [];
            Extra = extra ?? "";
        }
        Hp = TotalHp;
        lastRevivedAt = Time.unscaledTimeAsDouble;
    }

    public void CmdReady() => SendRpc(nameof(RpcServerReady), RpcTargets.MasterClient);

    [RemoteCall]
    protected void RpcServerReady(RemoteCallInfo info = default)
    {
        if (!FromOwner(info))
            return;
        if (!IsMasterClient || IsReady)
            return;
        ServerSpawn(false);
        IsReady = true;
    }

    public void CmdRespawn(bool isWatchedAds) => SendRpc(nameof(RpcServerRespawn), RpcTargets.MasterClient, isWatchedAds);

    [RemoteCall]
    protected void RpcServerRespawn(bool isWatchedAds, RemoteCallInfo info = default)
    {
        if (!FromOwner(info) || !IsMasterClient)
            return;
        if (!IsDead && !info.IsFromLocalClient && info.SenderActorNumber != 0)
        {
            // The owner asks while it still sees itself dead (before its first spawn, or a second press
            // crossing the answer to the first); later asks are for a free heal.
            if (IsReady && Time.unscaledTimeAsDouble - lastRevivedAt > RespawnAnswerWait)
                Refuse("respawn", "asked for while alive");
            return;
        }
        ServerRespawn(isWatchedAds);
    }

    public void CmdAddAttribute(int id) => SendRpc(nameof(RpcServerAddAttribute), RpcTargets.MasterClient, id);

    [RemoteCall]
    protected void RpcServerAddAttribute(int id, RemoteCallInfo info = default)
    {
        if (!FromOwner(info))
            return;
        if (!IsMasterClient || StatPoint <= 0)
            return;
        var rules = CurrentRules;
        if (rules == null || !rules.Attributes.ContainsKey(id))
            return;
        // A fresh map: the value may be the map-less default, and a received one is not ours to change.
        AttributeAmounts = CopyOf(AttributeAmounts).Increase(id);
        StatPoint -= 1;
    }

    private static AttributeAmounts CopyOf(AttributeAmounts amounts)
    {
        var copy = new AttributeAmounts(amounts.Dict.Count + 1);
        foreach (var (id, amount) in amounts.Dict)
            for (int i = 0; i < amount; i++)
                copy.Increase(id);
        return copy;
    }

    /// <summary>Owner, when it first starts: the camera follows it and, half a second later, it says it is ready.</summary>
    protected void StartLocalCharacter()
    {
        foreach (var o in localPlayerObjects)
            o?.SetActive(true);
        Listeners.OnLocalCharacterStarted?.Invoke(this);
        StartCoroutine(DelayReady());
    }

    /// <summary>The local player's character has started on its owner (camera, screens).</summary>
    public static event Action<CharacterEntity>? OnLocalCharacterStarted { add => Listeners.OnLocalCharacterStarted += value; remove => Listeners.OnLocalCharacterStarted -= value; }

    private IEnumerator DelayReady()
    {
        yield return new WaitForSeconds(0.5f);
        Listeners.BeforeReady?.Invoke(this);
        CmdReady();
    }

    /// <summary>Just before the owner reports ready (the gameplay screen fades its cover out).</summary>
    public static event Action<CharacterEntity>? BeforeReady { add => Listeners.BeforeReady += value; remove => Listeners.BeforeReady -= value; }

    // Listeners live with the world, so a new world (a test, a fresh start) hears nothing an earlier one subscribed.
    private sealed class WorldListeners
    {
        public Action<CharacterEntity>? OnLocalCharacterStarted;
        public Action<CharacterEntity>? BeforeReady;
        public Action<string, string, string>? KillNotice;
        public Action<CharacterEntity, CharacterEntity?, int>? DamageDealt;
    }

    private static WorldListeners Listeners => World.Current.Services.GetOrAdd(static () => new WorldListeners());

    public void ServerSpawn(bool isWatchedAds)
    {
        if (!IsMasterClient)
            return;
        if (!Respawn(isWatchedAds))
            return;
        ServerInvincible();
        OnSpawn();
        var position = GetSpawnPosition();
        // Another player's copy stays at the spawn point until that player's own teleport arrives,
        // instead of sliding back to where it died in the meantime.
        if (GetComponent<NetworkTransform>() is { } streamed)
            streamed.Place(position);
        else
            CacheTransform.position = position;
        lastRevivedAt = Time.unscaledTimeAsDouble;
        RestartSpeedCheck();
        SendRpcToOwner(nameof(RpcTargetSpawn), position.X, position.Y, position.Z);
        ServerRevive();
    }

    public void ServerRespawn(bool isWatchedAds)
    {
        if (!IsMasterClient)
            return;
        if (CanRespawn(isWatchedAds))
            ServerSpawn(isWatchedAds);
    }

    public void ServerRevive()
    {
        if (!IsMasterClient)
            return;
        Loadout.Revive();
        for (int i = 0; i < CharacterLoadout.SlotCount; i++)
            SendSlot(i);
        SelectWeaponIndex = defaultWeaponIndex;
        IsReloading = false;
        IsDeadMarked = false;
        IsPlayingAttackAnim = false;
        Hp = TotalHp;
    }

    public void ServerInvincible()
    {
        if (!IsMasterClient)
            return;
        InvincibleTime = Time.unscaledTime;
        IsInvincible = true;
    }

    [RemoteCall(Channel = CallChannel.Combat)]
    protected void RpcTargetDead(RemoteCallInfo info = default)
    {
        if (!FromMaster(info))
            return;
        DeathTime = Time.unscaledTime;
    }

    [RemoteCall(Channel = CallChannel.Combat)]
    protected void RpcTargetSpawn(float x, float y, float z, RemoteCallInfo info = default)
    {
        if (!FromMaster(info))
            return;
        // A teleport, so every copy snaps there however near the spawn point is.
        if (IsOwnerClient && GetComponent<NetworkTransform>() is { } streamed)
            streamed.Teleport(new Vector3(x, y, z), CacheTransform.rotation);
        else
            CacheTransform.position = new Vector3(x, y, z);
        previousPosition = null;
    }

    // ---- reactions to the synchronised selections (master at once, others on arrival) ----

    public virtual void OnUpdateSelectCharacter(int selectCharacter)
    {
        refreshingSumAddStats = true;
        DestroyModel();
        var body = Loadout.SelectBody(selectCharacter);
        if (body == null || string.IsNullOrEmpty(body.modelObject))
            return;
        if (!CreateModel(body.modelObject))
            return;
        if (Loadout.Head is { } head)
            AttachHeadModel(head);
        if (WeaponData is { } weapon)
            AttachWeaponModels(weapon);
        ClearCustomModels();
        foreach (var (container, equipment) in Loadout.equipment)
            AttachCustomModel(container, equipment);
        ActivateModel();
        UpdateCharacterModelHiddingState();
    }

    public virtual void OnUpdateSelectHead(int selectHead)
    {
        refreshingSumAddStats = true;
        if (Loadout.SelectHead(selectHead) is { } head && HasModel)
            AttachHeadModel(head);
        UpdateCharacterModelHiddingState();
    }

    public virtual void OnUpdateSelectWeapons(int[] selectWeapons)
    {
        refreshingSumAddStats = true;
        var filled = Loadout.SelectWeapons(selectWeapons, out bool complete);
        if (!IsMasterClient)
            return;
        foreach (int position in filled)
            SendSlot(position);
        if (!complete)
            return;
        // Only the master's write takes; the others get the index from it.
        SelectWeaponIndex = defaultWeaponIndex;
    }

    public virtual void OnUpdateSelectCustomEquipments(int[] selectCustomEquipments)
    {
        refreshingSumAddStats = true;
        if (HasModel)
            ClearCustomModels();
        Loadout.SelectEquipment(selectCustomEquipments);
        if (HasModel)
        {
            foreach (var (container, equipment) in Loadout.equipment)
                AttachCustomModel(container, equipment);
        }
        UpdateCharacterModelHiddingState();
    }

    public virtual void OnUpdateSelectWeaponIndex(int selectWeaponIndex)
    {
        refreshingSumAddStats = true;
        if (!CharacterLoadout.IsSlot(selectWeaponIndex))
            return;
        if (HasModel && equippedWeapons[selectWeaponIndex].WeaponData is { } weapon)
            AttachWeaponModels(weapon);
        UpdateCharacterModelHiddingState();
    }

    public virtual void OnUpdateAttributeAmounts()
    {
        refreshingSumAddStats = true;
    }
}
