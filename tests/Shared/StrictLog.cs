using System.Reflection;
using Dravimo.Engine;
using Xunit.Sdk;

[assembly: Dravimo.Testing.FailOnLoggedErrors]

namespace Dravimo.Testing;

/// <summary>
/// Declares an error line the test means to cause; the test passes only if a logged error line contains
/// <see cref="Text"/> (ordinal). Repeat the attribute for several lines.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
internal sealed class ExpectErrorLineAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

/// <summary>
/// Fails a test when a host it booted logged an error line or a caught exception that the test did not declare
/// with <see cref="ExpectErrorLineAttribute"/>, and when a declared line never appeared. A host the test left
/// running is shut down first, so that errors while its scene unloads count too.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    private static readonly Lock Gate = new();
    private static readonly List<EngineHost> Booted = [];
    private static bool watching;

    public FailOnLoggedErrorsAttribute()
    {
        // The attribute is made before the test class is, so hosts booted in a constructor are seen too.
        lock (Gate)
        {
            if (watching)
                return;
            watching = true;
            EngineHost.Booted += static host =>
            {
                lock (Gate)
                    Booted.Add(host);
            };
        }
    }

    public override void After(MethodInfo methodUnderTest)
    {
        EngineHost[] hosts;
        lock (Gate)
        {
            hosts = [.. Booted];
            Booted.Clear();
        }
        foreach (var host in hosts)
        {
            if (EngineHost.Current == host)
                host.Shutdown();
        }
        var errors = hosts.SelectMany(static h => h.Logger.Lines).Where(static l => l.Level == LogLevel.Error).ToList();
        var expected = methodUnderTest.GetCustomAttributes<ExpectErrorLineAttribute>().Select(static a => a.Text).ToList();
        var unexpected = errors.Where(e => !expected.Any(x => e.Text.Contains(x, StringComparison.Ordinal))).ToList();
        var missing = expected.Where(x => !errors.Any(e => e.Text.Contains(x, StringComparison.Ordinal))).ToList();
        if (unexpected.Count == 0 && missing.Count == 0)
            return;
        var message = new List<string>();
        if (unexpected.Count > 0)
        {
            message.Add("The test logged error lines it does not expect (declare one with [ExpectErrorLine(\"...\")] if it is meant):");
            message.AddRange(unexpected.Select(static e => (e.IsException ? "  exception: " : "  error: ") + e.Text));
        }
        if (missing.Count > 0)
        {
            message.Add("The test expects error lines that were never logged:");
            message.AddRange(missing.Select(static x => "  " + x));
        }
        throw new XunitException(string.Join(Environment.NewLine, message));
    }
}
