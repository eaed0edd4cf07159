/*
 * Checks the in-match screens at three levels: static text helpers of UIGameplay are called with
 * plain values, a hud wired to bare labels and panels is driven by a simulated character, and the
 * kill feed, score table and black fade are exercised by themselves. Tests with a character build
 * the hud first, wait until the character is ready and alive, change its state, then run the
 * fixture so that the hud catches up. Some tests also replace static state, such as the rewarded
 * video hook or the local view id, which outlives a single hud.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Screens;
using Skirmish.Game.Tests.Characters;

namespace Skirmish.Game.Tests.Screens;

/// <summary>The match screen's numbers and panels, on a local player in an offline world.</summary>
public class HudTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so each case gets its own
    /// fixture, even those that only call a text helper.
    /// </summary>
    private readonly CharacterFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Seconds are cut, not rounded: 125.5 is two minutes and 5.5 seconds and reads 2:05. A
    /// remainder of 0.4 still reads 0:00, while exactly zero and below give an empty text. Minutes
    /// don't roll over into hours, so 3600 reads 60:00.
    /// </summary>
    [Theory]
    [InlineData(125.5f, "2:05")]
    [InlineData(59f, "0:59")]
    [InlineData(60f, "1:00")]
    [InlineData(0.4f, "0:00")]
    [InlineData(0f, "")]
    [InlineData(-3f, "")]
    [InlineData(3600f, "60:00")]
    public void MatchTimeReadsMinutesAndSecondsAndEmptyOnceOver(float remains, string shown) =>
        Assert.Equal(shown, UIGameplay.FormatMatchTime(remains));

    /// <summary>
    /// With a 5 second wait and a death at time 10, a clock of 14.9 leaves 5 - 4.9 = 0.1. At 22 the
    /// difference would be -7 and is held at zero. Four decimals are compared because the float
    /// subtraction isn't exact.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(4.9f, 0.1f)]
    [InlineData(5f, 0f)]
    [InlineData(12f, 0f)]
    public void RespawnCountdownRunsFromTheDeathAndStopsAtZero(float sinceDeath, float remains) =>
        Assert.Equal(remains, UIGameplay.RespawnRemaining(5f, 10f, 10f + sinceDeath), 4);

    /// <summary>
    /// Seconds are rounded up, 42.2 to 43 and 0.5 to 1, so the notice doesn't promise less time
    /// than is left. The flag picks the sentence: a player who can still respawn is told how to
    /// stay.
    /// </summary>
    [Theory]
    [InlineData(42.2f, true, "Respawn within 43 s, or you go back to the lobby")]
    [InlineData(0.5f, true, "Respawn within 1 s, or you go back to the lobby")]
    [InlineData(60f, false, "Out of this match: back to the lobby in 60 s")]
    public void TheLeaveNoticeSaysWhyAndWhen(float seconds, bool canRespawn, string shown) =>
        Assert.Equal(shown, UIGameplay.LeaveNoticeText(seconds, canRespawn));

    // The video respawn is a second way back beside the Respawn button: it looks as pressable as
    // that button (filled and raised) and unlike the dark panel it sits on.
    [Fact]
    public void TheVideoRespawnButtonLooksAsPressableAsTheRespawnButton()
    {
        var root = new GameObject("hud").AddComponent<RectTransform>();
        var panel = UiFactory.Panel(root);
        var video = UiFactory.Button(panel.rectTransform, "Watch a video");
        GameplayHud.StyleVideoButton(video);
        var look = (Image)video.targetGraphic!;
        // Weighs the channels by how bright they look, green most. The result runs from 0 to 1 for
        // ordinary colours, so the 0.25 asked for below is a quarter of the whole range.
        static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        Assert.True(look.color.a >= 0.95f, $"the button is see-through ({look.color.a})");
        Assert.True(Luma(look.color) - Luma(panel.color) > 0.25f, $"the button ({look.color}) barely stands out from the panel ({panel.color})");
        Assert.True(look.shadowSize > 0, "the button has no raised shadow");
        // The accent colour is ruled out as well, so being bright and raised is not enough for the
        // style to pass.
        Assert.NotEqual(UiTheme.current.accent, look.color);
    }

    /// <summary>
    /// The first number is what remains, available minus watched: 2 and 1 give 1/2.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "2/2")]
    [InlineData(2, 1, "1/2")]
    [InlineData(2, 2, "0/2")]
    public void VideoRespawnCounterShowsWhatIsLeft(int available, int watched, string shown) =>
        Assert.Equal(shown, UIGameplay.WatchedAdsText(available, watched));

    /// <summary>
    /// Builds a hud with just the parts the respawn tests read. The locals are filled inside the
    /// Make callback, which has run by the time the tuple is returned; that is why they may start
    /// as null.
    /// </summary>
    private static (UIGameplay hud, Text countdown, Text ads, GameObject panel, GameObject buttons) RespawnHud()
    {
        Text countdown = null!, ads = null!;
        GameObject panel = null!, buttons = null!;
        var hud = TestGame.Make<UIGameplay>(h =>
        {
            var root = h.gameObject.AddComponent<RectTransform>();
            countdown = UiFactory.Label(root, "");
            ads = UiFactory.Label(root, "");
            panel = UiFactory.CreateElement("respawn", root);
            buttons = UiFactory.CreateElement("buttons", root);
            // Only the panel starts hidden. A test that finds it active knows the hud opened it,
            // and one that finds the buttons inactive knows the hud hid them.
            panel.SetActive(false);
            h.textRespawnCountDown = countdown;
            h.textWatchedAdsCount = ads;
            h.respawnUiContainer = panel;
            h.respawnButtonContainer = buttons;
        });
        return (hud, countdown, ads, panel, buttons);
    }

    [Fact]
    public void ADeadPlayerSeesTheCountdownFromFiveAndTheButtonsOnlyAtZero()
    {
        var (_, countdown, ads, panel, buttons) = RespawnHud();
        var c = fx.NewCharacter(Vector3.Zero, CharacterFixture.Pistol);
        fx.RunUntil(() => c.IsReady && !c.IsDead);
        Assert.False(panel.activeSelf);

        // Invincibility is taken off before the hit, and the damage is far larger than needed so
        // that one hit kills. The assertion stops the test here if the hit is refused, instead of
        // failing later on a panel that didn't open.
        c.IsInvincible = false;
        Assert.True(c.ReceiveDamage(null, 100_000));
        fx.Run(0.04f);
        Assert.True(panel.activeSelf);
        // The countdown rounds up. About 0.04 s after the death some 4.96 s remain and it reads 5;
        // after a further 2.6 s about 2.36 s remain and it reads 3.
        Assert.Equal("Respawn in 5", countdown.text);
        Assert.Equal("2/2", ads.text);
        Assert.False(buttons.activeSelf);

        fx.Run(2.6f);
        Assert.Equal("Respawn in 3", countdown.text);
        Assert.False(buttons.activeSelf);
        // At zero the button takes the countdown's place: no bare "0" is left on the panel.
        fx.Run(2.5f);
        Assert.False(countdown.gameObject.activeSelf);
        Assert.True(buttons.activeSelf);

        // The count is changed on the character while the panel is already open, so the hud must
        // read it again as it runs and not only when the panel opens.
        c.WatchAdsCount = 2;
        fx.Run(0.04f);
        Assert.Equal("0/2", ads.text);
    }

    [Fact]
    public void TheRespawnPanelSaysWhoKnockedThePlayerOutAndWithWhat()
    {
        var (hud, _, _, panel, _) = RespawnHud();
        // RespawnHud leaves this label unset, so it is added here, before the notices that fill
        // it.
        var by = UiFactory.Label(hud.GetComponent<RectTransform>()!, "");
        hud.textKilledBy = by;
        var c = fx.NewCharacter(Vector3.Zero, CharacterFixture.Pistol);
        fx.RunUntil(() => c.IsReady && !c.IsDead);
        c.IsInvincible = false;
        Assert.True(c.ReceiveDamage(null, 100_000));
        hud.KillNotify("Ace", c.PlayerName, CharacterFixture.Rifle.GetId());
        // A second notice with another victim must not replace the killer's name. Both notices
        // come after the lethal hit and before the next simulated frame, so the text has to last
        // until the panel is shown.
        hud.KillNotify("Ace", "someone else", "gone");
        fx.Run(0.04f);
        Assert.True(panel.activeSelf);
        Assert.Equal("by Ace's " + CharacterFixture.Rifle.GetTitle(), by.text);
    }

    [Theory]
    [InlineData(0, "0 pts")]
    [InlineData(3, "3 pts")]
    public void TheStatPointTextAlwaysShowsTheCount(int points, string shown) => Assert.Equal(shown, UIGameplay.StatPointText(points));

    [Theory]
    [InlineData(typeof(Skirmish.Game.Rules.IONetworkGameRule), true)]
    [InlineData(typeof(Skirmish.Game.Rules.DeathMatchNetworkGameRule), false)]
    public void TheLevellingModeOffersAVideoRespawnThatAsksTheRespawnPlacement(Type ruleType, bool offered)
    {
        // An attribute can hold a type but not a rule object, hence the creation by reflection.
        // The manager exists before the hud and the character, so the mode is in place when they
        // start.
        var manager = TestGame.Make<Skirmish.Game.Rules.GameNetworkManager>(m => m.gameRule = (BaseNetworkGameRule)Activator.CreateInstance(ruleType)!);
        var (hud, _, _, panel, buttons) = RespawnHud();
        var video = new GameObject("video");
        var counter = new GameObject("counter");
        hud.watchAdsRespawnButton = video;
        hud.watchAdsCountContainer = counter;
        var asked = new List<string>();
        var before = UIGameplay.ShowRewardedVideo;
        // Stands in for the video player: it notes the placement asked for and reports result 0 at
        // once. That result counts as a watched video here, since the character respawns and its
        // count goes up to 1.
        UIGameplay.ShowRewardedVideo = (placement, done) => { asked.Add(placement); done(0); };
        try
        {
            var c = fx.NewCharacter(Vector3.Zero, CharacterFixture.Pistol);
            fx.RunUntil(() => c.IsReady && !c.IsDead);
            c.IsInvincible = false;
            Assert.True(c.ReceiveDamage(null, 100_000));
            // Runs past the 5 second countdown, because the video offer is checked together with
            // the respawn buttons.
            fx.Run(5.2f);
            Assert.True(buttons.activeSelf);
            Assert.Equal((offered, offered), (video.activeSelf, counter.activeSelf));
            if (!offered)
                return;
            hud.WatchAdsRespawn();
            Assert.Equal([GameInstance.Singleton?.watchAdsRespawnPlacement ?? ""], asked);
            fx.RunUntil(() => !c.IsDead);
            Assert.Equal(1, c.WatchAdsCount);
        }
        finally
        {
            // The hook is static, so it is put back even when an assertion fails or the deathmatch
            // case returns early; otherwise later tests would call this stub. The manager is
            // destroyed too, so its game rule isn't left behind.
            UIGameplay.ShowRewardedVideo = before;
            EngineObject.Destroy(manager.gameObject);
        }
    }

    [Fact]
    public void AttributeOffersNeverRepeatAndStopWhenTheTableRunsOut()
    {
        // The weights are 0, 10, 20, 30 and 40. The zero weight matters for the large draw below,
        // which must still return a0.
        var attributes = Enumerable.Range(0, 5).Select(i => new CharacterAttributes { name = "a" + i, randomWeight = i == 0 ? 0 : i * 10 }).ToList();
        // Forty fixed seeds vary the draw and keep a failure repeatable. Three distinct results
        // out of three mean that a drawn attribute is taken out before the next pick.
        for (int seed = 0; seed < 40; seed++)
        {
            Engine.Random.InitState(seed);
            var three = UIRandomAttributes.Draw(attributes, 3);
            Assert.Equal(3, three.Distinct().Count());
        }
        // Eight are asked for and only five exist, so the draw ends with the five. Both sides are
        // sorted by name because the order drawn is random.
        var all = UIRandomAttributes.Draw(attributes, 8);
        Assert.Equal(attributes.OrderBy(a => a.name), all.OrderBy(a => a.name));
        Assert.Empty(UIRandomAttributes.Draw([], 3));
    }

    [Fact]
    public void WithStatPointsTheChoiceOpensClosesOnAPickAndReopensASecondLater()
    {
        // Exactly as many attributes as entries: an offer without repeats has to show all three.
        fx.Rules.availableAttributes = [CharacterFixture.Tough, new CharacterAttributes { name = "quick", randomWeight = 1 }, new CharacterAttributes { name = "sharp", randomWeight = 1 }];
        // Awake is called by hand because the list was replaced after the fixture had made its
        // rules.
        fx.Rules.Awake();
        UIRandomAttributes panel = null!;
        var hud = TestGame.Make<UIGameplay>(h =>
        {
            var root = h.gameObject.AddComponent<RectTransform>();
            var box = UiFactory.CreateElement("attributes", root);
            panel = box.AddComponent<UIRandomAttributes>();
            panel.randomAttributes = [.. Enumerable.Range(0, 3).Select(i => UiFactory.CreateElement("entry" + i, box.GetComponent<RectTransform>()).AddComponent<UIRandomAttribute>())];
            box.SetActive(false);
            h.randomAttributes = panel;
        });
        var c = fx.NewCharacter(Vector3.Zero, CharacterFixture.Pistol);
        fx.RunUntil(() => c.IsReady && !c.IsDead);
        c.StatPoint = 3;
        for (int round = 0; round < 3; round++)
        {
            // The 2 second limit leaves room for the pause of about a second between a pick and
            // the next offer.
            fx.RunUntil(() => panel.IsVisible(), 2f);
            var shown = panel.randomAttributes.Select(e => e!._attributes!.name).ToList();
            Assert.Equal(3, shown.Distinct().Count());
            panel.randomAttributes[0]!.OnClickAddAttribute();
            // Shorter than that pause, so the panel must still be closed although points are left
            // after the first two picks.
            fx.Run(0.1f);
            Assert.False(panel.IsVisible());
        }
        fx.RunUntil(() => c.StatPoint == 0, 2f);
        // Waits longer than the reopening pause. With no points left, a panel still closed now is
        // staying closed, not merely waiting.
        fx.Run(1.5f);
        Assert.False(panel.IsVisible());
        // Three points were spent in three rounds, so the amounts add up to 3 whichever attributes
        // were picked.
        Assert.Equal(3, c.AttributeAmounts.Dict.Values.Sum(v => v));
    }

    [Fact]
    public void AKillNoticeNamesTheVictimFirstAndAnUnknownWeaponAsSuch()
    {
        Assert.Equal("Bob was killed by Ann's Rifle", UIKillNotifyEntry.FormatLine(UIKillNotifyEntry.DefaultFormat, "Ann", "Bob", "Rifle"));
        // An id that matches no weapon yields the fallback name and null beside it, so a notice
        // can still be written. The fallback is spelled as the next assertion has it.
        Assert.Equal((UIGameplay.UnknownWeaponName, null), UIGameplay.KillWeapon("no_such_weapon"));
        Assert.Equal("Unknow Weapon", UIGameplay.KillWeapon("").Name);

        var feed = TestGame.Make<UIKillNotifies>(n =>
        {
            n.entryVisibleDuration = 1f;
            // The factory builds each entry in code with the two labels it writes to.
            n.entryPrefab = new Template<UIKillNotifyEntry>("entry", () =>
            {
                var e = new GameObject("entry").AddComponent<UIKillNotifyEntry>();
                e.fullKillText = UiFactory.Label(e.gameObject.AddComponent<RectTransform>(), "");
                e.weaponNameText = UiFactory.Label(e.GetComponent<RectTransform>()!, "");
                return e;
            });
        });
        var hud = TestGame.Make<UIGameplay>(h => h.uiKillNotifies = feed);
        hud.KillNotify("Ann", "Bob", CharacterFixture.Rifle.GetId());
        hud.KillNotify("Cid", "Ann", "gone");
        // Both notices stay visible together, oldest first; the second one doesn't push out the
        // first.
        var entries = feed.GetComponentsInChildren<UIKillNotifyEntry>();
        Assert.Equal(2, entries.Length);
        Assert.Equal("Bob was killed by Ann's " + CharacterFixture.Rifle.GetTitle(), entries[0].fullKillText!.text);
        Assert.Equal("Ann was killed by Cid's Unknow Weapon", entries[1].fullKillText!.text);
        // Runs past the 1 second set as visible duration, after which both entries must have left
        // the feed.
        fx.Run(1.2f);
        Assert.Empty(feed.GetComponentsInChildren<UIKillNotifyEntry>());
    }

    /// <summary>
    /// Makes a score row with four labels, all on one transform; the tests read their text and
    /// colour, not their layout.
    /// </summary>
    private static UINetworkGameScoreEntry Row(string name)
    {
        var row = new GameObject(name).AddComponent<UINetworkGameScoreEntry>();
        var rt = row.gameObject.AddComponent<RectTransform>();
        row.textRank = UiFactory.Label(rt, "");
        row.textName = UiFactory.Label(rt, "");
        row.textTeam = UiFactory.Label(rt, "");
        row.textKillCount = UiFactory.Label(rt, "");
        return row;
    }

    [Fact]
    public void TheLocalRowTakesTheLocalColourInTheTableAndApartAndEmptyRecordsTakeNoRank()
    {
        var table = new GameObject("table").AddComponent<UINetworkGameScores>();
        table.groupByTeam = false;
        table.userRankings = [Row("r1"), Row("r2"), Row("r3"), Row("r4")];
        table.localRanking = Row("local");
        // The fourth row is filled beforehand because only three records follow. It ends up empty
        // only if the update also clears the rows beyond the records.
        table.userRankings[3]!.SetData(9, new NetworkGameScore { viewId = 99, playerName = "stale" });
        // The view id alone decides which record is the local player's; the name plays no part.
        int local = BaseNetworkGameCharacter.LocalViewId = 7;
        // The empty record keeps its place but uses up no rank: Ann is #1 in the first row, the
        // second stays blank, and Me is #2 in the third.
        table.UpdateRankings(
        [
            new NetworkGameScore { viewId = 3, playerName = "Ann", team = 1, killCount = 4 },
            NetworkGameScore.Empty,
            new NetworkGameScore { viewId = local, playerName = "Me", team = 2, killCount = 2 },
        ]);
        var rows = table.userRankings;
        Assert.Equal(("#1", "Ann", "Team A", "4"), (rows[0]!.textRank!.text, rows[0]!.textName!.text, rows[0]!.textTeam!.text, rows[0]!.textKillCount!.text));
        Assert.Equal("", rows[1]!.textName!.text);
        Assert.Equal(("#2", "Me", "Team B"), (rows[2]!.textRank!.text, rows[2]!.textName!.text, rows[2]!.textTeam!.text));
        Assert.Equal(Color.yellow, rows[2]!.textName!.color);
        Assert.Equal(Color.white, rows[0]!.textName!.color);
        // The separate local row repeats the rank from the table, #2, not the row position, which
        // would give 3.
        Assert.Equal(("#2", "Me"), (table.localRanking.textRank!.text, table.localRanking.textName!.text));
        Assert.Equal(Color.yellow, table.localRanking.textRank!.color);
        Assert.Equal("", rows[3]!.textName!.text);
    }

    [Fact]
    public void TheFadeOutClearsTheCoverLetsInputThroughAndSaysSoOnce()
    {
        // The fade is stepped by hand here, so its timing doesn't depend on the fixture. It starts
        // fully covering, before any fade is asked for.
        var fade = TestGame.Make<UIBlackFade>(f => f.blackFade = f.gameObject.AddComponent<RectTransform>().gameObject.AddComponent<CanvasGroup>());
        Assert.Equal(1f, fade.blackFade!.alpha);
        int outs = 0;
        fade.onFadeOut.Add(() => outs++);
        fade.FadeOut();
        fade.Step(0.02f);
        // Input stays blocked while the fade is under way and is let through only at its end.
        Assert.True(fade.blackFade.blocksRaycasts);
        // Two hundred steps of 0.02 s make 4 s, well past the end of the fade. The spare steps
        // show that the callback doesn't fire again once the fade is done.
        for (int i = 0; i < 200; i++)
            fade.Step(0.02f);
        Assert.Equal((0f, false, 1, UIBlackFade.FadeState.FadeOutDone), (fade.blackFade.alpha, fade.blackFade.blocksRaycasts, outs, fade.CurrentFadeState));

        int ins = 0;
        fade.onFadeIn.Add(() => ins++);
        fade.FadeIn();
        for (int i = 0; i < 200; i++)
            fade.Step(0.02f);
        Assert.Equal((1f, true, 1, UIBlackFade.FadeState.FadeInDone), (fade.blackFade.alpha, fade.blackFade.blocksRaycasts, ins, fade.CurrentFadeState));
    }
}
