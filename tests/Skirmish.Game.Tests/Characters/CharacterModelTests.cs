/*
 * Tests how CharacterModel attaches, replaces, removes and hides the copies a character wears,
 * without a character entity or a room. Body makes a model with empty container points and Piece
 * makes a template; a test hands pieces to the Set methods and examines the copies the model then
 * holds. Where a copy should be gone, the host is stepped once before IsDestroyed is read. The
 * last test hides a whole character through CharacterHiding, with its widgets and projector.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Characters;

namespace Skirmish.Game.Tests.Characters;

public class CharacterModelTests
{
    private readonly HeadlessHost host = new();

    /// <summary>A model template: one box, and a muzzle marker when <paramref name="muzzle"/> is set.</summary>
    private static Template Piece(string name, bool muzzle = false) => new(name, () =>
    {
        var go = new GameObject(name);
        // A pose of its own, which attaching must reset.
        go.transform.localPosition = new Vector3(3, 3, 3);
        go.transform.localScale = new Vector3(2, 2, 2);
        // The renderer sits on a child, so hiding a copy works only if the whole tree below its
        // root is searched.
        var look = new GameObject("Look");
        look.transform.SetParent(go.transform, false);
        look.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(1f);
        look.AddComponent<MeshRenderer>();
        if (muzzle)
        {
            var tip = new GameObject("Tip");
            tip.transform.SetParent(go.transform, false);
            // The marker component is on the root but points at this child one unit ahead, so a
            // test can tell the launch point from the copy itself by the name "Tip".
            tip.transform.localPosition = new Vector3(0, 0, 1);
            go.AddComponent<WeaponDamageLaunchTransform>().damageLaunchTransform = tip.transform;
        }
        return go;
    });

    /// <summary>
    /// With the default of 3, the valid custom positions are 0 to 2.
    /// </summary>
    private static CharacterModel Body(int customContainers = 3)
    {
        var go = new GameObject("Body");
        var model = go.AddComponent<CharacterModel>();
        Transform Point(string name)
        {
            var p = new GameObject(name);
            p.transform.SetParent(go.transform, false);
            // Containers sit away from the body's origin, but a copy attached to one must still
            // have a local position of zero.
            p.transform.localPosition = new Vector3(0, 1, 0);
            return p.transform;
        }
        model.rightHandContainer = Point("Right");
        model.leftHandContainer = Point("Left");
        model.shieldContainer = Point("Shield");
        model.headContainer = Point("Head");
        model.customContainers = Enumerable.Range(0, customContainers).Select(i => Point("Custom" + i)).ToArray();
        return model;
    }

    [Fact]
    public void AttachedCopiesSitAtTheirContainerWithAZeroPose()
    {
        var model = Body();
        model.SetHeadModel(Piece("head"));
        var head = model.headModel!;
        Assert.Same(model.headContainer, head.transform.parent);
        // The template's own position of 3 and scale of 2 must both be gone.
        Assert.Equal(Vector3.Zero, head.transform.localPosition);
        Assert.Equal(Vector3.One, head.transform.localScale);
        Assert.True(head.activeInHierarchy);

        // Passing null takes the head off: the model lets go of the copy and the copy is
        // destroyed.
        model.SetHeadModel(null);
        host.Step(0.02f);
        Assert.Null(model.headModel);
        Assert.True(head.IsDestroyed);
    }

    [Fact]
    public void ChangingTheWeaponReplacesItsCopiesAndTakesTheNewLaunchPoints()
    {
        var model = Body();
        model.SetWeaponModel(Piece("rifle", muzzle: true), Piece("offhand", muzzle: true), Piece("shield", muzzle: true));
        // Copied to a list of its own, because the model's collection no longer holds these once
        // the weapon changes.
        var first = model.weaponModels.ToList();
        Assert.Equal(3, first.Count);
        // False asks for the right hand and true for the left. The shield carries a marker too,
        // but must not take over either launch point.
        Assert.True(model.TryGetDamageLaunchTransform(false, out var right));
        Assert.Equal("Tip", right!.name);
        Assert.True(right.IsChildOf(model.rightHandContainer!));
        Assert.True(model.TryGetDamageLaunchTransform(true, out var left));
        Assert.True(left!.IsChildOf(model.leftHandContainer!));

        // One hand only, and no marker on it: both launch points empty, so the character's own is used.
        model.SetWeaponModel(Piece("knife"), null, null);
        host.Step(0.02f);
        Assert.All(first, copy => Assert.True(copy.IsDestroyed));
        Assert.Single(model.weaponModels);
        Assert.False(model.TryGetDamageLaunchTransform(false, out var none));
        Assert.Null(none);
        Assert.False(model.TryGetDamageLaunchTransform(true, out _));

        // Going from no marker back to one shows that the launch points are read anew on each
        // change. The left one stays empty, since that hand holds nothing.
        model.SetWeaponModel(Piece("pistol", muzzle: true), null, null);
        Assert.True(model.TryGetDamageLaunchTransform(false, out _));
        Assert.False(model.TryGetDamageLaunchTransform(true, out _));
    }

    /// <summary>
    /// Three containers allow 0 to 2, so 3 is the first index past the end, and -1 lies below the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(99)]
    public void AContainerIndexBeyondTheContainersAttachesNothingAndKeepsWhatIsWorn(int position)
    {
        var model = Body();
        model.SetCustomModel(0, Piece("pack"));
        var pack = model.customModels[0]!;
        model.SetCustomModel(position, Piece("cape"));
        // A copy wrongly marked for destruction would be gone after this step, so the last
        // assertion means something only after it.
        host.Step(0.02f);
        Assert.Single(model.customModels);
        Assert.Same(pack, model.customModels[0]);
        Assert.False(pack.IsDestroyed);
    }

    [Fact]
    public void TheSameContainerFilledTwiceKeepsOnlyTheSecondCopy()
    {
        var model = Body();
        model.SetCustomModel(1, Piece("pad"));
        var pad = model.customModels[1]!;
        model.SetCustomModel(1, Piece("antenna"));
        var antenna = model.customModels[1]!;
        // Filling container 2 must leave the copy in container 1 alone.
        model.SetCustomModel(2, Piece("belt"));
        host.Step(0.02f);
        Assert.True(pad.IsDestroyed);
        Assert.False(antenna.IsDestroyed);
        Assert.Same(model.customContainers[1], antenna.transform.parent);

        // Wearing nothing at a container is an entry of none.
        model.SetCustomModel(1, null);
        Assert.True(model.customModels.ContainsKey(1));
        Assert.Null(model.customModels[1]);

        var belt = model.customModels[2]!;
        // Clearing drops the entries themselves, the null one included, whereas setting null above
        // kept the key 1.
        model.ClearCustomModels();
        host.Step(0.02f);
        Assert.Empty(model.customModels);
        Assert.True(belt.IsDestroyed);
    }

    [Fact]
    public void ContainersFollowTheContainerListWhenItChangesSize()
    {
        var model = Body(customContainers: 2);
        // Reading the property before the array is replaced matters: if it kept the list it built
        // here, index 2 would be missing below.
        Assert.Equal(2, model.CustomModelContainers.Count);
        Assert.Same(model.customContainers[1], model.CustomModelContainers[1]);
        var extra = new GameObject("Extra").transform;
        model.customContainers = [.. model.customContainers, extra];
        Assert.Same(extra, model.CustomModelContainers[2]);
    }

    [Fact]
    public void AHiddenModelKeepsNewCopiesHiddenUntilShownAgain()
    {
        var model = Body();
        model.SetWeaponModel(Piece("rifle"), null, null);
        // Hidden is a state the model remembers, not a single pass over its renderers; copies
        // attached from here on have to follow it.
        model.SetHidden(true);
        Assert.All(model.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.enabled));

        model.SetWeaponModel(Piece("shotgun"), null, null);
        model.SetHeadModel(Piece("helmet"));
        model.SetCustomModel(0, Piece("pack"));
        Assert.All(model.weaponModels[0].GetComponentsInChildren<Renderer>(true), r => Assert.False(r.enabled));
        Assert.All(model.headModel!.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.enabled));
        Assert.All(model.customModels[0]!.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.enabled));

        // Showing the model must also reach the copies attached while it was hidden, which have
        // never been visible.
        model.SetHidden(false);
        Assert.All(model.GetComponentsInChildren<Renderer>(true), r => Assert.True(r.enabled));
    }

    [Fact]
    public void HidingACharacterSwitchesOffItsWidgetsAndShadowsToo()
    {
        var root = new GameObject("Character");
        root.AddComponent<Projector>();
        var bar = Skirmish.Engine.UI.UiFactory.WorldCanvas("Bar", root.transform, Vector3.UnitY, new Vector2(100, 20));
        var screen = Skirmish.Engine.UI.UiFactory.ScreenCanvas("Hud");
        // Placed under the character so that a search through its children would find it. Hiding
        // the character switches off the world canvas but must leave a screen canvas on.
        screen.transform.SetParent(root.transform, false);
        var body = Body();
        body.transform.SetParent(root.transform, false);
        body.SetHeadModel(Piece("head"));

        // Called on the root and not on the model, so the projector and the bar, which lie outside
        // the model, are covered too.
        CharacterHiding.SetVisible(root, false);
        Assert.False(root.GetComponent<Projector>()!.enabled);
        Assert.False(bar.enabled);
        Assert.True(screen.enabled);
        Assert.All(root.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.enabled));
        CharacterHiding.SetVisible(root, true);
        Assert.True(bar.enabled);
        Assert.All(root.GetComponentsInChildren<Renderer>(true), r => Assert.True(r.enabled));
    }
}
