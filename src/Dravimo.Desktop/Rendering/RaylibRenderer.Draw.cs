using System.Numerics;
using System.Runtime.InteropServices;
using Dravimo.Engine;
using Raylib_cs;
using EMaterial = Dravimo.Engine.Material;
using EMesh = Dravimo.Engine.Mesh;

namespace Dravimo.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    private struct Deferred
    {
        public Renderer? Renderer;
        public StaticBatch? Batch;
        public EMesh? Mesh;
        public Matrix4x4 Model;
        public Bounds Bounds;
        public float Distance;
    }

    // Cached delegates: sorting a span with them allocates nothing per frame.
    private static readonly Comparison<Deferred> BackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<Deferred> FrontToBack = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly List<Deferred> opaque = new(2048);
    private readonly List<Deferred> transparent = new(256);
    private readonly Vector4[] lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightColor = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightDir = new Vector4[LitShader.MaxLights];
    private readonly int[] chosenLights = new int[LitShader.MaxLights];
    private readonly int[] lastLights = new int[LitShader.MaxLights];
    private int lastLightCount = -1;
    private int lightSet;
    private Vector3 drawEye;
    private Matrix4x4 drawView;
    private Matrix4x4 drawProjection;

    private void DrawOpaque(RenderWorld world, Camera cam, in Frustum frustum, Vector3 eye, float far, float interpolation)
    {
        var far2 = far * far;
        lastLightCount = -1;
        drawEye = eye;
        drawView = Rlgl.GetMatrixModelview();
        drawProjection = Rlgl.GetMatrixProjection();
        transparent.Clear();
        opaque.Clear();
        farChecked = null;
        if (StaticBatching)
        {
            var batches = world.StaticBatches;
            for (var i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                var bounds = b.Bounds;
                var d2 = bounds.SqrDistance(eye);
                if ((cam.cullingMask & (1 << b.Layer)) == 0 || d2 > far2 || !frustum.Intersects(bounds))
                    continue;
                opaque.Add(new Deferred { Batch = b, Model = Matrix4x4.Identity, Bounds = bounds, Distance = Vector3.DistanceSquared(bounds.center, eye) });
            }
        }

        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((StaticBatching && r.isBatched) || r.DrawMesh is not { vertexCount: > 0 } || r.sharedMaterial is null)
                continue;
            var layer = r.gameObject.layer;
            if ((cam.cullingMask & (1 << layer)) == 0)
                continue;
            if (r.drawnFarBy is { } owner && DrawnFar(owner, eye, interpolation))
                continue;
            var mesh = Place(r, eye, interpolation, out var model, out var bounds);
            var d2 = bounds.SqrDistance(eye);
            if (d2 > far2 || !frustum.Intersects(bounds))
                continue;
            var item = new Deferred { Renderer = r, Mesh = mesh, Model = model, Bounds = bounds, Distance = Vector3.DistanceSquared(bounds.center, eye) };
            if (r.sharedMaterial!.isTransparent)
                transparent.Add(item);
            else
                opaque.Add(item);
        }
        // Near things first, so the depth test rejects hidden pixels before they are shaded. Sorting by the centre
        // rather than the nearest point puts a car before the long road segment it stands on, which it mostly hides.
        CollectionsMarshal.AsSpan(opaque).Sort(FrontToBack);
        // Hand the first part of the frame to the driver early: a software rasteriser then shades it on its own
        // threads while the rest is issued (on a hardware driver this only submits sooner).
        var flushEvery = Math.Max(16, opaque.Count / 2);
        for (var i = 0; i < opaque.Count; i++)
        {
            if (i > 0 && i % flushEvery == 0)
                GlNative.Flush();
            var d = opaque[i];
            if (d.Batch is { } b)
                DrawItem(world, b.Mesh, b.Material, b.Material.emission, d.Model, d.Bounds, b.Layer);
            else
                DrawItem(world, d.Mesh!, d.Renderer!.sharedMaterial!, d.Renderer.emission, d.Model, d.Bounds, d.Renderer.gameObject.layer);
        }
        LitShader.EndDraws();
    }

    /// <summary>
    /// Where <paramref name="r"/> is drawn this frame and in which form: its model matrix (with the interpolated pose
    /// of a moving body), the geometry for the eye's distance, and the world box of that geometry (a far form
    /// may reach further than the full one, as a car's far body does with its wheels).
    /// </summary>
    private static EMesh? Place(Renderer r, Vector3 eye, float interpolation, out Matrix4x4 model, out Bounds bounds)
    {
        model = r.transform.localToWorldMatrix;
        if (!r.isStatic && TryCorrection(r, interpolation, out var correction))
        {
            model *= correction;
            bounds = r.DrawMesh!.bounds.Transformed(model);
        }
        else
        {
            bounds = r.bounds;
        }
        var mesh = r.MeshAt(bounds.SqrDistance(eye));
        if (mesh != r.DrawMesh)
            bounds = mesh!.bounds.Transformed(model);
        return mesh;
    }

    // The last renderer asked about by the parts its far form contains: a car's wheels follow its body.
    private Renderer? farChecked;
    private bool farCheckedResult;

    /// <summary>
    /// Whether <paramref name="owner"/> is drawn in its far form this frame, decided as its own draw decides it, so a
    /// part merged into that form is left out exactly when the form stands in for it.
    /// </summary>
    private bool DrawnFar(Renderer owner, Vector3 eye, float interpolation)
    {
        if (owner == farChecked)
            return farCheckedResult;
        farChecked = owner;
        farCheckedResult = owner.isActiveAndEnabled && owner.DrawMesh is { vertexCount: > 0 } && owner.sharedMaterial is not null
            && Place(owner, eye, interpolation, out _, out _) != owner.DrawMesh;
        return farCheckedResult;
    }

    private void DrawTransparent(RenderWorld world)
    {
        if (transparent.Count == 0)
            return;
        CollectionsMarshal.AsSpan(transparent).Sort(BackToFront);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparent.Count; i++)
        {
            var d = transparent[i];
            DrawItem(world, d.Mesh!, d.Renderer!.sharedMaterial!, d.Renderer.emission, d.Model, d.Bounds, d.Renderer.gameObject.layer);
        }
        LitShader.EndDraws();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        transparent.Clear();
    }

    private unsafe void DrawItem(RenderWorld world, EMesh mesh, EMaterial material, Dravimo.Engine.Color emission, in Matrix4x4 model, in Bounds bounds, int layer)
    {
        var parts = meshes.Get(mesh);
        if (parts.Length == 0)
            return;
        var lights = SetLightsFor(world, bounds, layer);
        var shader = shaders[(int)ChooseShading(lights, bounds, drawEye)];
        shader.SetLights(lightSet, lights, lightPos, lightColor, lightDir);
        shader.SetEmission(Linear(emission));
        var c = ToRaylib(material.color);
        var colour = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (material.doubleSided)
            Rlgl.DisableBackfaceCulling();
        var m = ViewMath.ToRaylib(model);
        for (var i = 0; i < parts.Length; i++)
        {
            shader.Draw(parts[i], m, drawView, drawProjection, colour);
            drawCalls++;
            triangles += parts[i].TriangleCount;
        }
        if (material.doubleSided)
            Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The cheapest form of the world shader that draws <paramref name="bounds"/> as the dearest would: lit draws
    /// per pixel (lamp light lit per vertex would smear over the game's large flat faces), unlit ones per vertex,
    /// and unlit ones far away relative to their size entirely per vertex, where fog and the far fade change too
    /// little across a triangle to show.
    /// </summary>
    internal static LitShading ChooseShading(int lights, in Bounds bounds, Vector3 eye)
    {
        if (lights > 0)
            return LitShading.Pixel;
        var size = bounds.size.Length();
        var reach = Math.Max(FarShadingDistance, 2f * size);
        return bounds.SqrDistance(eye) >= reach * reach ? LitShading.Far : LitShading.Vertex;
    }

    /// <summary>
    /// Metres from the eye beyond which an unlit surface at least twice as far as it is large is shaded per vertex.
    /// There, the distance to the eye interpolated across one of its triangles is off by at most a sixteenth of the
    /// surface's size, a fog difference far below one step of colour.
    /// </summary>
    internal const float FarShadingDistance = 10f;

    /// <summary>Chooses the lights of a draw into the light arrays; returns how many.</summary>
    private int SetLightsFor(RenderWorld world, in Bounds bounds, int layer)
    {
        var max = Math.Min(LitShader.MaxLights, world.Quality.MaxLightsPerDraw);
        var n = world.SelectLights(bounds, layer, chosenLights.AsSpan(0, max));
        if (n == lastLightCount && chosenLights.AsSpan(0, n).SequenceEqual(lastLights.AsSpan(0, n)))
            return n;
        var lights = world.FrameLights;
        for (var i = 0; i < n; i++)
        {
            var l = lights[chosenLights[i]];
            lightPos[i] = new Vector4(l.Position, 1f / (l.Range * l.Range));
            lightColor[i] = new Vector4(Linear(l.Color) * l.Intensity, l.CosInner);
            lightDir[i] = new Vector4(l.Direction, l.CosOuter);
            lastLights[i] = chosenLights[i];
        }
        lastLightCount = n;
        lightSet++;
        return n;
    }
}
