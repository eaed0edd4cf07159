/*
 * Checks the room forms: seat counts, the matchmaking clock, typed server addresses, and the
 * create and update modes of UIRoomGameCreate. The theories feed typed text or seconds to a single
 * function each and need no network. The mode test joins another player's room through
 * ManagerFixture, because whether the update form may open depends on who is host.
 */
using Skirmish.Engine;
using Skirmish.Game.Network;
using Skirmish.Game.Network.Screens;

namespace Skirmish.Game.Tests.Network.Screens;

public sealed class RoomFormTests
{
    /// <summary>
    /// Text that is no number gives the cap of 32, as do 40 and 300, and 0 is raised to 1. When
    /// even numbers are asked for, an odd count goes down by one: 7 becomes 6.
    /// </summary>
    [Theory]
    [InlineData("40", false, "32")]
    [InlineData("0", false, "1")]
    [InlineData("abc", false, "32")]
    [InlineData("", false, "32")]
    [InlineData("300", false, "32")]
    [InlineData("7", true, "6")]
    [InlineData("1", true, "0")]
    [InlineData("8", true, "8")]
    public void TheSeatCountIsCappedMadeAtLeastOneAndEvenWhenAsked(string typed, bool even, string shown)
    {
        TestGame.Reset();
        var form = new GameObject("form").AddComponent<UIRoomGameCreate>();
        form.maxPlayerMustBeEvenNumber = even;
        Assert.Equal(shown, form.NormalizeMaxPlayer(typed).ToString());
    }

    /// <summary>
    /// Fractions are dropped, not rounded, so 9.7 s reads 00:09 and 65.2 s reads 01:05. A negative
    /// time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "Matching...\n 00:00")]
    [InlineData(9.7f, "Matching...\n 00:09")]
    [InlineData(65.2f, "Matching...\n 01:05")]
    [InlineData(3599f, "Matching...\n 59:59")]
    [InlineData(-3f, "Matching...\n 00:00")]
    public void MatchmakingShowsTheTimeSpentAsMinutesAndSecondsOfTwoDigits(float seconds, string shown)
    {
        TestGame.Reset();
        var panel = new GameObject("matchmaking").AddComponent<UIRoomMatchMaking>();
        Assert.Equal(shown, UIRoomMatchMaking.FormatElapsed(panel.formatMatchMakingCount, seconds));
    }

    /// <summary>
    /// With an empty port box, the port comes from the address after the colon, or else from the
    /// current one. Blanks around the address are trimmed. An empty host is refused, and so is
    /// 70000, which is above the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.7", "", 5055, "10.0.0.7", 5055, true)]
    [InlineData(" 10.0.0.7 ", "6000", 5055, "10.0.0.7", 6000, true)]
    [InlineData("192.168.1.20:5056", "", 5055, "192.168.1.20", 5056, true)]
    [InlineData("", "5055", 5055, "", 5055, false)]
    [InlineData("host", "70000", 5055, "host", 0, false)]
    public void AnAddressIsReadWithItsPort(string address, string port, int current, string host, int portNumber, bool ok)
    {
        Assert.Equal(ok, UIEnterNetworkAddress.TryRead(address, port, current, out string h, out int p, out string problem));
        // Host and port are compared just for accepted input; a refusal has to bring a text that
        // can be shown.
        if (ok)
            Assert.Equal((host, portNumber), (h, p));
        else
            Assert.NotEmpty(problem);
    }
}

public sealed class RoomFormModeTests
{
    /// <summary>
    /// hideOnAwake is set while the object is inactive, so it is already in place when activation
    /// wakes the form.
    /// </summary>
    private static UIRoomGameCreate NewForm()
    {
        var go = new GameObject("form");
        go.SetActive(false);
        var form = go.AddComponent<UIRoomGameCreate>();
        form.hideOnAwake = true;
        go.SetActive(true);
        return form;
    }

    [Fact]
    public void TheUpdateFormStaysHiddenForAPlayerWhoIsNotTheHostAndEachModeRefusesTheOthersButton()
    {
        using var f = new ManagerFixture();
        f.InLobby();
        f.PlainCreates("ann", "anns", new Skirmish.Rooms.Protocol.PropertyTable { [SimpleRoomNetworkManager.CUSTOM_ROOM_STATE] = (byte)0 });
        f.Manager.JoinRoom("anns");
        f.Pump(() => Skirmish.Game.Platform.RoomService.InRoom, "the manager joins ann's room");
        var form = NewForm();
        form.ShowForUpdate();
        Assert.False(form.IsVisible());
        Assert.False(form.isForUpdate);

        var warnings = new List<string>();
        Action<LogLevel, string> record = (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        Log.Logged += record;
        try
        {
            form.OnClickUpdateWaitingRoom();
            // Set by hand because ShowForUpdate has just refused to switch the mode. The create
            // button must now be refused, as the update button was a moment ago.
            form.isForUpdate = true;
            form.OnClickCreateWaitingRoom();
        }
        finally
        {
            Log.Logged -= record;
        }
        Assert.Contains(warnings, w => w.Contains("The dialog not showed for update, cannot use for update waiting room"));
        Assert.Contains(warnings, w => w.Contains("The dialog showed for update, cannot use for create game or room"));
        // Neither refused click may have moved the player to another room.
        Assert.Equal("anns", Skirmish.Game.Platform.RoomService.CurrentRoom!.Name);
    }
}
