/*
 * Covers the start-up screens: the update panel driven by the remote "Version" value, the store
 * link, and two loading screens that hide themselves after a delay. Check puts the remote values
 * in place before it creates the CheckUpdate component, and the tests then step the host by hand
 * so time passes only when they say so. The constructor resets the game for each test, and Dispose
 * clears the static URL handler.
 */
using Skirmish.Engine;
using Skirmish.Game.Platform;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Tests.Screens;

public sealed class BootTests : IDisposable
{
    public BootTests() => TestGame.Reset();

    /// <summary>
    /// The handler is static, so without this a later test would still call into the list of an
    /// earlier one.
    /// </summary>
    public void Dispose() => Application.urlHandler = _ => { };

    private static CheckUpdate Check(int local, Dictionary<string, string>? remote)
    {
        RemoteConfig.UseForTests(remote ?? []);
        var panel = new GameObject("panel");
        return TestGame.Make<CheckUpdate>(c =>
        {
            c.PanelUpdate = panel;
            c.Version = local;
        });
    }

    /// <summary>
    /// The remote value is text: only a number above the local version shows the panel, and a
    /// missing or unreadable value counts as no update.
    /// </summary>
    [Theory]
    [InlineData(12, null, false)]
    [InlineData(12, "12", false)]
    [InlineData(12, "13", true)]
    [InlineData(12, "11", false)]
    [InlineData(12, "thirteen", false)]
    public void PanelShowsOnlyForANewerPublishedVersion(int local, string? remote, bool shown)
    {
        var check = Check(local, remote == null ? null : new() { ["Version"] = remote });
        TestGame.Host.Step(0.02f);
        Assert.Equal(shown, check.PanelUpdate!.activeSelf);
    }

    [Fact]
    public void OfflineThereIsNoPanelAndAServerAnsweringLaterStillCounts()
    {
        var check = Check(3, null);
        TestGame.Host.Step(0.02f);
        Assert.False(check.PanelUpdate!.activeSelf);
        RemoteConfig.UseForTests(new Dictionary<string, string> { ["Version"] = "4" });
        // No step comes between the new values and this check, so the panel has to react to their
        // arrival and not to the next frame.
        Assert.True(check.PanelUpdate.activeSelf);
    }

    [Theory]
    [InlineData("https://store.skirmish.example/app/x", true)]
    [InlineData("http://store.skirmish.example/app/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not an address", false)]
    public void StoreLinkOpensOnlyHttps(string url, bool opened)
    {
        var seen = new List<string>();
        Application.urlHandler = seen.Add;
        var check = Check(1, null);
        check.storeUrl = url;
        check.openstore();
        Assert.Equal(opened, seen.Count == 1);
    }

    [Fact]
    public void SplashHidesAfterFourAndAHalfSecondsAndConnectingAfterFourteenEachTime()
    {
        var splash = TestGame.Make<LoadingInicio>();
        var connecting = TestGame.Make<loadingConnect>();
        // Advances in steps of 0.1 s, so the checkpoints fall near 4.3, 4.7, 13.7 and 14.2 s, on
        // either side of the two limits.
        void Run(float seconds)
        {
            for (float t = 0; t < seconds; t += 0.1f)
                TestGame.Host.Step(0.1f);
        }
        Run(4.3f);
        Assert.True(splash.gameObject.activeSelf);
        Run(0.4f);
        Assert.False(splash.gameObject.activeSelf);
        Run(9f);
        Assert.True(connecting.gameObject.activeSelf);
        Run(0.5f);
        Assert.False(connecting.gameObject.activeSelf);
        // Activating the object again must start a fresh count: it is still there after another
        // 13.5 s and gone by about 14.2 s.
        connecting.gameObject.SetActive(true);
        Run(13.5f);
        Assert.True(connecting.gameObject.activeSelf);
        Run(0.7f);
        Assert.False(connecting.gameObject.activeSelf);
    }
}
