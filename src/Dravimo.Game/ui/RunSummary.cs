using System.Globalization;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;
using Dravimo.Game.Town;

namespace Dravimo.Game.UI;

/// <summary>What player 1 did in a match, as the game-over screen itemises it.</summary>
public sealed record RunSummary(
    ZRK_GameplayHandler.GameType GameType,
    string Vehicle,
    int Points,
    int NearMisses,
    int BestCombo,
    float TopSpeedKmh,
    float DistanceMetres,
    float OverspeedSeconds,
    int Payouts,
    int PayoutCoins,
    int PatientsDelivered,
    int OpponentsOut,
    int Opponents,
    int NearMissCoins = 0,
    int ComboBonusCoins = 0,
    int BatteriesPickedUp = 0,
    float BatteryUsed = 0f)
{
    /// <summary>The name of the mode on the best table.</summary>
    public string ModeName => GameType switch
    {
        ZRK_GameplayHandler.GameType.HighwayMode => "Highway",
        ZRK_GameplayHandler.GameType.ArenaMode => "Arena",
        ZRK_GameplayHandler.GameType.FreeRoamMode => "Town",
        _ => GameType.ToString(),
    };

    /// <summary>The best table this run goes on.</summary>
    public string TableKey => BestTableStore.TableKey(ModeName, Vehicle);

    /// <summary>The run as a best-table entry named <paramref name="name"/>.</summary>
    public BestEntry ToEntry(string name, DateTime whenUtc) => new(name, Points, NearMisses, BestCombo, TopSpeedKmh, DistanceMetres, whenUtc);

    /// <summary>The itemised lines, label and figure: the common ones, then those of the mode.</summary>
    public IReadOnlyList<(string Label, string Value)> Lines()
    {
        var lines = new List<(string, string)> { ("Points", NumberText.Of(Points)) };
        if (GameType == ZRK_GameplayHandler.GameType.HighwayMode)
        {
            lines.Add(("Near misses", NumberText.Of(NearMisses)));
            lines.Add(("Best combo", Combo(BestCombo)));
        }
        lines.Add(("Top speed", Speed(TopSpeedKmh)));
        lines.Add(("Distance", Distance(DistanceMetres)));
        lines.Add(("Overspeed time", Clock(OverspeedSeconds)));
        // Overspeed payouts run up on the speed read-out; they are not banked, so they stay out of the coins.
        lines.Add(("Overspeed payouts", NumberText.Of(Payouts) + (Payouts > 0 ? " (" + NumberText.Of(PayoutCoins) + " unbanked)" : "")));
        if (GameType == ZRK_GameplayHandler.GameType.FreeRoamMode)
            lines.Add(("Patients delivered", NumberText.Of(PatientsDelivered)));
        if (GameType == ZRK_GameplayHandler.GameType.ArenaMode)
            lines.Add(("Opponents knocked out", NumberText.Of(OpponentsOut) + "/" + NumberText.Of(Opponents)));
        if (GameType != ZRK_GameplayHandler.GameType.ArenaMode || BatteriesPickedUp > 0)
            lines.Add(("Batteries picked up", NumberText.Of(BatteriesPickedUp)));
        if (GameType == ZRK_GameplayHandler.GameType.FreeRoamMode || BatteryUsed > 0f)
            lines.Add(("Battery used", Whole(BatteryUsed) + "%"));
        return lines;
    }

    /// <summary>
    /// The coins the run banks, by where they come from; they add up to <see cref="CoinTotal"/>, which is what goes
    /// on the coin balance. Only near misses bank coins: a hundred each, and more in a combo (the combo bonus).
    /// Deliveries, knock-outs, pickups and overspeed payouts bank none, so a town or arena run has no items.
    /// </summary>
    public IReadOnlyList<(string Label, int Coins)> CoinItems()
    {
        var items = new List<(string, int)>(2);
        if (NearMissCoins > 0 || GameType == ZRK_GameplayHandler.GameType.HighwayMode)
            items.Add(("Near misses", NearMissCoins));
        if (ComboBonusCoins > 0 || GameType == ZRK_GameplayHandler.GameType.HighwayMode)
            items.Add(("Combo bonus", ComboBonusCoins));
        return items;
    }

    /// <summary>The coins the run banks: the sum of <see cref="CoinItems"/>.</summary>
    public int CoinTotal
    {
        get
        {
            var total = 0;
            foreach (var (_, coins) in CoinItems())
                total = StoredKeys.SaturatingAdd(total, coins);
            return total;
        }
    }

    private static string Whole(float value) => NumberText.Of((int)MathF.Round(value));

    /// <summary>A speed as shown: whole km/h.</summary>
    internal static string Speed(float kmh) => Whole(kmh) + " km/h";

    /// <summary>A distance as shown: whole metres under a kilometre, else kilometres to two places.</summary>
    internal static string Distance(float metres) => metres >= 1000f
        ? (metres / 1000f).ToString("0.00", CultureInfo.InvariantCulture) + " km"
        : Whole(metres) + " m";

    /// <summary>A best combo as shown: "x3", or "-" when there was none.</summary>
    internal static string Combo(int combo) => combo > 0 ? "x" + NumberText.Of(combo) : "-";

    /// <summary>Seconds as m:ss.t.</summary>
    internal static string Clock(float seconds)
    {
        var tenths = (int)MathF.Round(seconds * 10f, MidpointRounding.AwayFromZero);
        return (tenths / 600).ToString(CultureInfo.InvariantCulture) + ":" + (tenths / 10 % 60).ToString("00", CultureInfo.InvariantCulture)
            + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Measures player 1's run while the match runs: top speed, distance driven, time at overspeed, overspeed payouts and
/// patients delivered; the rest of the summary comes from the match and its vehicle monitor when it is asked for.
/// </summary>
public sealed class RunTracker : Behaviour
{
    private ZRK_PlayerHandler? player;

    public float TopSpeedKmh { get; private set; }
    public float DistanceMetres { get; private set; }
    public float OverspeedSeconds { get; private set; }
    public int Payouts { get; private set; }
    public int PayoutCoins { get; private set; }
    public int PatientsDelivered { get; private set; }

    /// <summary>Coins banked for near misses (of every player: the match's points are shared), at the single rate.</summary>
    public int NearMissCoins { get; private set; }

    /// <summary>What combos added to those near misses.</summary>
    public int ComboBonusCoins { get; private set; }

    protected override void OnEnable()
    {
        ZRK_PlayerHandler.OnPlayerSpawned += Spawned;
        ZRK_PlayerHandler.OnCoinsTaken += CoinsTaken;
        ZRK_PlayerHandler.OnNearMissTaken += NearMiss;
        PointToPointInit.PatientDelivered += Delivered;
    }

    protected override void OnDisable()
    {
        ZRK_PlayerHandler.OnPlayerSpawned -= Spawned;
        ZRK_PlayerHandler.OnCoinsTaken -= CoinsTaken;
        ZRK_PlayerHandler.OnNearMissTaken -= NearMiss;
        PointToPointInit.PatientDelivered -= Delivered;
    }

    private void Spawned(ZRK_PlayerHandler p) => player ??= p;

    private void CoinsTaken(int coins, Transform from)
    {
        if (coins <= 0 || !player.IsAlive() || from != player.transform)
            return;
        Payouts++;
        PayoutCoins = StoredKeys.SaturatingAdd(PayoutCoins, coins);
    }

    private void Delivered(PointToPointInit _) => PatientsDelivered++;

    // The match adds the same points for the same near miss; here they are split into the single rate and the bonus.
    private void NearMiss(int combo, Transform _)
    {
        var points = ZRK_GameplayHandler.NearMissPoints(combo);
        var single = Math.Min(points, ZRK_GameplayHandler.NearMissPoints(1));
        NearMissCoins = StoredKeys.SaturatingAdd(NearMissCoins, single);
        ComboBonusCoins = StoredKeys.SaturatingAdd(ComboBonusCoins, points - single);
    }

    protected override void Update()
    {
        var match = ZRK_GameplayHandler.Instance;
        if (!player.IsAlive() || player.Disabled || !match.IsAlive() || !match.gameStarted)
            return;
        var speed = player.Speed;
        TopSpeedKmh = MathF.Max(TopSpeedKmh, speed);
        DistanceMetres += speed / 3.6f * Time.deltaTime;
        if (speed >= (ZRK_Properties.Instance?.minimumSpeedForOverSpeed ?? 60f))
            OverspeedSeconds += Time.deltaTime;
    }

    /// <summary>The run so far, or null when there is no match or no player 1.</summary>
    public RunSummary? Summary()
    {
        var match = ZRK_GameplayHandler.Instance;
        if (!match.IsAlive() || !player.IsAlive())
            return null;
        var arena = match._gameType == ZRK_GameplayHandler.GameType.ArenaMode ? FindObjectOfType<IArenaStatus>() : null;
        return new RunSummary(
            match._gameType,
            VehicleName(player),
            match.collectedTotalCoins,
            player.NearMisses,
            player.MaxCombo,
            TopSpeedKmh,
            DistanceMetres,
            OverspeedSeconds,
            Payouts,
            PayoutCoins,
            PatientsDelivered,
            arena?.DiedAICars ?? 0,
            arena?.AICarCount ?? 0,
            NearMissCoins,
            ComboBonusCoins,
            player.BatteriesPickedUp,
            player.BatteryUsed);
    }

    /// <summary>The vehicle's name as the garage lists it: its template's name, without the copy mark.</summary>
    internal static string VehicleName(ZRK_PlayerHandler p) => VehicleName(p.gameObject.name);

    /// <summary>A vehicle object's name as the garage lists it.</summary>
    internal static string VehicleName(string name)
    {
        var mark = name.IndexOf("(Clone)", StringComparison.Ordinal);
        return (mark >= 0 ? name[..mark] : name).Trim();
    }
}
