using System.Numerics;

namespace Dravimo.Engine;

/// <summary>What a camera fills its viewport with before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky of <see cref="RenderSettings.sky"/>.</summary>
    Skybox,

    /// <summary><see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps the colour already there and clears only depth (overlay cameras).</summary>
    Depth,

    Nothing,
}

/// <summary>
/// A perspective view of the world. Enabled cameras are drawn in order of <see cref="depth"/> into their
/// <see cref="rect"/> (0..1 of the window, origin at the bottom left; left and right halves for split screen).
/// The world is left-handed: +x is right on the screen, +y up, +z into it. Screen points are pixels with their
/// origin at the bottom left, as <see cref="Input.mousePosition"/>. Main thread only.
/// </summary>
public sealed class Camera : Behaviour, IRenderRegistered
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Metres to the near clip plane.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Metres to the far clip plane (quality may draw less far).</summary>
    public float farClipPlane = 1000f;

    /// <summary>Viewport in 0..1 of the window, origin at the bottom left.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>Cameras draw from low depth to high.</summary>
    public float depth;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;

    private RenderSlot renderSlot = new();

    ref RenderSlot IRenderRegistered.RenderSlot => ref renderSlot;

    /// <summary>The render world that lists this component while it is enabled.</summary>
    internal RenderWorld? world => renderSlot.World;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var host = EngineHost.Current;
            return host is null ? null : RenderWorld.Of(host).MainCamera;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var host = EngineHost.Current;
            return host is null ? [] : [.. RenderWorld.Of(host).Cameras];
        }
    }

    public static int allCamerasCount => EngineHost.Current is { } h ? RenderWorld.Of(h).Cameras.Count : 0;

    /// <summary>The viewport in window pixels, origin at the bottom left.</summary>
    public Rect pixelRect
    {
        get
        {
            var w = gameObject.host.Window.Width;
            var h = gameObject.host.Window.Height;
            var x0 = Mathf.Clamp01(rect.x);
            var y0 = Mathf.Clamp01(rect.y);
            var x1 = Mathf.Clamp01(rect.x + rect.width);
            var y1 = Mathf.Clamp01(rect.y + rect.height);
            return Rect.MinMaxRect(MathF.Round(x0 * w), MathF.Round(y0 * h), MathF.Round(x1 * w), MathF.Round(y1 * h));
        }
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    /// <summary>Width over height of the viewport.</summary>
    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
    }

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * 0.5f * Mathf.Deg2Rad);

    /// <summary>
    /// Viewport coordinates of a world point: x 0..1 left to right, y 0..1 bottom to top, z the distance in
    /// metres in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var local = Vector3.Transform(position - transform.position, Quaternion.Inverse(transform.rotation));
        var z = local.Z;
        var t = TanHalfFov;
        var dz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        return new Vector3(0.5f + local.X / (dz * t * aspect) * 0.5f, 0.5f + local.Y / (dz * t) * 0.5f, z);
    }

    /// <summary>Window pixel coordinates of a world point (origin at the bottom left); z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (screen.X - r.x) / r.width : 0f, r.height > 0 ? (screen.Y - r.y) / r.height : 0f, screen.Z);
    }

    /// <summary>The world point at viewport (x, y) and z metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * t * aspect * viewport.Z, (viewport.Y * 2f - 1f) * t * viewport.Z, viewport.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point (x, y in 0..1).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = TanHalfFov;
        var dir = new Vector3((viewport.X * 2f - 1f) * t * aspect, (viewport.Y * 2f - 1f) * t, 1f);
        var rot = transform.rotation;
        var origin = transform.position + Vector3.Transform(dir * nearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(dir, rot));
    }

    /// <summary>The ray from the near plane through a window pixel (origin at the bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The view volume at the transform's pose, with the far plane at <paramref name="farDistance"/>.</summary>
    public Frustum GetFrustum(float farDistance) => Frustum.FromPerspective(transform.position, transform.rotation, fieldOfView, aspect, nearClipPlane, farDistance);

    protected internal override void OnEnable() => RenderWorld.Of(gameObject.host).Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);
}
