using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Platform;
using Skirmish.Game.Tests.Platform;

namespace Skirmish.Game.Tests.Characters;

/// <summary>Shots from another client judged on the master where the shooter saw its victims.</summary>
public sealed class LagCompensationTests
{
    /// <summary>The remote shooter's observed state as its client would stream it: transform, then the action with one started move.</summary>
    private static byte[] ShooterUpdate(CharacterEntity shooter, double sentAt, Vector3 aim, float viewDelay, float roundTrip, int actionId)
    {
        var state = new NetworkStreamWriter();
        foreach (var c in shooter.networkView!.ObservedComponents)
        {
            switch (c)
            {
                case NetworkTransform:
                    state.WriteVector3(shooter.transform.position);
                    state.WriteRotation(shooter.transform.rotation);
                    state.WriteByte(0);
                    break;
                case CharacterAction:
                    state.WriteBool(false);
                    state.WriteInt(-1);
                    state.WriteVector3(aim);
                    state.WriteShort((short)(viewDelay * 1000));
                    state.WriteShort((short)(roundTrip * 1000));
                    state.WriteByte(1);
                    state.WriteShort(0);              // sequence number
                    state.WriteShort((short)actionId);
                    state.WriteShort(0);              // started just now
                    break;
                default:
                    Assert.Fail($"unexpected observed component {c.GetType().Name}");
                    break;
            }
        }
        return StreamBatches.Of(sentAt, shooter.ViewId, state);
    }

    [Theory(Timeout = 60000)]
    [InlineData(0.15f, true)]    // the shooter drew the target 150 ms late and hit it there
    [InlineData(0f, false)]      // the same shot against where the target is now misses
    public async Task A_shot_that_hit_a_moving_target_on_the_shooters_screen_counts_on_the_master(float shooterViewDelay, bool counted)
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("lag");
        var shooterClient = net.PlainInRoom("shooter", "lag", create: false);
        var seenByShooter = new Received(shooterClient);
        var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        var target = f.NewCharacter(new Vector3(-5f, 0f, 6f), CharacterFixture.Pistol);
        var shooter = CharacterNetworkTests.RemoteCharacter(net, shooterClient, Vector3.Zero, CharacterFixture.Pistol);
        net.Pump(() => target.IsReady && shooter.IsReady && !target.IsInvincible, "both are spawned and vulnerable");
        shooter.transform.position = Vector3.Zero;
        shooter.transform.rotation = Quaternion.Identity;
        int hpBefore = target.Hp;

        // The shot leaves 0.05 s after the move starts and needs about 0.245 s to reach the target's
        // body at z = 5.5; the shooter, drawing the target 0.15 s late, saw it cross x = 0 then.
        const float Speed = 10f;
        double start = NetFixture.Now;
        double crossesAt = start + 0.05 + 0.245 - 0.15;
        Vector3 TargetAt(double t) => new((float)((t - crossesAt) * Speed), 0f, 6f);
        target.transform.position = TargetAt(start);

        StreamBatches.Send(shooterClient, ShooterUpdate(shooter, 100.0, new Vector3(0f, 1.2f, 6f), shooterViewDelay, 0f, actionId: 0));
        net.Deliver(() => shooter.CacheCharacterAction.PendingStarted > 0 || shooter.IsPlayingAttackAnim, "the master has the attack");
        while (NetFixture.Now - start < 0.7)
        {
            target.transform.position = TargetAt(NetFixture.Now);
            net.Step();
        }

        Assert.Equal(counted, target.Hp < hpBefore);
        // The shooter's client hears of the hit it counted (its hit marker and number), and only then.
        net.PumpFor(0.2f);
        var confirmed = seenByShooter.Of("RpcTargetHitConfirm").Where(c => c.ViewId == shooter.ViewId).ToArray();
        Assert.Equal(counted ? [(target.ViewId, hpBefore - target.Hp)] : Array.Empty<(int, int)>(),
            confirmed.Select(c => ((int)c.Args[0]!, (int)c.Args[1]!)).ToArray());
    }
}

/// <summary>The shooter's side of a hit confirmation.</summary>
public sealed class HitConfirmationTests
{
    [Fact(Timeout = 60000)]
    public async Task A_confirmation_from_the_master_raises_the_shooters_hit_feedback_as_its_hurt_does_the_victims_and_a_call_from_elsewhere_does_not()
    {
        await Task.Yield();
        using var net = new NetFixture();
        var master = net.PlainInRoom("master", "confirm", create: true);
        var other = net.PlainInRoom("other", "confirm", create: false);
        net.EngineJoins("confirm");
        var f = new CharacterFixture(net: net);
        var shooter = f.NewCharacter(Vector3.Zero, CharacterFixture.Pistol);
        var made = master.Instantiate(CharacterFixture.CharacterTemplate, new Vector3(0f, 0f, 5f), Quaternion.Identity)!;
        master.SendAllOutgoingCommands();
        net.Pump(() => CharacterEntity.FindByViewId(made.ViewId) != null, "the victim's copy is made");
        var victim = CharacterEntity.FindByViewId(made.ViewId)!;
        var heard = new List<(CharacterEntity Victim, CharacterEntity? Attacker, int Dealt)>();
        CharacterEntity.DamageDealt += (v, a, d) => heard.Add((v, a, d));

        other.RpcToPlayer(shooter.ViewId, "RpcTargetHitConfirm", net.Engine.LocalPlayer!.ActorNumber, victim.ViewId, 99);
        other.SendAllOutgoingCommands();
        net.Pump(() => net.WarningsContaining("RpcTargetHitConfirm").Length > 0, "the stranger's call is refused");
        master.RpcToPlayer(shooter.ViewId, "RpcTargetHitConfirm", net.Engine.LocalPlayer!.ActorNumber, victim.ViewId, 13);
        // and the other way round: the engine's character hurt by the victim's shot
        master.RpcToPlayer(shooter.ViewId, "RpcTargetHurt", net.Engine.LocalPlayer!.ActorNumber, victim.ViewId, 21);
        master.SendAllOutgoingCommands();
        net.Pump(() => heard.Count > 1, "the master's confirmation and hurt arrive");

        Assert.Equal([(victim, (CharacterEntity?)shooter, 13), (shooter, victim, 21)], heard);
    }
}

public sealed class ShotLagTests
{
    [Theory]
    // started at, now, shooter's view delay and round trip, local round trip, master: fast-forward, rewind
    [InlineData(10.0, 10.0, 0.1f, 0.1f, 0.0f, true, 0.05f, 0.15f)]     // half the trip ahead; its view delay and the rest of the trip back
    [InlineData(10.0, 10.03, 0.1f, 0.1f, 0.02f, true, 0.09f, 0.14f)]   // played late here: further ahead, the lateness no longer rewound
    [InlineData(10.0, 10.0, 0.1f, 0.1f, 0.0f, false, 0.05f, 0f)]       // elsewhere than the master nothing is rewound
    [InlineData(10.0, 10.4, 0.1f, 0.2f, 0.2f, true, 0.25f, 0.45f)]     // fast-forward capped; the victims' lookup is capped per victim
    [InlineData(0.0, 10.0, 0.1f, 0.1f, 0.0f, true, 0f, 0f)]            // no start time known: nothing to catch up
    public void ARemoteShotCatchesUpByItsAgeAndIsJudgedWhereTheShooterSawIt(double startedAt, double now, float viewDelay, float roundTrip, float localRoundTrip, bool master, float ahead, float rewind)
    {
        var lag = ShotLag.For(startedAt, now, viewDelay, roundTrip, localRoundTrip, master);
        Assert.Equal(ahead, lag.FastForward, 3);
        Assert.Equal(rewind, lag.Rewind, 3);
    }
}
