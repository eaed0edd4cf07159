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
    private static byte[] ShooterUpdate(CharacterEntity shooter, double sentAt, Vector3 aim, float viewDelay, float roundTrip, int actionId) =>
        ShooterUpdate(shooter, sentAt, aim, viewDelay, roundTrip, actionId, [0]);

    /// <param name="ages">Per started move, oldest first: seconds since the owner started it.</param>
    internal static byte[] ShooterUpdate(CharacterEntity shooter, double sentAt, Vector3 aim, float viewDelay, float roundTrip, int actionId, float[] ages)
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
                    state.WriteByte((byte)ages.Length);
                    for (int i = 0; i < ages.Length; i++)
                    {
                        state.WriteShort((short)i);   // sequence number
                        state.WriteShort((short)actionId);
                        state.WriteShort((short)Math.Round(ages[i] * 1000));
                    }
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

/// <summary>A copy that learns of its owner's moves late plays them at the owner's pace.</summary>
public sealed class LateMoveTests
{
    [Theory(Timeout = 60000)]
    [InlineData(new[] { 0.6f, 0.4f, 0.2f }, 0.1f)]   // three pistol moves (0.2 s each) learnt of late: all three shots are out at once
    [InlineData(new[] { 0f }, 0.1f)]                 // a move just started: its shot leaves after the wind-up
    public async Task Moves_the_owner_started_long_ago_play_without_waiting_out_their_whole_length_again(float[] ages, float within)
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("late");
        var shooterClient = net.PlainInRoom("shooter", "late", create: false);
        var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        var shooter = CharacterNetworkTests.RemoteCharacter(net, shooterClient, Vector3.Zero, CharacterFixture.Pistol);
        net.Pump(() => shooter.IsReady, "the shooter is spawned");
        net.PumpFor(1f);   // a clock past the moves' start times
        Assert.False(NetTrace.On);
        var traced = new MemoryStream();
        NetTrace.Open(new StreamWriter(traced, leaveOpen: true));
        try
        {
            var launched = new HashSet<DamageEntity>();
            int Shots()
            {
                launched.UnionWith(EngineObject.FindObjectsOfType<DamageEntity>().Where(d => d.attackerViewId == shooter.ViewId));
                return launched.Count;
            }

            StreamBatches.Send(shooterClient, LagCompensationTests.ShooterUpdate(shooter, 100.0, new Vector3(0f, 1.2f, 20f), 0.1f, 0f, actionId: 0, ages));
            double start = NetFixture.Now;
            net.Deliver(() => Shots() > 0 || shooter.CacheCharacterAction.PendingStarted > 0 || shooter.IsPlayingAttackAnim, "the master has the moves");
            while (Shots() < ages.Length && NetFixture.Now - start < 1.0)
                net.Step();

            Assert.Equal(ages.Length, Shots());
            Assert.InRange(NetFixture.Now - start, 0, within);
        }
        finally
        {
            NetTrace.Close();
        }
        // The trace names each shot by the owner's numbers for its moves, as the owner's own trace does.
        var shots = System.Text.Encoding.UTF8.GetString(traced.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ')).Where(f => f[1] == "shot").ToArray();
        Assert.All(shots, f => Assert.True(double.TryParse(f[0], System.Globalization.CultureInfo.InvariantCulture, out _)));
        // (The trace is the process's: lines of other characters are not this test's.)
        Assert.Equal(Enumerable.Range(0, ages.Length).Select(i => $"{i}"),
            shots.Where(f => f[2] == $"{shooter.ViewId}").Select(f => f[3]).Distinct());
    }
}

/// <summary>A copy's shot leaves from where its owner shot it, not from the copy drawn behind the owner.</summary>
public sealed class CopyShotOriginTests
{
    [Fact(Timeout = 60000)]
    public async Task A_running_shooters_shot_leaves_from_its_newest_place_on_the_master()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("origin");
        var shooterClient = net.PlainInRoom("shooter", "origin", create: false);
        var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        var shooter = CharacterNetworkTests.RemoteCharacter(net, shooterClient, Vector3.Zero, CharacterFixture.Pistol);
        net.Pump(() => shooter.IsReady, "the shooter is spawned");
        net.PumpFor(1f);

        // Two updates 0.4 s apart: the shooter ran a metre along x and shot there; the master draws it behind.
        shooter.transform.position = Vector3.Zero;
        shooter.transform.rotation = Quaternion.Identity;
        var aim = new Vector3(1f, 1.2f, 20f);
        var first = LagCompensationTests.ShooterUpdate(shooter, 100.0, aim, 0.1f, 0f, actionId: 0, []);
        shooter.transform.position = new Vector3(1f, 0f, 0f);
        var second = LagCompensationTests.ShooterUpdate(shooter, 100.4, aim, 0.1f, 0f, actionId: 0, [0f]);
        StreamBatches.Send(shooterClient, first);
        net.Deliver(() => shooter.GetComponent<NetworkTransform>()!.BufferedStates > 0, "the first update arrives");
        net.PumpFor(0.4f);
        StreamBatches.Send(shooterClient, second);
        DamageEntity? shot = null;
        net.Pump(() => (shot = EngineObject.FindObjectsOfType<DamageEntity>().FirstOrDefault(d => d.attackerViewId == shooter.ViewId)) != null, "the shot is launched");

        float launchSide = shooter.GetDamageLaunchTransform(false).position.X - shooter.transform.position.X;
        Assert.True(shooter.transform.position.X < 0.8f, $"the copy is drawn behind its owner (x {shooter.transform.position.X})");
        Assert.Equal(1f + launchSide, shot!.transform.position.X, 1);
    }
}

/// <summary>A bot on the master hits another player's character where that player's latest update has it.</summary>
public sealed class BotShotTests
{
    private const string BotTemplate = "LagTestBot";

    [Theory(Timeout = 60000)]
    [InlineData(0f, true)]       // aimed where the victim's latest update has it: a hit, though the copy is drawn behind
    [InlineData(-1.4f, false)]   // aimed at the copy drawn behind: the victim is no longer there
    public async Task A_bots_shot_is_judged_against_a_remote_victims_newest_position(float aimX, bool hit)
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("bot");
        var victimClient = net.PlainInRoom("victim", "bot", create: false);
        var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        Templates.Register(BotTemplate, () =>
        {
            var go = new GameObject(BotTemplate);
            go.AddComponent<NetworkView>();
            go.AddComponent<NetworkTransform>();
            var launch = new GameObject("launch");
            launch.transform.SetParent(go.transform, false);
            launch.transform.localPosition = new Vector3(0f, 1.2f, 0.6f);
            go.AddComponent<BotEntity>().damageLaunchTransform = launch.transform;
            return go;
        });
        var bot = RoomService.InstantiateRoomObject(BotTemplate, Vector3.Zero, Quaternion.Identity)!.GetComponent<BotEntity>()!;
        bot.characteristic = BotEntity.Characteristic.NoneAttack;
        bot.SelectWeapons = CharacterFixture.Ids([CharacterFixture.Pistol]);
        var victim = CharacterNetworkTests.RemoteCharacter(net, victimClient, new Vector3(-1.5f, 0f, 5f), CharacterFixture.Pistol);
        net.Pump(() => victim.IsReady && !victim.IsInvincible, "the victim is spawned");
        net.PumpFor(1f);

        // The victim ran from x = -1.5 to x = 0 across the bot's front; the master draws it behind.
        victim.transform.position = new Vector3(-1.5f, 0f, 5f);
        StreamBatches.Send(victimClient, LagCompensationTests.ShooterUpdate(victim, 100.0, Vector3.Zero, 0.1f, 0f, actionId: 0, []));
        net.Deliver(() => victim.GetComponent<NetworkTransform>()!.BufferedStates > 0, "the first update arrives");
        net.PumpFor(0.5f);
        victim.transform.position = new Vector3(0f, 0f, 5f);
        StreamBatches.Send(victimClient, LagCompensationTests.ShooterUpdate(victim, 100.5, Vector3.Zero, 0.1f, 0f, actionId: 0, []));
        net.Deliver(() => victim.GetComponent<NetworkTransform>()!.BufferedStates > 1, "the second update arrives");
        net.Step();
        Assert.True(victim.transform.position.X < -1f, $"the copy is drawn behind (x {victim.transform.position.X})");

        bot.transform.position = Vector3.Zero;
        bot.transform.rotation = Quaternion.Identity;
        var launch = bot.GetDamageLaunchTransform(false).position;
        CharacterFixture.Pistol.Launch(bot, false, new Vector3(aimX, launch.Y, 5f));
        var shot = EngineObject.FindObjectsOfType<DamageEntity>().Single(d => d.attackerViewId == bot.ViewId);
        net.PumpFor(1f);

        Assert.Equal(hit, shot.appliedIDs.Contains(victim.ViewId));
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
    // started at, now, shooter's view delay and round trip, local round trip, master: fast-forward, rewind, how long ago the owner started it
    [InlineData(10.0, 10.0, 0.1f, 0.1f, 0.0f, true, 0.05f, 0.15f, 0.05f)]     // half the trip ahead; its view delay and the rest of the trip back
    [InlineData(10.0, 10.03, 0.1f, 0.1f, 0.02f, true, 0.09f, 0.14f, 0.09f)]   // played late here: further ahead, the lateness no longer rewound
    [InlineData(10.0, 10.0, 0.1f, 0.1f, 0.0f, false, 0.05f, 0f, 0.05f)]       // elsewhere than the master nothing is rewound
    [InlineData(10.0, 10.4, 0.1f, 0.2f, 0.2f, true, 0.25f, 0.45f, 0.6f)]     // fast-forward capped (the move's own timing is not); the victims' lookup is capped per victim
    [InlineData(0.0, 10.0, 0.1f, 0.1f, 0.0f, true, 0f, 0f, 0f)]            // no start time known: nothing to catch up
    public void ARemoteShotCatchesUpByItsAgeAndIsJudgedWhereTheShooterSawIt(double startedAt, double now, float viewDelay, float roundTrip, float localRoundTrip, bool master, float ahead, float rewind, float behind)
    {
        var lag = ShotLag.For(startedAt, now, viewDelay, roundTrip, localRoundTrip, master);
        Assert.Equal(ahead, lag.FastForward, 3);
        Assert.Equal(rewind, lag.Rewind, 3);
        Assert.Equal(behind, lag.Behind, 3);
    }
}
