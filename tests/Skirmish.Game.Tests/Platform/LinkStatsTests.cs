/*
 * Follows the link figures from their wording to the screen. The theory checks the text alone; the
 * network test lets the engine publish ping and loss as player properties, reads them on another
 * client, and then drives the corner readout through the setting and the silent-link warning.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Tests.Platform;

/// <summary>Each player's round trip and loss: measured, shared with the room, shown in the match's corner.</summary>
public sealed class LinkStatsTests
{
    /// <summary>
    /// No ping gives an empty text, and a loss of 0 is left out. With 180 and 3 the text is "180 ms
    /// · 3 % loss", and compact drops the last word.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, "")]
    [InlineData(42, 0, false, "42 ms")]
    [InlineData(180, 3, false, "180 ms · 3 % loss")]
    [InlineData(180, 3, true, "180 ms · 3 %")]
    public void TheLinkReadsAsPingThenLossOnceAnyIsLost(int? ping, int? loss, bool compact, string expected)
    {
        Assert.Equal(expected, LinkStats.Describe(ping, loss, compact));
    }

    [Fact(Timeout = 60000)]
    public async Task The_engines_link_reaches_the_others_as_player_properties_and_shows_in_the_corner_while_the_setting_is_on_with_a_warning_when_it_goes_quiet()
    {
        await Task.Yield();
        using var net = new NetFixture();
        var other = net.PlainInRoom("other", "link", create: true);
        net.EngineJoins("link");
        var corner = new GameObject("Link");
        var readout = corner.AddComponent<LinkReadout>();
        readout.text = UiFactory.Label(corner.AddComponent<RectTransform>(), "", 13, TextAnchor.MiddleLeft, Color.white);

        int actor = net.Engine.LocalPlayer!.ActorNumber;
        net.Pump(() => other.CurrentRoom!.GetPlayer(actor)?.CustomProperties.ContainsKey(LinkStats.CUSTOM_PLAYER_PING) == true, "the engine shares its link", 10000);
        var seen = other.CurrentRoom!.GetPlayer(actor)!.CustomProperties;
        Assert.InRange((int)seen[LinkStats.CUSTOM_PLAYER_PING]!, 0, 1000);
        Assert.InRange((int)seen[LinkStats.CUSTOM_PLAYER_LOSS]!, 0, 100);
        Assert.True(readout.text.gameObject.activeSelf);
        // Cuts off a possible loss part first, so the check holds whether or not packets were
        // lost.
        Assert.EndsWith(" ms", readout.text.text.Split(" · ")[0]);

        GameSettings.ShowLinkStats = false;
        // Waits a little more than one refresh, since the readout takes up the setting only when
        // it refreshes.
        net.PumpFor(LinkReadout.Refresh + 0.1f);
        Assert.False(readout.text.gameObject.activeSelf);

        // Nobody streams here, so the link soon goes quiet for longer than a match's updates ever would.
        readout.warning = UiFactory.Label(corner.GetComponent<RectTransform>()!, "", 15, TextAnchor.MiddleCenter, Color.white);
        // Hidden by hand first, so the wait below ends only when the readout itself shows it.
        readout.warning.gameObject.SetActive(false);
        net.Pump(() => readout.warning.gameObject.activeSelf, "a silent link shows the warning");
        Assert.StartsWith("Connection lost for ", readout.warning.text);
        // No view with id 12345 is built here; the arrival of a stream is enough to end the
        // silence.
        StreamBatches.Send(other, StreamBatches.Transform(1.0, 12345, default, System.Numerics.Quaternion.Identity));
        net.Pump(() => !readout.warning.gameObject.activeSelf, "an update clears it");
    }
}
