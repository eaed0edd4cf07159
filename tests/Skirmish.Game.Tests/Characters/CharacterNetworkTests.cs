/*
 * Plays whole fights, pickups and deaths through a real room server, where the engine's world and
 * plain room clients share one test process. A test opens or joins a room, builds a
 * CharacterFixture on the same net, and then pumps until a condition holds, because nothing moves
 * between the parties unless they are serviced. RemoteCharacter turns a plain client's object into
 * a ready character in the engine's world. Received recorders hold the calls each client got, so a
 * test can compare the master's own state with what the others were told. TestWeaponPickup is the
 * item the pickup tests here and the cheat tests share.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Inputs;
using Skirmish.Game.Platform;
using Skirmish.Game.Tests.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Characters;

/// <summary>A weapon pickup that goes once it is taken (the removal lands at the end of the frame).</summary>
internal sealed class TestWeaponPickup : Behaviour, ICharacterPickup
{
    /// <summary>
    /// Passed on as it is to the character. Templates set it right after AddComponent, before
    /// anyone can ask for the pickup.
    /// </summary>
    public WeaponData? weapon;
    public int ammo = 12;
    /// <summary>Plain engine removal: the object stays findable until the end of the frame.</summary>
    public bool removeAtEndOfFrame;

    /// <summary>
    /// Gives the weapon first and removes the object only once the character has accepted it. A
    /// refused change returns false and leaves the pickup lying there for the next one who asks.
    /// </summary>
    public bool Pickup(CharacterEntity character)
    {
        if (!character.ServerChangeSelectWeapon(weapon, ammo))
            return false;
        // The two removals differ in reach: Destroy takes away the engine object alone, while
        // RoomService.Destroy also removes the networked object from the room.
        if (removeAtEndOfFrame)
            Destroy(gameObject);
        else
            RoomService.Destroy(gameObject);
        return true;
    }
}

/// <summary>Fights over a real server on loopback: the engine's world is the master, plain clients are the other players.</summary>
public sealed class CharacterNetworkTests
{
    private const string PickupTemplate = "TestWeaponPickup";

    /// <summary>
    /// Gives the first argument of the latest recorded call of that method on one view, so older
    /// values of the same state do not matter. It fails when no such call was seen, and it fits
    /// only calls whose first argument is an int.
    /// </summary>
    private static int Last(Received seen, string method, int viewId)
    {
        var calls = seen.Of(method).Where(c => c.ViewId == viewId).ToArray();
        Assert.NotEmpty(calls);
        return (int)calls[^1].Args[0]!;
    }

    /// <summary>A character made by a plain client; the engine builds its copy, and the owner sends its loadout and readiness.</summary>
    internal static CharacterEntity RemoteCharacter(NetFixture net, RoomClient owner, Vector3 position, params WeaponData[] weapons)
    {
        // The plain client gets its own object at once. The engine builds a separate copy later
        // under the same view id, which is how the two are matched below.
        var made = owner.Instantiate(CharacterFixture.CharacterTemplate, position, Quaternion.Identity)!;
        // The loadout goes out before the readiness, so the master knows the head, body and
        // weapons by the time it is asked to spawn the character.
        owner.Rpc(made.ViewId, "RpcServerInit", RpcTarget.MasterClient,
            CharacterFixture.Head.GetHashId(), CharacterFixture.Body.GetHashId(), CharacterFixture.Ids(weapons), Array.Empty<int>(), "");
        owner.Rpc(made.ViewId, "RpcServerReady", RpcTarget.MasterClient);
        owner.SendAllOutgoingCommands();
        // The copy may exist before it is ready, so both are waited for; callers can then use the
        // returned character straight away.
        net.Pump(() => CharacterEntity.FindByViewId(made.ViewId) is { IsReady: true }, "the master spawns the remote character");
        return CharacterEntity.FindByViewId(made.ViewId)!;
    }

    /// <summary>
    /// One engine character shoots a remote one dead, and then four views of the result are
    /// compared: the master's state, the victim's client, an uninvolved watcher, and a client that
    /// joins afterwards.
    /// </summary>
    [Fact(Timeout = 60000)]
    public async Task A_kills_B_and_every_client_agrees_on_the_outcome()
    {
        // xunit applies Timeout to asynchronous tests. Yielding hands back an unfinished task, so
        // the blocking pumps that follow cannot keep the timeout from failing the test.
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("fight");
        var bOwner = net.PlainInRoom("b", "fight", create: false);
        var watcher = net.PlainInRoom("watcher", "fight", create: false);
        // Recorders are attached before any character exists, because the exact call counts below
        // include the calls made while the characters are being set up.
        var seenByB = new Received(bOwner);
        var seenByWatcher = new Received(watcher);
        var f = new CharacterFixture(r =>
        {
            // Without this, shots fired just after the spawn would be ignored and the fight would
            // depend on timing.
            r.invincibleDuration = 0f;
            r.rewardCurrencies = [new("GOLD", new IntAttribute(5, 50, 1f))];
        }, net);
        // The save is shared through TestGame, so the reward is checked as a difference from this
        // balance and not as a fixed amount.
        int gold = TestGame.Save.GetCurrency("GOLD");

        var a = f.NewCharacter(Vector3.Zero, CharacterFixture.Rifle);
        var b = RemoteCharacter(net, bOwner, new Vector3(0f, 0f, 6f), CharacterFixture.Cannon, CharacterFixture.Pistol);
        // Spawning may move a character, so the positions are set again only after both have
        // spawned. B then stands 6 units from A along +Z, the way the stick is pushed.
        net.Pump(() => a.IsReady && !a.IsInvincible && !b.IsInvincible, "both are spawned and vulnerable");
        b.transform.position = new Vector3(0f, 0f, 6f);   // its owner streams nothing; the master's copy stays put
        a.transform.position = Vector3.Zero;

        // A is this client's player: its input is the aim stick, pushed towards B (twin-stick fire).
        Application.isMobilePlatform = true;
        InputManager.SetAxis("Mouse Y", 1f);
        // The platform flag and the input axis are static. They must be put back even when the
        // wait fails, or later tests would run as mobile with a stick still pushed.
        try
        {
            net.Pump(() => b.IsDead, "A shoots B dead", 15000);
        }
        finally
        {
            InputManager.SetAxis("Mouse Y", 0f);
            Application.isMobilePlatform = false;
        }
        net.PumpFor(0.3f);
        // Counted after the death has had time to arrive. The comparison with a later count
        // further down shows that the death message is not repeated.
        int deadBefore = seenByB.Of("RpcTargetDead").Length;
        // Health, kills and score travel as separate calls, so all three are waited for. A score
        // above zero is required because an earlier update may have carried the starting value.
        net.Pump(() => seenByWatcher.Of("RpcUpdateHp").Any(c => c.ViewId == b.ViewId && (int)c.Args[0]! == 0)
            && seenByWatcher.Of("RpcUpdateKillCount").Any(c => c.ViewId == a.ViewId)
            && seenByWatcher.Of("RpcUpdateScore").Any(c => c.ViewId == a.ViewId && (int)c.Args[0]! > 0), "the outcome reaches the others", 10000);
        net.PumpFor(1.2f);   // one more sync interval: nothing further may arrive

        // B's loadout: one slot update per weapon, the lower equip position equipped; its spawn then sends all ten.
        Assert.Equal(1, b.SelectWeaponIndex);
        // Two weapons give 2 updates and the spawn gives 10, so 2 + 10 = 12. Resending slots that
        // did not change would raise the count and fail here.
        Assert.Equal(12, seenByWatcher.Of("RpcUpdateEquippedWeapons").Count(c => c.ViewId == b.ViewId));
        Assert.Equal(0, b.Hp);
        Assert.Equal(0, Last(seenByB, "RpcUpdateHp", b.ViewId));
        Assert.Equal(0, Last(seenByWatcher, "RpcUpdateHp", b.ViewId));
        // A is never shot at, yet its health is compared as well: what the others last heard must
        // equal the master's value for the attacker too.
        Assert.Equal(a.Hp, Last(seenByWatcher, "RpcUpdateHp", a.ViewId));
        Assert.Equal(a.Hp, Last(seenByB, "RpcUpdateHp", a.ViewId));

        Assert.Equal(1, b.syncDieCount.Value);
        Assert.Equal(1, Last(seenByWatcher, "RpcUpdateDieCount", b.ViewId));
        // Once when its copy was made (dead until the first spawn) and once for the kill; only to its owner.
        Assert.Equal(2, seenByB.Of("RpcTargetDead").Count(c => c.ViewId == b.ViewId));
        Assert.Equal(deadBefore, seenByB.Of("RpcTargetDead").Length);
        Assert.Empty(seenByWatcher.Of("RpcTargetDead"));
        // B's player felt every hit, on its own client; A is this client's own, so it hears of its hits here.
        var hurt = seenByB.Of("RpcTargetHurt").Where(c => c.ViewId == b.ViewId).ToArray();
        // Needed before Assert.All, which passes on an empty collection.
        Assert.NotEmpty(hurt);
        // The first argument of RpcTargetHurt is the attacker's view id and the second the damage,
        // which is summed next.
        Assert.All(hurt, c => Assert.Equal(a.ViewId, (int)c.Args[0]!));
        Assert.True(hurt.Sum(c => (int)c.Args[1]!) >= b.TotalHp);   // the last one may take more than was left
        Assert.Empty(seenByWatcher.Of("RpcTargetHurt"));
        Assert.Empty(seenByWatcher.Of("RpcTargetHitConfirm"));

        // One kill is worth 10 points here, and the watcher's last updates must show the same
        // pair.
        Assert.Equal((1, 10), (a.syncKillCount.Value, a.syncScore.Value));
        Assert.Equal(1, Last(seenByWatcher, "RpcUpdateKillCount", a.ViewId));
        Assert.Equal(10, Last(seenByWatcher, "RpcUpdateScore", a.ViewId));
        // The killer is this client's own player, so the 5 GOLD lands in the local save and no
        // reward call may reach the other clients.
        Assert.Equal(gold + 5, TestGame.Save.GetCurrency("GOLD"));
        Assert.Empty(seenByB.Of("RpcTargetRewardCurrency"));
        Assert.Empty(seenByWatcher.Of("RpcTargetRewardCurrency"));

        Received seenByLate = null!;
        // The recorder is made in the callback and not after the call returns, so state sent to
        // the newcomer while it joins is recorded too.
        net.PlainInRoom("late", "fight", create: false, c => seenByLate = new Received(c));
        int body = CharacterFixture.Body.GetHashId(), head = CharacterFixture.Head.GetHashId();
        // Both characters were set up before this client came, so what it knows of them must have
        // been sent for its sake. All four parts are awaited for each view before any value is
        // read.
        net.Pump(() => new[] { a.ViewId, b.ViewId }.All(v =>
            seenByLate.Of("RpcUpdateSelectCharacter").Any(c => c.ViewId == v) &&
            seenByLate.Of("RpcUpdateSelectHead").Any(c => c.ViewId == v) &&
            seenByLate.Of("RpcUpdateSelectWeapons").Any(c => c.ViewId == v) &&
            seenByLate.Of("RpcUpdateSelectWeaponIndex").Any(c => c.ViewId == v)), "the late joiner gets both loadouts");
        foreach (var (v, weapons) in new[] { (a.ViewId, new[] { CharacterFixture.Rifle }), (b.ViewId, new[] { CharacterFixture.Cannon, CharacterFixture.Pistol }) })
        {
            Assert.Equal(body, Last(seenByLate, "RpcUpdateSelectCharacter", v));
            Assert.Equal(head, Last(seenByLate, "RpcUpdateSelectHead", v));
            // This argument is an array of ids, so it is read directly; Last would fail on its
            // cast to int.
            Assert.Equal(CharacterFixture.Ids(weapons), (int[])seenByLate.Of("RpcUpdateSelectWeapons").Last(c => c.ViewId == v).Args[0]!);
            // The lowest equip position among the carried weapons is the selected one. For B that
            // is the 1 already checked on the master, and for A, with a single weapon, its own
            // position.
            Assert.Equal(weapons.Min(w => w.equipPosition), Last(seenByLate, "RpcUpdateSelectWeaponIndex", v));
        }
    }

    /// <summary>
    /// Which player wins is left open, since that depends on arrival order. What must hold is that
    /// the one rifle ends up with exactly one of them.
    /// </summary>
    [Fact(Timeout = 60000)]
    public async Task A_weapon_pickup_asked_for_by_two_characters_at_once_goes_to_one()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("pickup");
        var p = net.PlainInRoom("p", "pickup", create: false);
        var q = net.PlainInRoom("q", "pickup", create: false);
        var f = new CharacterFixture(r => r.invincibleDuration = 0f, net);
        // The template has to be registered before it is instantiated below. Its NetworkView
        // carries the id by which clients name the pickup in their requests.
        Templates.Register(PickupTemplate, () =>
        {
            var go = new GameObject(PickupTemplate);
            go.AddComponent<NetworkView>();
            go.AddComponent<TestWeaponPickup>().weapon = CharacterFixture.Rifle;
            return go;
        });
        // Both start with a pistol only, so a rifle found in a slot later can have come from
        // nowhere but the pickup.
        var cp = RemoteCharacter(net, p, new Vector3(-2f, 0f, 0f), CharacterFixture.Pistol);
        var cq = RemoteCharacter(net, q, new Vector3(2f, 0f, 0f), CharacterFixture.Pistol);
        var pickup = RoomService.InstantiateRoomObject(PickupTemplate, Vector3.Zero, Quaternion.Identity)!;
        int pickupId = pickup.GetComponent<NetworkView>()!.ViewId;
        // A request names the pickup by view id, so both clients must know the object before
        // either asks for it.
        net.Pump(() => p.LiveObjects.ContainsKey(pickupId) && q.LiveObjects.ContainsKey(pickupId), "both see the pickup");

        // Both requests sit in the engine's socket before its next frame reads them.
        p.Rpc(cp.ViewId, "RpcServerPickup", RpcTarget.MasterClient, pickupId);
        q.Rpc(cq.ViewId, "RpcServerPickup", RpcTarget.MasterClient, pickupId);
        p.SendAllOutgoingCommands();
        q.SendAllOutgoingCommands();
        // A plain sleep and not a pump: the engine must not step while the two requests cross the
        // loopback, or it could finish the first before the second arrives.
        Thread.Sleep(50);
        net.Pump(() => pickup.IsDestroyed, "the pickup is taken");
        // The pickup is gone after the first request. The extra time lets the second be handled
        // too, so a rifle handed out twice would be counted.
        net.PumpFor(0.3f);

        int rifle = CharacterFixture.Rifle.GetHashId();
        // Zero holders would mean the rifle was lost with the pickup, and two that it was
        // duplicated.
        int holders = new[] { cp, cq }.Count(c => c.equippedWeapons[CharacterFixture.Rifle.equipPosition].weaponId == rifle);
        Assert.Equal(1, holders);
    }

    /// <summary>
    /// Here a plain client is the master and the engine merely a member. The plain client runs no
    /// game rules, so no spawn comes and the character stays dead from the start.
    /// </summary>
    [Fact(Timeout = 60000)]
    public async Task A_player_who_stays_dead_for_a_minute_leaves_the_room()
    {
        await Task.Yield();
        using var net = new NetFixture();
        var master = net.PlainInRoom("master", "wait", create: true);
        net.EngineJoins("wait");
        var f = new CharacterFixture(net: net);
        var go = RoomService.Instantiate(CharacterFixture.CharacterTemplate, Vector3.Zero, Quaternion.Identity)!;
        var c = go.GetComponent<CharacterEntity>()!;
        var errors = TestGame.Make<Skirmish.Game.Network.Screens.UINetworkClientError>();
        // The match screen tells the player why and when.
        var notice = new GameObject("notice");
        var text = Skirmish.Engine.UI.UiFactory.Label(notice.AddComponent<Skirmish.Engine.UI.RectTransform>(), "");
        // Hidden at first, so finding it active later proves that the gameplay screen showed it.
        notice.SetActive(false);
        TestGame.Make<Skirmish.Game.Screens.UIGameplay>(h =>
        {
            h.leaveNotice = notice;
            h.textLeaveNotice = text;
        });
        Assert.True(c.IsDead);   // the master never spawns it
        // The limit is measured from DeathTime on the unscaled clock, the same clock the loop and
        // the final range check use.
        float deadSince = c.DeathTime;
        net.Host.Step(0.25f);
        Assert.True(notice.activeSelf);
        // The remaining time is shown rounded up: after a 0.25 s step about 59.75 s are left,
        // which reads as 60. The pattern also accepts 59 in case the clock ran slightly further.
        Assert.Matches(@"^Respawn within (60|59) s, or you go back to the lobby$", text.text);
        while (Time.unscaledTime - deadSince < 59.5f)
        {
            // Only the host is stepped in this loop, so the master client has to be serviced by
            // hand to keep its side of the connection going.
            master.Service();
            net.Host.Step(0.25f);
        }
        // At 59.5 s the player must still be in the room. At most half a second is left, which
        // rounds up to the 1 s in the notice.
        Assert.True(net.Engine.InRoom);
        Assert.Equal("Respawn within 1 s, or you go back to the lobby", text.text);
        net.Pump(() => !net.Engine.InRoom, "the engine leaves the room");
        Assert.InRange(Time.unscaledTime - deadSince, 60f, 61f);
        // ... and, back in the lobby, what happened.
        Assert.Equal(CharacterEntity.LeftForStayingDownMessage, errors.LastMessage);
    }

    /// <summary>
    /// A copy receives pushes but must not move by them, because its position comes from its owner.
    /// The stored force therefore has to fade by itself, or each new push would add to the old
    /// ones.
    /// </summary>
    [Fact(Timeout = 60000)]
    public async Task Knock_back_on_a_copy_this_client_does_not_drive_fades_instead_of_piling_up()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("push");
        var owner = net.PlainInRoom("owner", "push", create: false);
        var f = new CharacterFixture(net: net);
        var c = RemoteCharacter(net, owner, Vector3.Zero, CharacterFixture.Pistol);
        // The blast sits 1 unit to the left with force 10 and radius 4. A linear fall-off leaves
        // 10 * (1 - 1/4) = 7.5, the length expected on the next line.
        c.CacheCharacterMovement.AddExplosionForce(c.transform.position - new Vector3(1f, 0f, 0f), 10f, 4f);
        Assert.Equal(7.5f, c.CacheCharacterMovement.ExplosionForce.Length(), 3);
        var start = c.transform.position;
        net.PumpFor(1f);
        Assert.True(c.CacheCharacterMovement.ExplosionForce.Length() < 0.1f);
        Assert.Equal(start, c.transform.position);   // only the owner moves it
    }
}
