/*
 * Keeps pickup groups coming up ahead of the driver by moving a fixed set of copies instead of
 * creating new ones. A player's spawn event supplies the transform to follow and makes the copies,
 * so until then there is nothing to move. After that, each frame picks the leading driver, tests
 * the copies against it and moves those out of range to a new spot.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;

namespace Dravimo.Game.Highway;

/// <summary>
/// Keeps one copy of each pickup group somewhere 100 to 4999 m ahead of the player on a random lane (on a split
/// screen, of the leading player still driving).
/// </summary>
public sealed class ZRK_CoinsPooling : Behaviour
{
    public const float BehindLimit = 20f;

    private static readonly SingleInstance<ZRK_CoinsPooling> _Instance = new();

    public Transform? playerVehicle;
    public GameObject[] coins = [];
    public Transform[] trafficCarsSpawnLines = [];
    public List<GameObject> pooledObjects = [];
    public float distance = 10f;

    public static ZRK_CoinsPooling? Instance => _Instance.Find();

    protected override void OnEnable() => ZRK_PlayerHandler.OnPlayerSpawned += GameplayHandler_OnPlayerSpawned;

    protected override void OnDisable() => ZRK_PlayerHandler.OnPlayerSpawned -= GameplayHandler_OnPlayerSpawned;

    private void GameplayHandler_OnPlayerSpawned(ZRK_PlayerHandler player)
    {
        playerVehicle = player.transform;
        Initializing();
    }

    public void Initializing()
    {
        foreach (var template in coins)
        {
            if (template is null)
                continue;
            var copy = Instantiate(template, template.transform.position, template.transform.rotation);
            copy.transform.SetParent(transform);
            // The copy takes the pool's own height here, and PlaceAhead keeps that Y. Without
            // lanes or a living player the copy simply stays at the pool's origin.
            copy.transform.localPosition = Vector3.Zero;
            PlaceAhead(copy.transform);
            pooledObjects.Add(copy);
        }
    }

    private void PlaceAhead(Transform t)
    {
        if (trafficCarsSpawnLines.Length == 0 || !playerVehicle.IsAlive())
            return;
        var lane = trafficCarsSpawnLines[Random.Range(0, trafficCarsSpawnLines.Length)];
        t.position = new Vector3(lane.position.X, t.position.Y, playerVehicle.position.Z + Random.Range(100, 5000));
    }

    protected override void Update() => AnimateObjects();

    public void AnimateObjects()
    {
        // With nobody driving, the last followed transform stays in use.
        if (HighwayDrivers.Leader() is { } leader)
            playerVehicle = leader;
        if (!playerVehicle.IsAlive())
            return;
        var player = playerVehicle.position;
        // Empty template slots give no copy, so pooledObjects can be shorter than coins; the
        // smaller count keeps the index in range.
        var n = Math.Min(coins.Length, pooledObjects.Count);
        for (var i = 0; i < n; i++)
        {
            var c = pooledObjects[i];
            if (!c.IsAlive())
                continue;
            var p = c.transform.position;
            if (Vector3.Distance(player, p) > distance || player.Z - p.Z > BehindLimit)
            {
                PlaceAhead(c.transform);
                // A group that was switched off shows again once it has moved.
                c.SetActive(true);
            }
        }
    }
}
