namespace Dravimo.Engine.Tests.Core;

public sealed class PrefsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    private EngineHost Boot() => EngineHost.StartHeadless(new HostOptions { DataDirectory = dir });

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    [Fact]
    public void IntegersAndStringsRoundTripThroughTheFile()
    {
        using (var host = Boot())
        {
            Assert.False(PlayerPrefs.HasKey("Coins"));
            Assert.Equal(7, PlayerPrefs.GetInt("Coins", 7));
            Assert.Equal("none", PlayerPrefs.GetString("Name", "none"));
            PlayerPrefs.SetInt("Coins", 120);
            PlayerPrefs.SetString("Name", "Zed \"the\" driver");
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
        Assert.False(File.Exists(PrefsPath));
        host.StepSeconds(2.0);
        Assert.Contains("\"Coins\": 5", File.ReadAllText(PrefsPath));
        PlayerPrefs.SetInt("Coins", 6);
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
            PlayerPrefs.Save();
            PlayerPrefs.SetInt("Coins", 200);
            host.Prefs.BeforeRename = () => throw new IOException("power cut");
            Assert.False(host.Prefs.Save());
            Assert.True(File.Exists(PrefsPath + ".tmp"));
            host.Prefs.BeforeRename = null;
            host.Prefs.DeleteAll();
            host.Prefs.BeforeRename = () => throw new IOException("power cut");
        }
        using (var host = Boot())
        {
            Assert.Equal(100, PlayerPrefs.GetInt("Coins"));
            Assert.False(File.Exists(PrefsPath + ".tmp"));
        }
    }

    [Fact]
    [ExpectErrorLine("prefs.json could not be read (")]
    public void GarbageInThePrefsFileLosesNothingTheBackupHolds()
    {
        using (var host = Boot())
        {
            PlayerPrefs.SetInt("Coins", 50);
            PlayerPrefs.Save();
            PlayerPrefs.SetInt("Coins", 60);
            PlayerPrefs.SetString("Car", "Sedan");
            PlayerPrefs.Save();
        }
        Assert.True(File.Exists(PrefsPath + ".bak"));
        File.WriteAllText(PrefsPath, "{\"Coins\": 6");
        using (var host = Boot())
        {
            Assert.Equal(50, PlayerPrefs.GetInt("Coins"));
            var error = Assert.Single(host.Logger.Errors());
            Assert.Contains("moved aside", error);
            Assert.Contains("backup", error);
            var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
            Assert.Equal("{\"Coins\": 6", File.ReadAllText(aside));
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
        File.WriteAllText(PrefsPath, "{\"Coins\": \"lots\", \"Volume\": 0.5, \"Flags\": [1,2], \"Name\": 3}");
        using (var host = Boot())
        {
            Assert.Equal(9, PlayerPrefs.GetInt("Coins", 9));
            Assert.Equal(0, PlayerPrefs.GetInt("Volume"));
            Assert.Equal("x", PlayerPrefs.GetString("Name", "x"));
            Assert.Equal("lots", PlayerPrefs.GetString("Coins"));
            Assert.Equal(0, host.Logger.ErrorCount);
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
            var e = Assert.Throws<DataDirectoryException>(() => EngineHost.StartHeadless(new HostOptions { DataDirectory = file }));
            Assert.Contains("not a directory", e.Message);
        }
        finally
        {
            File.Delete(file);
        }
        var missing = Path.Combine(dir, "deep", "new");
        using var host = EngineHost.StartHeadless(new HostOptions { DataDirectory = missing });
        Assert.True(Directory.Exists(missing));
    }
}
