/*
 * Checks the main menu's choice of body and head, its preview and its saved data. Each test starts
 * with Catalog, builds the menu through Menu, which returns once the saved data is loaded, then
 * clicks or sets values and compares the selection, the label or the preview model. Choices are
 * zero-based positions in the available lists, while the labels count from one.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Screens;
using static Skirmish.Game.Tests.Screens.MenuFixture;

namespace Skirmish.Game.Tests.Screens;

public class MainMenuTests
{
    [Fact]
    public void BackAtTheFirstBodyWrapsToTheLastAndNextWrapsBack()
    {
        Catalog();
        var menu = Menu();
        Assert.Equal("1/4", menu.textSelectCharacter!.text);
        menu.OnClickBackCharacter();
        Step();
        Assert.Equal(3, menu.selectCharacter);
        Assert.Equal("4/4", menu.textSelectCharacter.text);
        menu.OnClickNextCharacter();
        Step();
        Assert.Equal(0, menu.selectCharacter);
        Assert.Equal("1/4", menu.textSelectCharacter.text);
        Assert.Equal("1/2", menu.textSelectHead!.text);
    }

    /// <summary>Saved positions the available lists no longer hold are read as the wrapped position.</summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(7, 0)]
    [InlineData(-1, 3)]
    public void SavedBodyOutsideTheAvailableListWraps(int saved, int shown)
    {
        Catalog();
        PlayerSave.SetCharacter(saved);
        // Wrapping here goes to the nearest turn of the list and isn't a remainder: with four
        // bodies 7 gives the first one, where 7 modulo 4 would give 3, and -1 gives the last.
        var menu = Menu();
        Assert.Equal(shown, menu.selectCharacter);
        Assert.Equal("c" + (shown + 1), menu.characterData!.name);
        Assert.NotNull(menu.characterModel);
    }

    [Fact]
    public void LockedBodiesAreNotOfferedUntilBought()
    {
        Catalog(bodies: [Body("c1"), Body("c2", locked: true), Body("c3")]);
        var menu = Menu();
        // The highest position, not the count: c1 and c3 are available, at 0 and 1.
        Assert.Equal(1, menu.MaxCharacter);
        menu.OnClickNextCharacter();
        Assert.Equal("c3", menu.characterData!.name);
    }

    [Fact]
    public void SaveWritesBodyHeadAndNameAndLoadReadsThemBack()
    {
        Catalog();
        var menu = Menu();
        menu.SelectCharacter = 2;
        menu.SelectHead = 1;
        menu.inputName!.text = "Ace";
        // Setting the selection changes the menu alone; the save still holds the first body until
        // it is written explicitly.
        Assert.Equal(0, PlayerSave.GetCharacter());
        menu.OnClickSaveData();
        Assert.Equal((2, 1, "Ace"), (PlayerSave.GetCharacter(), PlayerSave.GetHead(), PlayerSave.GetPlayerName()));

        // The menu is moved away from the saved values, so the load has something to restore.
        menu.SelectCharacter = 0;
        menu.inputName.text = "";
        menu.OnClickLoadData();
        Assert.Equal((2, 1, "Ace"), (menu.selectCharacter, menu.selectHead, menu.inputName.text));
    }

    [Fact]
    public void PreviewHoldsTheWeaponOfTheLowestSavedSlot()
    {
        Catalog();
        var menu = Menu();
        Assert.Equal("knife", menu.weaponData!.name);
        // Slot 2 changed last; slot 0 still leads.
        var saved = PlayerSave.GetWeapons();
        // Position 3 is the rifle, which belongs to slot 2.
        saved[2] = 3;
        PlayerSave.SetWeapons(saved);
        Step();
        Assert.Equal("knife", menu.weaponData.name);
        // With slot 0 gone, slot 1 is the lowest one saved, and its pistol is shown ahead of the
        // rifle.
        saved.Remove(0);
        PlayerSave.SetWeapons(saved);
        Step();
        Assert.Equal("pistol", menu.weaponData.name);
        Assert.NotEmpty(menu.characterModel!.weaponModels);
    }

    [Fact]
    public void BodyWithoutAModelLeavesThePreviewEmpty()
    {
        Catalog(bodies: [Body("c1", model: "no_such_model"), Body("c2")]);
        var menu = Menu();
        Assert.Null(menu.characterModel);
        // A missing model must not block the selection: moving on to a body that has one fills the
        // preview again.
        menu.OnClickNextCharacter();
        Assert.NotNull(menu.characterModel);
    }

    [Fact]
    public void PreviewAnimationFollowsThePreviewState()
    {
        Catalog();
        var menu = Menu();
        var animator = menu.characterModel!.CacheAnimator!;
        menu.previewState = UIMainMenu.PreviewState.Run;
        Step();
        Assert.Equal((1f, false, false), (animator.GetFloat("MoveSpeed"), animator.GetBool("IsIdle"), animator.GetBool("IsDead")));
        menu.previewState = UIMainMenu.PreviewState.Dead;
        Step();
        // The run speed must fall back to zero when the state changes, or the dead body would keep
        // its running value.
        Assert.Equal((0f, false, true), (animator.GetFloat("MoveSpeed"), animator.GetBool("IsIdle"), animator.GetBool("IsDead")));
        Assert.True(animator.GetBool("IsGround"));
    }
}
