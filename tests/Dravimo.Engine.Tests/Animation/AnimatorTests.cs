
/*
 * Drives a three-state controller through its parameters and checks both the state reported and
 * the position that the state's clip writes. BarController builds the graph, and the single test
 * walks it in order: Hidden, Shown, Flash, back to Shown, then Hidden again. Each stage starts
 * from the state the previous one left, so the steps cannot be reordered.
 */
namespace Dravimo.Engine.Tests.Animations;

public sealed class AnimatorTests
{
    // The overspeed bar: hidden off to the left, sliding in while "BarEnabled", plus a "Flash" trigger.
    private static AnimatorController BarController()
    {
        var hidden = new AnimationClip("Hidden") { wrapMode = WrapMode.ClampForever };
        hidden.SetCurve("", "localPosition.x", AnimationCurve.Constant(0, 0.1f, -300));
        var shown = new AnimationClip("Shown") { wrapMode = WrapMode.ClampForever };
        shown.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, -300, 0.2f, 0));
        var flash = new AnimationClip("Flash") { wrapMode = WrapMode.Once };
        flash.SetCurve("", "localScale.y", AnimationCurve.Linear(0, 2, 0.2f, 1));
        // Holds the bar at its shown position during the flash, matching the end of the "Shown"
        // slide.
        flash.SetCurve("", "localPosition.x", AnimationCurve.Constant(0, 0.2f, 0));

        var c = new AnimatorController("Bar");
        c.AddParameter("BarEnabled", AnimatorControllerParameterType.Bool);
        c.AddParameter("Flash", AnimatorControllerParameterType.Trigger);
        var h = c.AddState("Hidden", hidden);
        var s = c.AddState("Shown", shown);
        var f = c.AddState("Flash", flash);
        h.AddTransition(s).AddCondition(AnimatorConditionMode.If, 0, "BarEnabled");
        // The 0.1 s blend is about six frames long, which lets the test stop in the middle of it.
        s.AddTransition(h).AddCondition(AnimatorConditionMode.IfNot, 0, "BarEnabled").duration = 0.1f;
        s.AddTransition(f).AddCondition(AnimatorConditionMode.If, 0, "Flash");
        // No condition is added, so the end of the clip alone leads back to "Shown".
        f.AddTransition(s).hasExitTime = true;
        return c;
    }

    [Fact]
    public void BoolAndTriggerParametersMoveBetweenStates()
    {
        Animator? animator = null;
        using var host = TestHost.Boot(_ =>
        {
            animator = new GameObject("bar").AddComponent<Animator>();
            animator.runtimeAnimatorController = BarController();
        });
        host.Step();
        // No parameter is set yet; the state added first is the one the animator starts in.
        Assert.True(animator!.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));
        Assert.Equal(-300f, animator.transform.localPosition.X);

        animator.SetBool("BarEnabled", true);
        host.StepSeconds(0.1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Shown"));
        // With the earlier 0.1 s this passes the slide's 0.2 s, so the bar rests at 0.
        host.StepSeconds(0.2);
        Assert.Equal(0f, animator.transform.localPosition.X, 3);

        animator.SetTrigger("Flash");
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Flash"));
        // If the trigger stayed set, the bar would flash again as soon as it returned to "Shown".
        Assert.False(animator.GetBool("Flash"));   // the transition used the trigger up
        host.StepSeconds(0.3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Shown"));   // back after the clip's end

        animator.SetBool("BarEnabled", false);
        // Two frames are enough to take the transition but too few to finish its blend.
        host.Step(2);
        Assert.True(animator.IsInTransition(0));
        var mid = animator.transform.localPosition.X;
        Assert.InRange(mid, -299f, -1f);   // blending between the two clips
        host.StepSeconds(0.2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));
        Assert.Equal(-300f, animator.transform.localPosition.X);

        animator.SetBool("Missing", true);
        animator.SetBool("Missing", true);
        // Setting the unknown name does not throw, and the second attempt adds no further line to
        // the log.
        Assert.Single(host.Logger.Lines, l => l.Text.Contains("no parameter 'Missing'"));
    }
}
