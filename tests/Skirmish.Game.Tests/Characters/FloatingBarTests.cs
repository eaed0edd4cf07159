/*
 * Checks the bar drawn for a character and the sharing of meshes' materials between model copies.
 * The level text takes its thousands separator from the current culture, so the constructor
 * switches to en-US and Dispose restores the earlier culture.
 */
using System.Globalization;
using Skirmish.Engine;
using Skirmish.Game.Characters.Models;

namespace Skirmish.Game.Tests.Characters;

public sealed class FloatingBarTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this still captures the culture from
    /// before the switch.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public FloatingBarTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose() => CultureInfo.CurrentCulture = culture;

    /// <summary>
    /// The fill is hp / max held between 0 and 1, and 0 when max is 0. Visibility follows hp, so 10
    /// of 0 shows an empty bar.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 1f, true)]
    [InlineData(25, 100, 0.25f, true)]
    [InlineData(0, 100, 0f, false)]
    [InlineData(-5, 100, 0f, false)]
    [InlineData(150, 100, 1f, true)]
    [InlineData(10, 0, 0f, true)]
    public void TheBarShowsHitPointsAsTheCharacterHasThem(int hp, int max, float fill, bool shown)
    {
        var bar = FloatingBar.Build(new GameObject("Character").transform);
        bar.Show("Nguyễn", 12345, hp, max);
        Assert.Equal(fill, bar.hpFillImage.fillAmount, 3);
        Assert.Equal(shown, bar.hpBarContainer.activeSelf);
        Assert.Equal($"{hp}/{max}", bar.hpText.text);
        Assert.Equal("Nguyễn", bar.nameText.text);
        Assert.Equal("12,345", bar.levelText.text);
    }

    [Fact]
    public void CopiesOfAModelShareMeshesAndMaterials()
    {
        var a = BodyModels.Scout(new Color(0.2f, 0.6f, 0.9f));
        var b = BodyModels.Scout(new Color(0.2f, 0.6f, 0.9f));
        var ma = a.GetComponentsInChildren<MeshRenderer>().Select(r => r.sharedMaterial).ToList();
        var mb = b.GetComponentsInChildren<MeshRenderer>().Select(r => r.sharedMaterial).ToList();
        Assert.Equal(ma, mb);
        // Parts within one model share materials too, not just the two copies.
        Assert.True(ma.Distinct().Count() < ma.Count / 3);
    }
}
