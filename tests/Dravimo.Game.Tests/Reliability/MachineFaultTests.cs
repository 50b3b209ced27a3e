using System.Diagnostics;
using System.Globalization;
using Dravimo.Desktop;
using Dravimo.Desktop.Window;
using Dravimo.Engine;

namespace Dravimo.Game.Tests.Reliability;

/// <summary>
/// Faults of the machine under a running game: the display lost mid-run and the game's own content missing or
/// unreadable. Each gives one clear message and its documented exit code, and never damages stored data. (A data
/// directory that turns read-only or fills up, and a missing audio device, are covered with the save at quit.)
/// </summary>
public sealed class MachineFaultTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-fault-" + Guid.NewGuid().ToString("N"));

    public MachineFaultTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Pays its coins when its scene is left, as a match does.</summary>
    public sealed class CreditOnLeave : Behaviour
    {
        protected override void OnDestroy() => PlayerPrefs.SetInt("PlayerCoins", PlayerPrefs.GetInt("PlayerCoins") + 40);
    }

    [Fact]
    [ExpectErrorLine("The display :97 was lost while the game ran")]
    public void ALostDisplayLeavesTheSceneSavesTheProgressAndEndsWithItsOwnExitCode()
    {
        var data = Path.Combine(dir, "data");
        var host = EngineHost.StartHeadless(new HostOptions { DataDirectory = data });
        host.LoadScene("Road", _ => new GameObject("Match").AddComponent<CreditOnLeave>());
        host.Step();
        PlayerPrefs.SetInt("TotalPlays", 3);   // a write of the last second, not saved yet
        var err = new StringWriter();

        var code = DisplayLoss.Handle(host, err, ":97", static _ => false);

        Assert.Equal(ExitCodes.DisplayLost, code);
        var lines = err.ToString().Trim().Split('\n');
        Assert.StartsWith("dravimo: the display :97 was lost while the game ran", lines[0]);
        Assert.Equal($"dravimo: progress saved to {Path.Combine(data, "prefs.json")}.", lines[^1]);
        var saved = KillHarness.TryParse(Path.Combine(data, "prefs.json"))!;
        Assert.Equal(40, saved["PlayerCoins"]);
        Assert.Equal(3, saved["TotalPlays"]);
    }

    [Fact]
    [ExpectErrorLine("The display :97 was lost while the game ran")]
    [ExpectErrorLine("Preferences could not be saved to ")]
    public void ALostDisplayWhoseSaveFailsEndsAsAFailedSaveWithACopyOfTheProgress()
    {
        var data = Path.Combine(dir, "data");
        var host = EngineHost.StartHeadless(new HostOptions { DataDirectory = data });
        Directory.CreateDirectory(Path.Combine(data, "prefs.json.tmp"));   // stands where the save writes
        PlayerPrefs.SetInt("PlayerCoins", 50367);
        var err = new StringWriter();

        Assert.Equal(ExitCodes.SaveFailed, DisplayLoss.Handle(host, err, ":97", static _ => false));
        Assert.Contains("dravimo: error: your progress is not saved", err.ToString());
    }

    /// <summary>
    /// The real fault: the game's window open under a virtual X server of its own, the server killed with SIGKILL while
    /// the driver bot plays the highway. The X library's own answer would end the process at once with its own line;
    /// the game says what happened, credits the match in progress, saves and ends with its exit code.
    /// </summary>
    [XvfbFact]
    public void TheXServerKilledUnderTheWindowEndsTheRunWithTheProgressSaved()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using var xvfb = StartXvfb(out var display);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[KillHarness.GameAssembly, "--scene", "Zido_DiruRero (Highway)", "--autopilot", "--seconds", "300", "--remote-config", "none", "--data-dir", data])
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var game = Process.Start(start)!;
        var stderr = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        game.OutputDataReceived += static (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            // The match has started and saved its first counts: the run is in play.
            var prefs = Path.Combine(data, "prefs.json");
            Assert.True(SpinWait.SpinUntil(() => File.Exists(prefs) || game.HasExited, TimeSpan.FromSeconds(90)), "the game never saved");
            Assert.False(game.HasExited, "the game ended before the display went: " + stderr);
            Assert.False(KillHarness.TryParse(prefs)!.ContainsKey("PlayerCoins"), "the match paid its coins before it was left");
            xvfb.Kill();
            xvfb.WaitForExit();
            Assert.True(game.WaitForExit(60_000), "the game did not end after its display was lost");
            game.WaitForExit();
        }
        finally
        {
            if (!game.HasExited)
                game.Kill();
        }
        string said;
        lock (stderr)
            said = stderr.ToString();
        Assert.True(game.ExitCode == ExitCodes.DisplayLost, $"exit code {game.ExitCode}: {said}");
        Assert.Contains($"dravimo: the display {display} was lost while the game ran", said);
        Assert.Contains("dravimo: progress saved to ", said);
        // Stored data whole: the preferences parse with the match credited, nothing set aside, the database opens.
        var values = KillHarness.TryParse(Path.Combine(data, "prefs.json"));
        Assert.NotNull(values);
        Assert.True(values.ContainsKey("PlayerCoins"), "the match in progress was not credited");
        Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
        Assert.Null(KillHarness.DatabaseProblem(data));
    }

    /// <summary>A virtual X server on a display number it picks itself (so parallel runs never meet), killed on dispose.</summary>
    private static Process StartXvfb(out string display)
    {
        var start = new ProcessStartInfo(XvfbFactAttribute.XvfbPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
            start.ArgumentList.Add(a);
        var xvfb = Process.Start(start)!;
        xvfb.ErrorDataReceived += static (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLine();
        if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            xvfb.Kill();
            throw new InvalidOperationException($"Xvfb did not say its display number (it said '{line}').");
        }
        display = ":" + number.ToString(CultureInfo.InvariantCulture);
        return xvfb;
    }

    public static TheoryData<string, string> BadVehicleLists => new()
    {
        { "missing", "is missing" },
        { "directory", "is a directory, not a file" },
        { "pipe", "is empty or not an ordinary file" },
        { "", "is empty or not an ordinary file" },
        { "{\"vehicles\": [{\"vehicle\": \"Sedan\", \"price\": ", "is damaged" },
        { "{\"vehicles\": []}", "lists no vehicles" },
        { "{\"vehicles\": [{\"price\": 10}]}", "lists no vehicles (or one without a name)" },
    };

    private static void PutVehicleList(string content, string how)
    {
        var path = Path.Combine(content, ContentCheck.VehicleList);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (how)
        {
            case "missing":
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            case "pipe":
                NamedPipe.Make(path);
                break;
            default:
                File.WriteAllText(path, how);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BadVehicleLists))]
    public void AVehicleListThatCannotBeUsedIsNamedBeforeAnythingRuns(string how, string says)
    {
        var content = Path.Combine(dir, "content");
        PutVehicleList(content, how);
        var problem = ContentCheck.Problem(content);
        Assert.NotNull(problem);
        Assert.StartsWith($"the game's content file {Path.Combine(content, ContentCheck.VehicleList)} {says}", problem);
        Assert.EndsWith("reinstall the game to put it back", problem);
    }

    [Fact]
    public void TheBundledContentPassesTheCheck() => Assert.Null(ContentCheck.Problem(Path.Combine(AppContext.BaseDirectory, "content")));

    /// <summary>
    /// The game installed without its vehicle list (or with a directory in its place): one line naming the file, exit
    /// code 7, and the player's data directory as it was. The game runs from a copy of its build, so the copy's content can be taken apart.
    /// </summary>
    [Fact]
    public async Task AGameWithoutItsVehicleListSaysSoAndLeavesThePlayersDataAlone()
    {
        var install = Path.Combine(dir, "install");
        CopyDirectory(AppContext.BaseDirectory, install);
        var list = Path.Combine(install, "content", ContentCheck.VehicleList);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"PlayerCoins\": 1234}");
        foreach (var how in new[] { "missing", "directory" })
        {
            File.Delete(list);
            if (how == "directory")
                Directory.CreateDirectory(list);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])[Path.Combine(install, "Dravimo.dll"), "--headless", "--scene", "Zido_DiruRero (Highway)", "--autopilot", "--seconds", "20", "--data-dir", data])
                start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            var err = game.StandardError.ReadToEndAsync();
            _ = await game.StandardOutput.ReadToEndAsync();
            await game.WaitForExitAsync();
            Assert.Equal(ExitCodes.ContentMissing, game.ExitCode);
            var line = Assert.Single((await err).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"dravimo: the game's content file {list} is", line);
            Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
            Assert.Equal("{\"PlayerCoins\": 1234}", File.ReadAllText(Path.Combine(data, "prefs.json")));
        }
    }

    /// <summary>Content the game can do without: the run plays on the built-in values, and the log names each missing file.</summary>
    [Fact]
    public async Task AGameWithoutItsOptionalContentPlaysOnAndNamesWhatIsMissing()
    {
        var install = Path.Combine(dir, "install");
        CopyDirectory(AppContext.BaseDirectory, install);
        string[] gone = ["house-ads.json", "remote-config.json", Path.Combine("resources", "ZRK_Properties.json")];
        foreach (var f in gone)
            File.Delete(Path.Combine(install, "content", f));
        var data = Path.Combine(dir, "data");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var report = Path.Combine(dir, "report.json");
        // The main menu reads all three: the remote configuration is fetched there.
        foreach (var a in (string[])[Path.Combine(install, "Dravimo.dll"), "--headless", "--scene", "Zido_DiruRero (MainMenu)", "--seconds", "5", "--data-dir", data, "--report", report])
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var err = game.StandardError.ReadToEndAsync();
        _ = await game.StandardOutput.ReadToEndAsync();
        await game.WaitForExitAsync();
        Assert.True(game.ExitCode == ExitCodes.Ok, await err);
        var log = File.ReadAllText(Path.Combine(data, "logs", "dravimo.log"));
        foreach (var f in gone)
            Assert.Contains(Path.Combine(install, "content", f), log);
        Assert.Contains("\"exceptions\": 0", File.ReadAllText(report));
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
