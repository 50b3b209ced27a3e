using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>Gives the static scenery of a scene built without physics the colliders to drive on and bump into.</summary>
public static class SceneryColliders
{
    /// <summary>
    /// Every static renderer's object without a collider gets one: a box for box meshes (exact and cheap), the
    /// triangle mesh otherwise. Returns how many were added.
    /// </summary>
    public static int AddMissing()
    {
        var added = 0;
        foreach (var r in Object.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.isStatic || r.mesh is not { vertexCount: > 0 } mesh || r.GetComponent<Collider>() is not null || r.GetComponentInParent<Rigidbody>() is not null)
                continue;
            if (mesh.name is "Box" or "Block")
            {
                var box = r.gameObject.AddComponent<BoxCollider>();
                box.center = mesh.bounds.center;
                box.size = mesh.bounds.size;
            }
            else
            {
                r.gameObject.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles);
            }
            added++;
        }
        return added;
    }
}
