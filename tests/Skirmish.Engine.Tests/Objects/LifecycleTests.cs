namespace Skirmish.Engine.Tests.Objects;

public class LifecycleTests
{
    private readonly HeadlessHost host = new();

    private sealed class Probe : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Tag = "";
        public Action<Probe>? OnUpdate;
        private void Add(string what) => Calls.Add($"{Tag}.{what}");
        public override void Awake() => Add("Awake");
        public override void OnEnable() => Add("OnEnable");
        public override void Start() => Add("Start");
        public override void FixedUpdate() => Add("FixedUpdate");
        public override void Update()
        {
            Add("Update");
            OnUpdate?.Invoke(this);
        }
        public override void LateUpdate() => Add("LateUpdate");
        public override void OnDisable() => Add("OnDisable");
        public override void OnDestroy() => Add("OnDestroy");
    }

    public LifecycleTests() => Probe.Calls.Clear();

    private static Probe Make(string tag, GameObject? parent = null)
    {
        var go = new GameObject(tag);
        if (parent is not null)
            go.transform.SetParent(parent.transform, false);
        var p = go.AddComponent<Probe>();
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void FirstFrameRunsAwakeEnableStartThenFrameCallsInOrder()
    {
        var p = Make("a");
        host.Step(0.02f);
        Assert.Equal(new[] { ".Awake", ".OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.Calls);
    }

    [Fact]
    public void DestroyDuringUpdateTakesEffectAtEndOfFrame()
    {
        var a = Make("a");
        var b = Make("b");
        host.Step(0.01f);
        Probe.Calls.Clear();
        a.OnUpdate = self => EngineObject.Destroy(b.gameObject);
        host.Step(0.01f);
        Assert.Contains("b.Update", Probe.Calls);
        Assert.Contains("b.LateUpdate", Probe.Calls);
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, Probe.Calls.Skip(Probe.Calls.Count - 2));
        Assert.True(EngineObject.IsNull(b) && EngineObject.IsNull(b.gameObject));
        Probe.Calls.Clear();
        host.Step(0.01f);
        Assert.DoesNotContain(Probe.Calls, c => c.StartsWith("b."));
    }
}
