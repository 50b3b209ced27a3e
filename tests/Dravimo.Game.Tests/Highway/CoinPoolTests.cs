using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Highway;
using Dravimo.Game.Tests.Match;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Highway;

public sealed class CoinPoolTests
{
    private static readonly float[] LaneX = [-4f, 0f, 4.5f];
    private const float PoolY = 1.5f;

    /// <summary>A pickup group: a root with a plain box child named "Battery".</summary>
    private static GameObject Group(string name)
    {
        var root = new GameObject(name);
        root.transform.position = new Vector3(30f, 8f, -60f);
        var battery = new GameObject("Battery");
        battery.transform.SetParent(root.transform, false);
        battery.AddComponent<MeshRenderer>().mesh = Mesh.CreateBox();
        return root;
    }

    /// <summary>Lane points at height 3 and z = 77; a placement takes only their x.</summary>
    private static Transform[] Lanes() => [.. LaneX.Select((x, i) =>
    {
        var lane = new GameObject("Lane " + i).transform;
        lane.position = new Vector3(x, 3f, 77f);
        return lane;
    })];

    /// <summary>A coin pool at height <see cref="PoolY"/> over <paramref name="groups"/> templates, following a plain player object at z = 1000.</summary>
    private static (EngineHost host, ZRK_CoinsPooling pool, Transform player) Boot(int groups, float? distance)
    {
        var host = EngineHost.StartHeadless(new HostOptions { Project = GameSetup.CreateProject() });
        ZRK_CoinsPooling pool = null!;
        Transform player = null!;
        host.LoadScene("Test", _ =>
        {
            player = new GameObject("Player").transform;
            player.position = new Vector3(1.75f, 0.6f, 1000f);
            pool = new GameObject("Coin Pool").AddComponent<ZRK_CoinsPooling>();
            pool.transform.position = new Vector3(0f, PoolY, 0f);
            pool.coins = [.. Enumerable.Range(0, groups).Select(i => Group("Group " + i))];
            pool.trafficCarsSpawnLines = Lanes();
            if (distance is { } d)
                pool.distance = d;
        });
        pool.playerVehicle = player;
        pool.Initializing();
        return (host, pool, player);
    }

    /// <summary>A placement ahead of <paramref name="playerZ"/>: a lane's x, the copy's own height <paramref name="y"/>, a whole 100..4999 m ahead.</summary>
    private static void AssertPlacedAhead(Transform t, float playerZ, float y = PoolY)
    {
        var p = t.position;
        Assert.Contains(p.X, LaneX);
        Assert.Equal(y, p.Y, 4);
        var ahead = p.Z - playerZ;
        Assert.InRange(ahead, 100f, 4999f);
        Assert.Equal(MathF.Round(ahead), ahead);
    }

    [Fact]
    public void CopiesArePlacedOnALaneAheadOfThePlayerUnderThePool()
    {
        var (host, pool, player) = Boot(groups: 3, distance: 6000f);
        using var _ = host;
        for (var i = 0; i < 20; i++)
            pool.Initializing();
        Assert.Equal(63, pool.pooledObjects.Count);
        Assert.Equal(Enumerable.Repeat(new[] { "Group 0(Clone)", "Group 1(Clone)", "Group 2(Clone)" }, 21).SelectMany(n => n), pool.pooledObjects.Select(c => c.name));
        Assert.All(pool.pooledObjects, c =>
        {
            Assert.Same(pool.transform, c.transform.parent);
            Assert.True(c.activeSelf);
            AssertPlacedAhead(c.transform, player.position.Z);
        });
        // Over 63 placements every lane is used.
        Assert.All(LaneX, x => Assert.Contains(pool.pooledObjects, c => c.transform.position.X == x));
        Assert.All(pool.coins, t => Assert.Equal(new Vector3(30f, 8f, -60f), t.transform.position));
    }

    /// <summary>
    /// A hidden copy set off the player by (dx, dz) is moved ahead and shown again when it is more than
    /// <c>distance</c> away or more than 20 m behind; otherwise it stays where it is, hidden.
    /// </summary>
    [Theory]
    [InlineData(6000f, 0f, -20.5f, true)]
    [InlineData(6000f, 0f, -20f, false)]
    [InlineData(6000f, 0f, -19f, false)]
    [InlineData(6000f, 0f, 4990f, false)]
    [InlineData(10f, 0f, 9.5f, false)]
    [InlineData(10f, 8f, 8f, true)]      // 11.3 m in a straight line
    [InlineData(10f, 0f, 150.25f, true)]
    public void ACopyFarOffOrBehindIsMovedAheadAndShownInTheSameFrame(float distance, float dx, float dz, bool moved)
    {
        var (host, pool, player) = Boot(groups: 1, distance);
        using var _ = host;
        var copy = pool.pooledObjects[0];
        var set = player.position + new Vector3(dx, 0.3f, dz);
        copy.transform.position = set;
        copy.SetActive(false);
        host.Step();
        Assert.Equal(moved, copy.activeSelf);
        if (moved)
            AssertPlacedAhead(copy.transform, player.position.Z, set.Y);
        else
            Assert.Equal(set, copy.transform.position);
    }

    [Fact]
    public void WithTheDefaultDistanceEveryCopyIsMovedEveryFrame()
    {
        var (host, pool, player) = Boot(groups: 3, distance: null);
        using var _ = host;
        Assert.Equal(10f, pool.distance);
        for (var frame = 0; frame < 5; frame++)
        {
            // Park every copy where a placement cannot land (a fractional offset); each frame must re-place all.
            foreach (var c in pool.pooledObjects)
                c.transform.position = new Vector3(LaneX[0], PoolY, player.position.Z + 300.5f);
            host.Step();
            Assert.All(pool.pooledObjects, c => AssertPlacedAhead(c.transform, player.position.Z));
        }
    }

    [Fact]
    public void APickedUpBatteryStaysHiddenWhenItsGroupIsMovedAhead()
    {
        var (host, pool, player) = Boot(groups: 1, distance: 6000f);
        using var _ = host;
        var group = pool.pooledObjects[0];
        var battery = group.transform.Find("Battery")!.gameObject;
        battery.SetActive(false);
        group.SetActive(false);
        group.transform.position = player.position - new Vector3(0f, 0f, 30f);
        host.Step();
        Assert.True(group.activeSelf);
        AssertPlacedAhead(group.transform, player.position.Z, player.position.Y);
        Assert.False(battery.activeSelf);
    }

    [Theory]
    [InlineData(Mode.SinglePlayer, 1)]
    [InlineData(Mode.Multiplayer, 2)]
    public void EachSpawnAddsASetButOnlyTheFirstFollowsPlayerOne(Mode mode, int sets)
    {
        ZRK_CoinsPooling pool = null!;
        using var world = new MatchWorld(mode, GameType.HighwayMode, extra: _ =>
        {
            pool = new GameObject("Coin Pool").AddComponent<ZRK_CoinsPooling>();
            pool.coins = [Group("Group 0"), Group("Group 1")];
            pool.trafficCarsSpawnLines = Lanes();
        });
        Assert.Empty(pool.pooledObjects);
        world.Host.Step();
        Assert.Same(world.Player1.transform, pool.playerVehicle);
        Assert.Equal(2 * sets, pool.pooledObjects.Count);

        // With the default distance the first set is re-placed every frame; a second set stays where it is.
        var parked = new Vector3(LaneX[0], 0f, 300.5f);
        foreach (var c in pool.pooledObjects)
            c.transform.position = parked;
        world.Host.Step();
        var z = world.Player1.transform.position.Z;
        for (var i = 0; i < pool.pooledObjects.Count; i++)
        {
            var p = pool.pooledObjects[i].transform.position;
            if (i < 2)
                Assert.InRange(p.Z - z, 99f, 5000f); // the player has moved a little since the placement
            else
                Assert.Equal(parked, p);
        }
    }

    [Fact]
    public void AGroupSortsAndTagsItsDirectChildrenByName()
    {
        var host = EngineHost.StartHeadless(new HostOptions { Project = GameSetup.CreateProject() });
        using var _ = host;
        ZRK_CollectableObjects group = null!;
        string[] names = ["B", "25", "Other", "50", "B", "100", "500", "b"];
        host.LoadScene("Test", _ =>
        {
            var root = new GameObject("Group");
            group = root.AddComponent<ZRK_CollectableObjects>();
            (group.batteryName, group.twentyFiveDollarsName, group.fiftyDollarsName, group.hundredDollarsName, group.fiveHundredDollarsName) = ("B", "25", "50", "100", "500");
            foreach (var n in names)
                new GameObject(n).transform.SetParent(root.transform, false);
            // A grandchild with a kind's name is not the group's pickup.
            new GameObject("B").transform.SetParent(root.transform.Find("Other")!, false);
        });
        host.Step();

        var kinds = new (Func<ZRK_CollectableObjects, List<Transform>> list, string tag, int[] children)[]
        {
            (g => g.batteries, "Battery", [0, 4]),
            (g => g.twentyFiveDollars, "TwentyFiveCoins", [1]),
            (g => g.fiftyDollars, "FiftyCoins", [3]),
            (g => g.hundredDollars, "HundredCoins", [5]),
            (g => g.fiveHundredDollars, "FiveHundredCoins", [6]),
        };
        void AssertSorted(ZRK_CollectableObjects g)
        {
            var children = Enumerable.Range(0, g.transform.childCount).Select(g.transform.GetChild).ToArray();
            Assert.Equal(children, g.collectableObjects);
            foreach (var (list, tag, indices) in kinds)
            {
                Assert.Equal(indices.Select(i => children[i]), list(g));
                Assert.All(list(g), c => Assert.Equal(tag, c.tag));
            }
            Assert.Equal(Tags.Untagged, children[2].tag);
            Assert.Equal(Tags.Untagged, children[7].tag);
            Assert.Equal(Tags.Untagged, children[2].GetChild(0).tag);
        }
        AssertSorted(group);

        // Sorting again, or sorting a copy that carries the sorted lists along, lists every child once.
        group.InitializeObjects();
        AssertSorted(group);
        var copy = Object.Instantiate(group.gameObject).GetComponent<ZRK_CollectableObjects>()!;
        host.Step();
        AssertSorted(copy);
    }
}
