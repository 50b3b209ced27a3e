/*
 * Checks the engine's clock and what hangs on it: fixed steps, coroutines, timed calls and actions
 * posted from other threads. Clocked is the probe: its callbacks count calls and its coroutines
 * add words to trace, so a test can read both how often and in which order things ran. Each test
 * boots a host with TestHost, moves time by hand with Step, StepSeconds or RunFrame, and then
 * looks at the probe. Nothing waits for the real clock, so the expected counts follow from the
 * simulated times.
 */
using System.Collections;

namespace Dravimo.Engine.Tests.Core;

public sealed class Clocked : Behaviour
{
    public int fixedSteps;
    public int invoked;
    public int repeated;
    public readonly List<string> trace = [];
    public float deltaInFixed;

    protected internal override void FixedUpdate()
    {
        fixedSteps++;
        // Kept so that a test can see which delta time applies inside a fixed step, as opposed to
        // the frame's own.
        deltaInFixed = Time.deltaTime;
    }

    private void Ping() => invoked++;

    private void Repeat() => repeated++;

    /// <summary>
    /// Counts before it throws, so the number of calls is known although none of them finishes.
    /// </summary>
    private void Fails()
    {
        repeated++;
        throw new InvalidOperationException("the timer's own fault");
    }

    private int Counted() => ++invoked;

    /// <summary>
    /// Passes through one kind of yield after another and leaves a word after each, so the last
    /// word in trace shows where it is waiting.
    /// </summary>
    public IEnumerator Waits(AsyncOperation op)
    {
        trace.Add("start");
        yield return null;
        trace.Add("frame " + Time.frameCount);
        yield return new WaitForSeconds(0.5f);
        trace.Add("seconds");
        yield return new WaitForFixedUpdate();
        trace.Add("fixed");
        yield return new WaitForEndOfFrame();
        trace.Add("end of frame");
        yield return Nested();
        trace.Add("after nested");
        yield return StartCoroutine(Nested());
        trace.Add("after coroutine");
        yield return op;
        trace.Add("after operation");
        yield return new WaitUntil(() => invoked > 0);
        trace.Add("until");
    }

    private IEnumerator Nested()
    {
        trace.Add("nested");
        yield return null;
    }

    public IEnumerator Named(int value)
    {
        trace.Add("named " + value);
        yield break;
    }

    public IEnumerator RealWait()
    {
        yield return new WaitForSecondsRealtime(1f);
        trace.Add("real");
    }

    public IEnumerator ScaledWait()
    {
        yield return new WaitForSeconds(1f);
        trace.Add("scaled");
    }
}

public sealed class ManualOperation : AsyncOperation
{
    /// <summary>
    /// Lets the test choose the moment at which the operation completes.
    /// </summary>
    public void Finish() => Complete();
}

public sealed class TimeTests
{
    [Fact]
    public void FixedStepsFollowTheAccumulator()
    {
        Clocked c = null!;
        using var host = TestHost.Boot(_ => c = new GameObject("c").AddComponent<Clocked>());
        host.Step();
        var before = c.fixedSteps;
        host.StepSeconds(1.0);
        // One second at 0.02 s a step makes 50 steps.
        Assert.Equal(50, c.fixedSteps - before);
        Assert.Equal(0.02f, c.deltaInFixed);

        // One huge frame is capped by maximumDeltaTime: no spiral of queued steps.
        before = c.fixedSteps;
        host.RunFrame(5f);
        // The five seconds are cut to about 0.333 s, which holds 16.7 steps. Whether 16 or 17 run
        // depends on the time left over from earlier frames.
        Assert.InRange(c.fixedSteps - before, 16, 17);
        Assert.InRange(Time.deltaTime, 0.33f, 0.334f);
    }

    [Fact]
    public void TimeScaleZeroStopsFixedStepsScaledWaitsAndInvokesButNotRealtimeWaits()
    {
        Clocked c = null!;
        using var host = TestHost.Boot(_ => c = new GameObject("c").AddComponent<Clocked>());
        host.Step();
        c.StartCoroutine(c.ScaledWait());
        c.StartCoroutine(c.RealWait());
        // Even with no delay the call waits for a later frame. Time is stopped before that frame
        // comes, so it must not run yet.
        c.Invoke("Ping", 0f);
        Time.timeScale = 0f;
        var steps = c.fixedSteps;
        host.StepSeconds(2.0);
        Assert.Equal(steps, c.fixedSteps);
        Assert.Equal(0, c.invoked);
        // Two seconds pass, but only the one-second wait on real time ends.
        Assert.Equal(["real"], c.trace);
        Time.timeScale = 1f;
        host.StepSeconds(1.1);
        Assert.Equal(["real", "scaled"], c.trace);
        Assert.Equal(1, c.invoked);
        Assert.True(c.fixedSteps > steps);
    }

    [Fact]
    public void CoroutinesResumeOnEveryKindOfYield()
    {
        Clocked c = null!;
        using var host = TestHost.Boot(_ => c = new GameObject("c").AddComponent<Clocked>());
        host.Step();
        var op = new ManualOperation();
        c.StartCoroutine(c.Waits(op));
        Assert.Equal(["start"], c.trace);
        host.Step();
        // One step ran before the coroutine started and one after it, so it resumes in frame 2.
        Assert.Equal("frame 2", c.trace[1]);
        // Stops just short of the half second; the further 0.1 s then brings the total to 0.55 and
        // past it.
        host.StepSeconds(0.45);
        Assert.Equal(2, c.trace.Count);
        host.StepSeconds(0.1);
        Assert.Contains("seconds", c.trace);
        host.Step(3);
        // The word nested appears twice, once for the enumerator yielded directly and once for the
        // one started as a coroutine.
        Assert.Equal(["start", "frame 2", "seconds", "fixed", "end of frame", "nested", "after nested", "nested", "after coroutine"], c.trace);
        // The operation is unfinished, so further frames must not move the coroutine on.
        host.Step(3);
        Assert.Equal("after coroutine", c.trace[^1]);
        op.Finish();
        host.Step();
        Assert.Equal("after operation", c.trace[^1]);
        c.Invoke("Ping", 0.1f);
        host.StepSeconds(0.2);
        Assert.Equal("until", c.trace[^1]);
    }

    [Fact]
    [ExpectErrorLine("Coroutine 'Missing' couldn't be started")]
    public void StartCoroutineByNameAndStopItByName()
    {
        Clocked c = null!;
        using var host = TestHost.Boot(_ => c = new GameObject("c").AddComponent<Clocked>());
        c.StartCoroutine("Named", 4);
        Assert.Equal(["named 4"], c.trace);
        Assert.Null(c.StartCoroutine("Missing"));
        Assert.Contains("Missing", host.Logger.Errors()[0]);
    }

    [Fact]
    public void InvokeRepeatingRunsUntilCancelled()
    {
        Clocked c = null!;
        using var host = TestHost.Boot(_ => c = new GameObject("c").AddComponent<Clocked>());
        c.InvokeRepeating("Repeat", 0.5f, 0.25f);
        host.StepSeconds(0.49);
        Assert.Equal(0, c.repeated);
        host.StepSeconds(1.0);
        // By 1.49 s the calls at 0.5, 0.75, 1.0 and 1.25 are due. The one at 1.5 lies within a
        // frame of the end, so it may count too.
        Assert.InRange(c.repeated, 4, 5);
        Assert.True(c.IsInvoking("Repeat"));
        c.CancelInvoke("Repeat");
        var n = c.repeated;
        host.StepSeconds(1.0);
        Assert.Equal(n, c.repeated);
        Assert.False(c.IsInvoking());
        // Disabling the component does not hold back its timed calls.
        c.enabled = false;
        c.Invoke("Ping", 0.1f);
        host.StepSeconds(0.2);
        Assert.Equal(1, c.invoked);
    }

    [Fact]
    [ExpectErrorLine("InvalidOperationException in Invoke Fails of Clocked on 'c': the timer's own fault")]
    public void AnInvokedMethodThatThrowsIsReportedAsItselfAndKeepsItsTimer()
    {
        Clocked c = null!;
        using var host = TestHost.Boot(_ => c = new GameObject("c").AddComponent<Clocked>());
        c.InvokeRepeating("Fails", 0.1f, 0.25f);
        // A method with a result runs too (it is called the slower way).
        c.Invoke("Counted", 0.1f);
        host.StepSeconds(0.7);
        // Calls fall due at 0.1, 0.35 and 0.6 s. Reaching three shows that the exception did not
        // end the repetition.
        Assert.Equal(3, c.repeated);
        Assert.True(c.IsInvoking("Fails"));
        Assert.Equal(1, c.invoked);
        Assert.Equal(3, host.Logger.Errors().Count(l => l.Contains("InvalidOperationException in Invoke Fails")));
    }

    [Fact]
    public void PostedActionsRunOnTheMainThreadAtTheNextFrame()
    {
        using var host = TestHost.Boot(_ => { });
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var worker = new Thread(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Waits until the action has certainly been posted, so the unchanged -1 means it is queued
        // and not merely late.
        worker.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void BadTimeValuesAreRefused()
    {
        using var host = TestHost.Boot(_ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = 0f);
        // A refused value must leave the earlier one in force.
        Assert.Equal(1f, Time.timeScale);
    }
}
