using Dravimo.Engine;

namespace Dravimo.Game.Ads;

/// <summary>The promotion picture's two moves: "scaleup" grows it into view, "scaledown" shrinks it away; it starts out of view.</summary>
public static class CrossPromotionAnimator
{
    public const string Hidden = "Hidden";
    public const string Closed = "Closed";
    public const string Open = "Open";

    /// <param name="controls">Children (paths below the picture) that are switched off while it is out of view, so focus never lands on them.</param>
    public static AnimatorController Create(params string[] controls)
    {
        var controller = new AnimatorController("Cross Promotion")
            .AddParameter(CrossPromotionInit.ScaleUp, AnimatorControllerParameterType.Trigger)
            .AddParameter(CrossPromotionInit.ScaleDown, AnimatorControllerParameterType.Trigger);
        var hidden = controller.AddState(Hidden, Scale("Promotion Hidden", 0f, 0f, controls, AnimationCurve.Constant(0f, 0.35f, 0f)));
        var closed = controller.AddState(Closed, Scale("Promotion Closed", 1f, 0f, controls, AnimationCurve.Steps((0f, 1f), (0.35f, 0f))));
        var open = controller.AddState(Open, Scale("Promotion Open", 0f, 1f, controls, AnimationCurve.Constant(0f, 0.35f, 1f)));
        controller.defaultState = hidden;
        controller.AddAnyStateTransition(open).AddCondition(AnimatorConditionMode.If, 0f, CrossPromotionInit.ScaleUp);
        controller.AddAnyStateTransition(closed).AddCondition(AnimatorConditionMode.If, 0f, CrossPromotionInit.ScaleDown);
        return controller;
    }

    private static AnimationClip Scale(string name, float from, float to, string[] controls, AnimationCurve active)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.ClampForever };
        var curve = AnimationCurve.EaseInOut(0f, from, 0.35f, to);
        clip.SetCurve("", AnimatedProperty.LocalScaleX, curve);
        clip.SetCurve("", AnimatedProperty.LocalScaleY, curve);
        foreach (var control in controls)
            clip.SetCurve(control, AnimatedProperty.Active, active);
        return clip;
    }
}
