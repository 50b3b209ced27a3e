using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// A glowing arrow over a player's vehicle in the player's colour, so each player tells their own car from the
/// other player's and from the traffic at a glance (no traffic car carries one, and no traffic paint is either
/// colour). Shown only in a match; "Enable2P" switches it to player 2's colour. Put it on the vehicle's root.
/// </summary>
public sealed class PlayerMarker : Behaviour
{
    /// <summary>Player 1's colour: a pink no traffic car is painted in.</summary>
    public static readonly Color Player1 = new(1f, 0.22f, 0.68f);

    /// <summary>Player 2's colour: a cyan no traffic car is painted in.</summary>
    public static readonly Color Player2 = new(0.1f, 0.86f, 0.92f);

    /// <summary>Height of the arrow above the vehicle's highest point, metres.</summary>
    public float clearance = 0.55f;

    /// <summary>0 for player 1, 1 for player 2 (after "Enable2P").</summary>
    public int playerIndex;

    private Material? material;
    private Transform? arrow;
    private float baseHeight;

    /// <summary>The arrow's object, once shown.</summary>
    public GameObject? Arrow => arrow?.gameObject;

    /// <summary>The colour the arrow shows.</summary>
    public Color Colour => ColourOf(playerIndex);

    public static Color ColourOf(int playerIndex) => ColourSource?.Invoke(playerIndex) ?? (playerIndex == 1 ? Player2 : Player1);

    /// <summary>Where the game's palette gives the players' colours (by player index); null keeps pink and cyan.</summary>
    public static Func<int, Color>? ColourSource { get; set; }

    /// <summary>Makes a template a player's vehicle: tagged "Player" and carrying the marker.</summary>
    public static void MarkAsPlayers(GameObject vehicle)
    {
        vehicle.tag = Tags.Player;
        vehicle.AddComponent<PlayerMarker>();
    }

    protected override void Start()
    {
        if (VehicleMatch.Current is null)
            return;
        baseHeight = TopOfVehicle() + clearance;
        var b = new ModelBuilder();
        // A chevron lying flat and pointing the way the vehicle faces, tipped up towards the chase camera.
        for (var side = -1; side <= 1; side += 2)
            b.Box(new Vector3(side * 0.42f, 0f, 0f), new Vector3(0.24f, 0.1f, 1.25f), Color.white, 0f, -side * 35f, 0f);
        material = new Material(Colour, "Player Marker") { emission = Colour * 0.8f };
        var r = b.BuildOnto(transform, "Player Marker", new Vector3(0f, baseHeight, 0f), material);
        r.castShadows = false;
        arrow = r.transform;
        arrow.localRotation = Quaternion.Euler(-25f, 0f, 0f);
    }

    protected override void Update()
    {
        if (arrow is null)
            return;
        // The players' colours can be switched mid-match (the colour-blind palette).
        if (material is not null && material.color != Colour)
            Paint();
        // A slow bob draws the eye without getting in the way.
        arrow.localPosition = new Vector3(0f, baseHeight + 0.08f * MathF.Sin(Time.time * 3f), 0f);
    }

    /// <summary>"Enable2P": the vehicle is player 2's.</summary>
    public void Enable2P()
    {
        playerIndex = 1;
        if (material is not null)
            Paint();
    }

    private void Paint()
    {
        material!.color = Colour;
        material.emission = Colour * 0.8f;
    }

    /// <summary>The vehicle's highest drawn point above its origin, in its own frame (0 without renderers).</summary>
    private float TopOfVehicle()
    {
        var renderers = GetComponentsInChildren<MeshRenderer>();
        var top = 0f;
        for (var i = 0; i < renderers.Length; i++)
            top = MathF.Max(top, renderers[i].bounds.max.Y - transform.position.Y);
        return top;
    }
}
