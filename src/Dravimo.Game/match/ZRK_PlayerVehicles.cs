using System.Text.Json.Serialization;
using Dravimo.Engine;

namespace Dravimo.Game.Match;

/// <summary>
/// The drivable vehicles in showroom order, with price and availability. Loaded once from the resource
/// "ZRK_PlayerVehicles"; each record names its template in the content catalogue.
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
                Log.Error($"Vehicle list: no template named '{v.template}' in the content catalogue.");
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
    }
}
