/*
 * Tests the small scene helpers one by one: helicopter skid, ambient animal sounds, lightmap
 * alignment, delayed collider, self destruction and centre of mass. Each test builds a tiny scene
 * through Boot, which loads it without stepping a frame, so components act only once the test
 * steps the host. Timed behaviour is checked by stepping to just before and just after its
 * deadline in game seconds. SoundStartProbe serves the ambience test by recording when each sound
 * begins.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Town;

namespace Dravimo.Game.Tests.Town;

/// <summary>Counts the starts of the sounds on an object's children, by child name and whole second of game time.</summary>
public sealed class SoundStartProbe : Behaviour
{
    public readonly List<(string name, int second)> starts = [];
    /// <summary>
    /// Playing state of each source in the previous frame, needed to tell a new start from a sound
    /// that is still running.
    /// </summary>
    private readonly Dictionary<AudioSource, bool> wasPlaying = [];

    /// <summary>
    /// Runs after the frame's Update calls, so a sound started in this frame is seen in it. A start
    /// is a change from silent to playing, and a source not seen before counts as silent, which
    /// records a new child already playing. The second is truncated: 20.01 becomes 20.
    /// </summary>
    protected override void LateUpdate()
    {
        for (var i = 0; i < transform.childCount; i++)
        {
            var source = transform.GetChild(i).GetComponent<AudioSource>();
            if (source is null)
                continue;
            var playing = source.isPlaying;
            if (playing && !wasPlaying.GetValueOrDefault(source))
                starts.Add((source.name, (int)Time.time));
            wasPlaying[source] = playing;
        }
    }
}

public sealed class SceneUtilityTests
{
    private const string Wolf = "Ambient SFX Wolf";
    private const string Owl = "Ambient SFX Owl";

    /// <summary>
    /// The caller owns the returned host and has to dispose of it.
    /// </summary>
    private static EngineHost Boot(Action<Scene> build)
    {
        var host = EngineHost.StartHeadless(new HostOptions());
        host.LoadScene("Test", build);
        return host;
    }

    /// <summary>
    /// Gives up one second past the target, so a stopped game clock fails with its current value
    /// instead of looping for ever.
    /// </summary>
    private static void StepUntilGameTime(EngineHost host, double seconds)
        => Assert.True(host.StepUntil(() => host.GameSeconds >= seconds, seconds + 1), $"game time stuck at {host.GameSeconds}");

    // A helicopter scaled ×2 on y, its skid wheel 0.25 m above the wheel object (0.5 m in the world), radius 0.3,
    // suspension 0.4: the ray reaches (0.4 + 0.3) × 2 = 1.4 m below the wheel centre. Ground top at y = 0.
    [Theory]
    [InlineData(1.0f, 0.6f)] // on the ground: ground + radius × scale
    [InlineData(1.3f, 0.6f)] // ground within the scaled ray length
    [InlineData(1.5f, 0.7f)] // just out of reach: hanging at the full suspension × scale below the centre
    [InlineData(10.5f, 9.7f)] // in the air
    public void TheSkidSitsOnTheGroundOrHangsAtFullSuspension(float wheelCentreY, float expectedSkidY)
    {
        // A hit puts the skid at ground plus scaled radius, 0 + 0.3 × 2 = 0.6, whatever the centre
        // height. A miss puts it the scaled suspension below the centre: 1.5 − 0.4 × 2 = 0.7, and
        // 10.5 − 0.8 = 9.7. The cases 1.3 and 1.5 lie on either side of the 1.4 reach.
        ZRK_ChopperSledge chopper = null!;
        Transform skid = null!;
        using var host = Boot(_ =>
        {
            var ground = new GameObject("ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(50, 1, 50);

            var root = new GameObject("helicopter");
            // The collider's centre is 0.25 above its object and the y scale doubles that, so the
            // root sits 0.5 below the wanted centre height.
            root.transform.position = new Vector3(2, wheelCentreY - 0.5f, -1);
            root.transform.localScale = new Vector3(1.5f, 2f, 1.5f);
            // Kinematic, so gravity can't change the wheel height while the frames are stepped.
            root.AddComponent<Rigidbody>().isKinematic = true;
            var wheel = new GameObject("skid wheel");
            wheel.transform.SetParent(root.transform, false);
            var col = wheel.AddComponent<WheelCollider>();
            col.center = new Vector3(0, 0.25f, 0);
            col.radius = 0.3f;
            col.suspensionDistance = 0.4f;
            // Not a child of the helicopter, so the position it ends up with comes from the script
            // and not from an inherited transform.
            skid = new GameObject("skid").transform;
            chopper = root.AddComponent<ZRK_ChopperSledge>();
            chopper.col = col;
            chopper.sledge = skid;
        });
        host.Step(3);

        Assert.Equal(2f, skid.position.X, 1e-4f);
        Assert.Equal(expectedSkidY, skid.position.Y, 1e-4f);
        Assert.Equal(-1f, skid.position.Z, 1e-4f);
    }

    [Fact]
    public void EveryWheelOfTheHelicopterIsBrakedEveryFrame()
    {
        // Only the front wheel is handed to the component. The nested one, two levels down, must
        // be found through the hierarchy, while the wheel on another vehicle must be left alone.
        WheelCollider front = null!, nested = null!, elsewhere = null!;
        using var host = Boot(_ =>
        {
            var root = new GameObject("helicopter");
            root.AddComponent<Rigidbody>().isKinematic = true;
            front = new GameObject("front").AddComponent<WheelCollider>();
            front.transform.SetParent(root.transform, false);
            var frame = new GameObject("frame");
            frame.transform.SetParent(root.transform, false);
            nested = new GameObject("rear").AddComponent<WheelCollider>();
            nested.transform.SetParent(frame.transform, false);
            var other = new GameObject("other vehicle");
            other.AddComponent<Rigidbody>().isKinematic = true;
            elsewhere = other.AddComponent<WheelCollider>();
            var skid = root.AddComponent<ZRK_ChopperSledge>();
            skid.col = front;
            skid.sledge = new GameObject("skid").transform;
        });
        host.Step();
        Assert.Equal(100f, front.brakeTorque);
        Assert.Equal(100f, nested.brakeTorque);

        // Whatever else released the brakes, the next frame puts them back.
        front.brakeTorque = 0f;
        nested.brakeTorque = 0f;
        host.Step();
        Assert.Equal(100f, front.brakeTorque);
        Assert.Equal(100f, nested.brakeTorque);
        Assert.Equal(0f, elsewhere.brakeTorque);
    }

    [Fact]
    public void TheWolfHowlsEveryTwentySecondsTheOwlEveryTwentyEightAndAHowlingWolfSilencesTheOwl()
    {
        SoundStartProbe probe = null!;
        using var host = Boot(_ =>
        {
            var go = new GameObject("ambience");
            var ambient = go.AddComponent<ZRK_SFXAmbient>();
            // A wolf longer than a second, an owl much shorter: in its own seconds the owl is heard again as soon
            // as it ends; in a wolf second it is not.
            ambient.wolfSound = AudioClip.Create("wolf", 3 * 8000, 1, 8000);
            ambient.owlSound = AudioClip.Create("owl", 2000, 1, 8000);
            probe = go.AddComponent<SoundStartProbe>();
        });
        // 140 is the first second after 0 that both cycles share, 7 × 20 and 5 × 28. Stopping at
        // 141.5 includes the whole of it.
        StepUntilGameTime(host, 141.5);

        var wolves = probe.starts.Where(s => s.name == Wolf).Select(s => s.second).ToArray();
        // One start per due second: the three second clip is still playing when its second ends,
        // so it can't begin again within it.
        Assert.Equal([0, 20, 40, 60, 80, 100, 120, 140], wolves);

        var owlsBySecond = probe.starts.Where(s => s.name == Owl).GroupBy(s => s.second)
            .ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal([0, 28, 56, 84, 112, 140], owlsBySecond.Keys.Order());
        // Seconds 0 and 140 belong to both animals. The owl is heard once there, and the wolf then
        // keeps it from repeating.
        Assert.Equal(1, owlsBySecond[0]);
        Assert.Equal(1, owlsBySecond[140]);
        // The owl clip lasts 2000 / 8000 = 0.25 seconds, so about four starts fit into a second.
        // Three is the least accepted, because each restart can lose a frame.
        foreach (var second in new[] { 28, 56, 84, 112 })
            Assert.True(owlsBySecond[second] >= 3, $"the short owl was heard {owlsBySecond[second]} times in second {second}");

        // Finished sounds are put away and used again, not piled up.
        Assert.Equal(1, Children(probe.transform, Wolf));
        Assert.Equal(1, Children(probe.transform, Owl));
        Assert.Empty(host.Logger.Errors());
    }

    private static int Children(Transform parent, string name)
    {
        var n = 0;
        for (var i = 0; i < parent.childCount; i++)
            n += parent.GetChild(i).name == name ? 1 : 0;
        return n;
    }

    // Renderers in hierarchy order: root, child a, grandchild a1, child b.
    private static MeshRenderer[] RoadPiece(string name, int renderers)
    {
        var root = new GameObject(name);
        var a = new GameObject("a");
        a.transform.SetParent(root.transform, false);
        var a1 = new GameObject("a1");
        a1.transform.SetParent(a.transform, false);
        var b = new GameObject("b");
        b.transform.SetParent(root.transform, false);
        // This order is the hierarchy order, so a piece with fewer renderers has them on the first
        // holders: 2 means the root and "a". Index i in two pieces therefore names the same place
        // in both.
        GameObject[] holders = [root, a, a1, b];
        return [.. holders.Take(renderers).Select(h => h.AddComponent<MeshRenderer>())];
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 2)] // the target has fewer: only its own are set
    [InlineData(2, 4)] // the reference has fewer: only the common ones, the rest keep their own
    public void AlignLightmapsCopiesTheBakedLightingRendererByRenderer(int referenceCount, int targetCount)
    {
        // Empty arrays let the build callback assign these; they are filled by the time Boot
        // returns.
        MeshRenderer[] reference = [], target = [];
        using var host = Boot(_ =>
        {
            reference = RoadPiece("reference", referenceCount);
            for (var i = 0; i < reference.Length; i++)
            {
                // Values differ per renderer and from the defaults, so a swapped or skipped copy
                // shows up. Renderer 1, for example, gets index 4 and an offset with z = 0.1.
                reference[i].lightmapIndex = i + 3;
                reference[i].lightmapScaleOffset = new Vector4(0.5f, 0.25f, i * 0.1f, 0.7f);
            }
            target = RoadPiece("target", targetCount);
        });

        ZRK_SetLightmapsManually.Instance.AlignLightmaps(reference[0].gameObject, target[0].gameObject);

        var common = Math.Min(referenceCount, targetCount);
        for (var i = 0; i < targetCount; i++)
        {
            // Beyond the common count a target keeps its defaults, index -1 and offset (1, 1, 0,
            // 0). With 2 references and 4 targets the indices become 3, 4, -1, -1.
            Assert.Equal(i < common ? i + 3 : -1, target[i].lightmapIndex);
            Assert.Equal(i < common ? new Vector4(0.5f, 0.25f, i * 0.1f, 0.7f) : new Vector4(1, 1, 0, 0), target[i].lightmapScaleOffset);
        }
        Assert.Empty(host.Logger.Errors());
    }

    [Fact]
    public void TheAlignerIsTheScenesOwnOrOneMadeOnDemand()
    {
        ZRK_SetLightmapsManually placed = null!;
        // The using block ends this host before the second one starts, so the placed aligner can't
        // be found by the later checks.
        using (var host = Boot(_ => placed = new GameObject("Lighting").AddComponent<ZRK_SetLightmapsManually>()))
        {
            host.Step();
            Assert.Same(placed, ZRK_SetLightmapsManually.Instance);
            Assert.Null(GameObject.Find("SetLightmaps"));
        }

        using (var host = Boot(_ => { }))
        {
            // Reading Instance in a scene without an aligner creates one on an object named
            // "SetLightmaps"; reading it again returns the same one.
            var made = ZRK_SetLightmapsManually.Instance;
            Assert.Equal("SetLightmaps", made.gameObject.name);
            Assert.Same(made, ZRK_SetLightmapsManually.Instance);

            // A new scene brings no aligner: the old one went with its scene, a new one is made.
            host.LoadScene("Next", _ => { });
            host.Step();
            // The instance kept from the old scene must not be handed out again, so the getter has
            // to notice that its object is gone.
            var next = ZRK_SetLightmapsManually.Instance;
            Assert.NotSame(made, next);
            Assert.True(next.IsAlive());
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // slowed game time: the wait is in game seconds
    public void TheDelayedColliderComesOnAfterHalfASecondOfGameTime(float timeScale)
    {
        BoxCollider box = null!;
        using var host = Boot(_ =>
        {
            var go = new GameObject("barrier");
            box = go.AddComponent<BoxCollider>();
            box.enabled = false;
            go.AddComponent<ZRK_DelayedColliderEnable>();
        });
        // Set before the first frame, so the whole wait runs at this scale. At 0.5 the half second
        // of game time takes a full second of stepped time.
        Time.timeScale = timeScale;

        // Checking at 0.45 and 0.55 leaves a margin of a few frames on both sides of the deadline.
        StepUntilGameTime(host, 0.45);
        Assert.False(box.enabled);
        StepUntilGameTime(host, 0.55);
        Assert.True(box.enabled);
    }

    [Fact]
    public void ASelfDestroyingObjectLastsOneSecondOfGameTime()
    {
        GameObject go = null!;
        using var host = Boot(_ => (go = new GameObject("debris")).AddComponent<ZRK_SelfDestroy>());

        // Being alive at 0.95 and gone at 1.1 brackets the one second lifetime.
        StepUntilGameTime(host, 0.95);
        Assert.True(go.IsAlive());
        StepUntilGameTime(host, 1.1);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void ASelfDestroyingObjectStaysWhileTheGameIsPaused()
    {
        GameObject go = null!;
        using var host = Boot(_ => (go = new GameObject("debris")).AddComponent<ZRK_SelfDestroy>());
        // One frame at normal speed lets the countdown begin before the pause.
        host.Step();
        Time.timeScale = 0f;

        // Five seconds of frames at time scale zero add no game time, so they must not use up the
        // lifetime. After resuming, 1.1 seconds are enough to end it.
        host.StepSeconds(5);
        Assert.True(go.IsAlive());

        Time.timeScale = 1f;
        host.StepSeconds(1.1);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void TheCentreOfMassLandsOnItsMarkerEvenOnAScaledTurnedBody()
    {
        Rigidbody body = null!;
        using var host = Boot(_ =>
        {
            var go = new GameObject("helicopter");
            // The scale of 2 is there to catch a conversion that divides by it: the expected
            // offset is in body axes but in world lengths, so x must be -2 and not -1.
            go.transform.SetPositionAndRotation(new Vector3(3, 1, 2), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0));
            go.transform.localScale = new Vector3(2, 2, 2);
            go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 4);
            body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            var marker = new GameObject("COM");
            // Seen from the body at (3, 1, 2), the marker lies at (0, -0.5, 2) in world axes.
            // Undoing the quarter turn gives (-2, -0.5, 0).
            marker.transform.position = new Vector3(3, 0.5f, 4);
            go.AddComponent<ZRK_SetCOM>().COM = marker.transform;
        });
        host.Step();

        // Turned a quarter about y, the body's local −x points along world +z: 2 m ahead in the world, 0.5 m down.
        Assert.Equal(-2f, body.centerOfMass.X, 1e-4f);
        Assert.Equal(-0.5f, body.centerOfMass.Y, 1e-4f);
        Assert.Equal(0f, body.centerOfMass.Z, 1e-4f);
        // Turning the local centre back into world space must give the marker's own position,
        // which checks the result independently of the hand-worked numbers above.
        Assert.True(Vector3.Distance(new Vector3(3, 0.5f, 4), body.worldCenterOfMass) < 1e-4f);
    }
}
