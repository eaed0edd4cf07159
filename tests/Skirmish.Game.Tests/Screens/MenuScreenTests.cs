/*
 * Builds the whole menu through MenuScreen.Build over a small catalog and drives it by calling the
 * handlers a player's clicks would reach. Catalog, Head and Step come from the static import of
 * MenuFixture. Step lets frames pass between an action and the check of what the shop entry shows,
 * so the order of act, step, assert matters. One test follows a purchase through the save, the
 * list of available heads and the worn head; the other looks at the music source.
 */
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;
using Skirmish.Game.Screens;
using static Skirmish.Game.Tests.Screens.MenuFixture;

namespace Skirmish.Game.Tests.Screens;

/// <summary>The whole menu on the headless host: built, started, a head bought in the shop and worn.</summary>
public class MenuScreenTests
{
    [Fact]
    public void BuyingAHeadInTheShopMakesItWearableAndEquipSavesIt()
    {
        // The cap is open from the start and the visor is locked, so a purchase is needed before
        // the visor joins AvailableHeads.
        Catalog(heads: [Head("cap"), Head("visor", locked: true)]);
        var complaints = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning)
                complaints.Add(message);
        }
        // Log.Logged is static, so the listener goes on before Build to catch its warnings too,
        // and must come off again in the finally block.
        Log.Logged += Listen;
        try
        {
            var driver = MenuScreen.Build();
            Step(5);
            var shop = (ShopPage)driver.tabs!.Page(2);
            driver.tabs.Select(2);
            shop.ShowKind(1);
            Step(2);
            var visor = (ShopEntry)shop.lists[1].UIs["visor"];
            // 100 coins to start with and the visor costs 50.
            Assert.True(visor.priceUIs[0].buyButton!.interactable);
            visor.priceUIs[0].buyButton!.onClick.Invoke();
            Step(2);
            Assert.Equal(["cap", "visor"], GameInstance.AvailableHeads.Select(h => h.name));
            Assert.Equal(50, TestGame.Save.GetCurrency("GOLD"));
            Assert.True(visor.equipButton!.activeSelf);
            Assert.False(visor.priceUIs[0].buyButton!.gameObject.activeSelf);
            Assert.False(visor.equippedBadge!.activeSelf);
            visor.GetComponent<UIEquipButton>()!.OnClickEquip();
            // GetHead gives an index into AvailableHeads, which is now cap, visor, so the visor is
            // 1.
            Assert.Equal(1, PlayerSave.GetHead());
            Assert.Equal("visor", driver.menu!.headData!.name);
            // Worn, it shows a state in the success colour, not a greyed button that reads as "can't".
            Step(2);
            Assert.False(visor.equipButton.activeSelf);
            Assert.True(visor.equippedBadge.activeSelf);
            var badge = visor.equippedBadge.GetComponent<Skirmish.Engine.UI.Image>()!;
            Assert.Equal(Skirmish.Engine.UI.UiTheme.current.success, badge.outlineColor);
            Assert.Null(visor.equippedBadge.GetComponent<Skirmish.Engine.UI.Button>());
            Assert.Equal("\u2713 Equipped", visor.equippedBadge.GetComponentInChildren<Skirmish.Engine.UI.Text>()!.text);
            // The cap is owned but no longer worn, so it offers the equip button and hides the
            // badge.
            var cap = (ShopEntry)shop.lists[1].UIs["cap"];
            Assert.True(cap.equipButton!.activeSelf);
            Assert.False(cap.equippedBadge!.activeSelf);
        }
        finally
        {
            Log.Logged -= Listen;
            // The menu makes the long-lived key-binding and audio managers; later tests start without them.
            if (Skirmish.Game.Inputs.InputSettingManager.Singleton is { } keys)
                EngineObject.DestroyImmediate(keys.gameObject);
            if (Skirmish.Game.Audio.AudioManager.Singleton is { } audio)
                EngineObject.DestroyImmediate(audio.gameObject);
        }
        Assert.Empty(complaints);
    }

    [Fact]
    public void TheMenuPlaysItsMusicOnTheMusicChannel()
    {
        Catalog(heads: [Head("cap")]);
        MenuScreen.Build();
        Step(2);
        // Assert.Single fails on none as well as on two, so a second Bgm source would break this
        // test.
        var music = Assert.Single(Skirmish.Engine.EngineObject.FindObjectsOfType<Skirmish.Game.Audio.AudioSourceSetter>(), s => s.type == Skirmish.Game.Audio.AudioComponentSettingType.Bgm);
        Assert.Equal(Skirmish.Game.Assets.MusicLibrary.MenuTheme, music.cacheAudioSource!.clip!.name);
        Assert.True(music.cacheAudioSource.loop);
    }
}
