using System.Numerics;

namespace Dravimo.Desktop.Rendering;

/// <summary>
/// Matrices from the game's left-handed world (x right, y up, z forward) to OpenGL's right-handed clip space.
/// Built in System.Numerics' row-vector convention; <see cref="ToRaylib"/> turns one into Raylib's layout.
/// </summary>
public static class ViewMath
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space: camera space of the game pose with z mirrored (the eye looks down −z).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * MirrorZ;

    /// <summary>OpenGL perspective (depth −1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>Raylib-cs stores matrices transposed relative to System.Numerics.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// The rigid correction that moves an object drawn at (<paramref name="actualPosition"/>, <paramref name="actualRotation"/>)
    /// to the interpolated pose, for matrices of that object and of its children.
    /// </summary>
    public static Matrix4x4 PoseCorrection(Vector3 actualPosition, Quaternion actualRotation, Vector3 drawPosition, Quaternion drawRotation)
        => Matrix4x4.CreateTranslation(-actualPosition)
           * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(actualRotation))
           * Matrix4x4.CreateFromQuaternion(drawRotation)
           * Matrix4x4.CreateTranslation(drawPosition);
}
