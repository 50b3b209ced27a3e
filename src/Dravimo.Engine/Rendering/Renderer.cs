using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// Base of the components that draw geometry. An enabled renderer on an active object is drawn by every camera
/// whose culling mask holds its layer. Static renderers (<see cref="isStatic"/>) are merged with others of the
/// same material when the scene loads; one that later moves, changes mesh or material, or is disabled leaves
/// its batch and is drawn on its own. Main thread only.
/// </summary>
public abstract class Renderer : Behaviour, IRenderRegistered
{
    [SerializeField] private Material? materialRef;
    private bool ownsMaterial;

    /// <summary>The object never moves: its geometry may be merged into a static batch at scene load.</summary>
    public bool isStatic;

    /// <summary>Whether a soft blob shadow is drawn on the ground under it (medium and high quality, moving objects only).</summary>
    public bool castShadows = true;

    /// <summary>Baked-lighting slot as authored (-1: none). This renderer lights everything in real time and keeps the value for game code.</summary>
    public int lightmapIndex = -1;

    /// <summary>Baked-lighting atlas scale (xy) and offset (zw) as authored; kept for game code, not used for drawing.</summary>
    public Vector4 lightmapScaleOffset = new(1f, 1f, 0f, 0f);

    /// <summary>
    /// A simpler form of the geometry, drawn instead of <see cref="DrawMesh"/> by a camera at least
    /// <see cref="farMeshDistance"/> metres from the renderer's bounds (null: the full mesh at every distance).
    /// It fills the same space in the same colours, with fewer triangles where the difference is below a pixel.
    /// </summary>
    public Mesh? farMesh;

    /// <summary>Metres from the camera to the renderer's bounds beyond which <see cref="farMesh"/> is drawn.</summary>
    public float farMeshDistance = float.PositiveInfinity;

    /// <summary>
    /// The renderer whose <see cref="farMesh"/> already holds this one's geometry (a wheel merged into its car's far
    /// body): while that renderer is drawn in its far form, this one is left out, so nothing shows twice or goes missing.
    /// </summary>
    public Renderer? drawnFarBy;

    /// <summary>The geometry a camera at squared distance <paramref name="sqrDistance"/> from the bounds draws.</summary>
    public Mesh? MeshAt(float sqrDistance)
        => farMesh is { vertexCount: > 0 } far && sqrDistance >= farMeshDistance * farMeshDistance ? far : DrawMesh;

    internal Color? emissiveOverride;
    internal StaticBatch? batch;
    internal int batchedTransformVersion;
    private RenderSlot renderSlot = new();

    ref RenderSlot IRenderRegistered.RenderSlot => ref renderSlot;

    /// <summary>The render world that lists this component while it is enabled.</summary>
    internal RenderWorld? world => renderSlot.World;

    /// <summary>The shared material (changing it changes every renderer that uses it).</summary>
    public Material? sharedMaterial
    {
        get => materialRef;
        set
        {
            if (materialRef == value)
                return;
            materialRef = value;
            ownsMaterial = false;
            LeaveBatch();
        }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use so that changes stay local.</summary>
    public Material? material
    {
        get
        {
            if (materialRef is not null && !ownsMaterial)
            {
                materialRef = new Material(materialRef);
                ownsMaterial = true;
                LeaveBatch();
            }
            return materialRef;
        }
        set => sharedMaterial = value;
    }

    /// <summary>The emission drawn for this renderer: a <see cref="DynamicGI.SetEmissive"/> colour when set, else the material's.</summary>
    public Color emission => emissiveOverride ?? materialRef?.emission ?? Color.black;

    /// <summary>World-space box around the geometry (under the transform's rotation and scale).</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True while merged into a static batch (the batch draws it).</summary>
    public bool isBatched => batch is not null;

    /// <summary>The geometry to draw, or null.</summary>
    public abstract Mesh? DrawMesh { get; }

    internal void SetEmissiveOverride(Color value)
    {
        emissiveOverride = value;
        LeaveBatch();
    }

    internal void LeaveBatch()
    {
        batch?.Remove(this);
    }

    protected internal sealed override void OnEnable() => RenderWorld.Of(gameObject.host).Register(this);

    protected internal sealed override void OnDisable()
    {
        LeaveBatch();
        world?.Unregister(this);
    }
}

/// <summary>Draws a <see cref="Mesh"/> with a <see cref="Material"/> at the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    [SerializeField] private Mesh? meshRef;

    /// <summary>The geometry (shared by reference with clones).</summary>
    public Mesh? mesh
    {
        get => meshRef;
        set
        {
            if (meshRef == value)
                return;
            meshRef = value;
            LeaveBatch();
        }
    }

    public override Mesh? DrawMesh => meshRef;

    public override Bounds bounds
    {
        get
        {
            if (meshRef is null)
                return new Bounds(transform.position, Vector3.Zero);
            return meshRef.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}

/// <summary>Run-time emission control.</summary>
public static class DynamicGI
{
    /// <summary>Makes <paramref name="renderer"/> glow with <paramref name="color"/> from now on (black: no glow), whatever its material says.</summary>
    public static void SetEmissive(Renderer renderer, Color color)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.SetEmissiveOverride(color);
    }
}
