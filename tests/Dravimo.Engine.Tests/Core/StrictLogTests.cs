/*
 * Checks that a logged error fails a test unless the test method declares it. Each test boots a
 * host, lets a behaviour throw or stay quiet, then calls After on its own
 * FailOnLoggedErrorsAttribute. After is handed the reflected MethodInfo of an empty stub, whose
 * ExpectErrorLine attribute, or lack of one, decides which lines are allowed. Failure shows up as
 * an XunitException, so the tests catch it and read its message.
 */
using System.Reflection;
using Xunit.Sdk;

namespace Dravimo.Engine.Tests.Core;

/// <summary>The test host's check that runs after every test, called here by hand on hosts these tests boot.</summary>
public sealed class StrictLogTests
{
    private static readonly MethodInfo Undeclared = Method(nameof(DeclaresNothing));

    private static readonly MethodInfo DeclaresBoom = Method(nameof(DeclaresTheThrowersLine));

    [Fact]
    public void AnExceptionInABehaviourFailsTheTestAndTheHostLeftRunningIsShutDown()
    {
        var check = new FailOnLoggedErrorsAttribute();
        var host = TestHost.Boot(_ => new GameObject("Faulty Car").AddComponent<Thrower>());
        host.Step();
        var failure = Assert.Throws<XunitException>(() => check.After(Undeclared));
        Assert.Contains("exception: InvalidOperationException in Update of Thrower on 'Faulty Car': boom", failure.Message);
        Assert.Null(EngineHost.Current);
    }

    [Fact]
    public void AnErrorWhileTheSceneUnloadsCountsToo()
    {
        var check = new FailOnLoggedErrorsAttribute();
        // No frame is stepped and the host is not disposed here. OnDestroy first runs when After
        // shuts the host down, so the check has to look at the log after that shutdown.
        TestHost.Boot(_ => new GameObject("Leaves Badly").AddComponent<ThrowsOnDestroy>());
        var failure = Assert.Throws<XunitException>(() => check.After(Undeclared));
        Assert.Contains("in OnDestroy of ThrowsOnDestroy on 'Leaves Badly'", failure.Message);
    }

    [Fact]
    public void ADeclaredLinePassesAndADeclaredLineThatNeverCameFails()
    {
        var check = new FailOnLoggedErrorsAttribute();
        using (var host = TestHost.Boot(_ => new GameObject("Faulty Car").AddComponent<Thrower>()))
            host.Step(2);
        check.After(DeclaresBoom);

        using (var host = TestHost.Boot(_ => new GameObject("Fine Car")))
            host.Step(2);
        // The same check is used twice on purpose: if it still counted the first host's boom line,
        // the declaration would look fulfilled and nothing would be thrown.
        var failure = Assert.Throws<XunitException>(() => check.After(DeclaresBoom));
        Assert.Contains("expects error lines that were never logged", failure.Message);
    }

    [Fact]
    public void WarningsAndHostsOfEarlierChecksDoNotCount()
    {
        var check = new FailOnLoggedErrorsAttribute();
        using (var host = TestHost.Boot(_ => new GameObject("Faulty Car").AddComponent<Thrower>()))
            host.Step();
        Assert.Throws<XunitException>(() => check.After(Undeclared));
        using (var host = TestHost.Boot())
            Log.Warning("careful");
        // The After call above threw, yet it must also have finished with the faulty host, or its
        // old exception would fail this call too.
        check.After(Undeclared);
    }

    private static MethodInfo Method(string name)
        => typeof(StrictLogTests).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    private static void DeclaresNothing() { }

    [ExpectErrorLine("InvalidOperationException in Update of Thrower on 'Faulty Car': boom")]
    private static void DeclaresTheThrowersLine() { }

    private sealed class ThrowsOnDestroy : Behaviour
    {
        protected internal override void OnDestroy() => throw new InvalidOperationException("left a mess");
    }
}
