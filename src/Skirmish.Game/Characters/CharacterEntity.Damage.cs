using Skirmish.Engine;
using Skirmish.Game.Platform;
using Skirmish.Game.Data;

namespace Skirmish.Game.Characters;

/// <summary>Hits, healing and kill rewards; the master client decides all of it, the damage receiver lands the hits.</summary>
public partial class CharacterEntity
{
    private CharacterDamage? damageReceiver;

    /// <summary>How this character takes hits and heals; the members below hand their work to it.</summary>
    internal CharacterDamage DamageReceiver => damageReceiver ??= new CharacterDamage(this);

    /// <summary>
    /// Master: applies a hit. False when the hit is refused (dead, invincible or protected by the
    /// rules); true otherwise, even when reduction left nothing to deal.
    /// </summary>
    public virtual bool ReceiveDamage(CharacterEntity? attacker, int damage) => DamageReceiver.Receive(attacker, damage);

    /// <summary>Master: heals a living character up to its total.</summary>
    public void Heal(int amount) => DamageReceiver.Heal(amount);

    /// <summary>On the shooter's owner: the master counted a hit of this character's on the victim.</summary>
    [RemoteCall(Channel = CallChannel.Combat)]
    protected internal void RpcTargetHitConfirm(int victimViewId, int dealt, RemoteCallInfo info = default)
    {
        if (!FromMaster(info) || IsMasterClient)
            return;
        DamageReceiver.HitConfirmed(victimViewId, dealt);
    }

    /// <summary>On the victim's owner: the master took <paramref name="dealt"/> hit points from this character.</summary>
    [RemoteCall(Channel = CallChannel.Combat)]
    protected internal void RpcTargetHurt(int attackerViewId, int dealt, RemoteCallInfo info = default)
    {
        if (!FromMaster(info) || IsMasterClient)
            return;
        DamageReceiver.Hurt(attackerViewId, dealt);
    }

    internal static void RaiseDamageDealt(CharacterEntity victim, CharacterEntity? attacker, int dealt) =>
        Listeners.DamageDealt?.Invoke(victim, attacker, dealt);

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
}
