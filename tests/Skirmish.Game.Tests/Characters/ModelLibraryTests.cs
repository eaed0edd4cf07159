/*
 * Registers content items with ModelLibrary, looks their model names up as templates, and
 * instantiates those templates to check their containers, animator, colours and attached
 * equipment. Register has to run before FindBody or Find can give a template, and it returns the
 * names it could not resolve. The templates live in static state, which Dispose clears after a
 * test. Some tests use the starter content, others small hand-made items whose names or colours
 * are chosen for the case.
 */
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;
using Skirmish.Game.Data.Content;

namespace Skirmish.Game.Tests.Characters;

public sealed class ModelLibraryTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Loaded once for the class from the content folder beside the test binaries; the tests only
    /// read it.
    /// </summary>
    private static readonly GameContent Starter = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// Passes the four item lists that name models. An empty result means that each name found a
    /// template.
    /// </summary>
    private static IReadOnlyList<string> Register(GameContent c) => ModelLibrary.Register(c.Characters, c.Heads, c.Weapons, c.CustomEquipments);

    public void Dispose() => Templates.Clear();

    [Fact]
    public void EveryModelTheStarterContentNamesResolvesToATemplate()
    {
        Assert.Empty(Register(Starter));
        foreach (var body in Starter.Characters)
            Assert.NotNull(ModelLibrary.FindBody(body.modelObject));
        foreach (var name in Starter.Heads.Select(h => h.modelObject)
            .Concat(Starter.CustomEquipments.Select(e => e.modelObject))
            .Concat(Starter.Weapons.Select(w => w.rightHandObject!)))
            Assert.NotNull(ModelLibrary.Find(name));
        Assert.Null(ModelLibrary.Find(null));
        // A head is registered under this name, but FindBody must not hand it out as a body.
        Assert.Null(ModelLibrary.FindBody("head_cap"));
    }

    [Fact]
    public void ANameNothingBuildsIsListedWithTheItemThatUsesIt()
    {
        var body = new CharacterData { name = "ghost", modelObject = "body_ghost" };
        // The left hand names a model that exists, so a weapon with one bad name is listed for
        // that name alone and its other model still resolves.
        var weapon = new WeaponData { name = "wand", rightHandObject = "model_wand", leftHandObject = "model_knife" };
        var missing = ModelLibrary.Register([body], [], [weapon], []);
        Assert.Equal(["ghost: body_ghost", "wand: model_wand"], missing);
        Assert.Null(ModelLibrary.Find("body_ghost"));
        Assert.NotNull(ModelLibrary.Find("model_knife"));
    }

    [Fact]
    public void EveryBodyHasItsContainersAndAnAnimatorWithTheControllerParameters()
    {
        Register(Starter);
        // containerIndex counts from zero, so the highest index plus one is the number of
        // containers a body must offer.
        int containers = Starter.CustomEquipments.Max(e => e.containerIndex) + 1;
        foreach (var data in Starter.Characters)
        {
            var model = EngineObject.Instantiate(ModelLibrary.FindBody(data.modelObject)!);
            Assert.NotNull(model.headContainer);
            Assert.NotNull(model.rightHandContainer);
            Assert.NotNull(model.leftHandContainer);
            Assert.NotNull(model.shieldContainer);
            Assert.True(model.customContainers.Length >= containers, data.name);
            var animator = model.CacheAnimator;
            Assert.NotNull(animator);
            // Bodies share one controller instance, hence the check for the same reference and not
            // merely an equal one.
            Assert.Same(CharacterAnimations.Controller, animator.runtimeAnimatorController);
            Assert.True(model.GetComponentsInChildren<Renderer>().Length > 10, data.name);

            // Every piece the content has attaches, and the launch point is on the held weapon.
            foreach (var head in Starter.Heads)
                model.SetHeadModel(ModelLibrary.Find(head.modelObject));
            foreach (var item in Starter.CustomEquipments)
            {
                model.SetCustomModel(item.containerIndex, ModelLibrary.Find(item.modelObject));
                Assert.NotNull(model.customModels[item.containerIndex]);
            }
            foreach (var weapon in Starter.Weapons)
            {
                // Only the right hand gets a model, so the launch transform asked for with false
                // must lie under the right-hand container.
                model.SetWeaponModel(ModelLibrary.Find(weapon.rightHandObject), null, null);
                Assert.True(model.TryGetDamageLaunchTransform(false, out var muzzle), weapon.name);
                Assert.True(muzzle!.IsChildOf(model.rightHandContainer!));
            }
            host.Step(0.02f);
        }
    }

    [Fact]
    public void TheContentColourPaintsTheModel()
    {
        var body = new CharacterData { name = "pink", modelObject = "body_trooper", color = "#ff00ff" };
        ModelLibrary.Register([body], [], [], []);
        var model = EngineObject.Instantiate(ModelLibrary.FindBody("body_trooper")!);
        // Colours are read from the instance's shared materials; finding one painted renderer is
        // enough, since other parts may keep their own colour.
        var colours = model.GetComponentsInChildren<MeshRenderer>().Select(r => r.sharedMaterial!.color).ToList();
        // #ff00ff is full red, no green and full blue, which gives (1, 0, 1).
        Assert.Contains(new Color(1f, 0f, 1f), colours);
    }

    [Fact]
    public void ACopyOfAWornBodyHasItsOwnBonesAnimatorAndEquipment()
    {
        Register(Starter);
        var model = EngineObject.Instantiate(ModelLibrary.FindBody("body_juggernaut")!);
        model.SetHeadModel(ModelLibrary.Find("head_crown"));
        model.SetWeaponModel(ModelLibrary.Find("model_rifle"), null, null);
        model.SetCustomModel(0, ModelLibrary.Find("equip_pack"));
        // Set before the copy is made, so the test can see that the animator's parameter values
        // travel with it.
        model.CacheAnimator!.SetFloat(CharacterAnimations.MoveSpeed, 6f);
        host.Step(0.3f);

        var copy = EngineObject.Instantiate(model);
        var animator = copy.CacheAnimator!;
        Assert.NotSame(model.CacheAnimator, animator);
        Assert.Equal(6f, animator.GetFloat(CharacterAnimations.MoveSpeed));
        // Changing the copy and then reading the model proves that the two do not share parameter
        // storage.
        animator.SetBool(CharacterAnimations.IsDead, true);
        Assert.False(model.CacheAnimator!.GetBool(CharacterAnimations.IsDead));

        var rig = animator.rig!;
        Assert.Equal(model.CacheAnimator.rig!.boneCount, rig.boneCount);
        // A bone found through the copy's rig must sit under the copy's transform; a rig still
        // bound to the model's bones would animate the wrong body.
        Assert.True(rig.GetBone(CharacterAnimations.Hips)!.IsChildOf(copy.transform));
        Assert.True(copy.customModels[0]!.transform.IsChildOf(copy.transform));
        Assert.True(copy.TryGetDamageLaunchTransform(false, out var muzzle) && muzzle!.IsChildOf(copy.transform));

        // The copy dies on its own; the original keeps running.
        for (int i = 0; i < 40; i++)
            host.Step(0.02f);
        // The 40 steps of 0.02 s give the copy 0.8 s to reach the Dead state.
        Assert.Equal("Dead", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal("Locomotion", model.CacheAnimator.GetCurrentAnimatorStateInfo(0).name);
        // Low hips show that the death pose reached the bones and not just the state machine.
        Assert.True(rig.GetBone(CharacterAnimations.Hips)!.position.Y < 0.4f);
    }
}
