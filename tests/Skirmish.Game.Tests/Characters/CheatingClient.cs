using System.Numerics;
using Skirmish.Game.Characters;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Tests.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Characters;

/// <summary>
/// A player's client with the switches of a modified copy of the game: a plain room client that says
/// whatever it likes about its own character and player. Each switch is one way to cheat; the master
/// (the engine's world) must refuse every one.
/// </summary>
internal sealed class CheatingClient
{
    private readonly NetFixture net;
    private ushort nextMove;
    private readonly List<(ushort Seq, int ActionId, double StartedAt)> started = [];

    private readonly CharacterEntity? character;

    /// <summary>A cheat on <paramref name="client"/>, driving <paramref name="character"/> (none for the player-only cheats).</summary>
    public CheatingClient(NetFixture net, RoomClient client, CharacterEntity? character)
    {
        this.net = net;
        Client = client;
        this.character = character;
        Position = character?.transform.position ?? Vector3.Zero;
    }

    /// <summary>A cheat that joins <paramref name="room"/> and has the master make its character there.</summary>
    public static CheatingClient Joins(NetFixture net, string nickname, string room, Vector3 at, params Skirmish.Game.Data.WeaponData[] weapons)
    {
        var client = net.PlainInRoom(nickname, room, create: false);
        return new CheatingClient(net, client, CharacterNetworkTests.RemoteCharacter(net, client, at, weapons));
    }

    public RoomClient Client { get; }

    /// <summary>The master's copy of the cheat's character.</summary>
    public CharacterEntity Character => character ?? throw new InvalidOperationException("this cheat drives no character");

    public int Actor => Client.LocalPlayer!.ActorNumber;

    /// <summary>Where the cheat says its character is.</summary>
    public Vector3 Position { get; set; }

    private void Call(string method, params object?[] args)
    {
        Client.Rpc(Character.ViewId, method, RpcTarget.MasterClient, args);
        Client.SendAllOutgoingCommands();
    }

    /// <summary>The init call again, for full health (and any loadout it likes).</summary>
    public void Init(int head, int body, int[] weapons, int[] equipment) => Call("RpcServerInit", head, body, weapons, equipment, "");

    public void PickUp(int viewId) => Call("RpcServerPickup", viewId);

    /// <summary>Asks to respawn, saying it watched a video (or not).</summary>
    public void Respawn(bool watchedVideo) => Call("RpcServerRespawn", watchedVideo);

    /// <summary>Writes its own team, as the player property it is.</summary>
    public void SetOwnTeam(byte team)
    {
        Client.SetPlayerProperties(Client.LocalPlayer!, new PropertyTable { [SimpleRoomNetworkManager.CUSTOM_PLAYER_TEAM] = team });
        Client.SendAllOutgoingCommands();
    }

    /// <summary>Asks the rule set for the other team, as the game's own button does.</summary>
    public void AskForTeamChange()
    {
        Client.Rpc(SimpleRoomNetworkManager.UNIQUE_VIEW_ID, "RpcChangePlayerTeam", RpcTarget.MasterClient, Client.UserId);
        Client.SendAllOutgoingCommands();
    }

    /// <summary>Creates a networked object of any template it names.</summary>
    public NetObject Create(string template, Vector3 at)
    {
        var made = Client.Instantiate(template, at, Quaternion.Identity)!;
        Client.SendAllOutgoingCommands();
        return made;
    }

    /// <summary>Starts an attack move now (it rides the next updates, as the game's own do).</summary>
    public void StartMove(int actionId = 0) => started.Add((nextMove++, actionId, NetFixture.Now - LinkDelay));

    /// <summary>
    /// Seconds its updates take to arrive (a slow link): they are written, and moves started, that long
    /// before they reach the master.
    /// </summary>
    public float LinkDelay { get; set; }

    /// <summary>
    /// One observed-state update as the owner streams it, at <see cref="Position"/>, with the moves started
    /// in the last half second; waits until the master has it, without game time passing.
    /// </summary>
    public void Update(byte teleports = 0)
    {
        double now = NetFixture.Now - LinkDelay;
        started.RemoveAll(m => now - m.StartedAt > CharacterAction.CarryFor);
        if (started.Count > CharacterAction.MaxCarried)
            started.RemoveRange(0, started.Count - CharacterAction.MaxCarried);
        var state = new NetworkStreamWriter();
        foreach (var c in Character.networkView!.ObservedComponents)
        {
            switch (c)
            {
                case NetworkTransform:
                    state.WriteVector3(Position);
                    state.WriteRotation(Quaternion.Identity);
                    state.WriteByte(teleports);
                    break;
                case CharacterAction:
                    state.WriteBool(false);
                    state.WriteInt(-1);
                    state.WriteVector3(Position + Vector3.UnitZ * 5f);
                    state.WriteShort(0);
                    state.WriteShort(0);
                    state.WriteByte((byte)started.Count);
                    foreach (var (seq, actionId, at) in started)
                    {
                        state.WriteShort(unchecked((short)seq));
                        state.WriteShort((short)actionId);
                        state.WriteShort((short)Math.Round((now - at) * 1000));
                    }
                    break;
                default:
                    Assert.Fail($"unexpected observed component {c.GetType().Name}");
                    break;
            }
        }
        StreamBatches.Send(Client, StreamBatches.Of(now, Character.ViewId, state));
        var synced = Character.GetComponent<NetworkTransform>()!;
        // Arrived, though a copy waiting at its spawn point leaves out those from before the owner's teleport.
        net.Deliver(() => synced.LastReceivedAt >= now - 0.001, "the update arrives");
    }

    /// <summary>
    /// Streams an update every <paramref name="every"/> seconds of the owner's for <paramref name="seconds"/>,
    /// each after <paramref name="step"/>; <paramref name="linkDelay"/> says how long the n-th takes to arrive
    /// (when the link speeds up, updates written apart arrive close together).
    /// </summary>
    public void Stream(float seconds, float every, Action? step = null, Func<int, float>? linkDelay = null)
    {
        int n = 0;
        for (float t = 0f; t < seconds; t += every, n++)
        {
            LinkDelay = linkDelay?.Invoke(n) ?? 0f;
            step?.Invoke();
            Update();
            net.PumpFor(every - LinkDelay + (linkDelay?.Invoke(n + 1) ?? 0f));
        }
        LinkDelay = 0f;
    }
}
