/*
 * Checks that each name the shipped content files give for a model, effect, sound, picture or
 * template resolves against the registered assets, and that an unknown one is reported with its
 * file and line. The tests read the real files into a dictionary of texts, so a text can be
 * altered in memory before ContentLoader.LoadFromTexts parses the set. GameAssets.RegisterAndCheck
 * then compares the parsed names with the assets and throws a ContentException holding one error
 * per failed use. TestGame.Reset must come first, since registration writes to process-wide state.
 */
using Skirmish.Engine;
using Skirmish.Game.Assets;
using Skirmish.Game.Data.Content;

namespace Skirmish.Game.Tests.Assets;

public class ContentNameTests
{
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The shipped files by content key, map layouts included.</summary>
    private static Dictionary<string, string> Shipped()
    {
        var files = ContentLoader.FileNames.ToDictionary(n => n, n => File.ReadAllText(Path.Combine(Folder, n)));
        // Layouts are found by listing the folder, so a new map joins the check by itself. Their
        // keys carry the folder, as in maps/arena.yaml, which is also the form the theory's file
        // argument takes.
        foreach (var path in Directory.EnumerateFiles(Path.Combine(Folder, ContentLoader.MapLayoutFolder), "*.yaml"))
            files[ContentLoader.MapLayoutFile(Path.GetFileNameWithoutExtension(path))] = File.ReadAllText(path);
        return files;
    }

    [Fact]
    public void Every_name_the_shipped_content_gives_resolves_once_the_assets_are_registered()
    {
        TestGame.Reset();
        var content = ContentLoader.LoadFromTexts(Shipped());
        GameAssets.RegisterAndCheck(content);

        // The real check is that the call above did not throw. These lines keep it from passing
        // merely because no names were collected.
        Assert.Contains(content.Names, n => n.Kind == ContentNameKind.Model);
        Assert.Contains(content.Names, n => n.Kind == ContentNameKind.Effect);
        Assert.Contains(content.Names, n => n.Kind == ContentNameKind.Sound);
        Assert.Contains(content.Names, n => n.Kind == ContentNameKind.Icon);
        foreach (string name in (string[])["PickupShotgun", "PickupRocketLauncher", "PickupSniperRifle", "PickupAssaultRifle", "PowerUpHealth", "PowerUpArmor", "PowerUpExp", "TrapSpikes"])
            Assert.Contains(content.Names, n => n.Kind == ContentNameKind.Template && n.Name == name);
    }

    // file, text to find, its replacement, the kind of name it breaks
    [Theory]
    [InlineData("weapons.yaml", "rightHandObject: model_rifle", "rightHandObject: model_riffle", "model \"model_riffle\"")]
    [InlineData("weapons.yaml", "attackFx: [sfx_rifle_1, sfx_rifle_2]", "attackFx: [sfx_rifle_1, sfx_rifle_3]", "sound \"sfx_rifle_3\"")]
    [InlineData("weapons.yaml", "clipInFx: sfx_rocket_in", "clipInFx: sfx_rocket_inn", "sound \"sfx_rocket_inn\"")]
    [InlineData("weapons.yaml", "icon: icon_sniper", "icon: icon_snipe", "picture \"icon_snipe\"")]
    [InlineData("damage.yaml", "explodeEffectPrefab: fx_explosion_big", "explodeEffectPrefab: fx_explosion_huge", "effect \"fx_explosion_huge\"")]
    [InlineData("damage.yaml", "hitFx: [sfx_slash_hit]", "hitFx: [sfx_slash]", "sound \"sfx_slash\"")]
    [InlineData("characters.yaml", "modelObject: body_phantom", "modelObject: body_ghost", "model \"body_ghost\"")]
    [InlineData("heads.yaml", "modelObject: head_crown", "modelObject: head_cr0wn", "model \"head_cr0wn\"")]
    [InlineData("equipment.yaml", "icon: icon_cape", "icon: icon_cloak", "picture \"icon_cloak\"")]
    [InlineData("attributes.yaml", "icon: icon_attr_medic", "icon: icon_attr_doctor", "picture \"icon_attr_doctor\"")]
    [InlineData("maps.yaml", "previewImage: preview_arena", "previewImage: preview_arean", "picture \"preview_arean\"")]
    [InlineData("maps/arena.yaml", "template: PowerUpArmor", "template: PowerUpArmour", "template \"PowerUpArmour\"")]
    [InlineData("maps/arena.yaml", "template: TrapSpikes", "template: TrapSpike", "template \"TrapSpike\"")]
    public void A_name_that_resolves_to_nothing_stops_the_start_at_its_file_and_line(string file, string find, string replace, string what)
    {
        TestGame.Reset();
        var files = Shipped();
        // Only the first occurrence is altered, and its offset also yields the expected line
        // number.
        int at = files[file].IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{find} is not in {file}");
        files[file] = files[file][..at] + replace + files[file][(at + find.Length)..];
        int line = files[file][..at].Count(c => c == '\n') + 1;
        var content = ContentLoader.LoadFromTexts(files);

        var error = Assert.Throws<ContentException>(() => GameAssets.RegisterAndCheck(content));

        var only = Assert.Single(error.Errors);
        Assert.Equal(("content/" + file, line), (only.File, only.Line));
        Assert.Contains(what, only.Message);
        // The field is whatever precedes the colon in the searched text, so "icon: icon_sniper"
        // expects field "icon".
        Assert.StartsWith($"content/{file}:{line}: field \"{find.Split(':')[0]}\" names ", only.ToString());
    }

    [Fact]
    public void A_name_used_twice_is_reported_at_each_use_and_an_empty_field_names_nothing()
    {
        TestGame.Reset();
        var files = Shipped();
        // Replace alters every occurrence, and the count of three below is the number of uses in
        // weapons.yaml. It leaves the text as it is when nothing matches, so both search strings
        // must keep up with that file.
        files["weapons.yaml"] = files["weapons.yaml"].Replace("clipOutFx: sfx_clip_out", "clipOutFx: sfx_clip_gone");
        files["weapons.yaml"] = files["weapons.yaml"].Replace("rightHandObject: model_knife", "rightHandObject: \"\"");
        var content = ContentLoader.LoadFromTexts(files);

        var error = Assert.Throws<ContentException>(() => GameAssets.RegisterAndCheck(content));

        Assert.Equal(3, error.Errors.Count);
        Assert.All(error.Errors, e => Assert.Contains("sfx_clip_gone", e.Message));
        // Distinct lines show that each use is reported at its own place, not the first one three
        // times.
        Assert.Equal(3, error.Errors.Select(e => e.Line).Distinct().Count());
    }
}
