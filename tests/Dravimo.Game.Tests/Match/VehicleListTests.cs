/*
 * Checks the game's configured vehicle list and content against the vehicle catalogue, each test
 * on a fresh headless host with no scene. One test compares names, order and battery drain; the
 * other builds every catalogue entry and checks the tag and component that its role calls for.
 */
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Match;

/// <summary>The shipped vehicle list against the vehicle package's catalogue.</summary>
public sealed class VehicleListTests
{
    [Fact]
    public void TheShippedListNamesEveryPlayerVehicleOnceInCatalogueOrderAndSetsItsDrain()
    {
        using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        var list = ZRK_PlayerVehicles.Instance;
        Assert.NotNull(list);

        // Compares the two sequences item by item, so a missing, extra, repeated or moved vehicle
        // fails here.
        Assert.Equal(VehicleNames.PlayerVehicles, list.vehicles.Select(v => v.template));
        Assert.All(list.vehicles, v =>
        {
            Assert.NotNull(v.vehicle);
            Assert.True(v.energyConsumption > 0f, $"{v.template} has no battery drain");
            // The monitor of the template (and so of every spawned copy) carries the list's drain.
            Assert.Equal(v.energyConsumption!.Value, v.vehicle!.GetComponent<ZRK_PlayerHandler>()!.energyConsumption);
        });
        // Pins one known value; Single also fails if the helicopter is absent or listed twice.
        Assert.Equal(1.6f, list.vehicles.Single(v => v.template == VehicleNames.Helicopter).vehicle!
            .GetComponent<ZRK_PlayerHandler>()!.energyConsumption);
    }

    [Fact]
    public void EveryCatalogueEntryBuildsATemplateOfItsRole()
    {
        using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        // Content is looked up by name, so two entries with one name could not be told apart.
        Assert.Equal(VehicleCatalog.Entries.Count, VehicleCatalog.Entries.Select(e => e.Name).Distinct().Count());
        foreach (var entry in VehicleCatalog.Entries)
        {
            var template = host.Content.TryGet(entry.Name);
            Assert.NotNull(template);
            Assert.Equal(entry.Name, template.name);
            // Entries with any other role are checked for existence and name only.
            switch (entry.Role)
            {
                case VehicleRole.Player:
                    Assert.Equal("Player", template.tag);
                    Assert.NotNull(template.GetComponent<ZRK_PlayerHandler>());
                    break;
                case VehicleRole.Opponent:
                    Assert.Equal("Opponent", template.tag);
                    Assert.NotNull(template.GetComponent<CarAI>());
                    break;
            }
        }
    }
}
