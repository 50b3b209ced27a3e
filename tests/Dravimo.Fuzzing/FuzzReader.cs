using CsCheck;

namespace Dravimo.Fuzzing;

/// <summary>
/// One reader of outside data with its generator of bad input and the check every input must pass: the reader
/// answers with its documented error, never an unhandled exception, and leaves good files as they were.
/// </summary>
public sealed class FuzzReader
{
    private readonly Func<long, int, int, Action<long>, string?> run;

    private FuzzReader(string name, Func<long, int, int, Action<long>, string?> run)
    {
        Name = name;
        this.run = run;
    }

    public string Name { get; }

    /// <summary>
    /// Tries <paramref name="iterations"/> inputs (or as many as fit in <paramref name="seconds"/>) and returns
    /// how many were tried; a failing input is shrunk and thrown with the smallest form CsCheck found.
    /// </summary>
    public long Run(long iterations = -1, int seconds = -1, int threads = -1)
    {
        long tried = 0;
        var error = run(iterations, seconds, threads, n => Interlocked.Add(ref tried, n));
        return error is null ? tried : throw new FuzzFailure(Name, tried, error);
    }

    public static FuzzReader Of<T>(string name, Gen<T> gen, Action<T> check, Func<T, string> print) => new(name, (iter, seconds, threads, count) =>
    {
        try
        {
            gen.Sample(x =>
            {
                count(1);
                check(x);
            }, writeLine: static _ => { }, iter: iter, time: seconds, threads: threads, print: print);
            return null;
        }
        catch (CsCheckException e)
        {
            return e.Message + Environment.NewLine + (e.InnerException is { } inner ? inner.GetType().Name + ": " + inner.Message + Environment.NewLine + inner.StackTrace : "");
        }
    });

    /// <summary>Every reader that needs nothing beyond the engine and the platform clients.</summary>
    public static IReadOnlyList<FuzzReader> Library { get; } = [Readers.Preferences, Readers.Bindings, Readers.Replays, Readers.RemoteConfig, Readers.PushMessages, Readers.DatabaseAnswers, StoreReaders.BestTables, StoreReaders.DatabaseFile];
}

/// <summary>A reader failed on a generated input.</summary>
public sealed class FuzzFailure(string reader, long tried, string message) : Exception($"{reader}: failed after {tried} inputs: {message}")
{
    public string Reader { get; } = reader;
}

/// <summary>A fresh scratch directory per input, removed after.</summary>
internal sealed class Scratch : IDisposable
{
    // One shared parent, so that runs leave no empty folder behind; each input's folder is removed after it.
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "dravimo-fuzz");

    public Scratch()
    {
        Directory = Path.Combine(Root, Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
    }

    public string Directory { get; }

    public string this[string name] => Path.Combine(Directory, name);

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover scratch directory in the temporary folder harms nothing.
        }
    }
}

/// <summary>Where a stored file's damaged bytes go: the file alone, the file beside a good backup, a lone backup, or a damaged backup beside a good file.</summary>
internal enum BackupLayout { Alone, GoodBackup, BackupOnly, GoodFile }

internal static class BackupLayouts
{
    /// <summary>Writes <paramref name="bytes"/> and, where the layout has one, the good copy as <paramref name="file"/> and its ".bak".</summary>
    public static void Place(string file, byte[] good, byte[] bytes, BackupLayout layout)
    {
        var backup = file + ".bak";
        File.WriteAllBytes(layout == BackupLayout.BackupOnly ? backup : file, layout == BackupLayout.GoodFile ? good : bytes);
        if (layout == BackupLayout.GoodBackup)
            File.WriteAllBytes(backup, good);
        if (layout == BackupLayout.GoodFile)
            File.WriteAllBytes(backup, bytes);
    }
}
