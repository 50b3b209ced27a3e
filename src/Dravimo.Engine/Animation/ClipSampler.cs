/*
 * Writes the values of a clip's curves to the transforms, UI graphics and canvas groups they
 * drive. Resolve turns binding paths into an array that runs parallel to the clip's bindings, and
 * callers pass that array to Apply with a time. Apply goes through the bindings, mixes in the
 * outgoing clip's value during a blend and writes through Set. A second pass then covers curves
 * that only the outgoing clip has. Outside a blend, rotation curves take their own route so that
 * an object's angles are written in one go.
 */
using System.Numerics;
using Dravimo.Engine.UI;

namespace Dravimo.Engine;

/// <summary>Applies clip values to objects. Targets are resolved once per (animated object, clip) and cached by the caller.</summary>
internal static class ClipSampler
{
    /// <summary>The objects a clip's bindings drive below <paramref name="root"/> (null where a path is missing).</summary>
    public static Transform?[] Resolve(Transform root, AnimationClip clip)
    {
        // Same length and order as Bindings, because Apply pairs targets[i] with Bindings[i];
        // curves must not be added or reordered while the array is in use.
        var result = new Transform?[clip.Bindings.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var path = clip.Bindings[i].Path;
            result[i] = path.Length == 0 ? root : root.Find(path);
        }
        return result;
    }

    /// <summary>Applies every curve of <paramref name="clip"/> at <paramref name="time"/>; with <paramref name="blendFrom"/>, mixes from its values by <paramref name="weight"/>.</summary>
    public static void Apply(AnimationClip clip, Transform?[] targets, float time, AnimationClip? blendFrom = null, Transform?[]? fromTargets = null, float fromTime = 0f, float weight = 1f)
    {
        var bindings = clip.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            // The array is cached across frames, so an object may have been destroyed since it was
            // resolved.
            var t = targets[i];
            if (t is null || !t.IsAlive())
                continue;
            var b = bindings[i];
            if (b.Property is AnimatedProperty.LocalRotationX or AnimatedProperty.LocalRotationY or AnimatedProperty.LocalRotationZ && blendFrom is null)
            {
                // All rotation curves of one object are applied together, so Euler angles never go through a read-back.
                if (FirstRotation(clip, targets, t) == i)
                    t.localEulerAngles = Euler(clip, targets, t, time);
                continue;
            }
            var v = b.Curve.Evaluate(time);
            // Matches by object and property, since the two clips may list their curves in
            // different orders. A curve without a partner in the outgoing clip applies at full
            // value from the start of the blend.
            if (blendFrom is not null && fromTargets is not null && weight < 1f)
            {
                var fb = blendFrom.Bindings;
                for (var j = 0; j < fb.Count; j++)
                {
                    if (fb[j].Property == b.Property && fromTargets[j] == t)
                    {
                        var from = fb[j].Curve.Evaluate(fromTime);
                        // A linear mix: from 2 to 6 at weight 0.25 gives 3. A switch has no
                        // halfway, so Active takes the outgoing value below 0.5 and the incoming
                        // one from there on.
                        v = b.Property == AnimatedProperty.Active ? (weight < 0.5f ? from : v) : from + (v - from) * weight;
                        break;
                    }
                }
            }
            Set(t, b.Property, v);
        }
        if (blendFrom is not null && fromTargets is not null && weight < 1f)
        {
            // Curves only the outgoing clip has keep being applied until the blend ends.
            var fb = blendFrom.Bindings;
            for (var j = 0; j < fb.Count; j++)
            {
                var t = fromTargets[j];
                // Properties the incoming clip drives were already mixed above; writing them again
                // here would undo the blend.
                if (t is null || !t.IsAlive() || Drives(clip, targets, t, fb[j].Property))
                    continue;
                Set(t, fb[j].Property, fb[j].Curve.Evaluate(fromTime));
            }
        }
    }

    /// <summary>
    /// Apply calls this only for an object that has a rotation binding, so it finds one.
    /// </summary>
    private static int FirstRotation(AnimationClip clip, Transform?[] targets, Transform t)
    {
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i] == t && clip.Bindings[i].Property is AnimatedProperty.LocalRotationX or AnimatedProperty.LocalRotationY or AnimatedProperty.LocalRotationZ)
                return i;
        }
        return -1;
    }

    private static Vector3 Euler(AnimationClip clip, Transform?[] targets, Transform t, float time)
    {
        // Starts from the present angles so that an axis without a curve keeps its value.
        var e = t.localEulerAngles;
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i] != t)
                continue;
            var p = clip.Bindings[i].Property;
            // The subtraction gives the axis, 0 to 2 for X to Z, so the enum must keep each X, Y,
            // Z triple together and in order.
            if (p is AnimatedProperty.LocalRotationX or AnimatedProperty.LocalRotationY or AnimatedProperty.LocalRotationZ)
                e = With(e, p - AnimatedProperty.LocalRotationX, clip.Bindings[i].Curve.Evaluate(time));
        }
        return e;
    }

    private static bool Drives(AnimationClip clip, Transform?[] targets, Transform t, AnimatedProperty p)
    {
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i] == t && clip.Bindings[i].Property == p)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Each binding carries one component, so the whole value is read, one part replaced and the
    /// rest written back unchanged. A property whose component or RectTransform the object lacks is
    /// skipped silently.
    /// </summary>
    public static void Set(Transform t, AnimatedProperty p, float v)
    {
        switch (p)
        {
            case AnimatedProperty.LocalPositionX or AnimatedProperty.LocalPositionY or AnimatedProperty.LocalPositionZ:
            {
                var lp = t.localPosition;
                t.localPosition = With(lp, p - AnimatedProperty.LocalPositionX, v);
                break;
            }
            case AnimatedProperty.LocalRotationX or AnimatedProperty.LocalRotationY or AnimatedProperty.LocalRotationZ:
            {
                var e = t.localEulerAngles;
                t.localEulerAngles = With(e, p - AnimatedProperty.LocalRotationX, v);
                break;
            }
            case AnimatedProperty.LocalScaleX or AnimatedProperty.LocalScaleY or AnimatedProperty.LocalScaleZ:
            {
                var s = t.localScale;
                t.localScale = With(s, p - AnimatedProperty.LocalScaleX, v);
                break;
            }
            case AnimatedProperty.Active:
                t.gameObject.SetActive(v > 0.5f);
                break;
            case AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA:
                if (t.gameObject.GetComponent<Graphic>() is { } g)
                {
                    var c = g.color;
                    switch (p)
                    {
                        case AnimatedProperty.ColorR: c.r = v; break;
                        case AnimatedProperty.ColorG: c.g = v; break;
                        case AnimatedProperty.ColorB: c.b = v; break;
                        default: c.a = v; break;
                    }
                    g.color = c;
                }
                break;
            case AnimatedProperty.GroupAlpha:
                if (t.gameObject.GetComponent<CanvasGroup>() is { } group)
                    group.alpha = Mathf.Clamp01(v);
                break;
            case AnimatedProperty.AnchoredPositionX or AnimatedProperty.AnchoredPositionY:
                if (t is RectTransform rt)
                {
                    var ap = rt.anchoredPosition;
                    rt.anchoredPosition = p == AnimatedProperty.AnchoredPositionX ? ap with { X = v } : ap with { Y = v };
                }
                break;
            case AnimatedProperty.SizeDeltaX or AnimatedProperty.SizeDeltaY:
                if (t is RectTransform sd)
                {
                    var d = sd.sizeDelta;
                    sd.sizeDelta = p == AnimatedProperty.SizeDeltaX ? d with { X = v } : d with { Y = v };
                }
                break;
        }
    }

    /// <summary>
    /// An axis other than 0 or 1 means Z; callers pass 0 to 2.
    /// </summary>
    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
