/*
 * Steps a headless host frame by frame and checks when coroutines resume, in what order, and what
 * ends them. Most tests start Marks, which logs its label and the frame number after each wait,
 * often into the list that Runner's own callbacks write to, so that one log shows the order within
 * a frame. The expected frame numbers count from 1, which relies on the new host that each test
 * gets, since xUnit creates the class anew for each one.
 */
using System.Collections;

namespace Skirmish.Engine.Tests.Routines;

using Time = Skirmish.Engine.Time;

public class RoutineTests
{
    private readonly HeadlessHost host = new();

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public override void Update() => Log.Add("Update");
        public override void LateUpdate() => Log.Add("LateUpdate");
        public override void FixedUpdate() => Log.Add("FixedUpdate");
    }

    private static Runner MakeRunner() => new GameObject("r").AddComponent<Runner>();

    /// <summary>
    /// The entry is written after the yield, so its number is the frame in which the wait ended,
    /// not the one in which it began. The same wait object is yielded on each pass, so it has to
    /// work more than once.
    /// </summary>
    private static IEnumerator Marks(List<string> log, string label, object? wait, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            log.Add($"{label}@{Time.frameCount}");
        }
    }

    [Fact]
    public void WaitForSecondsResumesOnTheFifthFrameOfTenthSeconds()
    {
        var r = MakeRunner();
        // At 0.1 seconds a frame, four frames reach only 0.4, and the fifth reaches 0.5. Rounding
        // in that sum must not push the resumption to frame six.
        r.StartCoroutine(Marks(r.Log, "w", new WaitForSeconds(0.5f)));
        for (int i = 1; i <= 4; i++)
            host.Step(0.1f);
        Assert.DoesNotContain(r.Log, s => s.StartsWith("w@"));
        host.Step(0.1f);
        Assert.Contains("w@5", r.Log);
    }

    [Fact]
    public void RealtimeWaitIgnoresTimeScale()
    {
        var r = MakeRunner();
        // With a scale of 0 scaled time stands still, so the scaled wait can never end, while the
        // realtime wait ends in the fifth of the ten frames.
        Time.timeScale = 0f;
        r.StartCoroutine(Marks(r.Log, "real", new WaitForSecondsRealtime(0.5f)));
        r.StartCoroutine(Marks(r.Log, "scaled", new WaitForSeconds(0.5f)));
        host.Advance(1f, 0.1f);
        Assert.Contains("real@5", r.Log);
        Assert.DoesNotContain(r.Log, s => s.StartsWith("scaled"));
    }

    [Fact]
    public void YieldPointsResumeAtTheirPlaceInTheFrame()
    {
        var r = MakeRunner();
        r.StartCoroutine(Marks(r.Log, "null", null));
        r.StartCoroutine(Marks(r.Log, "end", new WaitForEndOfFrame()));
        r.StartCoroutine(Marks(r.Log, "fixed", new WaitForFixedUpdate()));
        // A frame of 0.02 seconds holds exactly one fixed step, so FixedUpdate and its waiting
        // routine each appear once in the log.
        host.Step(0.02f);
        // Each kind of wait resumes right after the callbacks of its phase: fixed waits after
        // FixedUpdate, null after Update, and end-of-frame waits after LateUpdate.
        Assert.Equal(new[] { "FixedUpdate", "fixed@1", "Update", "null@1", "LateUpdate", "end@1" }, r.Log);
    }

    [Fact]
    public void RepeatedEndOfFrameWaitsOncePerFrame()
    {
        var r = MakeRunner();
        // The routine asks for the next wait while end-of-frame routines are being resumed. That
        // wait must count for the following frame; otherwise all three marks would land in frame
        // 1.
        r.StartCoroutine(Marks(r.Log, "end", new WaitForEndOfFrame(), times: 3));
        host.Step(0.01f);
        host.Step(0.01f);
        Assert.Equal(new[] { "end@1", "end@2" }, r.Log.Where(s => s.StartsWith("end")));
    }

    [Fact]
    public void ConditionsAndNestedRoutines()
    {
        var r = MakeRunner();
        bool open = false;
        IEnumerator Inner()
        {
            yield return new WaitUntil(() => open);
            r.Log.Add("inner");
        }
        IEnumerator Outer()
        {
            // Outer is held until the yielded enumerator has finished, just as it is further down
            // by the handle that StartCoroutine returns.
            yield return Inner();
            r.Log.Add("after-inner");
            yield return r.StartCoroutine(Marks(r.Log, "child", null, times: 2));
            r.Log.Add("after-child");
            yield return new WaitWhile(() => open);
            r.Log.Add("closed");
        }
        r.StartCoroutine(Outer());
        host.Step(0.01f);
        Assert.DoesNotContain("inner", r.Log);
        open = true;
        // Frame 2 finishes Inner and starts the child, whose first null wait ends in frame 3 and
        // its second in frame 4. Outer goes on in that same frame 4, so three steps are enough.
        host.Step(0.01f);
        host.Step(0.01f);
        host.Step(0.01f);
        var marks = r.Log.Where(s => !s.Contains("Update")).ToArray();
        Assert.Equal(new[] { "inner", "after-inner", "child@3", "child@4", "after-child" }, marks.Take(5));
        // The WaitWhile has held Outer since frame 4; once the flag is false, the next step lets
        // it through.
        open = false;
        host.Step(0.01f);
        Assert.Equal("closed", r.Log.Last(s => !s.Contains("Update")));
    }

    [Fact]
    public void StoppedByHandleByEnumeratorOrAll()
    {
        var r = MakeRunner();
        var byHandle = r.StartCoroutine(Marks(r.Log, "h", null, 10));
        // The enumerator is kept in a variable because StopCoroutine has to be given the same
        // object that was started.
        var e = Marks(r.Log, "e", null, 10);
        r.StartCoroutine(e);
        host.Step(0.01f);
        r.StopCoroutine(byHandle);
        r.StopCoroutine(e);
        // The handle reports done at once, without another frame having to run.
        Assert.True(byHandle.isDone);
        host.Step(0.01f);
        Assert.Equal(new[] { "h@1", "e@1" }, r.Log.Where(s => s.Contains('@')));

        r.StartCoroutine(Marks(r.Log, "a", null, 10));
        // The routine is stopped before its first frame, so not even one mark is written.
        r.StopAllCoroutines();
        host.Step(0.01f);
        Assert.DoesNotContain(r.Log, s => s.StartsWith("a@"));
    }

    [Fact]
    public void EndOnDestroyAndDeactivationButNotOnDisable()
    {
        var parent = new GameObject("p");
        var disabled = MakeRunner();
        var deactivated = MakeRunner();
        deactivated.transform.SetParent(parent.transform);
        var destroyed = MakeRunner();
        // A separate list keeps the marks of the three routines free of the callback entries that
        // each Runner writes to its own log.
        var log = new List<string>();
        disabled.StartCoroutine(Marks(log, "disabled", null, 10));
        var d = deactivated.StartCoroutine(Marks(log, "deactivated", null, 10));
        destroyed.StartCoroutine(Marks(log, "destroyed", null, 10));
        disabled.enabled = false;
        parent.SetActive(false);
        // Destroy takes effect later than the call, so this routine still resumes once in frame 1
        // and is gone by frame 2. Deactivating the parent ends its child's routine at once, before
        // any mark, whereas a component that is merely disabled keeps its routine running.
        EngineObject.Destroy(destroyed.gameObject);
        host.Step(0.01f);
        host.Step(0.01f);
        Assert.Equal(new[] { "disabled@1", "destroyed@1", "disabled@2" }, log);
        Assert.True(d.isDone);

        // Reactivating does not revive it; starting on an inactive object is refused.
        parent.SetActive(true);
        // The parent is switched off again so that the start below meets an inactive object. The
        // caller still gets a handle, one that is already done, and not null.
        parent.SetActive(false);
        var refused = deactivated.StartCoroutine(Marks(log, "x", null));
        Assert.True(refused.isDone);
    }

    [Fact]
    public void AThrowingRoutineEndsAndIsLogged()
    {
        var r = MakeRunner();
        var errors = new List<string>();
        // A named function lets the finally block remove the same handler again. Log.Logged is
        // static, so a handler left behind would outlive the test.
        void OnLog(LogLevel l, string m)
        {
            if (l == LogLevel.Error)
                errors.Add(m);
        }
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("kaput");
        }
        Log.Logged += OnLog;
        try
        {
            var c = r.StartCoroutine(Bad());
            // The exception does not come out of Step; it ends the routine and is passed on as an
            // error message.
            host.Step(0.01f);
            Assert.True(c.isDone);
            Assert.Contains(errors, e => e.Contains("kaput"));
        }
        finally
        {
            Log.Logged -= OnLog;
        }
    }
}
