namespace Dravimo.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One captured log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, bool IsException);

/// <summary>
/// The host's log: one plain line per call to stderr (when enabled) and to &lt;data-dir&gt;/logs/dravimo.log,
/// and captured in memory for tests and reports. Safe from any thread.
/// </summary>
public sealed class Logger : IDisposable
{
    private const long MaxFileBytes = 4 * 1024 * 1024;
    private readonly Lock gate = new();
    private readonly List<LogEntry> lines = [];
    private readonly bool echo;
    private StreamWriter? file;
    private int errors;
    private int exceptions;

    internal Logger(string? logDirectory, bool echoToConsole)
    {
        echo = echoToConsole;
        if (logDirectory is null)
            return;
        try
        {
            Directory.CreateDirectory(logDirectory);
            var path = Path.Combine(logDirectory, "dravimo.log");
            if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes)
                File.Move(path, path + ".1", overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Warning: cannot write the log file in '{logDirectory}': {e.Message}");
        }
    }

    /// <summary>A copy of every line logged so far.</summary>
    public IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (gate)
                return lines.ToArray();
        }
    }

    public int ErrorCount => errors;

    public int ExceptionCount => exceptions;

    /// <summary>The text of every error line so far.</summary>
    public string[] Errors()
    {
        lock (gate)
            return lines.Where(static l => l.Level == LogLevel.Error).Select(static l => l.Text).ToArray();
    }

    public bool Contains(string text)
    {
        lock (gate)
            return lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));
    }

    public void Info(string text) => Write(LogLevel.Info, text, false);

    public void Warning(string text) => Write(LogLevel.Warning, text, false);

    public void Error(string text) => Write(LogLevel.Error, text, false);

    /// <summary>Logs an exception as one error line; the stack trace goes to the log file only.</summary>
    public void Exception(string text, Exception e)
    {
        Write(LogLevel.Error, text, true);
        lock (gate)
            file?.WriteLine(e.ToString());
    }

    private void Write(LogLevel level, string text, bool isException)
    {
        text = text.ReplaceLineEndings(" ");
        lock (gate)
        {
            lines.Add(new LogEntry(level, text, isException));
            if (level == LogLevel.Error)
                errors++;
            if (isException)
                exceptions++;
            var line = level switch
            {
                LogLevel.Warning => "Warning: " + text,
                LogLevel.Error => "Error: " + text,
                _ => text,
            };
            if (echo)
                Console.Error.WriteLine(line);
            file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}

/// <summary>Game-facing log: one plain line each. Without a running host, lines go to stderr.</summary>
public static class Log
{
    public static void Info(string text) => Route(LogLevel.Info, text);

    public static void Warning(string text) => Route(LogLevel.Warning, text);

    public static void Error(string text) => Route(LogLevel.Error, text);

    private static void Route(LogLevel level, string text)
    {
        var logger = EngineHost.Current?.Logger;
        if (logger is null)
        {
            Console.Error.WriteLine(level == LogLevel.Info ? text : $"{level}: {text}");
            return;
        }
        switch (level)
        {
            case LogLevel.Info:
                logger.Info(text);
                break;
            case LogLevel.Warning:
                logger.Warning(text);
                break;
            default:
                logger.Error(text);
                break;
        }
    }
}
