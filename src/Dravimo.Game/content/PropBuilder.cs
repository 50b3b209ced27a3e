using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.Content;

/// <summary>
/// Builds scenery from primitives in the active scene: ground, roads with markings, buildings with windows,
/// street lamps, cones, ramps and trees. Scenery is static (merged into batches at scene load) unless said
/// otherwise. Meshes are shared: every box is the one unit cube scaled.
/// </summary>
public sealed class PropBuilder(PropPalette palette, int seed = 1)
{
    private static readonly Mesh UnitBox = Mesh.CreateBox();
    private static readonly Mesh UnitBlock = Mesh.CreateBlock(Vector3.One);
    private static readonly Mesh UnitQuad = Mesh.CreateQuad();
    private static readonly Quaternion FaceUp = Quaternion.Euler(90f, 0f, 0f);
    private static readonly Mesh UnitCylinder = Mesh.CreateCylinder(0.5f, 1f, 12);
    private static readonly Mesh ConeBody = BuildConeBody();
    private static readonly Mesh Canopy = Mesh.CreateSphere(1f, 10, 7);
    private static readonly Mesh HillDome = Mesh.CreateSphere(0.5f, 20, 12);
    private readonly System.Random rng = new(seed);

    public PropPalette Palette { get; } = palette;

    /// <summary>Street lamp lights made so far (switched on at night).</summary>
    public List<Light> LampLights { get; } = [];

    /// <summary>The faint lens flares of the street lamps (on while the lamps are).</summary>
    public List<LensFlare> LampFlares { get; } = [];

    /// <summary>A box of full size <paramref name="size"/> centred at <paramref name="center"/>, turned <paramref name="yaw"/> degrees.</summary>
    public GameObject Box(string name, Vector3 center, Vector3 size, Material material, Transform? parent = null, float yaw = 0f, bool isStatic = true)
        => Place(name, isStatic ? UnitBlock : UnitBox, center, Quaternion.Euler(0f, yaw, 0f), size, material, parent, isStatic);

    /// <summary>An object drawing <paramref name="mesh"/> with the given pose and scale.</summary>
    public GameObject Place(string name, Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Material material, Transform? parent = null, bool isStatic = true)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.rotation = rotation;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.isStatic = isStatic;
        return go;
    }

    /// <summary>Metres per side of a ground tile or road segment: small pieces let nearby lamps light each piece.</summary>
    public const float TileSize = 40f;

    /// <summary>A square of grass about <paramref name="size"/> metres across, in tiles, whose top is at y = 0.</summary>
    public GameObject Ground(float size)
    {
        var root = new GameObject("Ground");
        var n = Math.Max(1, (int)MathF.Ceiling(size / TileSize));
        var start = -n * TileSize * 0.5f + TileSize * 0.5f;
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
                Box("Grass", new Vector3(start + i * TileSize, -0.5f, start + j * TileSize), new Vector3(TileSize, 1f, TileSize), Palette.Grass, root.transform);
        }
        return root;
    }

    /// <summary>
    /// A straight two-lane road from <paramref name="from"/> to <paramref name="to"/> on the ground: asphalt, a dashed
    /// centre line, solid edge lines, and a raised pavement with a kerb on each side.
    /// </summary>
    public GameObject Road(string name, Vector3 from, Vector3 to, float width = 10f, float pavement = 3f)
    {
        var root = new GameObject(name);
        var dir = to - from;
        var length = dir.Length();
        var yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
        var rot = Quaternion.Euler(0f, yaw, 0f);
        var mid = (from + to) * 0.5f;
        Vector3 At(float side, float along, float y) => mid + Vector3.Transform(new Vector3(side, y, along), rot);
        var segments = Math.Max(1, (int)MathF.Ceiling(length / TileSize));
        var segment = length / segments;
        for (var k = 0; k < segments; k++)
        {
            var along = -length * 0.5f + segment * (k + 0.5f);
            Box("Asphalt", At(0f, along, -0.08f), new Vector3(width, 0.2f, segment), Palette.Asphalt, root.transform, yaw);
            for (var s = -1; s <= 1; s += 2)
            {
                Marking("Edge Line", At(s * (width * 0.5f - 0.35f), along, 0.025f), 0.15f, segment, Palette.LaneWhite, root.transform, yaw);
                Box("Kerb", At(s * (width * 0.5f + 0.1f), along, 0.07f), new Vector3(0.2f, 0.3f, segment), Palette.Kerb, root.transform, yaw);
                Box("Pavement", At(s * (width * 0.5f + 0.2f + pavement * 0.5f), along, 0.05f), new Vector3(pavement, 0.26f, segment), Palette.Pavement, root.transform, yaw);
            }
        }
        const float Dash = 3f, Gap = 4f;
        for (var along = -length * 0.5f + Gap * 0.5f; along + Dash <= length * 0.5f; along += Dash + Gap)
            Marking("Centre Dash", At(0f, along + Dash * 0.5f, 0.025f), 0.15f, Dash, Palette.LaneWhite, root.transform, yaw);
        return root;
    }

    /// <summary>A flat paint mark on the ground (a lane line, a zebra stripe): <paramref name="width"/> across, <paramref name="length"/> along <paramref name="yaw"/>.</summary>
    public GameObject Marking(string name, Vector3 center, float width, float length, Material material, Transform? parent = null, float yaw = 0f)
        => Place(name, UnitQuad, center, Quaternion.Euler(0f, yaw, 0f) * FaceUp, new Vector3(width, length, 1f), material, parent);

    /// <summary>
    /// A block of <paramref name="floors"/> storeys on the ground at <paramref name="position"/> with windows on all four
    /// sides (some lit at night), a door on the side facing −z (turned by <paramref name="yaw"/>) and a roof ledge.
    /// </summary>
    public GameObject Building(string name, Vector3 position, float width, float depth, int floors, Material wall, float yaw = 0f)
    {
        const float FloorHeight = 3.2f;
        var root = new GameObject(name);
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var t = root.transform;
        var height = floors * FloorHeight + 0.6f;
        LocalBox("Walls", t, new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, depth), wall);
        LocalMesh("Roof", t, UnitBox, new Vector3(0f, height + 0.15f, 0f), new Vector3(width + 0.5f, 0.3f, depth + 0.5f), Palette.Roof);
        LocalMesh("Door", t, UnitQuad, new Vector3(0f, 1.15f, -depth * 0.5f - 0.02f), new Vector3(1.6f, 2.3f, 1f), Palette.Door);
        for (var side = 0; side < 4; side++)
        {
            var faceWidth = side % 2 == 0 ? width : depth;
            var faceOffset = side % 2 == 0 ? depth * 0.5f : width * 0.5f;
            var faceRot = Quaternion.Euler(0f, side * 90f, 0f);
            var columns = Math.Max(1, (int)((faceWidth - 1.5f) / 3f));
            var spacing = faceWidth / columns;
            for (var f = 0; f < floors; f++)
            {
                for (var c = 0; c < columns; c++)
                {
                    var x = -faceWidth * 0.5f + spacing * (c + 0.5f);
                    if (side == 0 && f == 0 && MathF.Abs(x) < 1.6f)
                        continue;
                    var local = Vector3.Transform(new Vector3(x, 1.7f + f * FloorHeight, -faceOffset - 0.02f), faceRot);
                    var lit = rng.NextDouble() < 0.6;
                    var w = LocalMesh("Window", t, UnitQuad, local, new Vector3(1.3f, 1.6f, 1f), lit ? Palette.WindowLit : Palette.WindowDark);
                    w.transform.localRotation = faceRot;
                }
            }
        }
        return root;
    }

    /// <summary>
    /// A street lamp at <paramref name="position"/> whose arm reaches towards <paramref name="facingYaw"/>; its downward
    /// spot light shines only while <see cref="Behaviour.enabled"/> (at night).
    /// </summary>
    public GameObject StreetLamp(Vector3 position, float facingYaw, bool lit)
    {
        var root = new GameObject("Street Lamp");
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(0f, facingYaw, 0f);
        var t = root.transform;
        LocalMesh("Pole", t, UnitCylinder, new Vector3(0f, 3.2f, 0f), new Vector3(0.22f, 6.4f, 0.22f), Palette.LampPole);
        LocalMesh("Arm", t, UnitBox, new Vector3(0f, 6.3f, 0.8f), new Vector3(0.12f, 0.12f, 1.7f), Palette.LampPole);
        LocalMesh("Head", t, UnitBox, new Vector3(0f, 6.2f, 1.55f), new Vector3(0.45f, 0.16f, 0.75f), Palette.LampHead);
        var light = DownLight(t, "Lamp Light", new Vector3(0f, 6.0f, 1.55f), 120f, 16f, 4f, new Color(1f, 0.84f, 0.6f));
        light.enabled = lit;
        LampLights.Add(light);
        var flare = light.gameObject.AddComponent<LensFlare>();
        flare.brightness = 0.22f;
        flare.color = new Color(1f, 0.86f, 0.62f);
        flare.enabled = lit;
        LampFlares.Add(flare);
        return root;
    }

    /// <summary>The spot light of a lamp head: a child of <paramref name="parent"/> at <paramref name="localPosition"/>, shining straight down.</summary>
    public static Light DownLight(Transform parent, string name, Vector3 localPosition, float spotAngle, float range, float intensity, Color color)
    {
        var lightObject = new GameObject(name);
        lightObject.transform.SetParent(parent, false);
        lightObject.transform.localPosition = localPosition;
        lightObject.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Spot;
        light.spotAngle = spotAngle;
        light.range = range;
        light.intensity = intensity;
        light.color = color;
        return light;
    }

    /// <summary>A traffic cone standing on the ground at <paramref name="position"/>.</summary>
    public GameObject Cone(Vector3 position)
    {
        var root = new GameObject("Cone");
        root.transform.position = position;
        LocalBox("Base", root.transform, new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.06f, 0.5f), Palette.ConeOrange);
        LocalMesh("Body", root.transform, ConeBody, new Vector3(0f, 0.4f, 0f), Vector3.One, Palette.ConeOrange);
        LocalMesh("Stripe", root.transform, UnitCylinder, new Vector3(0f, 0.42f, 0f), new Vector3(0.23f, 0.1f, 0.23f), Palette.ConeStripe);
        return root;
    }

    /// <summary>A wedge ramp on the ground rising towards <paramref name="yaw"/>.</summary>
    public GameObject Ramp(string name, Vector3 position, float yaw, float width, float height, float length, Material material)
    {
        var mesh = Mesh.CreateRamp(width, height, length);
        return Place(name, mesh, position + new Vector3(0f, height * 0.5f, 0f), Quaternion.Euler(0f, yaw, 0f), Vector3.One, material);
    }

    /// <summary>A grassy hill: the upper half of an ellipsoid of full size <paramref name="size"/> centred on the ground at <paramref name="foot"/>, its long side turned <paramref name="yaw"/> degrees.</summary>
    public GameObject Hill(Vector3 foot, Vector3 size, float yaw = 0f)
        => Place("Hill", HillDome, foot, Quaternion.Euler(0f, yaw, 0f), size, Palette.Hill);

    /// <summary>
    /// Gives every part of <paramref name="prop"/> a box collider round its mesh, for scenery out of the drivers'
    /// reach: boxes cost the physics next to nothing, where the triangles of a detailed mesh would each count.
    /// </summary>
    public static GameObject SolidAsBoxes(GameObject prop)
    {
        foreach (var r in prop.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is not { vertexCount: > 0 } mesh || r.GetComponent<Collider>() is not null)
                continue;
            var box = r.gameObject.AddComponent<BoxCollider>();
            box.center = mesh.bounds.center;
            box.size = mesh.bounds.size;
        }
        return prop;
    }

    /// <summary>A round tree: trunk and canopy.</summary>
    public GameObject Tree(Vector3 position, float scale = 1f)
    {
        var root = new GameObject("Tree");
        root.transform.position = position;
        root.transform.localScale = new Vector3(scale);
        LocalMesh("Trunk", root.transform, UnitCylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.35f, 2.4f, 0.35f), Palette.Trunk);
        LocalMesh("Canopy", root.transform, Canopy, new Vector3(0f, 3.4f, 0f), new Vector3(1.7f, 1.6f, 1.7f), Palette.Leaves);
        return root;
    }

    private GameObject LocalBox(string name, Transform parent, Vector3 localCenter, Vector3 size, Material material)
        => LocalMesh(name, parent, UnitBlock, localCenter, size, material);

    private static GameObject LocalMesh(string name, Transform parent, Mesh mesh, Vector3 localPosition, Vector3 localScale, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = localScale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.isStatic = true;
        return go;
    }

    private static Mesh BuildConeBody()
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, 0.2f, 0.04f, 0.72f, 14);
        return b.ToMesh("Cone Body");
    }
}
