using System.Reflection;
using Skirmish.Game.Platform;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Platform;

/// <summary>The game's names for the room library's failures stay one for one with the library's, so a new one cannot reach a screen unnamed.</summary>
public class ConnectionFailuresTests
{
    [Fact]
    public void EveryDisconnectCauseHasAReasonOfTheSameNameAndValue()
    {
        var causes = Enum.GetValues<DisconnectCause>().Select(c => (c.ToString(), (byte)c));
        var reasons = Enum.GetValues<DisconnectReason>().Select(r => (r.ToString(), (byte)r));
        Assert.Equal(causes.Order(), reasons.Order());
        Assert.Equal(DisconnectReason.VersionMismatch, DisconnectCause.VersionMismatch.ToReason());
    }

    [Fact]
    public void EveryRoomErrorCodeHasAConstantOfTheSameNameAndValue()
    {
        static IEnumerable<(string, short)> Codes(Type t) => t.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (f.Name, (short)f.GetRawConstantValue()!));
        Assert.Equal(Codes(typeof(ErrorCode)).Order(), Codes(typeof(RoomErrors)).Order());
    }
}
