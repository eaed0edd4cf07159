/*
 * Drives a HideArea with three characters and checks who is hidden from the local player and which
 * material the bush wears. Characters are moved by writing their positions, and a short run after
 * each move lets the area notice who entered or left. Visibility depends on both sides: a
 * character in the bush is hidden only while the local player is outside it.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Tests.Rules;

public class HideAreaTests
{
    private static readonly Vector3 Bush = new(10f, 0f, 10f);
    private static readonly Vector3 Outside = new(-10f, 0f, -10f);

    private static (HideArea area, MeshRenderer renderer, Material outside, Material inside) Area()
    {
        var go = new GameObject("bush");
        // Kept inactive while it is put together, so the area goes live only once its collider,
        // renderer and material lists are set.
        go.SetActive(false);
        go.transform.position = Bush;
        go.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 4f);
        var renderer = go.AddComponent<MeshRenderer>();
        var outside = new Material("leaves");
        var inside = new Material("leaves, see-through");
        var area = go.AddComponent<HideArea>();
        area.rendererAndMaterials = [new RendererAndMaterials { renderer = renderer, outsideMaterials = [outside], insideMaterials = [inside] }];
        go.SetActive(true);
        return (area, renderer, outside, inside);
    }

    private static bool Shown(CharacterEntity c) => !c.IsHidding;

    [Fact]
    public void Characters_inside_are_hidden_from_the_local_player_outside_and_seen_once_it_is_inside()
    {
        using var f = WorldItems.Fixture();
        // The first character made ready becomes the local player, which the check below confirms;
        // the later ones are seen through its eyes.
        var me = f.Ready(Outside);
        var x = f.Ready(Outside + new Vector3(2f, 0f, 0f));
        var y = f.Ready(Outside + new Vector3(4f, 0f, 0f));
        Assert.Same(me, Skirmish.Game.Network.BaseNetworkGameCharacter.Local);
        var (area, renderer, outside, inside) = Area();
        f.Run(0.1f);
        Assert.Same(outside, renderer.sharedMaterial);

        // The box is 4 wide around x = 10, so it spans 8 to 12 and holds both x at 11 and y at 9.
        x.transform.position = Bush + new Vector3(1f, 0f, 0f);
        y.transform.position = Bush - new Vector3(1f, 0f, 0f);
        f.Run(0.1f);
        Assert.Equal((true, false, false), (Shown(me), Shown(x), Shown(y)));

        me.transform.position = Bush;
        f.Run(0.1f);
        Assert.Equal((true, true, true), (Shown(me), Shown(x), Shown(y)));
        Assert.Same(inside, renderer.sharedMaterial);
        Assert.True(area.isMineCharacterInside);

        me.transform.position = Outside;
        f.Run(0.1f);
        Assert.Equal((true, false, false), (Shown(me), Shown(x), Shown(y)));
        Assert.Same(outside, renderer.sharedMaterial);

        x.transform.position = Outside + new Vector3(2f, 0f, 0f);
        f.Run(0.1f);
        Assert.Equal((true, true, false), (Shown(me), Shown(x), Shown(y)));
        Assert.Single(area.insideCharacters);
    }
}
