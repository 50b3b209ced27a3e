/*
 * Checks clip playback by booting a test host, stepping it through simulated time and reading back
 * the values that the curves wrote to the scene. Boot builds a small UI tree around the clip from
 * Pop and leaves it stopped, so each test chooses when its clock starts. Expected values follow
 * from the linear curves at the stepped time. Curve evaluation is tested directly, without a host,
 * and rotation curves have a scene and class of their own.
 */
using Dravimo.Engine.UI;

namespace Dravimo.Engine.Tests.Animations;

public sealed class AnimationTests
{
    /// <summary>
    /// The path in each curve is relative to the object holding the Animation: "" is that object,
    /// "Label" and "Spark" are its children. The scale grows by 2 per second from 0.5, so 0.25 s in
    /// it is 0.5 + 2 * 0.25 = 1.
    /// </summary>
    private static AnimationClip Pop()
    {
        var clip = new AnimationClip("Pop");
        clip.SetCurve("", "localScale.x", AnimationCurve.Linear(0, 0.5f, 0.5f, 1.5f));
        clip.SetCurve("", "localPosition.y", AnimationCurve.Linear(0, 0, 0.5f, 10));
        clip.SetCurve("Label", "color.a", AnimationCurve.Linear(0, 1, 0.5f, 0));
        clip.SetCurve("Spark", "active", AnimationCurve.Steps((0, 1), (0.25f, 0)));
        return clip;
    }

    /// <summary>
    /// The objects are created inside the boot callback, so the locals start as null and are filled
    /// by the time the tuple is returned. The caller owns the host and must dispose it.
    /// </summary>
    private static (EngineHost host, Animation anim, Text label, GameObject spark) Boot(WrapMode mode)
    {
        Animation? anim = null;
        Text? label = null;
        GameObject? spark = null;
        var host = TestHost.Boot(_ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas");
            var root = UiFactory.CreateRect(canvas.transform, "Points");
            label = UiFactory.CreateText(root, "Label", "+100", 20, Color.white);
            spark = UiFactory.CreateRect(root, "Spark").gameObject;
            anim = root.gameObject.AddComponent<Animation>();
            var clip = Pop();
            clip.wrapMode = mode;
            anim.clip = clip;
            anim.AddClip(clip, "Pop");
            anim.playAutomatically = false;
        });
        return (host, anim!, label!, spark!);
    }

    [Fact]
    public void OnceAnimatesPositionScaleAlphaAndActiveThenStopsAtTheEnd()
    {
        var (host, anim, label, spark) = Boot(WrapMode.Once);
        using var _ = host;
        Assert.True(anim.Play());
        // Half of the 0.5 s clip: height 10 * 0.5 = 5 and alpha 1 - 0.5 = 0.5. The step curve's
        // second key lies exactly here, so the spark is already off.
        host.StepSeconds(0.25);
        Assert.True(anim.isPlaying);
        Assert.Equal(1f, anim.transform.localScale.X, 2);
        Assert.Equal(5f, anim.transform.localPosition.Y, 1);
        Assert.Equal(0.5f, label.color.a, 2);
        Assert.False(spark.activeSelf);
        host.StepSeconds(0.5);
        Assert.False(anim.isPlaying);
        Assert.Equal(1.5f, anim.transform.localScale.X, 4);   // the last frame stays applied
        Assert.Equal(0f, label.color.a, 4);

        // Play again restarts from the start; Stop + Play restarts a playing clip.
        anim.Play("Pop");
        // One frame is enough: the step curve is 1 at time 0, so the spark comes back on only if
        // the clip really restarted.
        host.Step();
        Assert.True(spark.activeSelf);
        host.StepSeconds(0.2);
        anim.Stop();
        anim.Play();
        host.Step();
        // One frame after a restart the scale is about 0.53. Had the clip carried on from 0.2 s,
        // it would be above 0.9.
        Assert.InRange(anim.transform.localScale.X, 0.5f, 0.6f);
        Assert.False(anim.Play("Nope"));
    }

    [Theory]
    [InlineData(WrapMode.Loop, 0.7, true, 0.9f)]            // 0.7 s into a 0.5 s loop: 0.2 s in
    [InlineData(WrapMode.PingPong, 0.7, true, 1.1f)]        // back down from the end: 0.3 s in
    [InlineData(WrapMode.ClampForever, 0.7, true, 1.5f)]    // holds the end and keeps playing
    public void WrapModesDecideWhatHappensAfterTheEnd(WrapMode mode, double seconds, bool playing, float scaleX)
    {
        var (host, anim, _, _) = Boot(mode);
        using var __ = host;
        anim.Play();
        host.StepSeconds(seconds);
        Assert.Equal(playing, anim.isPlaying);
        // Scale is 0.5 + 2 * clip time, so 0.2 s gives 0.9 and 0.3 s gives 1.1. One decimal leaves
        // room for a frame's rounding, which moves the scale by about 0.03.
        Assert.Equal(scaleX, anim.transform.localScale.X, 1);
    }

    [Fact]
    public void UnscaledAnimationsRunWhilePausedAndScaledOnesWait()
    {
        var (host, anim, _, _) = Boot(WrapMode.Once);
        using var _ = host;
        Time.timeScale = 0f;
        anim.Play();
        host.StepSeconds(0.25);
        // The clip has not advanced, yet its pose at time 0 is applied: 0.5 is the curve's first
        // value.
        Assert.Equal(0.5f, anim.transform.localScale.X, 3);
        // Switched while the clip is playing, so it goes on from time 0 without another Play,
        // although the time scale is still 0.
        anim.useUnscaledTime = true;
        host.StepSeconds(0.25);
        Assert.Equal(1f, anim.transform.localScale.X, 1);
    }

    [Fact]
    public void CurvesHoldEndsStepAndPassThroughKeys()
    {
        var c = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 10), new Keyframe(2, 0));
        Assert.Equal(0f, c.Evaluate(-1));
        Assert.Equal(10f, c.Evaluate(1));
        Assert.Equal(5f, c.Evaluate(0.5f), 3);   // flat tangents: the ease is symmetric
        Assert.Equal(0f, c.Evaluate(3));
        var steps = AnimationCurve.Steps((0, 1), (1, 0));
        // A step curve keeps a key's value right up to the next key and changes exactly on it.
        Assert.Equal(1f, steps.Evaluate(0.99f));
        Assert.Equal(0f, steps.Evaluate(1f));
        // An unsupported property name is refused when the curve is set, not silently skipped
        // during playback.
        Assert.Throws<ArgumentException>(() => new AnimationClip().SetCurve("", "position.w", c));
    }
}

public sealed class RotationClipTests
{
    [Fact]
    public void RotationCurvesOfOneObjectApplyTogether()
    {
        Animation? anim = null;
        using var host = TestHost.Boot(_ =>
        {
            anim = new GameObject("spinner").AddComponent<Animation>();
            var clip = new AnimationClip("Tumble") { wrapMode = WrapMode.ClampForever };
            clip.SetCurve("", "localEulerAngles.x", AnimationCurve.Linear(0, 0, 1, 120));
            clip.SetCurve("", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 30));
            anim.clip = clip;
        });
        host.StepSeconds(1.1);
        // The angle between quaternions is compared because Euler triples are not unique: (120,
        // 30, 0) and (60, 210, 180) are the same rotation. The host runs 1.1 s, past the last key
        // at 1 s, where ClampForever holds the pose.
        var expected = QuaternionExtensions.Euler(120, 30, 0);
        Assert.True(QuaternionExtensions.Angle(expected, anim!.transform.localRotation) < 0.5f);
        // The target is 10 away and the step is 5, so the result lies halfway.
        Assert.Equal(new System.Numerics.Vector2(3, 4), System.Numerics.Vector2.MoveTowards(System.Numerics.Vector2.Zero, new(6, 8), 5));
    }
}
