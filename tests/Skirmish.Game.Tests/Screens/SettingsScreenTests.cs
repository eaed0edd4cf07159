/*
 * Checks key rebinding and the stored display settings against the empty in-memory preference
 * store that TestGame.Reset installs. Because that store is process-wide, a test that reads or
 * writes preferences resets it first; the size parser works on its argument alone and needs no
 * reset.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters;
using Skirmish.Game.Inputs;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Tests.Screens;

public class SettingsScreenTests
{
    [Fact]
    public void RebindingStoresTheFirstKeyOfTheNameAndEscapeKeepsIt()
    {
        TestGame.Reset();
        var keys = InputSettingManager.Create();
        var screen = SettingsScreen.Build(TestGame.Make<MenuScreenDriver>());
        screen.StartRebind("Jump");
        screen.Rebind(KeyCode.J);
        Assert.Equal((int)KeyCode.J, Prefs.GetInt("SETTING_KEY_BIND_Jump_-1"));
        Assert.Equal([KeyCode.J], keys.Settings["Jump"]);
        screen.StartRebind("Jump");
        // Escape ends the rebind without becoming the key: J stays bound and rebinding goes back
        // to null.
        screen.Rebind(KeyCode.Escape);
        Assert.Equal([KeyCode.J], keys.Settings["Jump"]);
        Assert.Null(screen.rebinding);
        screen.ResetKeys();
        Assert.Equal([KeyCode.Space], keys.Settings["Jump"]);
        EngineObject.DestroyImmediate(keys.gameObject);
    }

    [Theory]
    [InlineData("1600x900", true, 1600, 900)]
    [InlineData("fullscreen", false, 0, 0)]
    [InlineData("100x100", false, 0, 0)]
    [InlineData("12x", false, 0, 0)]
    [InlineData("-1280x720", false, 0, 0)]
    public void WindowChoiceParsesOnlySensibleSizes(string choice, bool parsed, int width, int height)
    {
        // "100x100" is well formed but still refused, so a size has to be plausible as well as
        // readable. "12x" lacks a height and "-1280x720" has a sign.
        Assert.Equal(parsed, GameSettings.TryParseSize(choice, out int w, out int h));
        if (parsed)
            Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void SettingsAreUnsetUntilChosenAndKeptAfter()
    {
        TestGame.Reset();
        // Null means never chosen for the first three; the view mode has no unset state and reads
        // as TopDown.
        Assert.Equal((null, null, null, ViewMode.TopDown), (GameSettings.Vsync, GameSettings.Msaa, GameSettings.Window, GameSettings.ViewMode));
        GameSettings.Vsync = false;
        GameSettings.Msaa = true;
        GameSettings.Window = "1920x1080";
        GameSettings.ViewMode = ViewMode.ThirdPerson;
        Assert.Equal((false, true, "1920x1080", ViewMode.ThirdPerson), (GameSettings.Vsync, GameSettings.Msaa, GameSettings.Window, GameSettings.ViewMode));
        // A hand-edited value that isn't a choice is ignored.
        Prefs.SetString(GameSettings.KeyWindow, "; rm -rf");
        // The check happens on reading, so text written past the setter also comes back as null.
        Assert.Null(GameSettings.Window);
    }
}
