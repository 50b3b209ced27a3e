using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// Implemented by a component whose object moves in fixed steps (a rigid body, a fixed-step mover): it tells the
/// renderer where to draw the object between two steps, so motion looks smooth at any frame rate. Renderers and
/// cameras on the object and on its children use it; the transform itself is never changed by drawing.
/// </summary>
public interface IInterpolatedPose
{
    /// <summary>
    /// The world pose to draw at <paramref name="interpolation"/> (0 = the previous fixed step, 1 = the latest).
    /// Returns false when the transform should be drawn as it is (e.g. not simulated yet, or just teleported).
    /// </summary>
    bool TryGetInterpolatedPose(float interpolation, out Vector3 position, out Quaternion rotation);
}

/// <summary>
/// Keeps the poses of the last two fixed steps of a transform, for components that move in FixedUpdate and
/// implement <see cref="IInterpolatedPose"/> with it.
/// </summary>
public struct FixedStepPoseHistory
{
    private Vector3 previousPosition;
    private Quaternion previousRotation;
    private Vector3 currentPosition;
    private Quaternion currentRotation;
    private int recorded;

    /// <summary>Call after each fixed-step move with the new pose.</summary>
    public void Record(Vector3 position, Quaternion rotation)
    {
        if (recorded == 0)
        {
            previousPosition = position;
            previousRotation = rotation;
        }
        else
        {
            previousPosition = currentPosition;
            previousRotation = currentRotation;
        }
        currentPosition = position;
        currentRotation = rotation;
        recorded = Math.Min(recorded + 1, 2);
    }

    /// <summary>Forgets the history (after a teleport), so the next pose is drawn without blending.</summary>
    public void Reset() => recorded = 0;

    /// <summary>The blended pose, or false before the first recorded step.</summary>
    public readonly bool TryGet(float interpolation, out Vector3 position, out Quaternion rotation)
    {
        if (recorded == 0)
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }
        var t = Math.Clamp(interpolation, 0f, 1f);
        position = Vector3.Lerp(previousPosition, currentPosition, t);
        rotation = Quaternion.Slerp(previousRotation, currentRotation, t);
        return true;
    }
}
