/*
 * Checks that the manager builds the local character from the saved profile or from the rule, and
 * that a kill on the master raises a notice. OfflineWithCatalog prepares the catalog, templates,
 * saved loadout and rule before it creates the room, because the character is made from them soon
 * after. The tests then pump for the steps that come later than the character itself, such as its
 * registration or the rule's loadout.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Characters;

namespace Skirmish.Game.Tests.Network;

public sealed class GameNetworkManagerTests
{
    private const string OwnTemplate = "RuleCharacter";

    /// <summary>An offline match with the small catalog of the character tests and a saved loadout.</summary>
    private static ManagerFixture OfflineWithCatalog(BaseNetworkGameRule? rule = null)
    {
        var f = new ManagerFixture(server: false);
        // Built on the fixture's own NetFixture and wanted for its effects only, so the instance
        // is dropped.
        _ = new CharacterFixture(net: f.Net);
        GameInstance.Singleton!.characterPrefab = CharacterFixture.CharacterTemplate;
        Templates.Register(OwnTemplate, () =>
        {
            var go = new GameObject(OwnTemplate);
            go.AddComponent<NetworkView>();
            go.AddComponent<CharacterEntity>();
            return go;
        });
        // Positions in the available lists: rifle 0, pistol 1, cannon 2; pack 0.
        PlayerSave.SetWeapons([new(1, 1), new(3, 2)]);
        PlayerSave.SetCustomEquipments([new(0, 0)]);
        PlayerSave.SetHead(0);
        PlayerSave.SetCharacter(0);
        // The rule is stored under its name, as the fixture does with its TestRule; with null that
        // TestRule is used.
        if (rule is not null)
            BaseNetworkGameInstance.GameRules[rule.name] = rule;
        f.Manager.SetGameRule(rule ?? f.Rule);
        f.Manager.PlayOffline();
        f.Manager.CreateRoom();
        f.Pump(() => BaseNetworkGameCharacter.Local is not null, "the local character");
        return f;
    }

    [Fact]
    public void TheLocalCharacterIsMadeFromTheSavedProfileAndRegisteredByTheMaster()
    {
        using var f = OfflineWithCatalog();
        var c = Assert.IsType<CharacterEntity>(BaseNetworkGameCharacter.Local);
        Assert.Equal(CharacterFixture.CharacterTemplate, c.networkView!.TemplateName);
        // The fixture's match scene has start points at x = 5 and x = -5, and either may be taken.
        Assert.Contains(c.transform.position.X, new[] { 5f, -5f });
        f.Pump(() => f.Manager.Characters.Contains(c), "the master registers the character");
        // The second number of each saved pair is the list position: 1 and 2 give pistol and
        // cannon, and the rifle at 0 is left out.
        Assert.Equal(CharacterFixture.Ids(CharacterFixture.Pistol, CharacterFixture.Cannon), c.SelectWeapons);
        Assert.Equal(CharacterFixture.Head.GetHashId(), c.SelectHead);
        Assert.Equal([CharacterFixture.Pack.GetHashId()], c.syncSelectCustomEquipments.Value);
        Assert.Same(f.Manager, c.NetworkManager);
    }

    [Fact]
    public void ALevellingRuleBringsItsOwnTemplateAndStartWeapons()
    {
        var rule = new IONetworkGameRule { name = "Levels", overrideCharacterPrefab = OwnTemplate, startWeapons = [CharacterFixture.Rifle] };
        using var f = OfflineWithCatalog(rule);
        var c = Assert.IsType<CharacterEntity>(BaseNetworkGameCharacter.Local);
        Assert.Equal(OwnTemplate, c.networkView!.TemplateName);
        // The loadout arrives after the character, hence a second wait. Only the rule's rifle may
        // be there, although the profile saves pistol and cannon.
        f.Pump(() => c.SelectWeapons.Length > 0, "the rule writes the loadout");
        Assert.Equal(CharacterFixture.Ids(CharacterFixture.Rifle), c.SelectWeapons);
    }

    [Fact]
    public void AKillOnTheMasterReachesEveryClientAsANotice()
    {
        using var f = OfflineWithCatalog();
        var killer = (CharacterEntity)BaseNetworkGameCharacter.Local!;
        var victim = RoomService.InstantiateRoomObject(CharacterFixture.CharacterTemplate, Vector3.One, Quaternion.Identity)!.GetComponent<CharacterEntity>()!;
        victim.CmdInit(0, 0, [], [], "");
        // Stepping before the handler is added keeps the victim's setup out of the recorded
        // notices.
        f.Net.Step();
        var notices = new List<string>();
        GameNetworkManager.onKillNotify += (k, v, w) => notices.Add($"{k}|{v}|{w}");
        killer.KilledTarget(victim);
        // Nothing is pumped after the kill, so offline the notice must come within the call. The
        // weapon part is empty when the killer has no weapon data.
        Assert.Equal([$"{killer.PlayerName}|{victim.PlayerName}|{killer.WeaponData?.GetId() ?? ""}"], notices);
        Assert.Equal(1, killer.syncKillCount.Value);
    }
}
