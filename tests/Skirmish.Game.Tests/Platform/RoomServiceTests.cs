/*
 * Runs one offline session through the static RoomService, from connecting to leaving, and checks
 * the events, the lone player and the properties. Handlers must be subscribed before OfflineMode
 * is set, because setting it already raises the connected event.
 */
using Skirmish.Game.Platform;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Platform;

/// <summary>The room facade in offline play: events in order, players and properties.</summary>
public sealed class RoomServiceTests
{
    [Fact]
    public void Offline_play_reports_the_connection_and_a_one_player_room_through_the_facade()
    {
        using var f = new NetFixture(server: false);
        var events = new List<string>();
        // The delegates are kept in variables because the finally block must pass the same ones to
        // remove them.
        Action connected = () => events.Add("connected"), created = () => events.Add("created"), joined = () => events.Add("joined"), left = () => events.Add("left");
        RoomService.ConnectedToMaster += connected;
        RoomService.CreatedRoom += created;
        RoomService.JoinedRoom += joined;
        RoomService.LeftRoom += left;
        try
        {
            RoomService.OfflineMode = true;
            // With no room to join, this makes one, which is why "created" comes before "joined".
            Assert.True(RoomService.JoinRandomRoom());
            Assert.True(RoomService.InRoom);
            Assert.True(RoomService.IsMasterClient);
            Assert.Equal(RoomService.LocalActorNumber, RoomService.MasterClientActorNumber);
            Assert.Single(RoomService.Players);

            Assert.True(RoomService.SetPlayerProperty(RoomService.LocalPlayer!, "St", (byte)1));
            Assert.Equal((byte)1, RoomService.GetPlayerProperty<byte>(RoomService.LocalPlayer, "St", 0));
            // A null player gives the fallback, and so does a key that was never set, as with
            // "Gbc" and 7.
            Assert.Equal((byte)0, RoomService.GetPlayerProperty<byte>(null, "St", 0));
            Assert.True(RoomService.SetRoomProperties(new RoomProperties { ["G"] = "Deathmatch" }));
            Assert.Equal("Deathmatch", RoomService.GetRoomProperty("G", ""));
            Assert.Equal(7, RoomService.GetRoomProperty("Gbc", 7));

            Assert.True(RoomService.LeaveRoom());
            Assert.Equal(["connected", "created", "joined", "left"], events);
            Assert.False(RoomService.IsMasterClient);
            // Outside a room the local actor number is 0.
            Assert.Equal(0, RoomService.LocalActorNumber);
        }
        finally
        {
            // The events are static and outlive the test; a handler left behind would go on
            // running in later ones.
            RoomService.ConnectedToMaster -= connected;
            RoomService.CreatedRoom -= created;
            RoomService.JoinedRoom -= joined;
            RoomService.LeftRoom -= left;
        }
    }
}
