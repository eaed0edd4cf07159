/*
 * Checks the ways to make objects with Instantiate: from a registered template, whose builder
 * function runs for each new object, from a live object, whose components are copied, and from a
 * data asset. Pickup is the probe: it notes what Awake saw and holds references both into and out
 * of its own hierarchy. Templates are kept in a static registry, so it is cleared before and after
 * each test.
 */
namespace Skirmish.Engine.Tests.Scenes;

public class TemplateTests : IDisposable
{
    public TemplateTests()
    {
        // The host is not kept in a field because no test here steps a frame.
        new HeadlessHost();
        Templates.Clear();
    }

    public void Dispose() => Templates.Clear();

    private sealed class Pickup : Behaviour
    {
        public int Amount;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran can be told from one that saw an amount of
        /// 0.
        /// </summary>
        public int AmountSeenInAwake = -1;
        public Transform? Model;
        public List<GameObject> Parts = new();
        /// <summary>
        /// Left out of copying by the attribute, so OnCopied has to work it out again from the
        /// original: an amount of 7 gives 14.
        /// </summary>
        [NonSerialized] public int Derived;
        public override void Awake() => AmountSeenInAwake = Amount;
        protected internal override void OnCopied(Component original) => Derived = ((Pickup)original).Amount * 2;
    }

    private static Pickup BuildPickup()
    {
        var root = new GameObject("pickup");
        var p = root.AddComponent<Pickup>();
        // The amount is set only after AddComponent has returned. An Awake that ran inside that
        // call would see 0, so the template has to hold it back until the builder is done.
        p.Amount = 25;
        var model = new GameObject("model");
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = new Vector3(0, 1, 0);
        // Model and Parts both point at the same child, so the copy test can check a plain field
        // as well as the entries of a list.
        p.Model = model.transform;
        p.Parts.Add(model);
        return p;
    }

    [Fact]
    public void BuildersFinishBeforeAwakeAndTypedTemplatesReturnTheRoot()
    {
        var t = Templates.Register("pickup", BuildPickup);
        var parent = new GameObject("spawns");
        parent.transform.position = new Vector3(10, 0, 0);

        // The position given is in world space: the parent stands at x = 10, yet the new object
        // ends up at (1, 2, 3) and not at (11, 2, 3).
        Pickup a = EngineObject.Instantiate(t, new Vector3(1, 2, 3), Quat.Euler(0, 90, 0), parent.transform);
        Assert.Equal(25, a.AmountSeenInAwake);
        Assert.Same(parent.transform, a.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        Assert.Same(t, a.gameObject.template);

        var b = EngineObject.Instantiate(Templates.Get("pickup"), parent.transform);
        Assert.Equal(new Vector3(10, 0, 0), b.transform.position); // builder's local pose, under the parent
        Assert.NotSame(a.gameObject, b);
    }

    [Fact]
    public void MissingOrMistypedTemplatesAreClearErrors()
    {
        Templates.Register("plain", () => new GameObject("plain"));
        Assert.Contains("ghost", Assert.Throws<KeyNotFoundException>(() => Templates.Get("ghost")).Message);
        // The type is checked on lookup, before anything is instantiated. The template exists, so
        // the error differs from the one for a missing name.
        Assert.Throws<InvalidCastException>(() => Templates.Get<Pickup>("plain"));
        Assert.False(Templates.TryGet("ghost", out _));
    }

    [Fact]
    public void CopyingALiveObjectRedirectsInnerReferences()
    {
        var original = BuildPickup();
        original.Amount = 7;
        var outside = new GameObject("outside");
        // This object is not part of the copied hierarchy, so the copy must keep pointing at it
        // and not get a clone of its own.
        original.Parts.Add(outside);
        original.gameObject.layer = 5;

        var copy = EngineObject.Instantiate(original, new Vector3(0, 0, 5), Quaternion.Identity);

        Assert.NotSame(original, copy);
        Assert.Equal(7, copy.Amount);
        // Fields are copied before Awake runs on the copy; otherwise it would have seen 0 here.
        Assert.Equal(7, copy.AmountSeenInAwake);
        Assert.Equal(14, copy.Derived); // rebuilt by the copy hook, not copied
        Assert.Equal("pickup(Clone)", copy.name);
        Assert.Equal(5, copy.gameObject.layer);
        Assert.Same(copy.transform.GetChild(0), copy.Model);
        // The list itself has to be new. With a shared one, adding a part to the copy would change
        // the original too.
        Assert.NotSame(original.Parts, copy.Parts);
        Assert.Same(copy.Model!.gameObject, copy.Parts[0]);
        Assert.Same(outside, copy.Parts[1]);
        Assert.Equal(new Vector3(0, 1, 5), copy.Model.position);
    }

    [Fact]
    public void AFailingBuilderLeavesNothingBehind()
    {
        // Registering does not run the builder, or this line would throw already. It fails only
        // after creating two objects, so Instantiate has to remove both and still let the
        // exception through.
        var t = Templates.Register("broken", () =>
        {
            var root = new GameObject("half");
            new GameObject("part").transform.SetParent(root.transform);
            throw new InvalidOperationException("bad data");
        });
        int before = World.Current.ObjectCount;
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(t));
        Assert.Equal(before, World.Current.ObjectCount);
        Assert.Null(GameObject.Find("half"));
    }

    private sealed class WeaponData : DataAsset
    {
        public int Damage;
    }

    [Fact]
    public void DataAssetsCopyShallowlyWithANewIdentity()
    {
        // A data asset is made with new and belongs to no game object. Its copy keeps the field
        // values but gets its own instance ID and the clone suffix in its name.
        var sword = new WeaponData { name = "sword", Damage = 12 };
        var copy = EngineObject.Instantiate(sword);
        Assert.Equal(("sword(Clone)", 12), (copy.name, copy.Damage));
        Assert.NotEqual(sword.GetInstanceID(), copy.GetInstanceID());
    }
}
