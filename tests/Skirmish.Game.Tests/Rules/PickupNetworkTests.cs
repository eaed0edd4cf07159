/*
 * Runs a race for one item over a loopback server. The engine's world creates the room "items",
 * and the plain clients p and q then join it, each with a remote character that starts with a
 * pistol. Both ask the master for the same rifle pickup, and the test pumps the network until the
 * item is destroyed in the engine's world and missing from both clients' live objects. Only then
 * does it count who holds the rifle and how many rounds came with it. The room has to exist before
 * the clients join, and the template has to be registered before the item is instantiated.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Characters;
using Skirmish.Game.Tests.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Rules;

/// <summary>World items over a real server on loopback: the engine's world is the master, plain clients the other players.</summary>
public sealed class PickupNetworkTests
{
    private const string Pickup = "TestNetPickupRifle";

    [Fact(Timeout = 60000)]
    public async Task A_weapon_pickup_asked_for_by_two_players_at_once_goes_to_one_and_is_gone_for_everyone()
    {
        await Task.Yield();
        using var net = new NetFixture();
        net.EngineCreates("items");
        var p = net.PlainInRoom("p", "items", create: false);
        var q = net.PlainInRoom("q", "items", create: false);
        var f = new CharacterFixture(r => { r.invincibleDuration = 0f; r.respawnPickedupItems = false; }, net);
        Templates.Register(Pickup, () =>
        {
            var go = new GameObject(Pickup);
            go.AddComponent<NetworkView>();
            go.AddComponent<SphereCollider>().radius = 0.6f;
            var pickup = go.AddComponent<PickupEntity>();
            pickup.weaponData = CharacterFixture.Rifle;
            pickup.ammoAmount = 15;
            return go;
        });
        // Each character stands about 2.1 units from the item (1.5 sideways, 1.5 ahead), well
        // outside its 0.6 trigger radius, so the rifle can change hands only through the requests
        // below.
        var cp = CharacterNetworkTests.RemoteCharacter(net, p, new Vector3(-1.5f, 0f, 0f), CharacterFixture.Pistol);
        var cq = CharacterNetworkTests.RemoteCharacter(net, q, new Vector3(1.5f, 0f, 0f), CharacterFixture.Pistol);
        var item = RoomService.InstantiateRoomObject(Pickup, new Vector3(0f, 0f, 1.5f), Quaternion.Identity)!.GetComponent<PickupEntity>()!;
        item.prefabName = Pickup;
        int id = item.ViewId;
        net.Pump(() => p.LiveObjects.ContainsKey(id) && q.LiveObjects.ContainsKey(id), "both see the pickup");

        // Only the master names the template; a player's word for it is ignored.
        q.Rpc(id, "RpcUpdatePrefabName", RpcTarget.All, "Forged");
        p.Rpc(cp.ViewId, "RpcServerPickup", RpcTarget.MasterClient, id);
        q.Rpc(cq.ViewId, "RpcServerPickup", RpcTarget.MasterClient, id);
        // Both clients flush before the next pump, so neither request waits for the other's
        // outcome.
        p.SendAllOutgoingCommands();
        q.SendAllOutgoingCommands();
        net.Pump(() => item.IsDestroyed, "the pickup is taken");
        net.Pump(() => !p.LiveObjects.ContainsKey(id) && !q.LiveObjects.ContainsKey(id), "the pickup is gone for both players");
        // Keeps the network running after the item has gone, so that a late second grant would
        // still show up in the count of holders.
        net.PumpFor(0.3f);

        Assert.Equal(Pickup, item.prefabName);
        int holders = WorldItems.Holding(cp, CharacterFixture.Rifle) + WorldItems.Holding(cq, CharacterFixture.Rifle);
        Assert.Equal(1, holders);
        var taker = WorldItems.Holding(cp, CharacterFixture.Rifle) == 1 ? cp : cq;
        Assert.Equal(15, taker.equippedWeapons[CharacterFixture.Rifle.equipPosition].currentAmmo);
        Assert.Empty(WorldItems.Live<PickupEntity>());
    }
}
