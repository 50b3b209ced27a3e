/*
 * Draws the soft textured quads that go over a camera's opaque scene: ground shadows, lamp glows,
 * particles and lens flares. RenderCamera calls the passes in that order, with transparent
 * surfaces between shadows and glows, and has already turned backface culling off. The first three
 * work in world space with the depth test on but depth writes off; flares work in window pixels
 * after the 2D matrices return. Rlgl only queues vertices, so the world passes flush before
 * restoring state. All add to the shared triangle count.
 */
using System.Numerics;
using Dravimo.Engine;
using Raylib_cs;
using EColor = Dravimo.Engine.Color;

namespace Dravimo.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Height of the shadow quad above the ground; at exactly ground height the two surfaces would
    /// fight in the depth test.
    /// </summary>
    private const float BlobLift = 0.03f;

    private void DrawBlobShadows(RenderWorld world, Camera cam, in Frustum frustum, Vector3 eye, float far, float interpolation)
    {
        var renderers = world.Renderers;
        var limit = Math.Min(far, 80f);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(blobTexture.Id);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The culling mask holds one bit per layer, so layer 3 is tested against 8. The null
            // test also protects the mesh access below.
            if (r.isStatic || !r.castShadows || r.DrawMesh is null || (cam.cullingMask & (1 << r.gameObject.layer)) == 0)
                continue;
            var b = r.bounds;
            // An object moved in fixed steps is drawn at an interpolated pose, so its bounds are
            // rebuilt there; otherwise the shadow would slide against the mesh.
            if (TryCorrection(r, interpolation, out var correction))
                b = r.DrawMesh.bounds.Transformed(r.transform.localToWorldMatrix * correction);
            var e = b.extents;
            if (e.X > 8f || e.Z > 8f || Vector3.DistanceSquared(b.center, eye) > limit * limit)
                continue;
            // The probe starts slightly above the base, so an object resting exactly on the ground
            // still looks down from above it.
            var bottom = new Vector3(b.center.X, b.min.Y + 0.05f, b.center.Z);
            if (!world.Scenery.TryGetGroundHeight(bottom, 12f, out var ground))
                continue;
            var height = b.min.Y - ground;
            // Fades with height: 3 units up gives 0.5 and alpha 75, and 6 or more draws nothing. A
            // base below the ground clamps to full strength.
            var fade = Math.Clamp(1f - height / 6f, 0f, 1f);
            if (fade <= 0f)
                continue;
            var spot = new Bounds(new Vector3(b.center.X, ground, b.center.Z), new Vector3(e.X * 3f, 0.1f, e.Z * 3f));
            if (!frustum.Intersects(spot))
                continue;
            var alpha = (byte)(150 * fade);
            var y = ground + BlobLift;
            // Half-widths of the quad: an extent of 1 gives 1.65, a quad 3.3 wide.
            var sx = e.X * 1.45f + 0.2f;
            var sz = e.Z * 1.45f + 0.2f;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, alpha);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(b.center.X - sx, y, b.center.Z - sz);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(b.center.X + sx, y, b.center.Z - sz);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(b.center.X + sx, y, b.center.Z + sz);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(b.center.X - sx, y, b.center.Z + sz);
            Rlgl.End();
            triangles += 2;
        }
        Rlgl.SetTexture(0);
        // Flush while blending is set and depth writes are still off; restoring the mask first
        // would let the queued quads write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    private void DrawGlows(RenderWorld world, in Frustum frustum, Vector3 right, Vector3 up, float scale)
    {
        var lights = world.FrameLights;
        if (lights.Count == 0 || scale <= 0f)
            return;
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(glowTexture.Id);
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.Glow || l.Intensity <= 0f || !frustum.Contains(l.Position))
                continue;
            // The square root keeps strong lamps from swelling: at scale 1, intensity 1 gives 0.65
            // and intensity 4 only 0.95.
            var size = (0.35f + 0.3f * MathF.Sqrt(l.Intensity)) * scale;
            var c = l.Color;
            // A tight bright core and a wide faint halo.
            Billboard(l.Position, right, up, size, c, 1f);
            Billboard(l.Position, right, up, size * 3.2f, c, 0.22f * Math.Min(1f, l.Intensity));
            triangles += 4;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    private void DrawParticles(RenderWorld world, Camera cam, in Frustum frustum, Vector3 right, Vector3 up)
    {
        var systems = world.ParticleSystems;
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.particleCount == 0 || (cam.cullingMask & (1 << ps.gameObject.layer)) == 0)
                continue;
            // Blend mode can differ between systems, so each one sets up, flushes and restores its
            // own state.
            Raylib.BeginBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(glowTexture.Id);
            var particles = ps.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                var pos = RenderWorld.ParticleWorldPosition(ps, particles[i]);
                if (!frustum.Contains(pos))
                    continue;
                Billboard(pos, right, up, particles[i].size, particles[i].color, 1f);
                triangles += 2;
            }
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }
    }

    /// <summary>
    /// Queues a quad, size units across, spanned by the camera's right and up axes so that it faces
    /// the view. The caller must have bound the texture and blend mode; alpha scales the colour's
    /// own alpha.
    /// </summary>
    private static void Billboard(Vector3 centre, Vector3 right, Vector3 up, float size, EColor c, float alpha)
    {
        var h = size * 0.5f;
        var r = right * h;
        var u = up * h;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alpha));
        Rlgl.TexCoord2f(0f, 0f);
        Vertex(centre - r + u);
        Rlgl.TexCoord2f(0f, 1f);
        Vertex(centre - r - u);
        Rlgl.TexCoord2f(1f, 1f);
        Vertex(centre + r - u);
        Rlgl.TexCoord2f(1f, 0f);
        Vertex(centre + r + u);
        Rlgl.End();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>
    /// Needs the full-window viewport and 2D matrices that RenderCamera restores first. The
    /// camera's scissor is still active, so flares stay inside its view, and with no depth test
    /// only the layer's visibility value hides them.
    /// </summary>
    private void DrawFlares(RenderWorld world, Camera cam, FlareLayer layer, int height, float strength)
    {
        var flares = world.Flares;
        var pr = cam.pixelRect;
        // Camera pixels count up from the bottom and 2D drawing counts down from the top, hence
        // the flip: in a 720-pixel window, 100 becomes 620.
        var centre = new Vector2(pr.x + pr.width * 0.5f, height - (pr.y + pr.height * 0.5f));
        // Sizes are given for a view 720 pixels high; at 1080 they grow by 1.5.
        var unit = pr.height / 720f;
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (var i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            var vis = layer.GetVisibility(f) * strength * f.brightness;
            if (vis <= 0.01f)
                continue;
            var sp = cam.WorldToScreenPoint(f.transform.position);
            var p = new Vector2(sp.X, height - sp.Y);
            var c = f.color;
            Sprite(p, 150f * unit * vis, c, 0.9f * Math.Min(1f, vis));
            // Ghosts lie on the line from the source through the view centre. With the source 100
            // pixels left of centre, they land 50 left, 25 right and 70 right.
            var axis = centre - p;
            Sprite(p + axis * 0.5f, 40f * unit * vis, new EColor(c.r * 0.6f, c.g * 0.8f, 1f), 0.25f);
            Sprite(p + axis * 1.25f, 70f * unit * vis, new EColor(1f, c.g * 0.7f, c.b * 0.5f), 0.18f);
            Sprite(p + axis * 1.7f, 26f * unit * vis, c, 0.3f);
        }
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Unlike Billboard, alpha here replaces the colour's own alpha, and size is in pixels.
    /// </summary>
    private void Sprite(Vector2 centre, float size, EColor c, float alpha)
    {
        var src = new Rectangle(0, 0, glowTexture.Width, glowTexture.Height);
        var dst = new Rectangle(centre.X - size * 0.5f, centre.Y - size * 0.5f, size, size);
        Raylib.DrawTexturePro(glowTexture, src, dst, Vector2.Zero, 0f, new Raylib_cs.Color(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(alpha)));
        triangles += 2;
    }
}
