using System.Numerics;
using Dravimo.Engine;
using Raylib_cs;
using EColor = Dravimo.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Dravimo.Desktop.Rendering;

/// <summary>
/// Draws a host's <see cref="RenderWorld"/> with Raylib: every enabled camera by depth into its viewport
/// (scissor + viewport, so split screen keeps multisampling), sky, static batches, moving renderers at their
/// interpolated poses, blob shadows, transparent surfaces, lamp glows, particles and lens flares, then the
/// screen overlays. A frame is shown at the start of the next (see <see cref="PresentPending"/>); simulation time comes from the host. Main (GL) thread only.
/// </summary>
public sealed partial class RaylibRenderer : IRenderBackend, IDisposable
{
    private readonly GpuMeshCache meshes = new();
    private readonly SkyDome sky = new();
    private readonly List<Camera> cameraOrder = [];
    private readonly List<IScreenOverlay> overlays = [];
    private LitShader[] shaders = [];
    private VertexColourShader? skyShader;
    private Texture2D glowTexture;
    private Texture2D blobTexture;
    private bool loaded;
    private int drawCalls;
    private Scene? lastScene;
    private int uploadedGeneration = -1;

    /// <summary>Merge static renderers into batches (off: one draw call per renderer, for comparison).</summary>
    public bool StaticBatching { get; set; } = true;

    /// <summary>Show each frame as soon as it is issued instead of at the start of the next (for comparison in the benchmark).</summary>
    public bool PresentAtOnce { get; set; }

    /// <summary>Mesh draw calls issued in the last frame.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>When set, the next frame is read back before it is presented and written to this PNG path.</summary>
    public string? CapturePath { get; set; }

    /// <summary>The error of the last capture, or null when it succeeded.</summary>
    public string? CaptureError { get; private set; }

    public bool Captured { get; private set; }

    /// <summary>Milliseconds spent issuing the last frame's drawing (before presenting), averaged over recent frames.</summary>
    public double DrawMs { get; private set; }

    /// <summary>Milliseconds the last frames waited to be shown (the driver finishing and presenting), averaged.</summary>
    public double PresentMs { get; private set; }

    /// <summary>Triangles issued in the last frame (meshes, sky and sprites).</summary>
    public long TrianglesLastFrame { get; private set; }

    /// <summary>Fragment shader invocations per frame, averaged over recent frames; null where the driver cannot count them.</summary>
    public double? FragmentInvocations => counters is { CountsInvocations: true } c ? c.FragmentInvocations : null;

    /// <summary>Samples that passed the depth test per frame, averaged over recent frames; null where the driver cannot count them.</summary>
    public double? SamplesPassed => counters?.SamplesPassed;

    /// <summary>Samples per pixel of the window (4 when multisampled), once the window is open.</summary>
    public int SamplesPerPixel { get; private set; } = 1;

    /// <summary>The OpenGL driver's renderer name, once the window is open.</summary>
    public string DriverName { get; private set; } = "";

    private readonly System.Diagnostics.Stopwatch watch = new();
    private readonly System.Diagnostics.Stopwatch pacing = System.Diagnostics.Stopwatch.StartNew();
    private FragmentCounters? counters;
    private bool presentPending;
    private double lastPresent;
    private long triangles;

    /// <summary>Adds something drawn after the cameras (the UI).</summary>
    public void AddOverlay(IScreenOverlay overlay) => overlays.Add(overlay);

    /// <summary>Compiles the shaders and makes the sprite textures; throws when the OpenGL driver cannot run them.</summary>
    public void EnsureLoaded()
    {
        if (loaded)
            return;
        loaded = true;
        shaders = [.. Enum.GetValues<LitShading>().Select(static s => new LitShader(s))];
        DriverName = GlNative.RendererName();
        SamplesPerPixel = Math.Max(1, GlNative.GetInteger(GlNative.Samples, 1));
        counters = FragmentCounters.TryCreate();
        skyShader = new VertexColourShader();
        var glow = Raylib.GenImageGradientRadial(64, 64, 0f, RColor.White, new RColor(255, 255, 255, 0));
        glowTexture = Raylib.LoadTextureFromImage(glow);
        Raylib.UnloadImage(glow);
        var blob = Raylib.GenImageGradientRadial(64, 64, 0.25f, new RColor(0, 0, 0, 255), new RColor(0, 0, 0, 0));
        blobTexture = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(glowTexture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(blobTexture, TextureFilter.Bilinear);
    }

    public void Render(EngineHost host, float interpolation)
    {
        EnsureLoaded();
        // The frame issued last time has been shading while the game simulated this one: show it now.
        PresentPending(host.TargetFrameRate);
        watch.Restart();
        var world = RenderWorld.Of(host);
        world.EnsureStaticBatches();
        if (host.ActiveScene != lastScene)
        {
            lastScene = host.ActiveScene;
            meshes.SceneChanged();
        }
        if (world.BatchGeneration != uploadedGeneration)
        {
            // Upload the whole scene now rather than piece by piece as it comes into view.
            uploadedGeneration = world.BatchGeneration;
            for (var i = 0; i < world.StaticBatches.Count; i++)
                meshes.Get(world.StaticBatches[i].Mesh);
            for (var i = 0; i < world.Renderers.Count; i++)
            {
                var r = world.Renderers[i];
                if (r.DrawMesh is { } m && !r.isBatched)
                    meshes.Get(m);
                if (r.farMesh is { vertexCount: > 0 } far && !r.isBatched)
                    meshes.Get(far);
            }
        }
        drawCalls = 0;
        triangles = 0;
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();

        var capturing = CapturePath is not null;
        Raylib.BeginDrawing();
        counters?.BeginFrame();
        double drawn;
        try
        {
            Rlgl.ClearColor(20, 22, 28, 255);
            GlNative.ClearBuffers(colour: true);
            var screenProjection = Rlgl.GetMatrixProjection();
            var screenModelView = Rlgl.GetMatrixModelview();

            world.GetCamerasByDepth(cameraOrder);
            for (var i = 0; i < cameraOrder.Count; i++)
            {
                try
                {
                    RenderCamera(world, cameraOrder[i], interpolation, width, height, screenProjection, screenModelView);
                }
                finally
                {
                    Restore2D(width, height, screenProjection, screenModelView);
                }
            }
            if (cameraOrder.Count == 0)
                DrawNoCamera(width, height);

            for (var i = 0; i < overlays.Count; i++)
                overlays[i].Draw(host, width, height);

            if (CapturePath is { } path)
            {
                CapturePath = null;
                CaptureError = ScreenCapture.WritePng(path, width, height);
                Captured = CaptureError is null;
            }
        }
        finally
        {
            // Always finish the frame, so a failing one never leaves the driver mid-frame; it is shown next time.
            Rlgl.DrawRenderBatchActive();
            counters?.EndFrame();
            GlNative.Flush();
            presentPending = true;
            // The input the next frame simulates with, read where EndDrawing would read it.
            Raylib.PollInputEvents();
            drawn = watch.Elapsed.TotalMilliseconds;
        }
        // A frame read back for a screenshot is not a drawing figure.
        if (!capturing)
            DrawMs += (drawn - DrawMs) * 0.05;
        meshes.EndFrame();
        DrawCallsLastFrame = drawCalls;
        TrianglesLastFrame = triangles;
        if (PresentAtOnce)
            PresentPending(host.TargetFrameRate);
    }

    /// <summary>
    /// Shows the frame issued last, if it has not been shown yet, then holds to the host's target frame rate.
    /// <see cref="Render"/> leaves its frame with the driver and shows it at the start of the next one, so that a
    /// software rasteriser's threads shade frame N while the game thread simulates frame N + 1; a picture waits
    /// at most the simulation of one frame longer than if it were shown at once. Anything else that draws to the
    /// window (outside <see cref="Render"/>) calls this first, so the frame waiting here is shown and not drawn over.
    /// </summary>
    public void PresentPending(int targetFrameRate = -1)
    {
        if (!presentPending)
            return;
        presentPending = false;
        var start = watch.Elapsed.TotalMilliseconds;
        Raylib.SwapScreenBuffer();
        var end = watch.Elapsed.TotalMilliseconds;
        PresentMs += (end - start - PresentMs) * 0.05;
        if (targetFrameRate > 0)
        {
            var now = pacing.Elapsed.TotalSeconds;
            var wait = lastPresent + 1.0 / targetFrameRate - now;
            if (wait > 0)
                Raylib.WaitTime(wait);
            lastPresent = Math.Max(now, lastPresent + 1.0 / targetFrameRate);
        }
        else
        {
            lastPresent = pacing.Elapsed.TotalSeconds;
        }
    }

    private static void Restore2D(int width, int height, Matrix4x4 projection, Matrix4x4 modelView)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Raylib.EndBlendMode();
    }

    private static void DrawNoCamera(int width, int height)
    {
        const string Text = "No camera is drawing this scene";
        var size = Math.Max(16, height / 30);
        var w = Raylib.MeasureText(Text, size);
        Raylib.DrawText(Text, (width - w) / 2, height / 2 - size / 2, size, new RColor(200, 200, 210, 255));
    }

    private void RenderCamera(RenderWorld world, Camera cam, float interpolation, int width, int height, Matrix4x4 screenProjection, Matrix4x4 screenModelView)
    {
        var pr = cam.pixelRect;
        int x = (int)pr.x, y = (int)pr.y, w = (int)pr.width, h = (int)pr.height;
        if (w <= 0 || h <= 0)
            return;
        var quality = world.Quality;
        var (eye, rotation) = InterpolatedPose(cam, interpolation);
        var near = Math.Max(0.01f, cam.nearClipPlane);
        var far = Math.Max(near + 0.1f, Math.Min(cam.farClipPlane, quality.DrawDistance));
        var aspect = w / (float)h;
        var fov = Math.Clamp(cam.fieldOfView, 1f, 179f);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var view = ViewMath.View(eye, rotation);
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(ViewMath.Perspective(fov, aspect, near, far)));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));

        var look = world.Look;
        var horizon = look.fog ? look.fogColor : look.sky.horizonColor;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                // The dome ends below the horizon where it has become the ground colour; the clear fills in the rest.
                var ground = look.sky.groundColor;
                Rlgl.ClearColor(ToByte(ground.r), ToByte(ground.g), ToByte(ground.b), 255);
                GlNative.ClearBuffers(colour: true);
                break;
            case CameraClearFlags.SolidColor:
                var bg = cam.backgroundColor;
                Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
                GlNative.ClearBuffers(colour: true);
                break;
            case CameraClearFlags.Depth:
                GlNative.ClearBuffers(colour: false);
                break;
        }

        // The mirrored view turns every face around: cull front faces so the outside of things shows.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        SetFrameUniforms(world, eye, horizon, far);

        var frustum = Frustum.FromPerspective(eye, rotation, fov, aspect, near, far);
        // Opaque surfaces and the sky replace what is behind them: no blending, so the rasteriser writes without reading.
        Rlgl.DisableColorBlend();
        DrawOpaque(world, cam, frustum, eye, far, interpolation);
        // The sky goes after the opaque world, so only the pixels left uncovered are shaded.
        if (cam.clearFlags == CameraClearFlags.Skybox)
            DrawSky(look.sky, horizon, eye, far);
        Rlgl.EnableColorBlend();
        Rlgl.DisableBackfaceCulling();
        if (quality.BlobShadows)
            DrawBlobShadows(world, cam, frustum, eye, far, interpolation);
        DrawTransparent(world);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        DrawGlows(world, frustum, right, up, quality.GlowScale * look.haloStrength);
        DrawParticles(world, cam, frustum, right, up);
        Rlgl.DrawRenderBatchActive();
        if (quality.LensFlares && cam.GetComponent<FlareLayer>() is { enabled: true } flareLayer)
        {
            Rlgl.Viewport(0, 0, width, height);
            Rlgl.SetMatrixProjection(screenProjection);
            Rlgl.SetMatrixModelView(screenModelView);
            Rlgl.DisableDepthTest();
            DrawFlares(world, cam, flareLayer, height, look.flareStrength);
        }
    }

    private void DrawSky(Sky skySettings, EColor horizon, Vector3 eye, float far)
    {
        var dome = sky.Get(skySettings, horizon);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var model = Matrix4x4.CreateScale(far * 0.9f) * Matrix4x4.CreateTranslation(eye);
        foreach (var part in meshes.Get(dome))
        {
            Raylib.DrawMesh(part, skyShader!.Material, ViewMath.ToRaylib(model));
            drawCalls++;
            triangles += part.TriangleCount;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetFrameUniforms(RenderWorld world, Vector3 eye, EColor horizon, float far)
    {
        var look = world.Look;
        var sun = world.Sun;
        var sunDir = sun is null ? -Vector3.UnitY : sun.transform.forward;
        var sunColor = sun is null ? Vector3.Zero : Linear(sun.color) * Math.Max(0f, sun.intensity);
        var fogMode = !look.fog ? 0f : look.fogMode switch
        {
            FogMode.Exponential => 1f,
            FogMode.ExponentialSquared => 2f,
            _ => 3f,
        };
        for (var i = 0; i < shaders.Length; i++)
        {
            shaders[i].SetFrame(eye, sunDir, sunColor, Linear(look.ambientSkyColor) * look.ambientIntensity, Linear(look.ambientGroundColor) * look.ambientIntensity,
                Linear(look.fogColor), FogParams(fogMode, look.fogDensity, look.fogStartDistance, look.fogEndDistance),
                Linear(horizon), new Vector2(far * 0.72f, 1f / (far * (0.98f - 0.72f))));
        }
    }

    /// <summary>
    /// The world shader's fog numbers: the density in base-2 units for its one exp2 (exp(-dx) = 2^(-dx·log2 e), and
    /// exp(-(dx)²) = 2^(-(dx·√log2 e)²)), the mode, the linear fog's end and the reciprocal of its length.
    /// </summary>
    internal static Vector4 FogParams(float mode, float density, float start, float end)
    {
        var scale = mode == 2f ? MathF.Sqrt(MathF.Log2(MathF.E)) : MathF.Log2(MathF.E);
        return new Vector4(density * scale, mode, end, 1f / Math.Max(end - start, 0.001f));
    }

    /// <summary>The pose to draw an object at: its own, or the one its fixed-step mover gives for this interpolation.</summary>
    private static (Vector3 position, Quaternion rotation) InterpolatedPose(Component c, float interpolation)
    {
        var t = c.transform;
        var p = t.position;
        var q = t.rotation;
        if (c.GetComponentInParent<IInterpolatedPose>() is { } source && source is Component owner
            && source.TryGetInterpolatedPose(interpolation, out var ip, out var iq))
        {
            var ot = owner.transform;
            var inv = Quaternion.Inverse(ot.rotation);
            var relP = Vector3.Transform(p - ot.position, inv);
            var relQ = inv * q;
            return (ip + Vector3.Transform(relP, iq), Quaternion.Normalize(iq * relQ));
        }
        return (p, q);
    }

    /// <summary>The world matrix to draw a renderer with (corrected to its mover's interpolated pose).</summary>
    private static bool TryCorrection(Component c, float interpolation, out Matrix4x4 correction)
    {
        if (c.GetComponentInParent<IInterpolatedPose>() is { } source && source is Component owner
            && source.TryGetInterpolatedPose(interpolation, out var ip, out var iq))
        {
            var ot = owner.transform;
            correction = ViewMath.PoseCorrection(ot.position, ot.rotation, ip, iq);
            return true;
        }
        correction = Matrix4x4.Identity;
        return false;
    }

    internal static Vector3 Linear(EColor c) => new(c.r * c.r, c.g * c.g, c.b * c.b);

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal static RColor ToRaylib(EColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public void Dispose()
    {
        // Let the driver finish the last frame before its buffers and the context go.
        if (loaded)
            PresentPending();
        meshes.Dispose();
        if (!loaded)
            return;
        foreach (var shader in shaders)
            shader.Dispose();
        shaders = [];
        counters?.Dispose();
        skyShader?.Dispose();
        skyShader = null;
        Raylib.UnloadTexture(glowTexture);
        Raylib.UnloadTexture(blobTexture);
        loaded = false;
    }
}
