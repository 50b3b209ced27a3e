#:project ../src/Dravimo.Desktop/Dravimo.Desktop.csproj
#:project ../tests/Dravimo.Fuzzing/Dravimo.Fuzzing.csproj
#:property JsonSerializerIsReflectionEnabledByDefault=true
#:property PublishAot=false
// Feeds generated bad input to every reader of outside data for a chosen time each, with the generators and
// checks the tests use (tests/Dravimo.Fuzzing), and prints the inputs tried and any failure, shrunk by CsCheck.
// Usage: dotnet run -c Release tools/fuzz.cs -- [SECONDS] [READER ...]
//   SECONDS: seconds per reader (default 60); READER: reader names, e.g. "preferences" "command line" (default all).
// A failure prints the smallest input found and the seed that repeats it (CsCheck_Seed=...); the exit code is 1.
using System.Diagnostics;
using System.Globalization;
using Dravimo.Desktop;
using Dravimo.Desktop.Ads;
using Dravimo.Fuzzing;

// The picture decoder logs every broken file; the failures that matter are counted here.
Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
var seconds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 60;
FuzzReader[] all =
[
    .. FuzzReader.Library,
    Readers.Pictures(RaylibPictures.Decode),
    Readers.CommandLine(static (a, stdout, stderr) => CommandLineApp.Run(a, stdout, stderr), ExitCodes.Ok, ExitCodes.BadArguments),
];
var chosen = args.Length > 1 ? args[1..] : all.Select(static r => r.Name).ToArray();
var unknown = chosen.Where(n => all.All(r => r.Name != n)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"fuzz: no reader named {string.Join(", ", unknown.Select(static n => "'" + n + "'"))}; the readers are: {string.Join(", ", all.Select(static r => "'" + r.Name + "'"))}");
    return 2;
}
Console.WriteLine($"{seconds} s per reader");
Console.WriteLine($"  {"reader",-22} {"inputs tried",13} {"per second",11}   failures");
var failed = false;
foreach (var reader in all.Where(r => chosen.Contains(r.Name)))
{
    var clock = Stopwatch.StartNew();
    try
    {
        var tried = reader.Run(seconds: seconds);
        Console.WriteLine($"  {reader.Name,-22} {tried,13:N0} {tried / clock.Elapsed.TotalSeconds,11:N0}   0");
    }
    catch (FuzzFailure e)
    {
        failed = true;
        Console.WriteLine($"  {reader.Name,-22} {"",13} {"",11}   1");
        Console.WriteLine("    " + e.Message.ReplaceLineEndings(Environment.NewLine + "    "));
    }
}
return failed ? 1 : 0;
