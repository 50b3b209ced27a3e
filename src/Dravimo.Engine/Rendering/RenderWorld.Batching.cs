namespace Dravimo.Engine;

public sealed partial class RenderWorld
{
    /// <summary>Metres per side of the patch of world one static batch covers (batches outside the view are skipped).</summary>
    public const float BatchCellSize = 40f;

    private readonly Dictionary<(Material? material, int layer, int x, int z), List<Renderer>> groups = [];
    /// <summary>Increments each time the static batches are built anew (a renderer may upload them all ahead of drawing).</summary>
    public int BatchGeneration { get; private set; }

    private readonly Material plainMaterial = new(Color.white, "Plain (baked colours)");

    /// <summary>
    /// Merges the enabled static renderers into batches per layer and 40 m patch, each at most
    /// <see cref="StaticBatch.MaxVertices"/> vertices: plain materials (opaque, one-sided, not glowing) share one
    /// batch with their colours baked into the vertices, every other material gets its own. Fills the static
    /// scenery grid. Renderers that are transparent, glow by <see cref="DynamicGI.SetEmissive"/>, or whose mesh
    /// alone is too large stay unbatched. A baked material that changes later makes everything merge again.
    /// </summary>
    public void BuildStaticBatches()
    {
        batchesStale = false;
        BatchGeneration++;
        for (var i = 0; i < batches.Count; i++)
        {
            foreach (var r in batches[i].members)
                batches[i].Remove(r);
        }
        batches.Clear();
        Scenery.Clear();
        groups.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isStatic || r.DrawMesh is not { vertexCount: > 0 } mesh)
                continue;
            var bounds = r.bounds;
            Scenery.Add(bounds, System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, r.transform.rotation).Y > 0.999f);
            if (r.sharedMaterial is not { } material || material.isTransparent || r.emissiveOverride.HasValue || mesh.vertexCount > StaticBatch.MaxVertices)
                continue;
            var key = (material.isPlain ? null : material, r.gameObject.layer, (int)MathF.Floor(bounds.center.X / BatchCellSize), (int)MathF.Floor(bounds.center.Z / BatchCellSize));
            if (!groups.TryGetValue(key, out var list))
                groups[key] = list = [];
            list.Add(r);
        }
        foreach (var ((material, layer, x, z), list) in groups)
        {
            StaticBatch? current = null;
            var vertices = 0;
            foreach (var r in list)
            {
                var n = r.DrawMesh!.vertexCount;
                if (current is null || vertices + n > StaticBatch.MaxVertices)
                {
                    current = new StaticBatch(material ?? plainMaterial, material is null, layer, $"Static {(material ?? plainMaterial).name} [{x},{z}] #{batches.Count}");
                    batches.Add(current);
                    vertices = 0;
                }
                current.Add(r);
                vertices += n;
            }
        }
        groups.Clear();
        for (var i = 0; i < batches.Count; i++)
            batches[i].Rebuild();
    }
}
