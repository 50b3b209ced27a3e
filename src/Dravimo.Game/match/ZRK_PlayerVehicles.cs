using System.Text.Json.Serialization;
using Dravimo.Engine;

namespace Dravimo.Game.Match;

/// <summary>
/// The drivable vehicles in showroom order, with price, availability and battery drain. Loaded once from the
/// resource "ZRK_PlayerVehicles"; each record names its template in the content catalogue, and the record's drain
/// is set on the template's vehicle monitor when the list loads, so every vehicle spawned from it drains at that rate.
/// </summary>
public sealed class ZRK_PlayerVehicles : IResourceLoaded
{
    private static ZRK_PlayerVehicles? instance;

    public Vehicles[] vehicles = [];

    public static ZRK_PlayerVehicles? Instance => instance ??= Resources.Load<ZRK_PlayerVehicles>("ZRK_PlayerVehicles");

    [EngineReset]
    private static void ResetCache() => instance = null;

    void IResourceLoaded.OnLoaded()
    {
        foreach (var v in vehicles)
        {
            v.vehicle = v.template is null ? null : Engine.Content.TryGet(v.template);
            if (v.vehicle is null)
            {
                Log.Error($"Vehicle list: no template named '{v.template}' in the content catalogue.");
                continue;
            }
            if (v.energyConsumption is { } drain && v.vehicle.GetComponent<ZRK_PlayerHandler>() is { } monitor)
                monitor.energyConsumption = drain;
        }
    }

    /// <summary>One drivable vehicle.</summary>
    public sealed class Vehicles
    {
        /// <summary>Name of the template in the content catalogue.</summary>
        [JsonPropertyName("vehicle")] public string? template;

        [JsonIgnore] public GameObject? vehicle;
        public float price;
        public bool unlocked;
        public bool selectableForHighway = true;
        public bool selectableForArena = true;

        /// <summary>Battery drain of a rescue run, units per second of game time; unset keeps the template's own.</summary>
        public float? energyConsumption;
    }
}
