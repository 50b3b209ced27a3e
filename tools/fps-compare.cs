#:project ../src/Dravimo.Desktop/Dravimo.Desktop.csproj
#:property JsonSerializerIsReflectionEnabledByDefault=true
#:property PublishAot=false
// Runs two builds of the game in the window one after the other, round after round, and prints their frame rates
// side by side, so a busy machine slows both alike. Each run drives the scene with the driver bot for the given
// seconds in a scratch data directory and reads its --report: "fps" (frames over wall seconds) and the mean frame
// time after the report's warm-up. The order inside a round alternates, so neither build always runs second.
// Usage: dotnet run -c Release tools/fps-compare.cs -- OLD.dll NEW.dll [--rounds N] [--seconds S] [--scene NAME]
//        [--quality low|medium|high] [--size WxH] [--seed N]
// Needs a display (DISPLAY=:NN, e.g. under Xvfb :NN -screen 0 1280x720x24).
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

if (args.Length < 2 || args[0].StartsWith("--", StringComparison.Ordinal) || args[1].StartsWith("--", StringComparison.Ordinal))
    return Usage("give the old and the new build's Dravimo.dll");
var builds = new[] { ("old", Path.GetFullPath(args[0])), ("new", Path.GetFullPath(args[1])) };
foreach (var (_, dll) in builds)
{
    if (!File.Exists(dll))
        return Usage($"no such file: {dll}");
}
var rounds = 5;
var seconds = 20;
var scene = "Zido_DiruRero (Highway)";
var quality = "medium";
string? size = null;
var seed = "1";
for (var i = 2; i < args.Length; i++)
{
    if (i + 1 >= args.Length)
        return Usage($"{args[i]} needs a value");
    var value = args[++i];
    switch (args[i - 1])
    {
        case "--rounds" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0:
            rounds = r;
            break;
        case "--seconds" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s >= 5:
            seconds = s;
            break;
        case "--scene":
            scene = value;
            break;
        case "--quality" when value is "low" or "medium" or "high":
            quality = value;
            break;
        case "--size":
            size = value;
            break;
        case "--seed":
            seed = value;
            break;
        default:
            return Usage($"bad option {args[i - 1]} {value} (--seconds needs at least 5)");
    }
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
    return Usage("no DISPLAY: start a virtual X server (Xvfb :NN -screen 0 1280x720x24 &) and set DISPLAY=:NN");

var scratch = Path.Combine(Path.GetTempPath(), "dravimo-fps-compare-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(scratch);
var fps = new Dictionary<string, List<double>> { ["old"] = [], ["new"] = [] };
var mean = new Dictionary<string, List<double>> { ["old"] = [], ["new"] = [] };
Console.WriteLine($"{scene}, {quality}, {size ?? "the default window size"}, {seconds} s a run, {rounds} rounds");
Console.WriteLine("round   old fps   new fps   new/old   old ms/frame   new ms/frame");
try
{
    for (var round = 1; round <= rounds; round++)
    {
        var order = round % 2 == 1 ? builds : [builds[1], builds[0]];
        var row = new Dictionary<string, (double fps, double ms)>();
        foreach (var (name, dll) in order)
        {
            var report = Path.Combine(scratch, $"{name}-{round}.json");
            // A run that fails is tried again, up to three times (and said so), so one crash does not lose the whole comparison.
            for (var attempt = 1; !RunOnce(dll, report, Path.Combine(scratch, $"{name}-{round}-{attempt}-data"), out var problem); attempt++)
            {
                if (attempt == 3)
                    throw new InvalidOperationException($"the {name} build failed three times: {problem}");
                Console.WriteLine($"        the {name} build failed ({problem}); running it again");
            }
            var json = JsonNode.Parse(File.ReadAllText(report))!;
            var f = json["fps"]!.GetValue<double>();
            var ms = json["meanFrameMs"]!.GetValue<double>();
            row[name] = (f, ms);
            fps[name].Add(f);
            mean[name].Add(ms);
        }
        Console.WriteLine($"{round,5}   {row["old"].fps,7:F1}   {row["new"].fps,7:F1}   {row["new"].fps / row["old"].fps,6:F2}×   {row["old"].ms,12:F2}   {row["new"].ms,12:F2}");
    }
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("fps-compare: " + e.Message);
    return 1;
}
finally
{
    Directory.Delete(scratch, recursive: true);
}
var oldMedian = Median(fps["old"]);
var newMedian = Median(fps["new"]);
Console.WriteLine($"median  {oldMedian,7:F1}   {newMedian,7:F1}   {newMedian / oldMedian,6:F2}×   {Median(mean["old"]),12:F2}   {Median(mean["new"]),12:F2}");
return 0;

bool RunOnce(string dll, string report, string data, out string problem)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    string[] game = [dll, "--scene", scene, "--quality", quality, "--autopilot", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--seed", seed, "--data-dir", data, "--report", report];
    foreach (var a in size is null ? game : [.. game, "--size", size])
        start.ArgumentList.Add(a);
    using var process = Process.Start(start)!;
    var stderr = process.StandardError.ReadToEndAsync();
    _ = process.StandardOutput.ReadToEndAsync();
    if (!process.WaitForExit(TimeSpan.FromSeconds(seconds + 120)))
    {
        process.Kill(entireProcessTree: true);
        problem = "it did not finish in time";
        return false;
    }
    var lastLine = stderr.Result.Trim().Split('\n')[^1];
    problem = $"exit {process.ExitCode}: {lastLine}";
    return process.ExitCode == 0 && File.Exists(report);
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

static int Usage(string problem)
{
    Console.Error.WriteLine($"fps-compare: {problem}");
    Console.Error.WriteLine("usage: dotnet run -c Release tools/fps-compare.cs -- OLD.dll NEW.dll [--rounds N] [--seconds S] [--scene NAME] [--quality low|medium|high] [--size WxH] [--seed N]");
    return 2;
}
