/*
 * Checks the holder that keeps track of one component of a type. Find looks through the scene and
 * remembers its result, while Claim and Set are told which one to hold; Live gives the held one,
 * or null once it is destroyed. The holders are static and outlast the hosts, so they must not
 * hand a component from an earlier test to a later one.
 */
namespace Dravimo.Engine.Tests.Core;

public sealed class SingleInstanceTests
{
    public sealed class Pool : Behaviour;

    /// <summary>
    /// Separate from Registered, so that what a search remembers can't block a claim.
    /// </summary>
    private static readonly SingleInstance<Pool> Searched = new();

    private static readonly SingleInstance<Pool> Registered = new();

    [Fact]
    public void FindHoldsTheFirstActiveOneAndSearchesAgainOnlyOnceItIsDestroyed()
    {
        Pool first = null!, second = null!;
        using var host = TestHost.Boot(_ =>
        {
            // Created first but inactive, so a search that ignored the active state would return
            // this one.
            new GameObject("sleeping").AddComponent<Pool>().gameObject.SetActive(false);
            first = new GameObject("first").AddComponent<Pool>();
            second = new GameObject("second").AddComponent<Pool>();
        });
        Assert.Same(first, Searched.Find());
        // Inactivity matters only while searching: a component already held stays held until it is
        // destroyed.
        first.gameObject.SetActive(false);
        Assert.Same(first, Searched.Find());
        Object.Destroy(first.gameObject);
        host.Step();
        Assert.Same(second, Searched.Find());
        Object.Destroy(second.gameObject);
        host.Step();
        Assert.Null(Searched.Find());
        Assert.Null(Searched.Live);
    }

    [Fact]
    public void FindOrCreateMakesANamedObjectOnlyWhenTheSceneHasNone()
    {
        using var host = TestHost.Boot(_ => { });
        var made = Searched.FindOrCreate("Pool Keeper");
        Assert.Equal("Pool Keeper", made.gameObject.name);
        Assert.Same(made, Searched.FindOrCreate("Pool Keeper"));
        Assert.Single(Object.FindObjectsOfType<Pool>());
    }

    [Fact]
    public void ClaimKeepsTheFirstLiveOneAndSetReplacesIt()
    {
        Pool a = null!, b = null!;
        using var host = TestHost.Boot(_ =>
        {
            a = new GameObject("a").AddComponent<Pool>();
            b = new GameObject("b").AddComponent<Pool>();
        });
        Assert.True(Registered.Claim(a));
        Assert.False(Registered.Claim(b));
        Assert.Same(a, Registered.Live);
        // Set replaces a although it is still alive, where Claim has just refused to.
        Registered.Set(b);
        Assert.Same(b, Registered.Live);
        Object.Destroy(b.gameObject);
        host.Step();
        Assert.Null(Registered.Live);
        // With b destroyed the place is free again, so the claim succeeds.
        Assert.True(Registered.Claim(a));
    }
}
