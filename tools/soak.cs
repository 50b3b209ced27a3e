#:project ../src/Dravimo.Desktop/Dravimo.Desktop.csproj
#:property JsonSerializerIsReflectionEnabledByDefault=true
#:property PublishAot=false
// Soaks game scenes headless with the driver bot and prints memory samples once a minute of game time: the
// managed heap after a full collection, the process's resident memory, the live game objects and the exceptions.
// Usage: dotnet run -c Release tools/soak.cs -- [MINUTES] [SCENE ...]
//   MINUTES: game minutes per scene (default 30); SCENE: scene names (default every game scene with a match).
// Flat memory and 0 exceptions is the bar.
using System.Diagnostics;
using System.Globalization;
using Dravimo.Engine;
using Dravimo.Game;
using Dravimo.Game.Scenes;

var minutes = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 30;
var scenes = args.Length > 1 ? args[1..] : SceneCatalogue.Create().All.Select(s => s.Name)
    .Where(n => n != SceneCatalogue.MainMenu && n != SceneCatalogue.TestDrive).ToArray();
var data = Path.Combine(Path.GetTempPath(), "dravimo-soak-" + Guid.NewGuid().ToString("N"));
var failed = false;
foreach (var scene in scenes)
{
    var options = GameSetup.Configure(new HostOptions { Seed = 1, DataDirectory = Path.Combine(data, scene), Launch = new LaunchOptions { Autopilot = true, Headless = true } });
    using var host = EngineHost.StartHeadless(options);
    host.LoadScene(scene);
    Console.WriteLine($"{scene}: {minutes} game minutes");
    Console.WriteLine("  minute   heap MB   resident MB   objects   exceptions   errors");
    var first = (heap: 0.0, rss: 0.0);
    var last = first;
    for (var minute = 0; minute <= minutes; minute++)
    {
        if (minute > 0)
        {
            var end = Time.time + 60f;
            // A run frozen on a score board (the arena's win) has no game time: count frames instead.
            for (var frames = 0; Time.time < end && frames < 60 * 60 * 4; frames++)
                host.Step();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(true) / 1048576.0;
        using var self = Process.GetCurrentProcess();
        var rss = self.WorkingSet64 / 1048576.0;
        var objects = CountObjects();
        if (minute == 0)
            first = (heap, rss);
        last = (heap, rss);
        Console.WriteLine($"  {minute,6}   {heap,7:F1}   {rss,11:F1}   {objects,7}   {host.Logger.ExceptionCount,10}   {host.Logger.ErrorCount,6}");
    }
    Console.WriteLine($"  heap {first.heap:F1} → {last.heap:F1} MB, resident {first.rss:F1} → {last.rss:F1} MB");
    foreach (var line in host.Logger.Errors().Take(5))
        Console.WriteLine("  error: " + line);
    failed |= host.Logger.ExceptionCount > 0;
}
Directory.Delete(data, true);
return failed ? 1 : 0;

static int CountObjects()
{
    var count = 0;
    foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
        count += Count(root.transform);
    return count;

    static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.childCount; i++)
            n += Count(t.GetChild(i));
        return n;
    }
}
