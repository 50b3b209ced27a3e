/*
 * Assembles a town as game objects: ground, street grid, one filled block per grid cell, a harbour
 * to the south and walls on the other three sides. The constructor settles the glass materials,
 * then one call to Build lays everything out in a fixed order; a second call would add a duplicate
 * set. Builders for the different blocks share helpers for buildings, trees, ramps and cars. One
 * seeded generator feeds the random choices, so adding or reordering a draw changes what is built
 * after it. SecretIsland and HiddenNook run apart from Build and draw no random numbers.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Content;
using static Dravimo.Game.Content.TownMap;

namespace Dravimo.Game.Scenes;

/// <summary>
/// The static town: grass, the street grid with junctions, pavements and lamps, blocks of varied buildings, parks,
/// a car park with ramps and parked cars, the hospital with its ambulance bay and roof helipad, and the harbour
/// whose water is a dead zone. Everything a vehicle can touch gets a collider; the rest is drawing only.
/// </summary>
public sealed class TownScenery
{
    /// <summary>The lamps at the junctions, built first (one per junction).</summary>
    public const int JunctionLamps = (Blocks + 1) * (Blocks + 1);

    /// <summary>Where the hospital's ambulance bay is: the drop-off marker goes here.</summary>
    public static readonly Vector3 DropOff = new(0f, 0f, RoadLine(3) + LaneOffset);

    /// <summary>Blocks that are parks rather than buildings.</summary>
    public static readonly (int i, int j)[] Parks = [(1, 4), (5, 2), (2, 1)];

    /// <summary>
    /// DropOff is worked out separately from RoadLine(3) and x = 0, not from this index, so moving
    /// the hospital means moving the drop-off by hand as well.
    /// </summary>
    public static readonly (int i, int j) Hospital = (3, 3);
    /// <summary>
    /// Build tests the hospital first, then this index, then Parks, so a block listed twice goes to
    /// the first match. An index outside 0 to Blocks - 1 matches no block and is not built.
    /// </summary>
    public static readonly (int i, int j) CarPark = (5, 5);

    private readonly PropBuilder props;
    private readonly PropPalette p;
    /// <summary>
    /// The fixed seed gives the same town on each run. By day windows take no draw, while at night
    /// each one takes a draw from this same sequence, so later choices such as building sizes and
    /// park trees differ between the day and night towns.
    /// </summary>
    private readonly System.Random rng = new(7);
    private readonly Material water = new(new Color(0.16f, 0.42f, 0.62f), "Harbour Water");
    private readonly Material hedge = new(new Color(0.2f, 0.45f, 0.2f), "Hedge");
    private readonly Material sand = new(new Color(0.86f, 0.78f, 0.55f), "Sand");
    private readonly Material hospitalWall = new(new Color(0.95f, 0.96f, 0.97f), "Hospital Wall");
    private readonly Material red = new(new Color(0.86f, 0.1f, 0.1f), "Hospital Red");
    private readonly Material glass = new(new Color(0.3f, 0.45f, 0.6f), "Building Glass");
    /// <summary>
    /// By day this is the very same object as glass, so code choosing between the two needs no
    /// special case.
    /// </summary>
    private readonly Material litGlass;
    private readonly bool night;
    private readonly Material bay = new(new Color(0.85f, 0.85f, 0.2f), "Bay Yellow");

    /// <param name="props">The builder (and palette) of the scene.</param>
    /// <param name="night">At night about half the windows glow; by day they are plain glass.</param>
    public TownScenery(PropBuilder props, bool night = false)
    {
        this.props = props;
        p = props.Palette;
        this.night = night;
        // Only the night version is a separate, glowing material. By day the two fields share one
        // material, and a colour change to one would show on both.
        litGlass = night
            ? new Material(new Color(0.95f, 0.8f, 0.55f), "Building Glass Lit") { emission = new Color(0.9f, 0.7f, 0.4f) }
            : glass;
        // This changes the shared material itself, so the side bands of buildings and the windows
        // of parked cars and boats darken too, not just the unlit windows.
        if (night)
            glass.color = new Color(0.08f, 0.1f, 0.16f);
    }

    /// <summary>Builds all of it.</summary>
    public void Build()
    {
        Ground();
        Streets();
        for (var i = 0; i < Blocks; i++)
        {
            for (var j = 0; j < Blocks; j++)
            {
                // The special blocks must be tested before the fallback, since BuildingBlock
                // accepts any index and would put ordinary buildings there.
                if ((i, j) == Hospital)
                    HospitalBlock();
                else if ((i, j) == CarPark)
                    CarParkBlock(i, j);
                else if (Parks.Contains((i, j)))
                    ParkBlock(i, j);
                else
                    BuildingBlock(i, j);
            }
        }
        Harbour();
        Perimeter();
    }

    private void Ground()
    {
        const float Tile = PropBuilder.TileSize;
        var root = new GameObject("Ground");
        for (var x = -Extent - 40f; x < Extent + 40f; x += Tile)
        {
            for (var z = QuayEdgeZ; z < Extent + 40f; z += Tile)
            {
                // The last row is trimmed so the grass ends exactly at Extent + 40, where the
                // collider below also ends. A full tile would run past it.
                var depth = MathF.Min(Tile, Extent + 40f - z);
                // The box is 1 high and centred at -0.5, which puts its top at y = 0, the level
                // that the rest of the town is measured from.
                props.Box("Grass", new Vector3(x + Tile * 0.5f, -0.5f, z + depth * 0.5f), new Vector3(Tile, 1f, depth), p.Grass, root.transform);
            }
        }
        var width = 2f * (Extent + 40f);
        var length = Extent + 40f - QuayEdgeZ;
        // One slab covers the whole area instead of a collider per tile, so wheels meet no seams.
        // Its top is at y = 0 like the tiles, and it stops at QuayEdgeZ so that nothing holds a
        // vehicle up over the water.
        Solid(root, new Vector3(0f, -0.5f, QuayEdgeZ + length * 0.5f), new Vector3(width, 1f, length));
    }

    /// <summary>A box collider with no drawing, for ground the tiles draw.</summary>
    private static void Solid(GameObject parent, Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Collider");
        go.transform.SetParent(parent.transform, false);
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
    }

    private void Streets()
    {
        var root = new GameObject("Streets").transform;
        for (var a = 0; a <= Blocks; a++)
        {
            for (var b = 0; b < Blocks; b++)
            {
                var line = RoadLine(a);
                // Street pieces stop StreetHalf short of the road lines at both ends, leaving a
                // square at each crossing for the junction boxes. The same from and to serve both
                // directions because the grid is square.
                var from = RoadLine(b) + StreetHalf;
                var to = RoadLine(b + 1) - StreetHalf;
                var northSouth = props.Road("Street", new Vector3(line, 0f, from), new Vector3(line, 0f, to), RoadHalf * 2f, Pavement);
                var eastWest = props.Road("Street", new Vector3(from, 0f, line), new Vector3(to, 0f, line), RoadHalf * 2f, Pavement);
                northSouth.transform.SetParent(root);
                eastWest.transform.SetParent(root);
                // The collider step looks inside the finished road, so it has to come after
                // props.Road has made the pavement meshes.
                PavementColliders(northSouth);
                PavementColliders(eastWest);
            }
        }
        for (var a = 0; a <= Blocks; a++)
        {
            for (var b = 0; b <= Blocks; b++)
            {
                var c = Junction(a, b);
                // Centred 0.08 down and 0.2 thick, the slab's top comes 0.02 above the junction's
                // own height, just clear of the grass so the two surfaces don't flicker.
                props.Box("Junction", c + new Vector3(0f, -0.08f, 0f), new Vector3(StreetHalf * 2f, 0.2f, StreetHalf * 2f), p.Asphalt, root);
                for (var cx = -1; cx <= 1; cx += 2)
                {
                    for (var cz = -1; cz <= 1; cz += 2)
                    {
                        // The four corner pieces join up the pavements of the streets that meet
                        // here. Their top is 0.05 + 0.13 = 0.18 above the junction, the height at
                        // which the lamps are stood.
                        var corner = props.Box("Corner", c + new Vector3(cx * (StreetHalf - Pavement * 0.5f), 0.05f, cz * (StreetHalf - Pavement * 0.5f)), new Vector3(Pavement, 0.26f, Pavement), p.Pavement, root);
                        corner.AddComponent<BoxCollider>();
                    }
                }
                // Zebra crossings on every other junction, and a lamp on one corner of each.
                if ((a + b) % 2 == 0)
                {
                    // Five stripes 1.7 apart run from -3.4 to 3.4 across the road. Each is 3 long
                    // and centred 1.8 outside the junction square, so it covers 0.3 to 3.3 beyond
                    // the edge. Just the south and west arms get them.
                    for (var k = -2; k <= 2; k++)
                    {
                        props.Marking("Zebra", c + new Vector3(k * 1.7f, 0.025f, -StreetHalf - 1.8f), 0.8f, 3f, p.LaneWhite, root);
                        props.Marking("Zebra", c + new Vector3(-StreetHalf - 1.8f, 0.025f, k * 1.7f), 0.8f, 3f, p.LaneWhite, root, 90f);
                    }
                }
                // This is outside the parity test, so every junction gets exactly one lamp.
                // JunctionLamps relies on that count, and on this loop finishing before the
                // mid-street lamps are built, to tell the two groups apart by order.
                props.StreetLamp(c + new Vector3(StreetHalf - 0.6f, 0.18f, StreetHalf - 0.6f), 225f, lit: false).transform.SetParent(root);
            }
        }
        // Lamps along the middle of each street, alternating sides.
        for (var a = 0; a <= Blocks; a++)
        {
            for (var b = 0; b < Blocks; b++)
            {
                var mid = RoadLine(b) + Pitch * 0.5f;
                // The sign flips with the parity of a + b, so neighbouring stretches of a street
                // have lamps on opposite sides. It also picks the yaw below, which turns with the
                // side.
                var side = (a + b) % 2 == 0 ? 1f : -1f;
                var kerb = RoadLine(a) + side * (RoadHalf + 0.8f);
                // The north-south street takes kerb as x and mid as z; the next line swaps them
                // for the east-west street. Each pass therefore adds two lamps.
                props.StreetLamp(new Vector3(kerb, 0.18f, mid), side > 0 ? -90f : 90f, lit: false).transform.SetParent(root);
                props.StreetLamp(new Vector3(mid, 0.18f, kerb), side > 0 ? 180f : 0f, lit: false).transform.SetParent(root);
            }
        }
    }

    private static void PavementColliders(GameObject road)
    {
        foreach (var r in road.GetComponentsInChildren<MeshRenderer>())
        {
            // The match is on the exact name given to the pavement pieces by the road builder. If
            // that name changes, nothing fails here, but the pavements lose their colliders.
            if (r.name != "Pavement")
                continue;
            var box = r.gameObject.AddComponent<BoxCollider>();
            // Mesh bounds are in the mesh's local space, as are a collider's centre and size, so
            // they can be copied straight across whatever the road's position or direction.
            box.center = r.mesh!.bounds.center;
            box.size = r.mesh.bounds.size;
        }
    }

    /// <summary>A block of three to six buildings of different heights and colours with alleys between, and a tree or two.</summary>
    private void BuildingBlock(int i, int j)
    {
        var c = BlockCentre(i, j);
        var inner = BlockInnerHalf - 1f;
        var root = new GameObject($"Block {i},{j}").transform;
        // One row along the south side and one along the north, each split into two or three buildings.
        for (var row = -1; row <= 1; row += 2)
        {
            // Next(2) gives 0 or 1, so a row has two or three buildings and a block four to six.
            var count = 2 + rng.Next(2);
            // The alleys of 4 m are taken off first and the rest is shared out. With an inner
            // half-width of 30, three buildings get (60 - 8) / 3 = 17.3 m each.
            var width = (inner * 2f - (count - 1) * 4f) / count;
            for (var k = 0; k < count; k++)
            {
                var depth = 16f + (float)rng.NextDouble() * 10f;
                var x = c.X - inner + width * 0.5f + k * (width + 4f);
                // Shifting by half the depth keeps the street face on the same line for any depth;
                // deeper buildings grow towards the courtyard instead.
                var z = c.Z + row * (inner - depth * 0.5f);
                var floors = 2 + rng.Next(6);
                // Up to 3 m is shaved off the width while the centre stays put, so alleys come out
                // between 4 and 7 m wide and buildings can't overlap.
                var w = width - (float)rng.NextDouble() * 3f;
                // A building's door is on its -z side. The south row keeps that facing and the
                // north row is turned by 180, so both rows have doors on the street.
                Building(root, new Vector3(x, 0f, z), w, depth, floors, p.Walls[rng.Next(p.Walls.Length)], row < 0 ? 0f : 180f);
            }
        }
        // A courtyard between the rows.
        var gap = inner * 2f - 2f * 26f;
        if (gap > 4f)
        {
            for (var k = 0; k < 3; k++)
                Tree(new Vector3(c.X - 20f + k * 20f + (float)rng.NextDouble() * 4f, 0f, c.Z + (float)rng.NextDouble() * 4f - 2f), 0.9f + (float)rng.NextDouble() * 0.4f).transform.SetParent(root);
        }
    }

    /// <summary>A building drawn as one merged mesh (walls, windows, roof, door, ledges) with one box collider.</summary>
    private void Building(Transform parent, Vector3 position, float width, float depth, int floors, Material wall, float yaw)
    {
        const float FloorHeight = 3.2f;
        var root = new GameObject("Building");
        root.transform.SetParent(parent, false);
        // The position is a world position set after parenting, so it holds even under the
        // hospital root, which is not at the origin. Everything added to the mesh below is local,
        // with the front at -depth / 2.
        root.transform.position = position;
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        // The extra 0.6 is wall above the top floor: five floors give 5 × 3.2 + 0.6 = 16.6.
        // HospitalBlock repeats this sum to place its signs and helipad, so both must change
        // together.
        var height = floors * FloorHeight + 0.6f;
        var prop = new MergedProp();
        prop.Box(new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, depth), wall);
        prop.Box(new Vector3(0f, height + 0.25f, 0f), new Vector3(width + 0.4f, 0.5f, depth + 0.4f), p.Roof);
        // About one building in three gets a box on its roof. The draw happens for the hospital
        // too, since it is built through this method.
        if (rng.Next(3) == 0)
            prop.Box(new Vector3(width * 0.2f, height + 1.3f, depth * 0.1f), new Vector3(3f, 1.6f, 3f), p.Concrete);
        prop.Box(new Vector3(0f, 1.15f, -depth * 0.5f - 0.05f), new Vector3(1.8f, 2.3f, 0.1f), p.Door);
        prop.Box(new Vector3(0f, 2.55f, -depth * 0.5f - 0.5f), new Vector3(2.8f, 0.15f, 1f), p.Roof);
        // About one window per 3.2 m after leaving 1.5 m for the edges: a width of 17 gives 15.5 /
        // 3.2 = 4.8, cut to 4 columns 4.25 apart. Below 4.7 m the result would be 0, and the
        // minimum of 1 prevents a division by zero.
        var columns = Math.Max(1, (int)((width - 1.5f) / 3.2f));
        var spacing = width / columns;
        // Windows are single quads (two triangles each): the town has thousands, and a software renderer counts every one.
        for (var f = 0; f < floors; f++)
        {
            var y = 1.8f + f * FloorHeight;
            for (var k = 0; k < columns; k++)
            {
                var x = -width * 0.5f + spacing * (k + 0.5f);
                // On the ground floor, front windows centred within 1.8 of the middle are left
                // out. The door reaches 0.9 and half a window is 0.7, so anything closer than 1.6
                // would overlap it. The back has no door and keeps its full row.
                if (f > 0 || MathF.Abs(x) > 1.8f)
                    Window(prop, new Vector3(x, y, -depth * 0.5f - 0.03f), 0f);
                Window(prop, new Vector3(x, y, depth * 0.5f + 0.03f), 180f);
            }
            // The narrow sides get a band of glass per floor.
            var band = depth - 2f;
            // With these row-vector matrices the order is scale, then turn, then move; another
            // order would stretch or swing the band out of place. The opposite quarter turns make
            // the two bands face outwards. They use plain glass, so they stay dark at night.
            prop.Add(WindowQuad, Matrix4x4.CreateScale(band, 1.5f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(-width * 0.5f - 0.03f, y, 0f)), glass);
            prop.Add(WindowQuad, Matrix4x4.CreateScale(band, 1.5f, 1f) * Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(width * 0.5f + 0.03f, y, 0f)), glass);
            if (f > 0)
                prop.Box(new Vector3(0f, f * FloorHeight + 0.1f, 0f), new Vector3(width + 0.16f, 0.14f, depth + 0.16f), p.Kerb);
        }
        foreach (var r in prop.Build(root.transform))
            r.isStatic = true;
        var box = root.AddComponent<BoxCollider>();
        // The collider covers the walls only. The roof slab, rooftop box, ledges and the ledge
        // over the door stick out of it and are drawing only.
        box.center = new Vector3(0f, height * 0.5f, 0f);
        box.size = new Vector3(width, height, depth);
    }

    /// <summary>
    /// These meshes are shared by all buildings and trees, and size comes from the matrix or scale
    /// given at each use. Editing a mesh in place would change every one of them.
    /// </summary>
    private static readonly Mesh WindowQuad = Mesh.CreateQuad();
    private static readonly Mesh TreeTrunk = Mesh.CreateCylinder(0.5f, 1f, 6);
    private static readonly Mesh TreeCanopy = Mesh.CreateSphere(1f, 7, 5);

    /// <summary>A round tree in a handful of triangles: the town plants hundreds.</summary>
    private GameObject Tree(Vector3 position, float scale = 1f)
    {
        var root = new GameObject("Tree");
        root.transform.position = position;
        // The scale goes on the two meshes and their heights, not on the root, so children added
        // to the tree later keep plain metres. The trunk is centred at half its height to stand on
        // the given position. No collider is made here.
        props.Place("Trunk", TreeTrunk, position + new Vector3(0f, 1.2f * scale, 0f), Quaternion.Identity, new Vector3(0.35f, 2.4f, 0.35f) * scale, p.Trunk, root.transform);
        props.Place("Canopy", TreeCanopy, position + new Vector3(0f, 3.4f * scale, 0f), Quaternion.Identity, new Vector3(1.7f, 1.6f, 1.7f) * scale, p.Leaves, root.transform);
        return root;
    }

    /// <summary>A 1.4 × 1.6 m window facing −z turned by <paramref name="yaw"/> (0 front, 180 back, ±90 the sides).</summary>
    private void Window(MergedProp prop, Vector3 at, float yaw)
        => prop.Add(WindowQuad, Matrix4x4.CreateScale(1.4f, 1.6f, 1f) * Matrix4x4.CreateRotationY(yaw * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(at), night && rng.Next(2) == 0 ? litGlass : glass);

    private void ParkBlock(int i, int j)
    {
        var c = BlockCentre(i, j);
        var root = new GameObject($"Park {i},{j}").transform;
        var inner = BlockInnerHalf;
        props.Box("Path", c + new Vector3(0f, 0.02f, 0f), new Vector3(inner * 2f, 0.04f, 3f), p.Pavement, root);
        props.Box("Path", c + new Vector3(0f, 0.02f, 0f), new Vector3(3f, 0.04f, inner * 2f), p.Pavement, root);
        var pond = props.Box("Pond", c + new Vector3(16f, 0.03f, 16f), new Vector3(14f, 0.04f, 10f), water, root);
        pond.name = "Pond";
        var fountain = props.Place("Fountain", Mesh.CreateCylinder(0.5f, 1f, 20), c + new Vector3(0f, 0.4f, 0f), Quaternion.Identity, new Vector3(5f, 0.8f, 5f), p.Concrete, root);
        // The collider size is multiplied by the object's scale: 0.9 × 5 gives a box 4.5 m wide
        // inside the 5 m round basin.
        fountain.AddComponent<BoxCollider>().size = new Vector3(0.9f, 1f, 0.9f);
        // These are 22 attempts, not 22 trees. A spot within 4 m of either centre line is dropped
        // without a retry, which keeps the 3 m paths and the fountain clear.
        for (var k = 0; k < 22; k++)
        {
            var x = (float)rng.NextDouble() * 2f - 1f;
            var z = (float)rng.NextDouble() * 2f - 1f;
            var at = c + new Vector3(x * (inner - 3f), 0f, z * (inner - 3f));
            if (MathF.Abs(at.X - c.X) < 4f || MathF.Abs(at.Z - c.Z) < 4f)
                continue;
            var tree = Tree(at, 0.8f + (float)rng.NextDouble() * 0.6f);
            tree.transform.SetParent(root);
            // The trunk gets its own child so the box can be lifted 1.2, half its height, to stand
            // on the ground. Its size is fixed and does not follow the random scale of the tree.
            var trunk = new GameObject("Trunk Collider");
            trunk.transform.SetParent(tree.transform, false);
            trunk.transform.localPosition = new Vector3(0f, 1.2f, 0f);
            trunk.AddComponent<BoxCollider>().size = new Vector3(0.4f, 2.4f, 0.4f);
        }
        for (var k = 0; k < 4; k++)
        {
            var bench = props.Box("Bench", c + new Vector3(-8f + k * 5.5f, 0.25f, -3f), new Vector3(1.8f, 0.5f, 0.6f), p.Crate, root);
            bench.AddComponent<BoxCollider>();
        }
    }

    private void CarParkBlock(int i, int j)
    {
        var c = BlockCentre(i, j);
        var root = new GameObject("Car Park").transform;
        var inner = BlockInnerHalf;
        props.Box("Car Park Asphalt", c + new Vector3(0f, 0.01f, 0f), new Vector3(inner * 2f, 0.04f, inner * 2f), p.Asphalt, root);
        // Two rows of bays with parked cars along the west and east edges.
        for (var row = -1; row <= 1; row += 2)
        {
            for (var k = 0; k < 9; k++)
            {
                // Nine bays 7 m apart run from -28 to 28 around the block's centre. The line is
                // drawn 3.5 m south of the bay's middle, on the border with its neighbour.
                var z = c.Z - 28f + k * 7f;
                var x = c.X + row * (inner - 3f);
                props.Marking("Bay Line", new Vector3(x, 0.05f, z - 3.5f), 5f, 0.12f, p.LaneWhite, root);
                // Every third bay stays empty, shifted by one between the rows: k = 2, 5, 8 in the
                // west and 1, 4, 7 in the east, leaving six cars a side. Adding 2 to the paint
                // index keeps it positive when row is -1.
                if ((k + (row > 0 ? 1 : 0)) % 3 != 2)
                    ParkedCar(root, new Vector3(x, 0f, z), row < 0 ? 90f : -90f, p.Paints[(k + row + 2) % p.Paints.Length]);
            }
        }
        // Ramps to jump in the middle, and a raised deck with a ramp up to it.
        Ramp(root, "Car Park Ramp", c + new Vector3(-8f, 0f, -18f), 0f, 5f, 1.4f, 9f, p.RampYellow);
        Ramp(root, "Car Park Kicker", c + new Vector3(8f, 0f, 18f), 180f, 4f, 0.8f, 5f, p.RampRed);
        var deck = props.Box("Deck", c + new Vector3(0f, 1.5f, 6f), new Vector3(12f, 3f, 14f), p.Concrete, root);
        deck.AddComponent<BoxCollider>();
        // The deck runs from z = -1 to 13 with its top at 3. This ramp is 3 high and 13 long,
        // centred at -7.5, so it ends at -7.5 + 6.5 = -1, flush with the deck's edge. Moving or
        // resizing either one opens a step.
        Ramp(root, "Deck Ramp", c + new Vector3(0f, 0f, -7.5f), 0f, 6f, 3f, 13f, p.RampYellow);
        for (var k = 0; k < 6; k++)
            props.Cone(c + new Vector3(-16f + k * 1.5f, 0.02f, 0f)).transform.SetParent(root);
    }

    private void Ramp(Transform parent, string name, Vector3 at, float yaw, float width, float height, float length, Material material)
    {
        var ramp = props.Ramp(name, at, yaw, width, height, length, material);
        ramp.transform.SetParent(parent);
        var mesh = ramp.GetComponent<MeshRenderer>()!.mesh!;
        // The collider is built from the drawn mesh, because a box would turn the slope into a
        // wall. The mesh renderer has to be on the ramp object itself for the lookup above to find
        // it.
        ramp.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles);
    }

    /// <summary>A parked car: body, cabin, windows and wheels in one mesh, with a box collider.</summary>
    public void ParkedCar(Transform parent, Vector3 at, float yaw, Material paint)
    {
        var car = new GameObject("Parked Car");
        car.transform.SetParent(parent, false);
        car.transform.position = at;
        car.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var prop = new MergedProp();
        prop.Box(new Vector3(0f, 0.65f, 0f), new Vector3(1.8f, 0.6f, 4.2f), paint);
        prop.Box(new Vector3(0f, 1.2f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), paint);
        // The glass box is 0.02 wider than the cabin on each side but lower and shorter, so it
        // shows as side windows and stays hidden inside the paint at the front and back.
        prop.Box(new Vector3(0f, 1.2f, -0.2f), new Vector3(1.64f, 0.4f, 1.9f), glass);
        for (var side = -1; side <= 1; side += 2)
        {
            // Wheels are 0.68 across and centred at 0.34, so they just touch the ground at the
            // car's position.
            for (var axle = -1; axle <= 1; axle += 2)
                prop.CylinderAlongX(new Vector3(side * 0.82f, 0.34f, axle * 1.35f), 0.68f, 0.26f, p.Roof);
        }
        foreach (var r in prop.Build(car.transform))
            r.isStatic = true;
        var box = car.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.8f, 0f);
        box.size = new Vector3(1.8f, 1.3f, 4.2f);
    }

    /// <summary>The hospital: a white block with red crosses, an ambulance bay on the street, a roof helipad under a canopy ("platform02").</summary>
    private void HospitalBlock()
    {
        var c = BlockCentre(Hospital.i, Hospital.j);
        var root = new GameObject("Hospital");
        root.transform.position = c;
        const int Floors = 5;
        const float Width = 44f;
        const float Depth = 26f;
        // Local z of the front wall, 8 m in from the block's edge to leave room for the forecourt.
        // Signs, bay canopy and helipad are all measured from it.
        var front = -BlockInnerHalf + 8f;
        var at = c + new Vector3(0f, 0f, front + Depth * 0.5f);
        // Building takes a world position, whereas the sign mesh below is local to the root at the
        // block's centre. Adding c to the sign's parts as well would shift them twice.
        Building(root.transform, at, Width, Depth, Floors, hospitalWall, 0f);
        var height = Floors * 3.2f + 0.6f;
        var sign = new MergedProp();
        var face = front - 0.15f;
        sign.Box(new Vector3(0f, height - 2.2f, face), new Vector3(3.2f, 1f, 0.1f), red);
        sign.Box(new Vector3(0f, height - 2.2f, face), new Vector3(1f, 3.2f, 0.1f), red);
        sign.Box(new Vector3(0f, 4.2f, face), new Vector3(12f, 1.2f, 0.1f), red);
        // The forecourt in front of the doors, the bay's canopy and yellow box on the street.
        sign.Box(new Vector3(0f, 0.03f, front - 4f), new Vector3(Width, 0.06f, 8f), p.Concrete);
        sign.Box(new Vector3(-8f, 3.4f, front - 3f), new Vector3(14f, 0.25f, 6f), red);
        sign.Box(new Vector3(-14.5f, 1.7f, front - 5.6f), new Vector3(0.3f, 3.4f, 0.3f), p.LampPole);
        sign.Box(new Vector3(-1.5f, 1.7f, front - 5.6f), new Vector3(0.3f, 3.4f, 0.3f), p.LampPole);
        // Helipad on the roof.
        sign.Cylinder(new Vector3(8f, height + 0.6f, front + Depth * 0.5f), 14f, 0.2f, p.Roof);
        sign.Box(new Vector3(5.5f, height + 0.72f, front + Depth * 0.5f), new Vector3(0.8f, 0.05f, 6f), p.LaneWhite);
        sign.Box(new Vector3(10.5f, height + 0.72f, front + Depth * 0.5f), new Vector3(0.8f, 0.05f, 6f), p.LaneWhite);
        sign.Box(new Vector3(8f, height + 0.72f, front + Depth * 0.5f), new Vector3(5f, 0.05f, 0.8f), p.LaneWhite);
        foreach (var r in sign.Build(root.transform))
            r.isStatic = true;
        var pad = new GameObject("Helipad");
        pad.transform.SetParent(root.transform, false);
        pad.transform.position = c + new Vector3(8f, height + 0.6f, front + Depth * 0.5f);
        // The building's own collider ends at height, 0.7 below the top of the drawn pad, so the
        // pad needs this box to be landed on at the right level.
        pad.AddComponent<BoxCollider>().size = new Vector3(14f, 0.2f, 14f);

        // A canopy of scaffolding over the pad; taken away when a helicopter plays, so it can land.
        var canopy = new GameObject("platform02");
        canopy.transform.SetParent(root.transform, false);
        var frame = new MergedProp();
        var padCentre = new Vector3(8f, height, front + Depth * 0.5f);
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sz = -1; sz <= 1; sz += 2)
                frame.Box(padCentre + new Vector3(sx * 7f, 3f, sz * 7f), new Vector3(0.3f, 6f, 0.3f), p.LampPole);
        }
        frame.Box(padCentre + new Vector3(0f, 6.1f, 0f), new Vector3(14.6f, 0.3f, 14.6f), bay);
        frame.Build(canopy.transform);
        // Only the flat top is solid; the four posts are drawing only.
        var roofBox = canopy.AddComponent<BoxCollider>();
        roofBox.center = padCentre + new Vector3(0f, 6.1f, 0f);
        roofBox.size = new Vector3(14.6f, 0.3f, 14.6f);

        // The ambulance bay on the street: yellow box lines around the drop-off.
        foreach (var (dx, dz, w, l) in new (float, float, float, float)[] { (-6f, 0f, 0.25f, 8f), (6f, 0f, 0.25f, 8f), (0f, -4f, 12f, 0.25f), (0f, 4f, 12f, 0.25f) })
            props.Marking("Bay Line", DropOff + new Vector3(dx, 0.03f, dz), w, l, bay, root.transform);
        for (var k = 0; k < 6; k++)
            Tree(c + new Vector3(-BlockInnerHalf + 4f + k * 6f, 0f, BlockInnerHalf - 4f), 0.9f).transform.SetParent(root.transform);
        ParkedCar(root.transform, c + new Vector3(BlockInnerHalf - 4f, 0f, front - 2f), 0f, p.Paints[0]);
        ParkedCar(root.transform, c + new Vector3(BlockInnerHalf - 8f, 0f, front - 2f), 0f, p.Paints[2]);
    }

    /// <summary>The quay along the south road, bollards with gaps, boats, and the water: a dead zone below its surface.</summary>
    private void Harbour()
    {
        var root = new GameObject("Harbour");
        // The south edge of the street that runs along -Extent. The quay fills the strip from
        // there to QuayEdgeZ, so QuayEdgeZ must be the smaller of the two or the box gets a
        // negative depth.
        var quayStart = -Extent - StreetHalf;
        props.Box("Quay", new Vector3(0f, -0.05f, (quayStart + QuayEdgeZ) * 0.5f), new Vector3(2f * (Extent + 40f), 0.1f, quayStart - QuayEdgeZ), p.Concrete, root.transform);
        props.Box("Quay Wall", new Vector3(0f, -1.5f, QuayEdgeZ + 0.3f), new Vector3(2f * (Extent + 40f), 3f, 0.6f), p.Concrete, root.transform);
        props.Box("Water", new Vector3(0f, -1.6f, QuayEdgeZ - 150f), new Vector3(1200f, 0.2f, 300f), water, root.transform);
        props.Box("Harbour Bed", new Vector3(0f, -9f, QuayEdgeZ - 150f), new Vector3(1200f, 1f, 300f), sand, root.transform);
        // Bollards 0.45 m wide stand every 9 m, leaving gaps of about 8.5 m that a car can go
        // through into the water.
        for (var x = -Extent; x <= Extent; x += 9f)
        {
            var bollard = props.Place("Bollard", Mesh.CreateCylinder(0.5f, 1f, 10), new Vector3(x, 0.4f, QuayEdgeZ + 0.8f), Quaternion.Identity, new Vector3(0.45f, 0.8f, 0.45f), p.LampPole, root.transform);
            bollard.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        }
        // The tag is what marks this trigger as deadly, so it must match the text used wherever
        // contacts are checked.
        var dead = new GameObject("Harbour Water") { tag = "DeadZone" };
        dead.transform.SetParent(root.transform, false);
        // At 6 high around -4.5, the trigger spans -7.5 to -1.5, its top level with the water's
        // surface. The extra half metre in z keeps it 0.5 away from the quay edge, so a vehicle
        // still on the quay doesn't touch it.
        dead.transform.position = new Vector3(0f, -4.5f, QuayEdgeZ - 150.5f);
        var trigger = dead.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1200f, 6f, 300f);
        // A solid floor in the same place as the drawn bed, with its top at -8.5, a metre below
        // the trigger. It stops whatever sinks through the water from falling on without end.
        var floor = new GameObject("Harbour Floor");
        floor.transform.SetParent(root.transform, false);
        floor.transform.position = new Vector3(0f, -9f, QuayEdgeZ - 150f);
        floor.AddComponent<BoxCollider>().size = new Vector3(1200f, 1f, 300f);
        // Five boats 110 m apart, placed at the water's surface height of -1.5 and alternating
        // between 18 and 34 m from the quay. The yaw grows by 37 degrees each time so that they
        // don't line up.
        for (var k = 0; k < 5; k++)
            Boat(root.transform, new Vector3(-220f + k * 110f, -1.5f, QuayEdgeZ - 18f - (k % 2) * 16f), k * 37f);
    }

    private void Boat(Transform parent, Vector3 at, float yaw)
    {
        var boat = new GameObject("Boat");
        boat.transform.SetParent(parent, false);
        boat.transform.position = at;
        boat.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var prop = new MergedProp();
        prop.Box(new Vector3(0f, 0.5f, 0f), new Vector3(3.2f, 1.2f, 9f), p.Paints[rng.Next(p.Paints.Length)]);
        prop.Box(new Vector3(0f, 1.6f, -1f), new Vector3(2.2f, 1.2f, 3f), p.LaneWhite);
        prop.Box(new Vector3(0f, 1.7f, 0.55f), new Vector3(2.1f, 0.6f, 0.05f), glass);
        foreach (var r in prop.Build(boat.transform))
            r.isStatic = true;
    }

    /// <summary>Low walls round the other three sides, so nobody drives off the edge of the world.</summary>
    private void Perimeter()
    {
        var root = new GameObject("Town Edge").transform;
        // Two metres inside the edge of the ground, so the walls stand fully on it. The side walls
        // run from QuayEdgeZ up to e, and the south is left open to the harbour.
        var e = Extent + 38f;
        foreach (var (centre, size) in new (Vector3, Vector3)[]
        {
            (new Vector3(-e, 0.6f, (e + QuayEdgeZ) * 0.5f), new Vector3(1f, 1.2f, e - QuayEdgeZ)),
            (new Vector3(e, 0.6f, (e + QuayEdgeZ) * 0.5f), new Vector3(1f, 1.2f, e - QuayEdgeZ)),
            (new Vector3(0f, 0.6f, e), new Vector3(2f * e, 1.2f, 1f)),
        })
        {
            props.Box("Wall", centre, size, p.Concrete, root).AddComponent<BoxCollider>();
        }
        for (var k = 0; k < 16; k++)
        {
            // Dividing by 15 spreads 16 trees evenly from -e + 6 to e - 6. The side rows below use
            // a fixed step of 42, so they always run 630 m from -Extent and don't adapt to a
            // change of town size.
            Tree(new Vector3(-e + 6f + k * (2f * e - 12f) / 15f, 0f, e - 12f), 1.1f + (k % 3) * 0.2f).transform.SetParent(root);
            Tree(new Vector3(-e + 12f, 0f, -Extent + k * 42f), 1f + (k % 2) * 0.3f).transform.SetParent(root);
            Tree(new Vector3(e - 12f, 0f, -Extent + k * 42f), 1f + (k % 2) * 0.3f).transform.SetParent(root);
        }
    }

    /// <summary>The secret place: an island out in the harbour with a lighthouse, palms and a chest; returns its arrival point.</summary>
    public Transform SecretIsland(Vector3 centre)
    {
        var root = new GameObject("Secret Island");
        root.transform.position = centre;
        // The sand is 2 thick and centred 1 down, so its top is level with centre.Y and the other
        // parts can be placed at heights above that.
        props.Box("Island Sand", centre + new Vector3(0f, -1f, 0f), new Vector3(44f, 2f, 44f), sand, root.transform).AddComponent<BoxCollider>();
        props.Box("Island Grass", centre + new Vector3(0f, 0.05f, 4f), new Vector3(30f, 0.1f, 26f), p.Grass, root.transform);
        var tower = props.Place("Lighthouse", Mesh.CreateCylinder(0.5f, 1f, 16), centre + new Vector3(-12f, 7f, 12f), Quaternion.Identity, new Vector3(4f, 14f, 4f), p.LaneWhite, root.transform);
        tower.AddComponent<BoxCollider>();
        // Slightly wider than the tower, 4.1 against 4, so the red band shows on the outside
        // instead of being buried in the wall.
        props.Place("Lighthouse Band", Mesh.CreateCylinder(0.5f, 1f, 16), centre + new Vector3(-12f, 9f, 12f), Quaternion.Identity, new Vector3(4.1f, 2f, 4.1f), red, root.transform);
        props.Place("Lighthouse Lamp", Mesh.CreateCylinder(0.5f, 1f, 16), centre + new Vector3(-12f, 15f, 12f), Quaternion.Identity, new Vector3(3f, 2f, 3f), p.LampHead, root.transform);
        var chest = props.Box("Treasure Chest", centre + new Vector3(8f, 0.6f, 12f), new Vector3(2.4f, 1.2f, 1.5f), p.Crate, root.transform);
        chest.AddComponent<BoxCollider>();
        props.Box("Chest Lid", centre + new Vector3(8f, 1.3f, 12f), new Vector3(2.5f, 0.2f, 1.6f), p.RampYellow, root.transform);
        for (var k = 0; k < 5; k++)
            Tree(centre + new Vector3(-16f + k * 8f, 0f, -14f + (k % 2) * 4f), 1.1f).transform.SetParent(root.transform);
        // The arrival point is 0.8 above the sand and clear of the tower and chest. It is not a
        // child of the island, so moving the island afterwards leaves it behind.
        var arrival = new GameObject("Secret Place");
        arrival.transform.position = centre + new Vector3(0f, 0.8f, -4f);
        return arrival.transform;
    }

    /// <summary>A corner of hedges in a park, its gap facing away from the streets; returns the middle of the nook.</summary>
    public Vector3 HiddenNook(int i, int j)
    {
        // The north-west corner of the block, 7 m in from both edges. The index is not checked
        // against Parks, so the caller has to name a block that really is a park.
        var c = BlockCentre(i, j) + new Vector3(-BlockInnerHalf + 7f, 0f, BlockInnerHalf - 7f);
        var root = new GameObject("Hedge Nook").transform;
        props.Box("Hedge", c + new Vector3(0f, 1.1f, 5f), new Vector3(11f, 2.2f, 1.2f), hedge, root).AddComponent<BoxCollider>();
        props.Box("Hedge", c + new Vector3(-5f, 1.1f, 0f), new Vector3(1.2f, 2.2f, 11f), hedge, root).AddComponent<BoxCollider>();
        // This side is 8 long where the west one is 11, covering z from -2.5 to 5.5. With no hedge
        // on the south, the way in is from the south and round this shorter end.
        props.Box("Hedge", c + new Vector3(5f, 1.1f, 1.5f), new Vector3(1.2f, 2.2f, 8f), hedge, root).AddComponent<BoxCollider>();
        // The arch has no collider, and its underside is 2.15 above the ground.
        props.Box("Old Arch", c + new Vector3(0f, 2.4f, 3.5f), new Vector3(4f, 0.5f, 0.6f), p.Concrete, root);
        return c;
    }
}
