using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// The drawable state of one host: enabled cameras, lights, renderers, particle systems and flares, the scene's
/// look, the static batches and the static scenery grid. It simulates particles in the animation stage and keeps
/// batches and flare fades current before rendering, so everything here works headless. A render backend reads
/// it; nothing here draws. Main thread only.
/// </summary>
public sealed partial class RenderWorld : EngineSystem
{
    private readonly RenderRegistry<Camera> cameras;
    private readonly RenderRegistry<Light> lights;
    private readonly RenderRegistry<Renderer> renderers;
    private readonly RenderRegistry<ParticleSystem> particleSystems;
    private readonly RenderRegistry<LensFlare> flares;
    private readonly List<StaticBatch> batches = [];
    private readonly List<FrameLight> frameLights = new(64);
    private bool frameLightsTaken;
    private bool batchesStale;
    private uint particleSeeds;

    private RenderWorld()
    {
        // Cameras keep the order they were enabled in: equal depths draw in that order.
        cameras = new(this, ordered: true);
        lights = new(this);
        renderers = new(this);
        particleSystems = new(this);
        flares = new(this);
    }

    /// <summary>The render world of <paramref name="host"/>, created on first use.</summary>
    public static RenderWorld Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<RenderWorld>() ?? host.AddSystem(new RenderWorld());
    }

    /// <summary>Ambient, fog, sky and sun of the current scene.</summary>
    public SceneLook Look { get; private set; } = new();

    /// <summary>The profile of the host's quality level.</summary>
    public QualityProfile Quality => QualityProfile.For(Host.QualityLevel);

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras.Items;

    public IReadOnlyList<Light> Lights => lights.Items;

    /// <summary>Every enabled renderer, batched ones included (see <see cref="Renderer.isBatched"/>).</summary>
    public IReadOnlyList<Renderer> Renderers => renderers.Items;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems.Items;

    public IReadOnlyList<LensFlare> Flares => flares.Items;

    public IReadOnlyList<StaticBatch> StaticBatches => batches;

    /// <summary>Point and spot lights as they stand this frame (after <see cref="BeforeRender"/>).</summary>
    /// <remarks>Taken on the first read after <see cref="PrepareFrame"/> (nothing moves between it and the render), so a frame that nobody draws takes none.</remarks>
    public IReadOnlyList<FrameLight> FrameLights
    {
        get
        {
            TakeFrameLights();
            return frameLights;
        }
    }

    /// <summary>World boxes of the static renderers, for ground and occlusion queries.</summary>
    public StaticScenery Scenery { get; } = new();

    /// <summary>The sun: <see cref="RenderSettings.sun"/> when enabled, else the brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            if (Look.sun is { isActiveAndEnabled: true, type: LightType.Directional } s)
                return s;
            Light? best = null;
            var bestValue = -1f;
            for (var i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (l.type != LightType.Directional)
                    continue;
                var v = l.intensity * l.color.maxColorComponent;
                if (v > bestValue)
                {
                    best = l;
                    bestValue = v;
                }
            }
            return best;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(Tags.MainCamera))
                    return cameras[i];
            }
            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras sorted by depth (stable for equal depths).</summary>
    public void GetCamerasByDepth(List<Camera> into)
    {
        into.Clear();
        into.AddRange(cameras.Items);
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].depth > c.depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    /// <summary>
    /// Writes into <paramref name="chosen"/> the indices (into <see cref="FrameLights"/>) of the lights that shade a
    /// draw covering <paramref name="target"/>, strongest first; returns how many. ForcePixel lights come first,
    /// ForceVertex lights last.
    /// </summary>
    public int SelectLights(in Bounds target, int layer, Span<int> chosen)
    {
        var max = chosen.Length;
        if (max == 0)
            return 0;
        TakeFrameLights();
        Span<float> scores = stackalloc float[max];
        var n = 0;
        for (var i = 0; i < frameLights.Count; i++)
        {
            var l = frameLights[i];
            var reach = l.Reach(target, layer);
            if (reach <= 0f)
                continue;
            var score = l.Mode switch
            {
                LightRenderMode.ForcePixel => reach + 1e6f,
                LightRenderMode.ForceVertex => reach * 1e-6f,
                _ => reach,
            };
            if (n == max && score <= scores[n - 1])
                continue;
            var at = n < max ? n++ : n - 1;
            while (at > 0 && scores[at - 1] < score)
            {
                scores[at] = scores[at - 1];
                chosen[at] = chosen[at - 1];
                at--;
            }
            scores[at] = score;
            chosen[at] = i;
        }
        return n;
    }

    internal uint NextParticleSeed()
    {
        particleSeeds++;
        var x = (uint)Host.Seed * 0x9E3779B1u + particleSeeds * 0x85EBCA77u;
        x ^= x >> 15;
        return x == 0 ? 1u : x;
    }

    public override void Animate(float dt)
    {
        var factor = Quality.ParticleFactor;
        for (var i = 0; i < particleSystems.Count; i++)
            particleSystems[i].Simulate(dt, factor);
    }

    public override void BeforeRender(float interpolation)
    {
        PrepareFrame();
        UpdateFlareFades(Host.Time.unscaledDeltaTime);
    }

    /// <summary>Rebuilds changed batches and takes this frame's light list. Called before each render.</summary>
    public void PrepareFrame()
    {
        for (var b = 0; b < batches.Count && !batchesStale; b++)
            batchesStale = batches[b].IsPlain && batches[b].BakedMaterialChanged();
        EnsureStaticBatches();
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var members = batch.members;
            for (var i = 0; i < members.Count; i++)
            {
                var r = members[i];
                if (r.batch == batch && r.transform.Version != r.batchedTransformVersion)
                    batch.Remove(r);
            }
            if (batch.Dirty)
                batch.Rebuild();
        }
        for (var b = batches.Count - 1; b >= 0; b--)
        {
            if (batches[b].MemberCount == 0)
                batches.RemoveAt(b);
        }
        frameLightsTaken = false;
    }

    private void TakeFrameLights()
    {
        if (frameLightsTaken)
            return;
        frameLightsTaken = true;
        frameLights.Clear();
        for (var i = 0; i < lights.Count; i++)
        {
            if (lights[i].type != LightType.Directional)
                frameLights.Add(new FrameLight(lights[i]));
        }
    }

    private void UpdateFlareFades(float dt)
    {
        if (flares.Count == 0)
            return;
        for (var c = 0; c < cameras.Count; c++)
        {
            var cam = cameras[c];
            var layer = cam.GetComponent<FlareLayer>();
            if (layer is null || !layer.enabled)
                continue;
            var eye = cam.transform.position;
            for (var f = 0; f < flares.Count; f++)
            {
                var flare = flares[f];
                var p = flare.transform.position;
                var vp = cam.WorldToViewportPoint(p);
                var visible = vp.Z > cam.nearClipPlane && vp.X is >= 0f and <= 1f && vp.Y is >= 0f and <= 1f
                    && vp.Z < cam.farClipPlane && !Scenery.IsBlocked(eye, p);
                var speed = flare.fadeSpeed > 0f ? flare.fadeSpeed : Look.flareFadeSpeed;
                layer.Fade(flare, visible, speed <= 0f ? 1f : speed * dt);
            }
        }
    }

    public override void SceneLoading()
    {
        Look = new SceneLook();
        batches.Clear();
        Scenery.Clear();
    }

    public override void SceneLoaded()
    {
        if (Host.IsHeadless)
            batchesStale = true;
        else
            BuildStaticBatches();
    }

    /// <summary>Builds the static batches if the scene's static renderers have not been merged yet (headless hosts merge on demand).</summary>
    public void EnsureStaticBatches()
    {
        if (batchesStale)
            BuildStaticBatches();
    }

    internal void Register(Camera c) => cameras.Add(c);

    internal void Unregister(Camera c) => cameras.Remove(c);

    internal void Register(Light l) => lights.Add(l);

    internal void Unregister(Light l)
    {
        if (lights.Remove(l) && Look.sun == l)
            Look.sun = null;
    }

    internal void Register(Renderer r) => renderers.Add(r);

    internal void Unregister(Renderer r) => renderers.Remove(r);

    internal void Register(ParticleSystem p) => particleSystems.Add(p);

    internal void Unregister(ParticleSystem p) => particleSystems.Remove(p);

    internal void Register(LensFlare f) => flares.Add(f);

    internal void Unregister(LensFlare f)
    {
        if (!flares.Remove(f))
            return;
        for (var c = 0; c < cameras.Count; c++)
            cameras[c].GetComponent<FlareLayer>()?.Forget(f);
    }

    /// <summary>The world position of a particle of <paramref name="system"/> (local-space particles follow the emitter).</summary>
    public static Vector3 ParticleWorldPosition(ParticleSystem system, in Particle p)
        => system.main.simulationSpace == ParticleSystemSimulationSpace.World ? p.position : Vector3.Transform(p.position, system.transform.localToWorldMatrix);
}
