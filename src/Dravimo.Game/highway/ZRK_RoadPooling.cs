using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Town;

namespace Dravimo.Game.Highway;

/// <summary>
/// The endless road: copies of the road templates laid end to end along +z; a copy that falls two of its
/// lengths behind the followed object jumps ahead by the length of the whole chain, so the road stays seamless
/// also when the templates differ in length. On a split screen the chain follows the leading player still driving
/// but holds its tail under a driver behind, as long as the leader keeps half the chain's reach of road ahead.
/// </summary>
public sealed class ZRK_RoadPooling : Behaviour
{
    private static readonly SingleInstance<ZRK_RoadPooling> _Instance = new();

    internal Transform? reference;
    private readonly bool animateNow = true;
    public int roadAmountInPool = 10;
    private float[] roadLength = [];
    private int[] usedSlots = [];
    public LayerMask asphaltLayer;
    public RoadObjects[] roadObjects = [];
    internal readonly List<GameObject> roads = [];
    public float roadWidth = 13.5f;
    private int index;
    private float chainLength;
    private float longestLength;

    /// <summary>The scene's road pool, or null.</summary>
    public static ZRK_RoadPooling? Instance => _Instance.Find();

    /// <summary>The object the chain follows (the main camera until a vehicle is set).</summary>
    public Transform? Reference { get => reference; set => reference = value; }

    public IReadOnlyList<GameObject> Roads => roads;

    [Serializable]
    public sealed class RoadObjects
    {
        public GameObject? roadObject;
    }

    protected override void Awake()
    {
        reference = Camera.main?.transform;
        // Only slots with a measurable template take part: the chain's lengths line up with the copies made.
        var lengths = new List<float>(roadObjects.Length);
        var slots = new List<int>(roadObjects.Length);
        for (var i = 0; i < roadObjects.Length; i++)
        {
            var length = GetRoadLength(i);
            if (length <= 0f)
                continue;
            lengths.Add(length);
            slots.Add(i);
        }
        roadLength = [.. lengths];
        usedSlots = [.. slots];
        longestLength = lengths.Count == 0 ? 0f : lengths.Max();
        CreateRoads();
    }

    /// <summary>Length along z of road template <paramref name="roadIndex"/>: the first renderer plus every driving-surface renderer.</summary>
    public float GetRoadLength(int roadIndex)
    {
        var template = roadObjects[roadIndex].roadObject;
        if (template is null)
        {
            Log.Error($"Road template slot {roadIndex} is empty; the road chain skips it.");
            return 0f;
        }
        var copy = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var renderers = copy.GetComponentsInChildren<Renderer>(includeInactive: true);
        if (renderers.Length == 0)
        {
            Log.Error($"Road template '{template.name}' has no renderer and cannot be measured; the road chain skips it.");
            DestroyImmediately(copy);
            return 0f;
        }
        var bounds = renderers[0].bounds;
        foreach (var r in renderers)
        {
            if (r.gameObject == copy)
                continue;
            if (asphaltLayer.value == 1 << r.gameObject.layer)
                bounds.Encapsulate(r.bounds);
        }
        DestroyImmediately(copy);
        return bounds.size.Z;
    }

    // The measuring copy must not take part in the scene for the rest of the frame.
    private static void DestroyImmediately(GameObject copy)
    {
        copy.SetActive(false);
        Destroy(copy);
    }

    public void CreateRoads()
    {
        var all = new GameObject("All Roads");
        all.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var lightmaps = ZRK_SetLightmapsManually.Instance;
        for (var k = 0; k < roadAmountInPool; k++)
        {
            foreach (var slot in usedSlots)
            {
                var template = roadObjects[slot].roadObject!;
                var copy = Instantiate(template, template.transform.position, template.transform.rotation);
                foreach (var r in copy.GetComponentsInChildren<Renderer>(includeInactive: true))
                    r.isStatic = false;
                roads.Add(copy);
                lightmaps.AlignLightmaps(template, copy);
                copy.transform.SetParent(all.transform);
            }
        }
        index = 0;
        chainLength = 0f;
        for (var j = 0; j < roads.Count; j++)
        {
            if (j > 0)
            {
                var previous = roads[j - 1].transform.position;
                var own = roads[j].transform.position;
                roads[j].transform.position = new Vector3(0f, own.Y, previous.Z + LengthAt(index == 0 ? roadLength.Length - 1 : index - 1));
            }
            chainLength += LengthAt(index);
            index = Next(index);
        }
        foreach (var road in roadObjects)
        {
            if (road.roadObject is not null && road.roadObject.activeSelf)
                road.roadObject.SetActive(false);
        }
        index = 0;
    }

    /// <summary>
    /// How far, m, the chain's tail may stay behind the leader for a driver further back. The road reaches
    /// (chain − two longest lengths) ahead of the point it is kept around; the leader keeps half of that.
    /// </summary>
    public float TailHold => MathF.Max(0f, 0.5f * (chainLength - 2f * longestLength));

    private float LengthAt(int i) => i >= 0 && i < roadLength.Length ? roadLength[i] : 0f;

    private int Next(int i) => roadLength.Length == 0 ? 0 : (i + 1) % roadLength.Length;

    protected override void Update()
    {
        if (animateNow)
            AnimateRoads();
    }

    /// <summary>
    /// Moves every copy that lies more than two of its own lengths behind <see cref="reference"/> ahead by the
    /// length of the whole chain (the sum of all copies' lengths), into its own slot one chain further on.
    /// </summary>
    public void AnimateRoads()
    {
        var refZ = 0f;
        if (HighwayDrivers.TryGet(out var leader, out var lastZ))
        {
            reference = leader;
            refZ = MathF.Max(lastZ, leader.position.Z - TailHold);
        }
        else if (reference.IsAlive())
        {
            refZ = reference.position.Z;
        }
        if (!reference.IsAlive() || roads.Count == 0)
            return;
        for (var j = 0; j < roads.Count; j++)
        {
            var length = LengthAt(index);
            var t = roads[j].transform;
            var p = t.position;
            if (refZ > p.Z + 2f * length)
                t.position = new Vector3(0f, p.Y, p.Z + chainLength);
            index = Next(index);
        }
    }
}
