/*
 * Checks how key bindings are built from an authored list of names and keys, overridden by keys
 * stored in Prefs, and written back by a reset. Manager assigns the list while its object is
 * inactive and then activates it, so the component wakes with its settings; the tests then read
 * its Settings table or Prefs. A name's first binding is stored under index -1 and its second
 * under 0. Stored keys are read on waking and by Setup, so a test must write them before either.
 */
using Skirmish.Engine;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Tests.Inputs;

public class InputSettingManagerTests : InputFixture
{
    private static InputSettingManager.InputSetting S(string name, KeyCode key) => new(name, key);

    private static InputSettingManager Manager(params InputSettingManager.InputSetting[] settings)
    {
        var go = new GameObject("bindings");
        go.SetActive(false);
        var m = go.AddComponent<InputSettingManager>();
        m.settings = settings;
        go.SetActive(true);
        return m;
    }

    [Theory]
    [InlineData("Jump", -1, "SETTING_KEY_BIND_Jump_-1")]
    [InlineData("Jump", 0, "SETTING_KEY_BIND_Jump_0")]
    [InlineData("Fire1", 12, "SETTING_KEY_BIND_Fire1_12")]
    public void SaveKeys(string name, int index, string expected)
        => Assert.Equal(expected, Manager(S("Jump", KeyCode.Space)).GetSaveKey(name, index));

    [Fact]
    public void TwoBindingsOfANameAreListedInOrderAndResetStoresThemFromIndexMinusOne()
    {
        // Jump lists Space twice and the repeat is dropped. Two keys remain, which is why the
        // reset fills slots -1 and 0 and leaves slot 1 absent.
        var m = Manager(S("Jump", KeyCode.Space), S("Jump", KeyCode.J), S("Jump", KeyCode.Space), S("Dash", KeyCode.LeftShift));
        Assert.Equal([KeyCode.Space, KeyCode.J], m.Settings["Jump"]);
        Assert.Equal([KeyCode.LeftShift], m.Settings["Dash"]);
        // Waking only reads the store; nothing is written until the reset.
        Assert.False(Prefs.HasKey("SETTING_KEY_BIND_Jump_-1"));

        m.ResetSettings();
        Assert.Equal((int)KeyCode.Space, Prefs.GetInt("SETTING_KEY_BIND_Jump_-1"));
        Assert.Equal((int)KeyCode.J, Prefs.GetInt("SETTING_KEY_BIND_Jump_0"));
        Assert.Equal((int)KeyCode.LeftShift, Prefs.GetInt("SETTING_KEY_BIND_Dash_-1"));
        Assert.False(Prefs.HasKey("SETTING_KEY_BIND_Jump_1"));
        Assert.Equal([KeyCode.Space, KeyCode.J], m.Settings["Jump"]);
    }

    [Fact]
    public void StoredKeysReplaceTheAuthoredOnesAndResetBringsThemBack()
    {
        // Slot 0 belongs to the second binding, so K takes the place of J and Space stays.
        Prefs.SetInt("SETTING_KEY_BIND_Jump_0", (int)KeyCode.K);
        var m = Manager(S("Jump", KeyCode.Space), S("Jump", KeyCode.J));
        Assert.Equal([KeyCode.Space, KeyCode.K], m.Settings["Jump"]);
        m.ResetSettings();
        Assert.Equal([KeyCode.Space, KeyCode.J], m.Settings["Jump"]);
        // Setup reads the store again, so K would return here if the reset had changed only the
        // table in memory.
        m.Setup();
        Assert.Equal([KeyCode.Space, KeyCode.J], m.Settings["Jump"]);
    }

    [Fact]
    public void OnlyTheFirstManagerLivesAndAnEmptyListLeavesTheBindingsAlone()
    {
        var first = Manager(S("Jump", KeyCode.Space));
        var second = Manager(S("Jump", KeyCode.J));
        // A frame passes before the second manager is expected to be destroyed.
        host.Step(Dt);
        Assert.Same(first, InputSettingManager.Singleton);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, InputSettingManager.Create());

        // With nothing authored, Setup keeps the table it built before instead of clearing it.
        first.settings = [];
        first.Setup();
        Assert.Equal([KeyCode.Space], first.Settings["Jump"]);
    }
}
