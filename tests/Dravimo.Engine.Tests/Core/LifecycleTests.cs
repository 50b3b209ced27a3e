/*
 * Fixes the order in which behaviours receive their callbacks, and when objects, components and
 * coroutines begin and end. Most tests build a scene in the Boot callback, advance whole frames
 * with Step and compare the log that Recorder behaviours append to a shared static list. Ticker
 * counts updates and coroutine ticks, Thrower fails in Update, and StartSeesOthers looks for an
 * object built after its own. Since the list outlives a test, it has to be cleared before use, and
 * often again once the setup has added its own entries.
 */
using System.Collections;

namespace Dravimo.Engine.Tests.Core;

public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Static, so the calls of different objects land in one list in the order they happen. Tests
    /// that read it must clear it first.
    /// </summary>
    public static readonly List<string> Calls = [];
    /// <summary>
    /// Identifies the object in the log. It is read when a callback runs, so a label set after an
    /// immediate Awake would come too late for that entry.
    /// </summary>
    public string label = "";

    protected internal override void Awake() => Calls.Add(label + ".Awake");
    protected internal override void OnEnable() => Calls.Add(label + ".OnEnable");
    protected internal override void Start() => Calls.Add(label + ".Start");
    protected internal override void Update() => Calls.Add(label + ".Update");
    protected internal override void OnDisable() => Calls.Add(label + ".OnDisable");
    protected internal override void OnDestroy() => Calls.Add(label + ".OnDestroy");
}

/// <summary>Counts its own frames and runs a coroutine that ticks once per frame.</summary>
public sealed class Ticker : Behaviour
{
    public int updates;
    public int routineTicks;

    protected internal override void Update() => updates++;

    public IEnumerator Tick()
    {
        while (true)
        {
            // Counts before yielding null, which suspends the routine until the next frame. The
            // loop never ends, so the count stops only when the engine drops the routine.
            routineTicks++;
            yield return null;
        }
    }
}

public sealed class Thrower : Behaviour
{
    protected internal override void Update() => throw new InvalidOperationException("boom");
}

public sealed class StartSeesOthers : Behaviour
{
    public bool sawLaterObject;

    /// <summary>
    /// Find can succeed here only if Start runs after the scene has been built to its end.
    /// </summary>
    protected internal override void Start() => sawLaterObject = GameObject.Find("created last") is not null;
}

public sealed class LifecycleTests
{
    [Fact]
    public void SceneObjectsAwakeAfterTheBuildAndStartBeforeTheirFirstUpdate()
    {
        Recorder.Calls.Clear();
        StartSeesOthers? early = null;
        using var host = TestHost.Boot(_ =>
        {
            early = new GameObject("first").AddComponent<StartSeesOthers>();
            new GameObject("a").AddComponent<Recorder>().label = "a";
            new GameObject("b").AddComponent<Recorder>().label = "b";
            new GameObject("created last");
            // Marks the end of the build. Its first place in the log proves that no Awake ran
            // while objects were still being created.
            Recorder.Calls.Add("built");
        });
        Assert.Equal(["built", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], Recorder.Calls);
        host.Step();
        // Start runs for both behaviours before either Update, rather than object by object. The
        // first five entries were checked before the step.
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update"], Recorder.Calls.Skip(5));
        Assert.True(early!.sawLaterObject);
    }

    [Fact]
    public void InstantiateWakesAnActiveHierarchyInsideTheCall()
    {
        Recorder.Calls.Clear();
        using var host = TestHost.Boot(_ => { });
        var template = TemplateWithChild();
        // Fetching the template must not count, so the list is emptied just before the clone is
        // made.
        Recorder.Calls.Clear();
        var clone = Object.Instantiate(template);
        // Parents wake before children, and each object gets Awake and OnEnable together. The
        // labels show that fields are copied before Awake runs.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Recorder.Calls);
        host.Step();
        Assert.Contains("root.Start", Recorder.Calls);
        Assert.Contains("child.Update", Recorder.Calls);
        Assert.True(clone.activeInHierarchy);
    }

    [Fact]
    public void TemplatesNeverReceiveCallbacks()
    {
        Recorder.Calls.Clear();
        using var host = TestHost.Boot(_ => { });
        TemplateWithChild();
        host.Step(3);
        Assert.Empty(Recorder.Calls);
    }

    private static GameObject TemplateWithChild()
    {
        var host = EngineHost.Current!;
        // The host holds the registration, so a second call on the same host reuses it and the
        // factory is registered once.
        if (!host.Content.Has("pair"))
        {
            host.Content.Register("pair", () =>
            {
                var root = new GameObject("root");
                root.AddComponent<Recorder>().label = "root";
                var child = new GameObject("child");
                child.transform.SetParent(root.transform);
                child.AddComponent<Recorder>().label = "child";
                return root;
            });
        }
        // Returns the registered template itself. It stays silent through any number of steps;
        // only clones of it receive callbacks.
        return host.Content.Get("pair");
    }

    [Fact]
    public void InactiveObjectsWakeWhenActivatedAndDisabledBehavioursSkipOnEnable()
    {
        Recorder.Calls.Clear();
        GameObject sleeper = null!;
        Recorder off = null!;
        using var host = TestHost.Boot(_ =>
        {
            sleeper = new GameObject("sleeper");
            sleeper.AddComponent<Recorder>().label = "s";
            // Deactivated during the build, before objects are woken, so it gets no Awake at load.
            sleeper.SetActive(false);
            off = new GameObject("off").AddComponent<Recorder>();
            off.label = "off";
            // A disabled behaviour on an active object still gets Awake, but OnEnable and Start
            // wait until it is enabled.
            off.enabled = false;
        });
        Assert.Equal(["off.Awake"], Recorder.Calls);
        host.Step();
        Assert.Equal(["off.Awake"], Recorder.Calls);
        sleeper.SetActive(true);
        Assert.Equal(["off.Awake", "s.Awake", "s.OnEnable"], Recorder.Calls);
        off.enabled = true;
        host.Step();
        // Both Starts precede both Updates. Starts follow the order of enabling, s and then off,
        // while the Updates put off first, which was also the first to wake.
        Assert.Equal(["off.OnEnable", "s.Start", "off.Start", "off.Update", "s.Update"], Recorder.Calls.Skip(3));
    }

    [Fact]
    public void UnloadAndQuitGiveEveryObjectOnDisableThenOnDestroy()
    {
        Recorder.Calls.Clear();
        // Declared without using because the test calls Shutdown itself and then inspects the
        // callbacks that it caused.
        var host = TestHost.Boot(_ =>
        {
            new GameObject("a").AddComponent<Recorder>().label = "a";
            new GameObject("b").AddComponent<Recorder>().label = "b";
        });
        host.Step();
        Recorder.Calls.Clear();
        host.LoadScene("Next", _ => new GameObject("c").AddComponent<Recorder>().label = "c");
        // The old scene gets OnDisable for all its objects before the first OnDestroy, and the new
        // scene wakes only after that.
        Assert.Equal(["a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy", "c.Awake", "c.OnEnable"], Recorder.Calls);
        Recorder.Calls.Clear();
        host.Shutdown();
        Assert.Equal(["c.OnDisable", "c.OnDestroy"], Recorder.Calls);
    }

    [Fact]
    public void DeactivatingStopsCoroutinesButDisablingDoesNot()
    {
        Ticker a = null!, b = null!;
        using var host = TestHost.Boot(_ =>
        {
            a = new GameObject("a").AddComponent<Ticker>();
            b = new GameObject("b").AddComponent<Ticker>();
        });
        host.Step();
        a.StartCoroutine(a.Tick());
        b.StartCoroutine(b.Tick());
        host.Step(2);
        a.enabled = false;
        b.gameObject.SetActive(false);
        // Taking the counts here makes the checks relative, so they do not depend on whether
        // StartCoroutine already runs the first tick.
        var (aTicks, bTicks) = (a.routineTicks, b.routineTicks);
        host.Step(3);
        Assert.Equal(aTicks + 3, a.routineTicks);
        Assert.Equal(bTicks, b.routineTicks);
        b.gameObject.SetActive(true);
        host.Step(2);
        // Reactivating the object does not revive its coroutine; it would have to be started
        // again.
        Assert.Equal(bTicks, b.routineTicks);
    }

    [Fact]
    [ExpectErrorLine("InvalidOperationException in Update of Thrower on 'Faulty Car': boom")]
    public void AnExceptionIsLoggedWithObjectAndComponentAndTheFrameGoesOn()
    {
        Ticker after = null!;
        using var host = TestHost.Boot(_ =>
        {
            new GameObject("Faulty Car").AddComponent<Thrower>();
            after = new GameObject("after").AddComponent<Ticker>();
        });
        host.Step(2);
        // Thrower comes first in the scene and fails in both frames, yet the behaviour after it is
        // updated both times.
        Assert.Equal(2, after.updates);
        var lines = host.Logger.Errors();
        Assert.Equal(2, lines.Length);
        Assert.Contains("Thrower", lines[0]);
        Assert.Contains("'Faulty Car'", lines[0]);
        Assert.Contains("Update", lines[0]);
        Assert.Equal(2, host.Logger.ExceptionCount);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        Recorder.Calls.Clear();
        GameObject go = null!;
        using var host = TestHost.Boot(_ =>
        {
            go = new GameObject("doomed");
            go.AddComponent<Recorder>().label = "d";
            new GameObject("child").transform.SetParent(go.transform);
        });
        host.Step();
        Object.Destroy(go);
        // Until the next step the object counts as alive and can still be found by name.
        Assert.True(go.IsAlive());
        Assert.NotNull(GameObject.Find("doomed"));
        host.Step();
        Assert.False(go.IsAlive());
        // Destruction includes children. The transform of the dead object can still be read to
        // reach them.
        Assert.False(go.transform.GetChild(0).gameObject.IsAlive());
        Assert.Null(GameObject.Find("doomed"));
        Assert.Null(GameObject.Find("child"));
        Assert.Equal(["d.OnDisable", "d.OnDestroy"], Recorder.Calls.Where(c => c is "d.OnDisable" or "d.OnDestroy"));
        // IsAlive accepts null and answers false, so callers need no separate null check.
        Assert.False(((Object?)null).IsAlive());
    }

    [Fact]
    public void DelayedDestroyWaitsInGameTime()
    {
        GameObject go = null!;
        using var host = TestHost.Boot(_ => go = new GameObject("later"));
        Object.Destroy(go, 1f);
        host.StepSeconds(0.9);
        Assert.True(go.IsAlive());
        // The total is now 1.1 seconds of stepped time, past the 1 second delay; at 0.9 the object
        // was still there.
        host.StepSeconds(0.2);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void ADestroyedComponentLeavesItsObject()
    {
        Ticker t = null!;
        using var host = TestHost.Boot(_ => t = new GameObject("x").AddComponent<Ticker>());
        host.Step();
        Object.Destroy(t);
        host.Step();
        Assert.False(t.IsAlive());
        // Destroying a component removes it from its object and leaves the object alive.
        Assert.True(t.gameObject.IsAlive());
        Assert.Null(t.gameObject.GetComponent<Ticker>());
    }

    [Fact]
    public void OnlyOneComponentWhereTheTypeSaysSo()
    {
        using var host = TestHost.Boot(_ => { });
        var go = new GameObject("x");
        go.AddComponent<Single>();
        var e = Assert.Throws<InvalidOperationException>(() => go.AddComponent<Single>());
        Assert.Contains("only one", e.Message);
    }

    /// <summary>
    /// The attribute is what makes the second AddComponent throw.
    /// </summary>
    [DisallowMultipleComponent]
    public sealed class Single : Behaviour;
}
