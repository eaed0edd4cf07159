using Skirmish.Engine;
using Skirmish.Game.Platform;
using Skirmish.Game.Data;

namespace Skirmish.Game.Characters;

/// <summary>Damage resolution, kill rewards and healing; the master client decides all of it.</summary>
public partial class CharacterEntity
{
    /// <summary>
    /// Master: applies a hit. False when the hit is refused (dead, invincible or protected by the
    /// rules); true otherwise, even when reduction left nothing to deal.
    /// </summary>
    public virtual bool ReceiveDamage(CharacterEntity? attacker, int damage)
    {
        if (!IsMasterClient || Hp <= 0 || IsInvincible)
            return false;
        var rules = CurrentRules;
        if (rules != null && !rules.CanReceiveDamage(this, attacker))
            return false;

        var result = DamageFormula.Resolve(damage, Armor, IsBlocking,
            TotalReduceDamageRate, TotalArmorReduceDamage, TotalBlockReduceDamageRate);
        if (Armor > 0)
            Armor = result.armorAfter;
        Hp -= result.dealt;
        Listeners.DamageDealt?.Invoke(this, attacker, result.dealt);
        attacker?.ConfirmHit(this, result.dealt);
        TellOwnerOfHurt(attacker, result.dealt);

        if (attacker == null)
            return true;
        if (!attacker.IsDead)
            attacker.Hp += DamageFormula.Leech(attacker.TotalDamageRateLeechHp, result.dealt);
        if (Hp != 0)
            return true;

        foreach (var callback in onDead.ToArray())
            callback();
        InterruptEverywhere();
        attacker.KilledTarget(this);
        return true;
    }

    /// <summary>Master: the shooter's own client hears of its hit, for its hit marker and damage number.</summary>
    private void ConfirmHit(CharacterEntity victim, int dealt)
    {
        var view = networkView;
        if (view == null || view.OwnerActorNumber == 0 || view.OwnerActorNumber == RoomService.LocalActorNumber)
            return;
        view.RpcToPlayer(nameof(RpcTargetHitConfirm), view.OwnerActorNumber, victim.ViewId, dealt);
    }

    /// <summary>On the shooter's owner: the master counted a hit of this character's on the victim.</summary>
    [RemoteCall(Channel = CallChannel.Combat)]
    protected void RpcTargetHitConfirm(int victimViewId, int dealt, RemoteCallInfo info = default)
    {
        if (!FromMaster(info) || IsMasterClient)
            return;
        if (FindByViewId(victimViewId) is { } victim)
            Listeners.DamageDealt?.Invoke(victim, this, dealt);
    }

    /// <summary>Master: a player hit on another client feels it there (the hurt edge, the shake of a big hit).</summary>
    private void TellOwnerOfHurt(CharacterEntity? attacker, int dealt)
    {
        var view = networkView;
        if (dealt <= 0 || view == null || view.OwnerActorNumber == 0 || view.OwnerActorNumber == RoomService.LocalActorNumber)
            return;
        view.RpcToPlayer(nameof(RpcTargetHurt), view.OwnerActorNumber, attacker?.ViewId ?? 0, dealt);
    }

    /// <summary>On the victim's owner: the master took <paramref name="dealt"/> hit points from this character.</summary>
    [RemoteCall(Channel = CallChannel.Combat)]
    protected void RpcTargetHurt(int attackerViewId, int dealt, RemoteCallInfo info = default)
    {
        if (!FromMaster(info) || IsMasterClient)
            return;
        Listeners.DamageDealt?.Invoke(this, FindByViewId(attackerViewId), dealt);
    }

    /// <summary>Master, on the killer: experience, score, reward currencies, the kill and its notice.</summary>
    public virtual void KilledTarget(CharacterEntity target)
    {
        if (!IsMasterClient)
            return;
        var rules = CurrentRules;
        int level = target.Level;
        if (rules != null)
        {
            Exp += (int)MathF.Ceiling(TotalExpRate * rules.GetRewardExp(level));
            AddScore((int)MathF.Ceiling(TotalScoreRate * rules.GetKillScore(level)));
            // A room-owned killer (a bot) has no player to pay; the master must not pocket it.
            if (IsOwnedByPlayer)
            {
                foreach (var (currencyId, amount) in rules.KillRewards(level))
                    SendRpcToOwner(nameof(RpcTargetRewardCurrency), currencyId, amount);
            }
        }
        AddKill();
        Listeners.KillNotice?.Invoke(PlayerName, target.PlayerName, WeaponData?.GetId() ?? "");
    }

    /// <summary>
    /// Killer name, victim name, weapon id: raised on the master for every kill. The match flow
    /// sends the kill notice from here.
    /// </summary>
    public static event Action<string, string, string>? KillNotice { add => Listeners.KillNotice += value; remove => Listeners.KillNotice -= value; }

    /// <summary>On the killer's owner: the kill's reward goes into the local purchase store.</summary>
    [RemoteCall]
    protected void RpcTargetRewardCurrency(string currencyId, int amount, RemoteCallInfo info = default)
    {
        if (!FromMaster(info))
            return;
        var save = PurchaseStore.Current;
        if (save == null)
        {
            Log.Warning($"[CharacterEntity] no purchase store for a reward of {amount} {currencyId}");
            return;
        }
        save.AddCurrency(currencyId, amount);
    }

    /// <summary>Master: heals a living character up to its total.</summary>
    public void Heal(int amount)
    {
        if (!IsMasterClient || Hp <= 0)
            return;
        Hp += amount;
    }
}
