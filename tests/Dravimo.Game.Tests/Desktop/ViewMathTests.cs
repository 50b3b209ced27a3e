/*
 * Checks the camera matrices and the pose correction used for drawing. ToNdc sends a world point
 * through view and projection to normalised device coordinates, where the first two tests check
 * screen directions, depth and triangle winding. The third works on world matrices alone.
 */
using System.Numerics;
using Dravimo.Desktop.Rendering;
using Dravimo.Engine;

namespace Dravimo.Game.Tests.Desktop;

public sealed class ViewMathTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view comes before the
    /// projection in the product. Dividing by W gives coordinates from -1 to 1 inside the view. The
    /// near and far planes, 0.3 and 500, are the distances the depth checks below rely on.
    /// </summary>
    private static Vector3 ToNdc(Vector3 world, Vector3 eye, Quaternion rotation)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMath.View(eye, rotation) * ViewMath.Perspective(60f, 16f / 9f, 0.3f, 500f));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void TheMirroredViewKeepsRightOnTheRightAndForwardInFront()
    {
        var eye = new Vector3(3f, 2f, -10f);
        var rot = Quaternion.Euler(10f, 30f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);

        // A point straight ahead must land in the middle of the screen although the camera is both
        // moved and turned.
        var centre = ToNdc(eye + forward * 20f, eye, rot);
        Assert.True(MathF.Abs(centre.X) < 1e-4f && MathF.Abs(centre.Y) < 1e-4f);
        Assert.InRange(centre.Z, -1f, 1f);
        Assert.True(ToNdc(eye + forward * 20f + right * 3f, eye, rot).X > 0.1f, "+x of the camera is the right of the screen");
        Assert.True(ToNdc(eye + forward * 20f + up * 3f, eye, rot).Y > 0.1f, "+y of the camera is the top of the screen");
        Assert.True(ToNdc(eye + forward * 0.3f, eye, rot).Z < -0.999f, "the near plane maps to depth −1");
        Assert.True(ToNdc(eye + forward * 500f, eye, rot).Z > 0.999f, "the far plane maps to depth +1");
        Assert.True(ToNdc(eye + forward * 10f, eye, rot).Z < ToNdc(eye + forward * 40f, eye, rot).Z, "nearer is smaller depth");
    }

    [Fact]
    public void TheMirrorTurnsWindingAroundSoFrontFacesAreCulled()
    {
        // An outward-wound face of a box in front of the camera, facing it.
        var box = Mesh.CreateBox();
        var p = box.Positions;
        var t = box.Indices;
        var eye = new Vector3(0f, 0f, -5f);
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the outward normal. The eye sits at z = -5
            // looking along +Z, so faces whose normal points towards -Z are seen, and the others
            // are skipped.
            var n = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            if (n.Z > -0.5f)
                continue;
            var a = ToNdc(p[t[i]], eye, Quaternion.Identity);
            var b = ToNdc(p[t[i + 1]], eye, Quaternion.Identity);
            var c = ToNdc(p[t[i + 2]], eye, Quaternion.Identity);
            // Twice the signed area of the projected triangle: with y pointing up, negative means
            // clockwise.
            var signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Assert.True(signedArea < 0f, "a visible face reaches OpenGL clockwise, so the renderer culls GL front faces");
        }
    }

    [Fact]
    public void PoseCorrectionMovesAChildWithItsInterpolatedParent()
    {
        var bodyPos = new Vector3(10f, 0f, 0f);
        var bodyRot = Quaternion.Euler(0f, 90f, 0f);
        // Read left to right: the child's offset in the body, then the body's rotation, then its
        // position.
        var childWorld = Matrix4x4.CreateTranslation(0f, 1f, 2f) * Matrix4x4.CreateFromQuaternion(bodyRot) * Matrix4x4.CreateTranslation(bodyPos);
        var drawPos = new Vector3(9f, 0f, 0f);
        var drawRot = Quaternion.Identity;
        // Multiplied on the right, the correction takes out the body's simulated pose and puts in
        // the drawn one, so the child must end at (9, 1, 2).
        var corrected = childWorld * ViewMath.PoseCorrection(bodyPos, bodyRot, drawPos, drawRot);
        var expected = Matrix4x4.CreateTranslation(0f, 1f, 2f) * Matrix4x4.CreateTranslation(drawPos);
        Assert.True(Vector3.Distance(expected.Translation, corrected.Translation) < 1e-4f, $"{corrected.Translation}");
        // The direction check shows that the 90° turn is gone as well, not just the position
        // changed.
        Assert.True(Vector3.Distance(Vector3.TransformNormal(Vector3.UnitZ, corrected), Vector3.UnitZ) < 1e-4f);
    }
}
