/*
 * Checks that engine state reached through static members (world, input, screen, time, scenes,
 * templates, log) belongs to the execution flow that uses it. Threads and tasks started normally
 * inherit the test's flow, while InAnotherFlow starts a thread with that inheritance cut off, to
 * act as a neighbouring test. The tests change state on one side, wait for that work to end, and
 * then read the state from the test's own flow.
 */
namespace Skirmish.Engine.Tests.Core;

/// <summary>
/// One world per flow (the test projects run with <see cref="World.OnePerFlow"/>): what a test, its
/// threads and its tasks do reaches their own world only, never a test running beside it.
/// </summary>
public class WorldFlowTests
{
    /// <summary>Runs <paramref name="work"/> on a thread that does not inherit this flow: another test, as far as the engine knows.</summary>
    private static T InAnotherFlow<T>(Func<T> work)
    {
        T result = default!;
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            // An exception that escaped a raw thread would end the whole test process, so it is
            // carried back and rethrown to the caller as an inner exception.
            try { result = work(); }
            catch (Exception e) { failed = e; }
        });
        // The execution context is captured when the thread starts, so suppression has to surround
        // Start; disposing it restores normal flow for the caller.
        using (ExecutionContext.SuppressFlow())
            thread.Start();
        thread.Join();
        return failed is null ? result : throw new InvalidOperationException("the other flow failed", failed);
    }

    [Fact]
    public void ThreadsAndTasksStartedInAFlowShareItsWorldAndAnotherFlowsStateNeverReachesIt()
    {
        var mine = World.Reset();
        var kept = new GameObject("Mine");
        SceneManager.Register("Mine", () => { });
        Templates.Register("Mine", () => new GameObject("Copy"));

        World? onThread = null;
        var thread = new Thread(() => onThread = World.Current);
        thread.Start();
        thread.Join();
        Assert.Same(mine, onThread);
        Assert.Same(mine, Task.Run(() => World.Current).GetAwaiter().GetResult());

        // These values differ from the ones asserted below, so a leak would show: for example, the
        // width would read 800 instead of 1280.
        var other = InAnotherFlow(() =>
        {
            var w = World.Reset();
            var frame = new InputFrame();
            frame.held.Add(KeyCode.D);
            Input.BeginFrame(frame);
            Screen.SetSize(800, 600);
            Skirmish.Engine.Time.timeScale = 0.5f;
            Skirmish.Engine.Prefs.Store = new MemoryPrefsStore();
            LayerMask.SetLayerName(9, "Other");
            SceneManager.Register("Other", () => { });
            w.Tick(0.1f);
            return w;
        });

        Assert.NotSame(mine, other);
        Assert.Same(mine, World.Current);
        Assert.False(kept.IsDestroyed);
        Assert.False(Input.GetKey(KeyCode.D));
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        Assert.Equal(1f, Skirmish.Engine.Time.timeScale);
        Assert.Equal(0, Skirmish.Engine.Time.frameCount);
        Assert.Equal("", LayerMask.LayerToName(9));
        Assert.True(SceneManager.IsRegistered("Mine"));
        Assert.False(SceneManager.IsRegistered("Other"));
        Assert.True(Templates.Contains("Mine"));
    }

    [Fact]
    public void AResetFromATaskOfTheFlowIsTheFlowsNewWorldAndKeepsOnlyWhatTheHostSetUp()
    {
        World.Reset();
        var store = new MemoryPrefsStore();
        Skirmish.Engine.Prefs.Store = store;
        var clock = new SteppedClock();
        Skirmish.Engine.Time.clock = clock;
        var frame = new InputFrame();
        frame.held.Add(KeyCode.Space);
        Input.BeginFrame(frame);
        Screen.SetSize(640, 480);

        // Context values set inside a task do not flow back to its caller, so the reset must reach
        // this flow through something both share.
        var fresh = Task.Run(World.Reset).GetAwaiter().GetResult();

        Assert.Same(fresh, World.Current);
        Assert.Same(store, Skirmish.Engine.Prefs.Store);
        Assert.Same(clock, Skirmish.Engine.Time.clock);
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.Equal(1280, Screen.width);
    }

    [Fact]
    public void ALogListenerHearsItsOwnFlowOnly()
    {
        new HeadlessHost();
        var heard = new List<string>();
        // The lock is there because the task logs from a pool thread. Keeping the delegate in a
        // variable lets the finally block remove the same listener.
        Action<LogLevel, string> listen = (_, line) => { lock (heard) heard.Add(line); };
        Log.Logged += listen;
        try
        {
            Log.Info("[WorldFlowTests] mine");
            Task.Run(() => Log.Info("[WorldFlowTests] my task")).GetAwaiter().GetResult();
            InAnotherFlow(() =>
            {
                World.Reset();
                Log.Info("[WorldFlowTests] another test's");
                return 0;
            });
        }
        finally
        {
            Log.Logged -= listen;
        }
        // The comparison covers order and count, so a line from the other flow would fail it as a
        // third entry.
        Assert.Equal(["[WorldFlowTests] mine", "[WorldFlowTests] my task"], heard);
    }
}
