/*
 * Compares the game's enums, constants and settings with the room library's by reflection. Nothing
 * is listed by hand, so a member added on one side alone fails the test until the other side
 * follows.
 */
using System.Reflection;
using Skirmish.Game.Platform;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Platform;

/// <summary>The game's names for the room library's failures and room options stay one for one with the library's, so a new one cannot go unnamed or be dropped.</summary>
public class ConnectionFailuresTests
{
    [Fact]
    public void EveryDisconnectCauseHasAReasonOfTheSameNameAndValue()
    {
        var causes = Enum.GetValues<DisconnectCause>().Select(c => (c.ToString(), (byte)c));
        var reasons = Enum.GetValues<DisconnectReason>().Select(r => (r.ToString(), (byte)r));
        // Sorting makes declaration order irrelevant; a difference in either name or number fails.
        Assert.Equal(causes.Order(), reasons.Order());
        Assert.Equal(DisconnectReason.VersionMismatch, DisconnectCause.VersionMismatch.ToReason());
    }

    [Fact]
    public void EveryRoomErrorCodeHasAConstantOfTheSameNameAndValue()
    {
        // IsLiteral keeps only constants, so static readonly fields are passed over.
        static IEnumerable<(string, short)> Codes(Type t) => t.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (f.Name, (short)f.GetRawConstantValue()!));
        Assert.Equal(Codes(typeof(ErrorCode)).Order(), Codes(typeof(RoomErrors)).Order());
    }

    [Fact]
    public void RoomSettingsCarryEveryOptionOfANewRoom()
    {
        var properties = new RoomProperties { ["G"] = "Timed" };
        var settings = new RoomSettings
        {
            MaxPlayers = 7, IsOpen = false, IsVisible = false, LobbyProperties = ["G"], PublishUserId = true,
            CustomProperties = properties, Password = "pw", StreamRelay = StreamRelayMode.Batched,
        };
        var options = settings.ToOptions();
        // Walks the library's options and looks up each one by name in the game's settings. A
        // missing namesake reads as null and fails against any option that has a value.
        foreach (var option in typeof(Skirmish.Rooms.RoomOptions).GetProperties())
        {
            object? given = typeof(RoomSettings).GetProperty(option.Name)?.GetValue(settings);
            object? taken = option.GetValue(options);
            // Wrapped types are turned into the library's own before comparing. Equals compares
            // arrays by reference, so the same LobbyProperties array must be handed on.
            object? expected = given switch { RoomProperties p => p.Table, StreamRelayMode m => (Skirmish.Rooms.StreamRelay)m, _ => given };
            Assert.True(Equals(expected, taken), $"{option.Name}: given {given}, the room is made with {taken}");
        }
        Assert.Equal(Enum.GetNames<Skirmish.Rooms.StreamRelay>(), Enum.GetNames<StreamRelayMode>());
    }
}
