/*
 * Covers calling behaviour methods by name through SendMessage, and the project's lists of tags
 * and layers. Lamp and Horn both answer EnableLights, one privately and one publicly, and count
 * the calls so that a test can see who was reached. Lookups by name are cached, which one test
 * observes through the cache's size. The tag and layer test boots the host with its own
 * ProjectSettings, since names are checked against that list.
 */
namespace Dravimo.Engine.Tests.Core;

public sealed class Lamp : Behaviour
{
    public int lit;
    public object? lastArg;

    /// <summary>
    /// Private on purpose: SendMessage finds methods whatever their visibility.
    /// </summary>
    private void EnableLights() => lit++;

    public void SetLevel(int level) => lastArg = level;
}

public sealed class Horn : Behaviour
{
    public int honks;

    public void EnableLights() => honks++;
}

public sealed class MessagingTests
{
    [Fact]
    public void SendMessageReachesEveryBehaviourOfTheObjectButNotItsChildren()
    {
        GameObject car = null!;
        Lamp childLamp = null!;
        using var host = TestHost.Boot(_ =>
        {
            car = new GameObject("car");
            car.AddComponent<Lamp>();
            // A disabled behaviour still receives messages, as the honk count of 1 shows.
            car.AddComponent<Horn>().enabled = false;
            var child = new GameObject("child");
            child.transform.SetParent(car.transform);
            childLamp = child.AddComponent<Lamp>();
        });
        car.SendMessage("EnableLights");
        car.SendMessage("SetLevel", 3);
        Assert.Equal(1, car.GetComponent<Lamp>()!.lit);
        Assert.Equal(3, car.GetComponent<Lamp>()!.lastArg);
        Assert.Equal(1, car.GetComponent<Horn>()!.honks);
        Assert.Equal(0, childLamp.lit);
        Assert.Equal(0, host.Logger.ErrorCount);
    }

    [Fact]
    [ExpectErrorLine("SendMessage Horn has no receiver!")]
    public void AMissingReceiverIsAnErrorOnlyWhenRequired()
    {
        GameObject car = null!;
        using var host = TestHost.Boot(_ => car = new GameObject("car"));
        // With this option a missing receiver is silent; the default call below logs an error but
        // does not throw.
        car.SendMessage("Horn", null, SendMessageOptions.DontRequireReceiver);
        Assert.Equal(0, host.Logger.ErrorCount);
        car.SendMessage("Horn");
        Assert.Equal(["SendMessage Horn has no receiver!"], host.Logger.Errors());
    }

    [Fact]
    public void LookupsAreCachedPerType()
    {
        using var host = TestHost.Boot(_ => { });
        var go = new GameObject("a");
        go.AddComponent<Lamp>();
        go.SendMessage("EnableLights");
        // The first send has already filled the cache for this type, so ten more must not make it
        // grow. The lamp is lit 1 + 10 = 11 times.
        var cached = MessageDispatch.CachedLookups;
        for (var i = 0; i < 10; i++)
            go.SendMessage("EnableLights");
        Assert.Equal(cached, MessageDispatch.CachedLookups);
        Assert.Equal(11, go.GetComponent<Lamp>()!.lit);
    }

    [Fact]
    public void TagsAndLayersComeFromTheProjectList()
    {
        var project = new ProjectSettings().AddTags("TrafficCar").SetLayer(9, "TrafficCar");
        using var host = EngineHost.StartHeadless(new HostOptions { Project = project });
        host.LoadScene("Test", _ => { });
        var go = new GameObject("t") { tag = "TrafficCar" };
        Assert.True(go.CompareTag("TrafficCar"));
        Assert.Same(go, GameObject.FindWithTag("TrafficCar"));
        // An undefined tag is refused on assignment, so a misspelling fails at once instead of
        // producing an object that no search finds.
        var e = Assert.Throws<ArgumentException>(() => go.tag = "Trafic");
        Assert.Contains("'Trafic' is not defined", e.Message);
        // Searching for an undefined tag throws too, rather than returning an empty array.
        Assert.Throws<ArgumentException>(() => GameObject.FindGameObjectsWithTag("Nope"));
        Assert.Equal(9, LayerMask.NameToLayer("TrafficCar"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        // A mask has one bit per layer: layer 9 gives 512 and Default, layer 0, gives 1, together
        // 513.
        Assert.Equal((1 << 9) | 1, LayerMask.GetMask("TrafficCar", "Default"));
        Assert.False(LayerMask.DefaultRaycastLayers.Contains(2));
        // Layers run from 0 to 31, one for each bit of a 32-bit mask.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = 32);
    }
}
