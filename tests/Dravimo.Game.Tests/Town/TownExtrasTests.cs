/*
 * Runs two free-roam features in headless hosts: pedestrians that loop through waypoints, and a
 * trigger that carries the player to a secret place. The walking test builds a bare scene with
 * Pedestrian, while the teleporter tests share SecretPlace, which adds a trigger, a target and
 * message objects to a MatchWorld. A teleporter test calls Visit for each trip and then reads
 * Shown, the stored try count and the vehicle's state. The try count lives in PlayerPrefs and
 * grows from visit to visit, so the order of visits inside a test decides which message is
 * expected.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.Tests.Match;
using Dravimo.Game.Town;
using Dravimo.Game.UI;

namespace Dravimo.Game.Tests.Town;

public sealed class TownExtrasTests
{
    /// <summary>
    /// Waypoints lie on the X axis at 10, 20, 30 and so on, so each gives a different destination.
    /// The single step at the end lets the walker choose its first target, which is why callers can
    /// read waypointIndex straight away. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (EngineHost host, AIMovement walker, Animation anim) Pedestrian(int waypointCount, int startIndex = -1)
    {
        AIMovement walker = null!;
        Animation anim = null!;
        var host = EngineHost.StartHeadless(new HostOptions());
        host.LoadScene("Pavement", _ =>
        {
            var points = new Transform[waypointCount];
            for (var i = 0; i < waypointCount; i++)
            {
                points[i] = new GameObject("Waypoint " + i).transform;
                points[i].position = new Vector3(10f * (i + 1), 0f, 0f);
            }
            var person = new GameObject("Pedestrian");
            var agent = person.AddComponent<NavMeshAgent>();
            agent.speed = 5f;
            anim = person.AddComponent<Animation>();
            anim.playAutomatically = false;
            anim.AddClip(new AnimationClip(AIMovement.WalkClip) { wrapMode = WrapMode.Loop, length = 1f }, AIMovement.WalkClip);
            anim.AddClip(new AnimationClip(AIMovement.StandClip) { wrapMode = WrapMode.Loop, length = 1f }, AIMovement.StandClip);
            walker = person.AddComponent<AIMovement>();
            walker.anim = anim;
            walker.waypoints = points;
            // The start index is the waypoint before the first target: -1 leads to waypoint 0, and
            // 1 leads to waypoint 2.
            walker.waypointIndex = startIndex;
        });
        host.Step();
        return (host, walker, anim);
    }

    /// <summary>
    /// The first expected entry is the target chosen during setup, and one entry follows for each
    /// arrival. With 3 points and start 1 the walk heads for 2, wraps to 0 and goes on to 1. A
    /// single waypoint keeps being chosen again, so its index stays 0.
    /// </summary>
    [Theory]
    [InlineData(3, -1, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(3, 1, new[] { 2, 0, 1 })]
    [InlineData(1, -1, new[] { 0, 0, 0 })]
    public void APedestrianWalksItsWaypointsInALoop(int count, int start, int[] expected)
    {
        var (host, walker, anim) = Pedestrian(count, start);
        using var _ = host;
        var seen = new List<int> { walker.waypointIndex };
        var agent = walker.GetComponent<NavMeshAgent>()!;
        while (seen.Count < expected.Length)
        {
            var heading = walker.waypointIndex;
            Assert.Equal(walker.waypoints[heading].position, agent.destination);
            Assert.True(anim.IsPlaying(AIMovement.WalkClip));
            // Arrival: the agent stands on the waypoint, and the pedestrian turns to the next one in the same frame.
            Assert.True(host.StepUntil(() => walker.waypointIndex != heading || Vector3.Distance(walker.transform.position, walker.waypoints[heading].position) < 1e-3f, 30));
            // With one waypoint the index cannot change, so the wait above ends by distance. This
            // step gives the walker a frame to pick its next target before the index is recorded.
            host.Step();
            seen.Add(walker.waypointIndex);
        }
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Owns its MatchWorld, so a test must dispose it. Teleporter, Target and Texts are filled by
    /// the scene callback and must not be read before that has run.
    /// </summary>
    private sealed class SecretPlace : IDisposable
    {
        public readonly MatchWorld World;
        public ZRK_SecretPlaceTeleporter Teleporter = null!;
        public GameObject Target = null!;
        public GameObject?[] Texts = [];

        /// <summary>
        /// With nullSecond set, index 1 of the messages is left null to act as a missing message;
        /// this needs at least two messages to have an effect.
        /// </summary>
        public SecretPlace(int messages, bool nullSecond = false, string? dataDirectory = null)
        {
            World = new MatchWorld(type: ZRK_GameplayHandler.GameType.FreeRoamMode, dataDirectory: dataDirectory, extra: _ =>
            {
                var trigger = new GameObject("Hidden Teleporter");
                trigger.transform.position = new Vector3(0f, 0.6f, 40f);
                var box = trigger.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(6f, 4f, 6f);
                Teleporter = trigger.AddComponent<ZRK_SecretPlaceTeleporter>();
                Target = new GameObject("Secret Place");
                Target.transform.position = new Vector3(500f, 20f, 500f);
                Target.transform.rotation = Quaternion.Euler(0f, 135f, 0f);
                Teleporter.target = Target;
                Texts = [.. Enumerable.Range(0, messages).Select(i => nullSecond && i == 1 ? null : new GameObject("Message " + i))];
                Teleporter.texts = Texts;
            });
            World.Host.Step();
            // The vehicle's collider sits on a child, as on every real vehicle; the root carries the "Player" tag.
            var car = World.Player1.gameObject;
            car.tag = Tags.Player;
            Object.Destroy(car.GetComponent<BoxCollider>()!);
            var hull = new GameObject("Hull");
            hull.transform.SetParent(car.transform, false);
            hull.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
            // A second child collider means that one drive can bring two colliders into the
            // trigger, yet the tests expect the try count to rise by one per visit.
            var cabin = new GameObject("Cabin");
            cabin.transform.SetParent(car.transform, false);
            cabin.AddComponent<BoxCollider>().size = new Vector3(1.6f, 0.8f, 2f);
            World.Host.Step();
        }

        /// <summary>Drives into the teleporter and lets it act.</summary>
        public void Visit()
        {
            // The trigger box is 6 m deep around z 40, so it begins at z 37. Parking at z 30 makes
            // the vehicle enter by driving, and also fetches it back from the secret place before
            // a repeat visit.
            TownWorld.Park(World.Player1, new Vector3(0f, 0.6f, 30f));
            World.StepGame(0.1f);
            World.Drive(World.Player1, 20f);
            // The trigger is at x 0 and the target at x 500, so an X above 400 can only come from
            // the teleport.
            Assert.True(World.Host.StepUntil(() => World.Player1.transform.position.X > 400f, 3), "no teleport");
            World.StepGame(0.1f);
        }

        /// <summary>
        /// Lists the indices of the active messages in order. A null entry is skipped, so a visible
        /// message 0 beside a missing message 1 gives [0].
        /// </summary>
        public int[] Shown => [.. Texts.Select((t, i) => t is not null && t.activeSelf ? i : -1).Where(i => i >= 0)];

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheFirstVisitShowsTheFirstMessageAndGrantsTheAchievementOnce()
    {
        using var place = new SecretPlace(messages: 3);
        var info = HR_InfoDisplayer.Instance!;
        place.Visit();
        Assert.Equal([0], place.Shown);
        Assert.Equal(1, PlayerPrefs.GetInt(ZRK_SecretPlaceTeleporter.TriesKey));
        Assert.Equal(1, place.Teleporter.totalTries);
        Assert.Equal(1, PlayerPrefs.GetInt("Achievement Unlocked: Find The Secret Place!"));
        Assert.True(info.content2!.activeSelf);
        Assert.Equal("Find The Secret Place!", info.content1DescText!.text);
        // At rest, facing the way the secret place faces.
        var body = place.World.Body(place.World.Player1);
        Assert.True(body.velocity.Length() < 0.5f);
        // For unit quaternions a dot product near 1 means the same orientation; 0.999 allows a
        // difference of about 5 degrees.
        Assert.True(Quaternion.Dot(place.Target.transform.rotation, place.World.Player1.transform.rotation) > 0.999f);

        place.World.StepGame(5f);
        Assert.Empty(place.Shown);
        // The panel is closed by hand so that finding it active after the second visit would
        // reveal a second grant.
        info.content2.SetActive(false);

        place.Visit();
        Assert.Equal([1], place.Shown);
        Assert.Equal(2, PlayerPrefs.GetInt(ZRK_SecretPlaceTeleporter.TriesKey));
        Assert.False(info.content2.activeSelf);
    }

    /// <summary>
    /// The try count picks the message and stops at the last index: tries 1, 2 and 3 with two
    /// messages use indices 0, 1 and 1. A try that meets a null message shows nothing but is still
    /// counted.
    /// </summary>
    [Fact]
    public void VisitsBeyondTheMessagesShowTheLastOneAndAMissingMessageShowsNone()
    {
        using var place = new SecretPlace(messages: 2, nullSecond: true);
        place.Visit();
        Assert.Equal([0], place.Shown);
        place.Visit();
        Assert.Empty(place.Shown);
        Assert.Equal(2, PlayerPrefs.GetInt(ZRK_SecretPlaceTeleporter.TriesKey));
        place.Texts[1] = new GameObject("Late Message");
        place.Visit();
        Assert.Equal([1], place.Shown);
        Assert.Equal(3, PlayerPrefs.GetInt(ZRK_SecretPlaceTeleporter.TriesKey));
    }
}
