/*
 * Checks how regions are sorted, named and rated by ping, and how the name of a disconnect cause
 * is split into words. The sorting, ping text and word splitting are static functions. Names and
 * ping bands come from a UIRegionEntry component with its default table and limits, so those cases
 * reset the test game and create one.
 */
using Skirmish.Engine;
using Skirmish.Game.Network;
using Skirmish.Game.Network.Screens;

namespace Skirmish.Game.Tests.Network.Screens;

public sealed class RegionListTests
{
    [Fact]
    public void RegionsAreListedFastestFirstThenTheOnesNotPingedByCode()
    {
        // "eu" and "us" tie at 25 ms and are ordered by code. "jp" and "asia" carry a 0 that was
        // never measured, so they go after the 310 ms region and not first.
        var regions = new[] { ("usw", true, 180), ("eu", true, 25), ("jp", false, 0), ("asia", false, 0), ("us", true, 25), ("au", true, 310) };
        var ordered = UIRegionList.Ordered(regions, r => r.Item1, r => r.Item2, r => r.Item3);
        Assert.Equal(["eu", "us", "usw", "au", "asia", "jp"], ordered.Select(r => r.Item1));
    }

    /// <summary>
    /// The cases at 100 and 200 already belong to the higher band. A region without a ping shows
    /// "N/A" and ranks with the slowest.
    /// </summary>
    [Theory]
    [InlineData(true, 40, "40ms", UIRegionEntry.PingBand.Low)]
    [InlineData(true, 100, "100ms", UIRegionEntry.PingBand.High)]
    [InlineData(true, 150, "150ms", UIRegionEntry.PingBand.High)]
    [InlineData(true, 200, "200ms", UIRegionEntry.PingBand.VeryHigh)]
    [InlineData(false, int.MaxValue, "N/A", UIRegionEntry.PingBand.VeryHigh)]
    public void APingShowsItsTextAndBandWithTheDefaultLimits(bool pinged, int ping, string text, UIRegionEntry.PingBand band)
    {
        TestGame.Reset();
        var entry = new GameObject("region").AddComponent<UIRegionEntry>();
        // Strips group separators, which vary with the culture, so the comparison holds on any of
        // these formats.
        Assert.Equal(text, UIRegionEntry.PingText(pinged, ping).Replace(",", "").Replace(".", "").Replace("\u00a0", ""));
        Assert.Equal(band, entry.Band(pinged, ping));
    }

    /// <summary>
    /// "local" has no entry in the table and is shown as its own code.
    /// </summary>
    [Theory]
    [InlineData("eu", "Europe")]
    [InlineData("usw", "USA, West")]
    [InlineData("local", "local")]
    public void ARegionIsNamedFromTheTableOrByItsCode(string code, string name)
    {
        TestGame.Reset();
        Assert.Equal(name, new GameObject("region").AddComponent<UIRegionEntry>().NameOf(code));
    }

    [Theory]
    [InlineData("ClientTimeout", "Client Timeout")]
    [InlineData("VersionMismatch", "Version Mismatch")]
    [InlineData("Timeout", "Timeout")]
    public void ACauseIsShownAsWords(string name, string words) => Assert.Equal(words, RoomTexts.SplitWords(name));
}
