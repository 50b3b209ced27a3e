/*
 * Checks the colour-blind palette by measurement and by use. The first two tests put palette
 * colours through ColourVision.Difference, which simulates one kind of sight and returns a
 * distance, and hold the result against a threshold. The last test switches the option in a
 * running two-player match and reads the colours back from HUD objects and highway materials. It
 * then opens a second world on the same data directory to see that the choice was kept. Palette
 * arrays are indexed by casting a Meaning to int.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Content;
using Dravimo.Game.Tests.Match;
using Dravimo.Game.UI;
using Dravimo.Vehicles;
using static Dravimo.Game.Match.ZRK_GameplayHandler;
using static Dravimo.Game.Tests.Comfort.ColourVision;

namespace Dravimo.Game.Tests.Comfort;

public sealed class PaletteTests
{
    /// <summary>
    /// Stricter than the 20 at which ColourVision calls two colours plainly different, which leaves
    /// a margin of 10.
    /// </summary>
    private const float PlainlyDifferent = 30f;

    /// <summary>
    /// Five meanings make ten pairs, and each must pass for all four kinds of sight. A meaning
    /// added here is compared with all the others.
    /// </summary>
    private static readonly Meaning[] MustStayApart = [Meaning.Coin, Meaning.Battery, Meaning.Danger, Meaning.Player1, Meaning.Player2];

    private static Color Safe(Meaning m) => GamePalette.ColourBlindSafe[(int)m];

    [Theory]
    [InlineData(Sight.Normal)]
    [InlineData(Sight.Protan)]
    [InlineData(Sight.Deutan)]
    [InlineData(Sight.Tritan)]
    public void TheSafeColoursStayApartForEveryKindOfSight(Sight sight)
    {
        foreach (var a in MustStayApart)
        {
            // The b > a filter takes each pair once and keeps a colour from being compared with
            // itself, which would give 0 and fail.
            foreach (var b in MustStayApart.Where(b => b > a))
                Assert.True(Difference(Safe(a), Safe(b), sight) >= PlainlyDifferent, $"{a} and {b} look alike to {sight} sight: ΔE {Difference(Safe(a), Safe(b), sight):0.0}");
        }
        // The battery bar and the nitrous bar beneath it, and the signal lamps beside the brake lamps.
        Assert.True(Difference(Safe(Meaning.Battery), Safe(Meaning.Nitrous), sight) >= PlainlyDifferent);
        Assert.True(Difference(Safe(Meaning.SignalLamp), HighwayContent.Palette.TailLamp.color, sight) >= PlainlyDifferent);
    }

    [Fact]
    public void TheStandardColoursAreWhatTheSafeOnesMend()
    {
        // Green batteries and red danger nearly merge for red-blind sight; the safe set keeps them apart.
        var standard = Difference(GamePalette.Standard[(int)Meaning.Battery], GamePalette.Standard[(int)Meaning.Danger], Sight.Protan);
        // Fails if the standard pair ever reaches 20, because the case for a separate safe set
        // would then no longer hold for these two.
        Assert.True(standard < 20f, $"ΔE {standard:0.0}");
    }

    [Fact]
    public void SwitchingThePaletteRepaintsTheHudPickupsAndArrowsAtOnceAndIsKept()
    {
        var data = Directory.CreateTempSubdirectory("dravimo-palette-").FullName;
        try
        {
            // Multiplayer, because the test also reads the second player's name on the HUD.
            using (var w = new MatchWorld(mode: Mode.Multiplayer, dataDirectory: data))
            {
                GameSetup.RegisterContent(w.Host);
                w.Host.Step(2);
                var hud = w.Screen.gameplayCanvas!.transform;
                // These references are taken before the switch and read again after it, so the
                // existing objects must be repainted; building a new HUD would not pass.
                var battery = hud.Find("Player 1 Read-outs")!.Find("Battery Bar")!.GetComponent<Slider>()!.fillRect!.GetComponent<Image>()!;
                var overspeed = hud.Find("Overspeed Bar")!.GetComponent<Image>()!;
                var name2 = hud.Find("Player 2 Read-outs")!.Find("Player Name")!.GetComponent<Text>()!;
                Assert.Equal(UiPalette.Good, battery.color);
                Assert.Equal(GamePalette.Standard[(int)Meaning.Player2], name2.color);

                w.Screen.OptionsMenu();
                w.Host.Step();
                var button = w.Screen.optionsMenu!.transform.Find("Options Panel")!.Find("Colour Blind")!;
                button.GetComponent<Button>()!.onClick.Invoke();
                w.Host.Step();
                Assert.Equal("Colour-blind: on", button.Find("Label")!.GetComponent<Text>()!.text);
                Assert.Equal(Safe(Meaning.Battery), battery.color);
                Assert.Equal(Safe(Meaning.Coin), overspeed.color);
                Assert.Equal(Safe(Meaning.Player2), name2.color);
                Assert.Equal(Safe(Meaning.Coin), HighwayContent.Palette.Gold.color);
                Assert.Equal(Safe(Meaning.SignalLamp), HighwayContent.Palette.Indicator.color);
                Assert.True(HighwayContent.Palette.Gold.emission.r > 0f);   // the coins still glow
                Assert.Equal(Safe(Meaning.Player1), PlayerMarker.ColourOf(0));
                // Saves the preferences before this world is disposed, so the next one can read
                // the choice from the data directory.
                PlayerPrefs.Save();
            }
            using (var w = new MatchWorld(dataDirectory: data))
            {
                GameSetup.RegisterContent(w.Host);
                w.Host.Step(2);
                Assert.Equal(Safe(Meaning.Battery), HighwayContent.Palette.BatteryBody.color);
                // No step follows the assignment, so setting the option must itself repaint the
                // material.
                ComfortOptions.ColourBlind = false;
                Assert.Equal(GamePalette.Standard[(int)Meaning.Battery], HighwayContent.Palette.BatteryBody.color);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
