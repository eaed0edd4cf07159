/*
 * Checks how components and objects are found: on one object, down and up the hierarchy, by path
 * and across the whole world. It also covers the layer range and components that are added because
 * another requires them. The nested behaviours have no code and serve merely as things to search
 * for.
 */
namespace Skirmish.Engine.Tests.Objects;

public class ComponentQueryTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets a new host. The exact counts over
    /// the whole world rely on no objects being left from another test.
    /// </summary>
    public ComponentQueryTests() => new HeadlessHost();

    private interface IMarker { }
    private sealed class Marked : Behaviour, IMarker { }
    private sealed class Other : Behaviour { }

    [Fact]
    public void InterfacesWorkAsTypeArguments()
    {
        var go = new GameObject("a");
        var m = go.AddComponent<Marked>();
        Assert.Same(m, go.GetComponent<IMarker>());
        Assert.True(go.TryGetComponent<IMarker>(out var found) && found == m);
        Assert.False(go.TryGetComponent<Other>(out _));
        Assert.Single(EngineObject.FindObjectsOfType<IMarker>());
    }

    [Fact]
    public void ChildSearchesSkipInactiveUnlessAsked()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var deep = new GameObject("deep");
        deep.transform.SetParent(child.transform);
        var m = deep.AddComponent<Marked>();
        // The component stays enabled and its own object stays switched on; turning off the object
        // between them is enough to hide it from searches that do not ask for inactive ones.
        child.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Marked>());
        Assert.Same(m, root.GetComponentInChildren<Marked>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Marked>());
        Assert.Single(root.GetComponentsInChildren<Marked>(true));
        Assert.Empty(EngineObject.FindObjectsOfType<Marked>());
        Assert.Null(EngineObject.FindObjectOfType<Marked>());
        Assert.Same(m, EngineObject.FindObjectOfType<Marked>(includeInactive: true));

        child.SetActive(true);
        Assert.Same(m, root.GetComponentInChildren<Marked>());
        var onRoot = root.AddComponent<Other>();
        // The search climbs from two levels down and passes child, which has no Other, before it
        // reaches root.
        Assert.Same(onRoot, m.GetComponentInParent<Other>());
        Assert.Equal("root/child", child.transform.parent!.name + "/" + child.name);
        // A search from a transform takes a path relative to it, without its own name, while
        // GameObject.Find begins with the name of the root.
        Assert.Same(deep.transform, root.transform.Find("child/deep"));
        Assert.Same(deep, GameObject.Find("root/child/deep"));
        Assert.Null(root.transform.Find("child/missing"));
    }

    [Fact]
    public void LayerOutOfRangeIsRefused()
    {
        // 31 is the highest layer allowed. A refused value must not be stored, so the layer is
        // read again after both throws.
        var go = new GameObject("a") { layer = 31 };
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = -1);
        Assert.Equal(31, go.layer);
    }

    [RequireComponent(typeof(Other))]
    private sealed class NeedsOther : Behaviour { }

    [Fact]
    public void RequiredComponentsAreAddedFirst()
    {
        var go = new GameObject("a");
        go.AddComponent<NeedsOther>();
        // The test adds NeedsOther alone; Other comes from the attribute on that class.
        Assert.NotNull(go.GetComponent<Other>());
        Assert.Equal(3, go.GetComponents<Component>().Length); // transform, other, needs-other
    }
}
