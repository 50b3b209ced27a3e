using Dravimo.Engine;

namespace Dravimo.Game.Town;

/// <summary>Gives a copied object tree the baked-lighting data of the tree it was copied from.</summary>
public sealed class ZRK_SetLightmapsManually : Behaviour
{
    private static readonly SingleInstance<ZRK_SetLightmapsManually> _instance = new();

    internal Renderer[] referenceRenderers = [];
    internal Renderer[] targetRenderers = [];
    internal object[] m_lightmapArray = [];

    /// <summary>The scene's aligner; created on demand as "SetLightmaps" when the scene has none.</summary>
    public static ZRK_SetLightmapsManually Instance => _instance.FindOrCreate("SetLightmaps");

    /// <summary>
    /// Copies light-map index and scale-offset renderer by renderer, in hierarchy order. When the two trees
    /// differ in size only the renderers both have are aligned.
    /// </summary>
    public void AlignLightmaps(GameObject reference, GameObject target)
    {
        referenceRenderers = reference.GetComponentsInChildren<Renderer>(includeInactive: true);
        targetRenderers = target.GetComponentsInChildren<Renderer>(includeInactive: true);
        var n = Math.Min(referenceRenderers.Length, targetRenderers.Length);
        for (var i = 0; i < n; i++)
        {
            targetRenderers[i].lightmapIndex = referenceRenderers[i].lightmapIndex;
            targetRenderers[i].lightmapScaleOffset = referenceRenderers[i].lightmapScaleOffset;
        }
    }
}
