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
/// and captured in memory for tests and reports. Safe from any thread, and never throws: when the log file
/// cannot be written (a full disk, a log directory taken away) the lines still reach stderr and memory, one
/// warning says so, and the file is tried again every few seconds; the first line written after it recovers
/// tells how many lines the file missed.
/// </summary>
public sealed class Logger : IDisposable
{
    private const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Milliseconds between attempts to reopen a log file that failed.</summary>
    internal const long ReopenIntervalMs = 5000;

    private readonly Lock gate = new();
    private readonly List<LogEntry> lines = [];
    private readonly bool echo;
    private readonly string? path;
    private StreamWriter? file;
    private long retryFileAt = long.MaxValue;
    private long missedLines;
    private int errors;
    private int exceptions;

    internal Logger(string? logDirectory, bool echoToConsole)
    {
        echo = echoToConsole;
        if (logDirectory is null)
            return;
        path = Path.Combine(logDirectory, "dravimo.log");
        try
        {
            Directory.CreateDirectory(logDirectory);
            if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes)
                File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Rotation is a courtesy; appending to the old file is still better than no log.
        }
        if (!TryOpen(out var problem))
            FileFailed(problem);
    }

    /// <summary>Test hook: the clock (milliseconds) that spaces out attempts to reopen a failed log file.</summary>
    internal Func<long> Clock { get; set; } = static () => Environment.TickCount64;

    /// <summary>True while lines reach the log file.</summary>
    public bool FileIsWritten
    {
        get
        {
            lock (gate)
                return file is not null;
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
            WriteToFile(e.ToString());
    }

    private void Write(LogLevel level, string text, bool isException)
    {
        text = (text ?? "").ReplaceLineEndings(" ");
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
                ToConsole(line);
            WriteToFile($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
    }

    /// <summary>Writes one line to the log file, reopening a failed file when it is due; never throws (caller holds the gate).</summary>
    private void WriteToFile(string line)
    {
        if (file is null)
        {
            if (path is null)
                return;
            var now = Clock();
            if (now < retryFileAt)
            {
                missedLines++;
                return;
            }
            if (!TryOpen(out _))
            {
                missedLines++;
                retryFileAt = now + ReopenIntervalMs;
                return;
            }
            retryFileAt = long.MaxValue;
            if (missedLines > 0)
            {
                var note = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} Warning: {missedLines} log line(s) could not be written to this file and went to the console only.";
                missedLines = 0;
                if (!TryWriteLine(note))
                {
                    missedLines++;
                    return;
                }
            }
        }
        if (!TryWriteLine(line))
            missedLines++;
    }

    private bool TryWriteLine(string line)
    {
        try
        {
            file!.WriteLine(line);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            CloseFile();
            FileFailed(e.Message);
            return false;
        }
    }

    private bool TryOpen(out string problem)
    {
        try
        {
            file = new StreamWriter(new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file = null;
            problem = e.Message;
            return false;
        }
    }

    private void FileFailed(string problem)
    {
        retryFileAt = Clock() + ReopenIntervalMs;
        var text = $"The log file '{path}' cannot be written ({problem}); log lines go to the console until it can.";
        lines.Add(new LogEntry(LogLevel.Warning, text, false));
        ToConsole("Warning: " + text);
    }

    private void CloseFile()
    {
        var f = file;
        file = null;
        try
        {
            f?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // The buffered text cannot reach the disk; it has already gone to memory and the console.
        }
    }

    private static void ToConsole(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed terminal: the line is still in memory and in the file.
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            CloseFile();
            retryFileAt = long.MaxValue;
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
