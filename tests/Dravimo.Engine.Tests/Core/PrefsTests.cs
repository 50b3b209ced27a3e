/*
 * Exercises the preferences store through real files in a temporary directory of its own for each
 * test. Most tests boot a headless host, write through PlayerPrefs, dispose the host, and boot
 * again on the same directory to see what reached the disk. PlayerPrefs is static and works on the
 * running host's store, so the hosts follow one another and do not overlap. Saving goes through
 * prefs.json.tmp and keeps the previous file as prefs.json.bak; the BeforeReplace hook throws
 * between those steps to stand for a crash. PrefsTests covers ordinary saving, timing and
 * allocation, PrefsRecoveryTests damaged files and failing saves.
 */
namespace Dravimo.Engine.Tests.Core;

public sealed class PrefsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    /// <summary>
    /// Each call reads the stored files afresh, so a second boot on the same directory shows what
    /// was really written.
    /// </summary>
    private EngineHost Boot() => EngineHost.StartHeadless(new HostOptions { DataDirectory = dir });

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    [Fact]
    public void IntegersAndStringsRoundTripThroughTheFile()
    {
        // Nothing here calls Save. Disposing the host has to write the pending values, or the
        // second boot would find none.
        using (var host = Boot())
        {
            Assert.False(PlayerPrefs.HasKey("Coins"));
            Assert.Equal(7, PlayerPrefs.GetInt("Coins", 7));
            Assert.Equal("none", PlayerPrefs.GetString("Name", "none"));
            PlayerPrefs.SetInt("Coins", 120);
            PlayerPrefs.SetString("Name", "Zed \"the\" driver");
            // The smallest int has no positive counterpart, so a parser that read the digits first
            // and negated them afterwards would overflow.
            PlayerPrefs.SetInt("Negative", int.MinValue);
        }
        using (var host = Boot())
        {
            Assert.True(PlayerPrefs.HasKey("Coins"));
            Assert.Equal(120, PlayerPrefs.GetInt("Coins"));
            Assert.Equal("Zed \"the\" driver", PlayerPrefs.GetString("Name"));
            Assert.Equal(int.MinValue, PlayerPrefs.GetInt("Negative"));
        }
    }

    [Fact]
    public void WritesAreSavedWithinTwoSecondsAndAtSceneLoad()
    {
        using var host = Boot();
        host.LoadScene("A", _ => { });
        PlayerPrefs.SetInt("Coins", 5);
        host.Step();
        // A set value only marks the store as changed. One frame later there is still no file, as
        // the autosave waits.
        Assert.False(File.Exists(PrefsPath));
        host.StepSeconds(2.0);
        Assert.Contains("\"Coins\": 5", File.ReadAllText(PrefsPath));
        PlayerPrefs.SetInt("Coins", 6);
        // No frame is stepped between this call and the check, so loading the scene must itself
        // write the pending value.
        host.LoadScene("B", _ => { });
        Assert.Contains("\"Coins\": 6", File.ReadAllText(PrefsPath));
    }

    [Fact]
    [ExpectErrorLine("Preferences could not be saved to ")]
    public void ACrashBeforeTheRenameLeavesThePreviousDataReadable()
    {
        using (var host = Boot())
        {
            PlayerPrefs.SetInt("Coins", 100);
            // Puts 100 safely on disk. This is the value that both failed saves below must leave
            // in place.
            PlayerPrefs.Save();
            PlayerPrefs.SetInt("Coins", 200);
            // The hook runs once the temporary file is written and before it takes the place of
            // the real one. Save turns the exception into a false result, and the .tmp file stays
            // behind.
            host.Prefs.BeforeReplace = _ => throw new IOException("power cut");
            Assert.False(host.Prefs.Save());
            Assert.True(File.Exists(PrefsPath + ".tmp"));
            host.Prefs.BeforeReplace = null;
            host.Prefs.DeleteAll();
            // Set again so that the save made on disposal fails too. Without it the emptied store
            // would be written and the second boot would not find 100.
            host.Prefs.BeforeReplace = _ => throw new IOException("power cut");
        }
        using (var host = Boot())
        {
            Assert.Equal(100, PlayerPrefs.GetInt("Coins"));
            // The leftover from the interrupted save must be gone once a new host is up.
            Assert.False(File.Exists(PrefsPath + ".tmp"));
        }
    }

    [Fact]
    [ExpectErrorLine("prefs.json is damaged (")]
    public void GarbageInThePrefsFileLosesNothingTheBackupHolds()
    {
        using (var host = Boot())
        {
            PlayerPrefs.SetInt("Coins", 50);
            PlayerPrefs.Save();
            PlayerPrefs.SetInt("Coins", 60);
            PlayerPrefs.SetString("Car", "Sedan");
            // The first save had no file to back up. This one moves the state with 50 coins into
            // the backup and writes 60 to prefs.json.
            PlayerPrefs.Save();
        }
        Assert.True(File.Exists(PrefsPath + ".bak"));
        // Cuts the JSON off in the middle, as a partly written file would be.
        File.WriteAllText(PrefsPath, "{\"Coins\": 6");
        using (var host = Boot())
        {
            // The backup is one save behind, so the answer is 50 and not 60.
            Assert.Equal(50, PlayerPrefs.GetInt("Coins"));
            var error = Assert.Single(host.Logger.Errors());
            Assert.Contains("moved aside", error);
            Assert.Contains("backup", error);
            var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
            // The damaged text is kept unchanged under its new name, so it can still be examined
            // or repaired by hand.
            Assert.Equal("{\"Coins\": 6", File.ReadAllText(aside));
            // Gives the autosave its two seconds. The next boot must read 50 without logging an
            // error, so the recovery is not repeated at each start.
            host.StepSeconds(2);
        }
        using (var host = Boot())
        {
            Assert.Equal(50, PlayerPrefs.GetInt("Coins"));
            Assert.Equal(0, host.Logger.ErrorCount);
        }
    }

    [Fact]
    public void ValuesOfAnotherTypeGiveTheDefaultAndAreKeptInTheFile()
    {
        Directory.CreateDirectory(dir);
        // Each value has a type that its usual getter cannot use: text for Coins, a fraction for
        // Volume, a number for Name. Flags is an array that no getter here asks for.
        File.WriteAllText(PrefsPath, "{\"Coins\": \"lots\", \"Volume\": 0.5, \"Flags\": [1,2], \"Name\": 3}");
        using (var host = Boot())
        {
            Assert.Equal(9, PlayerPrefs.GetInt("Coins", 9));
            Assert.Equal(0, PlayerPrefs.GetInt("Volume"));
            Assert.Equal("x", PlayerPrefs.GetString("Name", "x"));
            // The mismatch belongs to the getter and not to the entry: the same key that gave
            // GetInt its default still gives its text to GetString.
            Assert.Equal("lots", PlayerPrefs.GetString("Coins"));
            Assert.Equal(0, host.Logger.ErrorCount);
            // Changes an unrelated key so that disposal rewrites the file. The values that could
            // not be read as asked must come through that rewrite.
            PlayerPrefs.SetInt("Other", 1);
        }
        var text = File.ReadAllText(PrefsPath);
        Assert.Contains("\"Volume\": 0.5", text);
        Assert.Contains("\"Coins\": \"lots\"", text);
        Assert.Contains("\"Other\": 1", text);
    }

    [Fact]
    public void AnUnusableDataDirectoryIsAClearError()
    {
        var file = Path.Combine(Path.GetTempPath(), "dravimo-not-a-dir-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "");
        try
        {
            // A plain file stands where the directory should be, so the host must refuse to start
            // rather than run without a place to save.
            var e = Assert.Throws<DataDirectoryException>(() => EngineHost.StartHeadless(new HostOptions { DataDirectory = file }));
            Assert.Contains("not a directory", e.Message);
        }
        finally
        {
            File.Delete(file);
        }
        // Neither the last directory nor its parents exist yet; booting has to create the whole
        // chain.
        var missing = Path.Combine(dir, "deep", "new");
        using var host = EngineHost.StartHeadless(new HostOptions { DataDirectory = missing });
        Assert.True(Directory.Exists(missing));
    }

    [Fact]
    public void AnAutosaveOnceWarmAllocatesNothingAndWritesTheFileAsBefore()
    {
        Directory.CreateDirectory(dir);
        // The nested object and the null have no getter of their own. They are there to show that
        // a save carries such values along.
        File.WriteAllText(PrefsPath, "{\"Garage\": {\"Paint\": [1, 2]}, \"Nothing\": null}");
        using var host = Boot();
        // The accented letter, the quotes and the angle brackets are characters the default JSON
        // encoder escapes, so the store's own output must escape them in the same way.
        PlayerPrefs.SetString("Name", "Zoë \"the\" driver <3>");
        PlayerPrefs.SetInt("Coins", 1);
        PlayerPrefs.SetInt("Achievement Unlocked: Near Miss!", 1);
        host.Prefs.Save();
        PlayerPrefs.SetInt("Coins", 2);
        // The second save is still part of the warm-up. It leaves Coins at 2 on disk, which the
        // measured save then turns into the backup.
        host.Prefs.Save();
        PlayerPrefs.SetInt("Coins", 3);

        // The counter covers the current thread only, so work on other threads does not disturb
        // the figure. The SetInt call is kept outside the measured span.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(host.Prefs.Save());
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The zero is required on Linux only; the checks on the file's content hold everywhere.
        if (OperatingSystem.IsLinux())
            Assert.Equal(0, allocated);
        var text = File.ReadAllText(PrefsPath);
        var indented = new System.Text.Json.JsonSerializerOptions { WriteIndented = true };
        // Parsing the file and writing it again with the library must give the same text, which
        // fixes the indentation, spacing and escapes together.
        Assert.Equal(System.Text.Json.Nodes.JsonNode.Parse(text)!.ToJsonString(indented), text);
        // The keys come out sorted and not in the order they were added: Garage and Nothing were
        // loaded first, yet Achievement Unlocked leads.
        Assert.Equal(["Achievement Unlocked: Near Miss!", "Coins", "Garage", "Name", "Nothing"], System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject().Select(p => p.Key));
        Assert.Contains("\"Coins\": 3", text);
        Assert.Contains("\"Paint\": [", text);
        Assert.Contains("\"Coins\": 2", File.ReadAllText(PrefsPath + ".bak"));
    }

    [Fact]
    public void ANewFlagAndTheFirstSaveThatKeepsABackupAllocateNothing()
    {
        // A store elsewhere saves first (with no file to back up), so what the process does once for any save is done.
        var other = dir + "-other";
        try
        {
            using var first = EngineHost.StartHeadless(new HostOptions { DataDirectory = other });
            PlayerPrefs.SetInt("Coins", 3);
            Assert.True(first.Prefs.Save());
        }
        finally
        {
            Directory.Delete(other, true);
        }
        using var host = Boot();
        PlayerPrefs.SetInt("Coins", 7);
        Assert.True(host.Prefs.Save());
        // Built before the measurement starts, and not yet in the store, so adding a new entry is
        // part of what is measured.
        var key = "Achievement Unlocked: Near Miss!";

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Unlike the warm autosave test, the measured span holds both the SetInt call that adds a
        // key and the first save in this directory that has a file to back up.
        PlayerPrefs.SetInt(key, 1);
        Assert.True(host.Prefs.Save());
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        if (OperatingSystem.IsLinux())
            Assert.Equal(0, allocated);
        Assert.Equal(1, PlayerPrefs.GetInt(key));
        Assert.Contains("\"Achievement Unlocked: Near Miss!\": 1", File.ReadAllText(PrefsPath));
        // The backup must be the state before the flag was added. Line endings are evened out so
        // that the comparison does not depend on the platform.
        Assert.Equal("{\n  \"Coins\": 7\n}", File.ReadAllText(PrefsPath + ".bak").ReplaceLineEndings("\n"));
        // Values that share a node stay apart: changing one flag leaves the other as it was.
        PlayerPrefs.SetInt("Coins", 1);
        PlayerPrefs.SetInt(key, 0);
        Assert.Equal(1, PlayerPrefs.GetInt("Coins"));
        Assert.Equal(0, PlayerPrefs.GetInt(key));
    }

    [Fact]
    [ExpectErrorLine("Preferences could not be saved to ")]
    public void ASaveTheSystemRefusesIsReportedWithItsReasonAndAVanishedDirectoryIsMadeAgain()
    {
        using var host = Boot();
        PlayerPrefs.SetInt("Coins", 1);
        Assert.True(host.Prefs.Save());
        // A directory in the way of the temporary file makes opening it for writing fail, with a
        // real system error and not one thrown by the hook.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        PlayerPrefs.SetInt("Coins", 2);

        Assert.False(host.Prefs.Save());
        Assert.Contains("Is a directory", host.Prefs.LastSaveError);
        // The failure comes before prefs.json is touched, so the earlier value is still there.
        Assert.Contains("\"Coins\": 1", File.ReadAllText(PrefsPath));

        // Takes away the obstacle along with everything else. The next save must make the
        // directory again and write the value 2 still held in memory.
        Directory.Delete(dir, true);
        Assert.True(host.Prefs.Save());
        Assert.Contains("\"Coins\": 2", File.ReadAllText(PrefsPath));
        // With prefs.json deleted there was no previous file to keep, so this save makes no
        // backup.
        Assert.False(File.Exists(PrefsPath + ".bak"));
    }
}

/// <summary>Damaged, unreadable and odd stored files, and saves that fail.</summary>
public sealed class PrefsRecoveryTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// These tests place files before any host is booted, so the directory has to exist first.
    /// </summary>
    public PrefsRecoveryTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    private string BackupPath => PrefsPath + ".bak";

    private EngineHost Boot() => EngineHost.StartHeadless(new HostOptions { DataDirectory = dir });

    /// <summary>
    /// Lists directories and pipes as well as plain files, because whatever stood at the path is
    /// moved aside. The name is matched from its start, so asking for prefs.json does not count
    /// entries of prefs.json.bak.
    /// </summary>
    private string[] Aside(string name) => Directory.GetFileSystemEntries(dir, name + ".corrupt-*");

    /// <summary>What is put at prefs.json: text, or a special kind of entry.</summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "{\"PlayerCoins\": 9000, \"PlayerCoins\": 1}", "Duplicate property" },
        { "{\"Car\": {\"Paint\": 1, \"Paint\": 2}}", "Duplicate property" },
        { "{\"PlayerCoins\": 9", "" },
        { "[1, 2]", "JSON object" },
        { "<empty>", "empty or not a regular file" },
        { "<fifo>", "empty or not a regular file" },
        { "<directory>", "directory" },
        { "<too large>", "more than the 8 MB" },
        { "<not utf-8>", "not UTF-8" },
    };

    /// <summary>
    /// The names in angle brackets select a special kind of entry; any other content is written as
    /// it stands.
    /// </summary>
    private void Put(string path, string content)
    {
        switch (content)
        {
            case "<empty>":
                File.WriteAllText(path, "");
                break;
            case "<fifo>":
                // Opening a pipe for reading waits until someone writes to it. A store that opened
                // this one without checking its kind would hang at boot.
                Assert.Equal(0, Fifo.Make(path));
                break;
            case "<directory>":
                Directory.CreateDirectory(path);
                break;
            case "<too large>":
                // One string value just past the cap (a 200 MB one is read the same way: by its size, unopened).
                File.WriteAllText(path, "{\"Name\": \"" + new string('x', StoredFile.MaxBytes) + "\"}");
                break;
            case "<not utf-8>":
                // Looks like a small JSON object, but the bytes 0xFF and 0xFE cannot occur in
                // UTF-8, so the key cannot be decoded.
                File.WriteAllBytes(path, [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
                break;
            default:
                File.WriteAllText(path, content);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    [ExpectErrorLine("prefs.json is damaged (")]
    public void ADamagedPrefsFileIsSetAsideInOneLineAndTheBackupIsUsed(string content, string reason)
    {
        // A sound backup with a value found in none of the damaged files, so reading 5000 proves
        // where it came from.
        File.WriteAllText(BackupPath, "{\"PlayerCoins\": 5000}");
        Put(PrefsPath, content);
        using (var host = Boot())
        {
            Assert.Equal(5000, PlayerPrefs.GetInt("PlayerCoins"));
            var error = Assert.Single(host.Logger.Errors());
            Assert.Contains(reason, error);
            Assert.Contains("backup prefs.json.bak is used", error);
            Assert.Single(Aside("prefs.json"));
            // Saving after a recovery must work as usual: 5700 replaces the 5000 taken from the
            // backup, and the next boot finds nothing to report.
            PlayerPrefs.SetInt("PlayerCoins", 5700);
            Assert.True(PlayerPrefs.HasKey("PlayerCoins"));
            Assert.True(host.Prefs.Save());
        }
        using (var host = Boot())
        {
            Assert.Equal(5700, PlayerPrefs.GetInt("PlayerCoins"));
            Assert.Equal(0, host.Logger.ErrorCount);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    [ExpectErrorLine("prefs.json.bak.corrupt-")]
    public void ADamagedBackupIsSetAsideTooAndNeverWrittenOver(bool prefsDamaged)
    {
        // In the other case there is no prefs.json at all, which also makes the store turn to the
        // backup.
        if (prefsDamaged)
            File.WriteAllText(PrefsPath, "{\"PlayerCoins\": ");
        File.WriteAllText(BackupPath, "{\"PlayerCoins\": 50");
        using (var host = Boot())
        {
            Assert.False(PlayerPrefs.HasKey("PlayerCoins"));
            // Even with both files damaged there is one error line, and it names the place the
            // backup was moved to.
            var error = Assert.Single(host.Logger.Errors());
            Assert.Contains("backup", error);
            Assert.Contains("prefs.json.bak.corrupt-", error);
            PlayerPrefs.SetInt("PlayerCoins", 1);
            PlayerPrefs.Save();
            PlayerPrefs.SetInt("PlayerCoins", 2);
            // The second save has a previous file and so writes a new backup. The damaged one must
            // already be out of its way.
            PlayerPrefs.Save();
        }
        Assert.Equal(prefsDamaged ? 1 : 0, Aside("prefs.json").Length);
        var backupAside = Assert.Single(Aside("prefs.json.bak"));
        Assert.Equal("{\"PlayerCoins\": 50", File.ReadAllText(backupAside));
    }

    [Fact]
    [ExpectErrorLine("prefs.json could not be read (")]
    [ExpectErrorLine("the stored preferences could not be read at start")]
    public void AFileThatCannotBeReadIsNotDamageAndIsNeitherRolledBackNorWrittenOver()
    {
        File.WriteAllText(PrefsPath, "{\"PlayerCoins\": 9000}");
        File.WriteAllText(BackupPath, "{\"PlayerCoins\": 5000}");
        // This host only lends its logger. The store under test is built by hand below, because it
        // needs its own way of opening files.
        using var host = EngineHost.StartHeadless();
        // Refuses prefs.json alone, by exception and not by file permissions. The backup stays
        // readable, so leaving it unused is the store's decision.
        var store = new PrefsStore(dir, host.Logger, path => path == PrefsPath ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : File.OpenRead(path));
        var error = Assert.Single(host.Logger.Errors());
        Assert.Contains("could not be read (Access to the path", error);
        Assert.Contains("left as it is", error);
        // The answer is the default and not the backup's 5000: the newer file may be perfectly
        // good, and going back would lose progress.
        Assert.Equal(0, store.GetInt("PlayerCoins"));
        store.SetInt("PlayerCoins", 700);
        // Saving now would put 700 over the 9000 that could not be seen, so the store refuses and
        // leaves both files alone.
        Assert.False(store.Save());
        Assert.Contains("not written over", store.LastSaveError);
        // Waiting cannot help when the start-up read failed, so the callback must not be called;
        // it throws if it is.
        Assert.False(store.SaveWithRetries(5, TimeSpan.FromSeconds(1), _ => throw new InvalidOperationException("no waiting for a read refusal")));
        Assert.Equal("{\"PlayerCoins\": 9000}", File.ReadAllText(PrefsPath));
        Assert.Equal("{\"PlayerCoins\": 5000}", File.ReadAllText(BackupPath));
        Assert.Empty(Aside("prefs.json"));
    }

    [Theory]
    [InlineData("5000", 5000)]
    [InlineData("5000.0", 5000)]
    [InlineData("\"5000\"", 5000)]
    [InlineData("5e3", 5000)]
    [InlineData("-2147483648.00", int.MinValue)]
    [InlineData("5000.5", null)]
    [InlineData("\"lots\"", null)]
    [InlineData("1e10", null)]
    [InlineData("true", null)]
    [InlineData("[5000]", null)]
    public void AStoredNumberIsReadWhenItConvertsWithoutLossAndOtherwiseKeptBeforeItIsWrittenOver(string stored, int? read)
    {
        // A null result in the table means the value does not convert to an int without loss. 5e3
        // is exactly 5000, while 5000.5 has a fraction and 1e10 is above 2147483647.
        var text = "{\"PlayerCoins\": " + stored + ", \"Other\": 1}";
        File.WriteAllText(PrefsPath, text);
        using (var host = Boot())
        {
            var coins = PlayerPrefs.GetInt("PlayerCoins");
            Assert.Equal(read ?? 0, coins);
            // Changes another key so that the file is rewritten while PlayerCoins has only been
            // read.
            PlayerPrefs.SetInt("Other", 2);
            PlayerPrefs.Save();
            // Read but not yet written over: the value stays in the file and nothing is copied.
            Assert.Empty(Directory.GetFiles(dir, "prefs.json.kept-*"));
            Assert.Equal(Json(stored), System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(PrefsPath))!["PlayerCoins"]!.ToJsonString());
            // This write destroys the stored value. For 5e3 it puts 5700 there and nothing is
            // lost; for 5000.5 it puts 700 there, so the old value must first be copied.
            PlayerPrefs.SetInt("PlayerCoins", coins + 700);
            PlayerPrefs.Save();
            var kept = Directory.GetFiles(dir, "prefs.json.kept-*");
            if (read is null)
            {
                Assert.Contains(host.Logger.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("old value is kept in prefs.json.kept-"));
                var copy = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Assert.Single(kept)))!;
                Assert.Equal(Json(stored), copy["PlayerCoins"]!.ToJsonString());
            }
            else
            {
                Assert.Empty(kept);
            }
            Assert.Equal(0, host.Logger.ErrorCount);
        }
        using (var host = Boot())
            Assert.Equal((read ?? 0) + 700, PlayerPrefs.GetInt("PlayerCoins"));
    }

    /// <summary>
    /// Passes the text through the same parser and writer as the stored file, so that the two can
    /// be compared as strings.
    /// </summary>
    private static string Json(string text) => System.Text.Json.Nodes.JsonNode.Parse(text)!.ToJsonString();

    [Fact]
    [ExpectErrorLine("Preferences could not be saved to ")]
    public void AKillWhileTheBackupIsWrittenLeavesTheOldBackupWhole()
    {
        using (var host = Boot())
        {
            PlayerPrefs.SetInt("PlayerCoins", 1);
            PlayerPrefs.Save();
            PlayerPrefs.SetInt("PlayerCoins", 2);
            PlayerPrefs.Save();
            var backup = File.ReadAllText(BackupPath);
            PlayerPrefs.SetInt("PlayerCoins", 3);
            // The hook receives the path about to be replaced. The backup must come first: if
            // prefs.json did, the reported error would be "too late".
            host.Prefs.BeforeReplace = path => throw new IOException(path == BackupPath ? "killed" : "too late");
            Assert.False(host.Prefs.Save());
            Assert.Equal("killed", host.Prefs.LastSaveError);
            Assert.Equal(backup, File.ReadAllText(BackupPath));
            // A failure at the backup also stops the main file from being replaced, so it still
            // holds 2 while the backup holds 1.
            Assert.Contains("\"PlayerCoins\": 2", File.ReadAllText(PrefsPath));
            host.Prefs.BeforeReplace = null;
            host.Prefs.DeleteAll();
            // Blocks the save on disposal, so the emptied store is not written and the next boot
            // sees the files as the interrupted save left them.
            host.Prefs.BeforeReplace = _ => throw new IOException("killed");
        }
        using (var host = Boot())
        {
            Assert.Equal(2, PlayerPrefs.GetInt("PlayerCoins"));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
            Assert.True(host.Prefs.IsDirty is false);
        }
    }

    [Fact]
    [ExpectErrorLine("Preferences could not be saved to ")]
    [ExpectErrorLine("Preferences still cannot be saved to ")]
    public void ASaveThatKeepsFailingIsRetriedLessOftenAndReportedUntilItWorksAgain()
    {
        using var host = Boot();
        host.LoadScene("Road", _ => { });
        var attempts = 0;
        var blocked = true;
        // There is no prefs.json yet and so nothing to back up, which makes the hook run once for
        // each failed save.
        host.Prefs.BeforeReplace = _ =>
        {
            attempts++;
            if (blocked)
                throw new IOException("No space left on device");
        };
        PlayerPrefs.SetInt("PlayerCoins", 50367);
        host.StepSeconds(150);
        // Retries after 1, 2, 4, 8, 16, then every 30 s: 9 attempts in 150 s, not one a frame.
        Assert.InRange(attempts, 8, 10);
        var errors = host.Logger.Errors();
        Assert.Contains("could not be saved", errors[0]);
        // About nine attempts give only three or four lines: the first failure is reported, and
        // later ones less often than they occur.
        Assert.InRange(errors.Length, 3, 4);
        Assert.All(errors.Skip(1), e => Assert.Contains("still cannot be saved", e));
        Assert.True(host.Prefs.SaveFailing);
        blocked = false;
        // The block may be lifted just after a failed attempt, so a full longest pause, plus a
        // second, must pass before a retry is certain.
        host.StepSeconds(PrefsStore.MaxRetrySeconds + 1);
        Assert.False(host.Prefs.SaveFailing);
        Assert.Contains(host.Logger.Lines, l => l.Text.StartsWith("Preferences saved again", StringComparison.Ordinal));
        Assert.Contains("50367", File.ReadAllText(PrefsPath));
    }

    [Fact]
    [ExpectErrorLine("Preferences could not be saved to ")]
    public void TheSaveAtQuitIsRetriedWhileTheDirectoryBecomesWritableAgainAndGivesUpWhenTold()
    {
        using var host = Boot();
        var blocked = true;
        host.Prefs.BeforeReplace = _ =>
        {
            if (blocked)
                throw new UnauthorizedAccessException("Read-only file system");
        };
        PlayerPrefs.SetInt("PlayerCoins", 10);
        var waits = 0;
        // The callback takes the place of the wait and returns at once, so no real time passes.
        // Its result is true here, meaning carry on, and all three waits are used up.
        Assert.False(host.Prefs.SaveWithRetries(3, TimeSpan.FromSeconds(1), _ => ++waits > 0));
        Assert.Equal(3, waits);
        Assert.True(host.Prefs.IsDirty);
        // A false result from the callback tells the method to stop trying.
        Assert.False(host.Prefs.SaveWithRetries(3, TimeSpan.FromSeconds(1), _ => false));
        waits = 0;
        Assert.True(host.Prefs.SaveWithRetries(10, TimeSpan.FromSeconds(1), _ =>
        {
            // The first wait leaves the block on, since 1 is below 2, and the second lifts it. The
            // next attempt succeeds, so only two of the ten waits are used.
            blocked = ++waits < 2;
            return true;
        }));
        Assert.Equal(2, waits);
        Assert.False(host.Prefs.IsDirty);
        Assert.Contains("\"PlayerCoins\": 10", File.ReadAllText(PrefsPath));
    }
}

internal static partial class Fifo
{
    /// <summary>
    /// Calls the C library directly. Make reads the mode 644 in base 8, giving 420, because C# has
    /// no octal literals.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Makes a named pipe at <paramref name="path"/>; 0 on success.</summary>
    public static int Make(string path) => MakeFifo(path, Convert.ToUInt32("644", 8));
}
