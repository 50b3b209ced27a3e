using Dravimo.Engine;

namespace Dravimo.Game.Ads;

/// <summary>The promotion picture's two moves: "scaleup" grows it into view, "scaledown" shrinks it away.</summary>
public static class CrossPromotionAnimator
{
    public const string Closed = "Closed";
    public const string Open = "Open";

    public static AnimatorController Create()
    {
        var controller = new AnimatorController("Cross Promotion")
            .AddParameter(CrossPromotionInit.ScaleUp, AnimatorControllerParameterType.Trigger)
            .AddParameter(CrossPromotionInit.ScaleDown, AnimatorControllerParameterType.Trigger);
        var closed = controller.AddState(Closed, Scale("Promotion Closed", 1f, 0f));
        var open = controller.AddState(Open, Scale("Promotion Open", 0f, 1f));
        controller.defaultState = closed;
        controller.AddAnyStateTransition(open).AddCondition(AnimatorConditionMode.If, 0f, CrossPromotionInit.ScaleUp);
        controller.AddAnyStateTransition(closed).AddCondition(AnimatorConditionMode.If, 0f, CrossPromotionInit.ScaleDown);
        return controller;
    }

    private static AnimationClip Scale(string name, float from, float to)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.ClampForever };
        var curve = AnimationCurve.EaseInOut(0f, from, 0.35f, to);
        clip.SetCurve("", AnimatedProperty.LocalScaleX, curve);
        clip.SetCurve("", AnimatedProperty.LocalScaleY, curve);
        return clip;
    }
}
