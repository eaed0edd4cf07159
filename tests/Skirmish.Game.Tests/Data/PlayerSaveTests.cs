/*
 * Checks how PlayerSave turns maps, the player name and selected numbers into prefs entries and
 * back. Each test first puts an empty MemoryPrefsStore into the static Prefs.Store, because
 * PlayerSave works through Prefs and entries left by another test would change the outcome.
 * Several tests write through one side and inspect the raw entry on the other, which pins the key
 * names and text formats that existing saves rely on.
 */
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Tests.Data;

public class PlayerSaveTests
{
    /// <summary>
    /// Expected pairs are flattened: [2, 0, 0, 3] means key 2 with value 0, then key 0 with value
    /// 3.
    /// </summary>
    public static TheoryData<string, int[]> MapTexts => new()
    {
        // stored text, expected key/value pairs in order
        { "", [] },
        { "5", [] },
        { "1:2:3", [] },
        { "1:2||3:4", [1, 2, 3, 4] },
        { "2:0|0:3", [2, 0, 0, 3] },
        { "-1:7", [-1, 7] },
        { "a:1|2:b|3:4", [3, 4] },   // pieces that are not numbers are skipped
        { "1:2|1:5", [1, 2] },       // a repeated key keeps its first value
        { "99999999999:1", [] },     // outside 32 bits
    };

    [Theory]
    [MemberData(nameof(MapTexts))]
    public void WeaponMapTextIsParsed(string text, int[] expected)
    {
        Prefs.Store = new MemoryPrefsStore();
        Prefs.SetString(PlayerSave.KeyWeapons, text);
        var map = PlayerSave.GetWeapons();
        Assert.Equal(expected, map.SelectMany(e => new[] { e.Key, e.Value }));
    }

    [Fact]
    public void MapsAreWrittenInEnumerationOrder()
    {
        Prefs.Store = new MemoryPrefsStore();
        PlayerSave.SetWeapons(new OrderedDictionary<int, int> { [2] = 0, [0] = 3 });
        Assert.Equal("2:0|0:3", Prefs.GetString("SaveSelectWeapons"));
        PlayerSave.SetCustomEquipments(new OrderedDictionary<int, int>());
        Assert.True(Prefs.HasKey("SaveCustomEquipments"));
        Assert.Equal("", Prefs.GetString("SaveCustomEquipments"));
        Assert.Empty(PlayerSave.GetCustomEquipments());
    }

    [Fact]
    public void GuestNameIsCreatedOnceAndKept()
    {
        Prefs.Store = new MemoryPrefsStore();
        string name = PlayerSave.GetPlayerName();
        Assert.Matches("^Guest-[0-9]{4}$", name);
        // Both ends of the range are barred, so 0001 to 9998 pass.
        Assert.NotEqual("Guest-0000", name);
        Assert.NotEqual("Guest-9999", name);
        Assert.Equal(name, Prefs.GetString("SavePlayerName"));
        Assert.Equal(name, PlayerSave.GetPlayerName());
    }

    [Fact]
    public void IntKeysDefaultToZero()
    {
        Prefs.Store = new MemoryPrefsStore();
        Assert.Equal(0, PlayerSave.GetHead());
        PlayerSave.SetCharacter(3);
        Assert.Equal(3, Prefs.GetInt("SaveSelectCharacter"));
    }
}
