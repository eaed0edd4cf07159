/*
 * Builds the two HUDs and searches their texts for the name of the key bound to Jump. The order
 * matters: the stored key is written first, then the manager is created and loads it, and only
 * then are the HUDs built and their labels read.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Inputs;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Tests.Inputs;

/// <summary>The buttons that say which key presses them name the key the player bound.</summary>
public class KeyLabelTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public KeyLabelTests()
    {
        UiSystem.Reset();
        Prefs.Store = new MemoryPrefsStore();
        UiFonts.Install(new FixedFontMetrics());
    }

    /// <summary>
    /// The world is static state, so it is reset after each case.
    /// </summary>
    public void Dispose() => World.Reset();

    private static IEnumerable<string> Labels(GameObject root) => root.GetComponentsInChildren<Text>(true).Select(t => t.text);

    [Theory]
    [InlineData(null, "Space")]
    [InlineData(KeyCode.J, "J")]
    [InlineData(KeyCode.LeftShift, "Left Shift")]
    public void TheRespawnAndDropButtonsNameJumpsKey(KeyCode? bound, string shown)
    {
        if (bound is KeyCode key)
            Prefs.SetInt("SETTING_KEY_BIND_Jump_-1", (int)key);
        InputSettingManager.Create();

        var hud = GameplayHud.Build();
        Assert.Contains($"Respawn ({shown})", Labels(hud.gameObject));
        var br = BRHudBuilder.Build(new Vector2(200, 200));
        Assert.Contains($"DROP ({shown})", Labels(br.gameObject));
        // The default label is right when nothing is bound, so the condition lets the null case
        // pass. In the other cases no text in either HUD may still say (Space).
        Assert.DoesNotContain(Labels(hud.gameObject).Concat(Labels(br.gameObject)), l => bound != null && l.Contains("(Space)"));
    }
}
