/*
 * Checks when a scene change takes effect, what outlives it and how unknown scenes are reported.
 * There are two ways in: host.LoadScene switches at once, while SceneManager.LoadScene only
 * records a request that the next host.Step carries out at the end of its frame. The tests
 * therefore step the host between a request and the checks on its result.
 */
namespace Dravimo.Engine.Tests.Core;

public sealed class SceneTests
{
    /// <summary>
    /// A scene's place in the list is its build index: Menu is 0 and Level is 1. Each builds one
    /// object with its own name, so Find can tell which scene is loaded.
    /// </summary>
    private static HostOptions WithScenes() => new()
    {
        Scenes = new SceneList(
            new SceneDefinition("Menu", _ => new GameObject("menu object")),
            new SceneDefinition("Level", _ => new GameObject("level object"))),
    };

    [Fact]
    public void LoadSceneByNameOrIndexTakesEffectAtTheEndOfTheFrame()
    {
        using var host = EngineHost.StartHeadless(WithScenes());
        host.LoadScene(0);
        Assert.Equal(("Menu", 0), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex));
        var loader = new GameObject("loader").AddComponent<LoadOnUpdate>();
        loader.target = "Level";
        host.Step();
        Assert.Equal("Level", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // The loader went away with the Menu scene, but its fields can still be read through this
        // reference.
        Assert.True(loader.sceneAtRequestWasOld);
        Assert.NotNull(GameObject.Find("level object"));
        Assert.Null(GameObject.Find("menu object"));

        SceneManager.LoadScene(0);
        Assert.Equal("Level", SceneManager.GetActiveScene().name);
        host.Step();
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void DontDestroyOnLoadObjectsSurviveSceneLoads()
    {
        using var host = EngineHost.StartHeadless(WithScenes());
        host.LoadScene("Menu");
        var keeper = new GameObject("keeper");
        var child = new GameObject("keeper child");
        child.transform.SetParent(keeper.transform);
        // Only the parent is marked; the child must survive because it hangs below it.
        Object.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("Level");
        host.Step();
        Assert.True(keeper.IsAlive());
        Assert.True(child.IsAlive());
        Assert.NotNull(GameObject.Find("keeper child"));
    }

    [Fact]
    [ExpectErrorLine("Scene 'Nowhere' couldn't be loaded because it is not in the scene list.")]
    [ExpectErrorLine("Scene with build index 7 couldn't be loaded: the scene list holds 2 scenes.")]
    public void UnknownScenesAreReportedAndNothingChanges()
    {
        using var host = EngineHost.StartHeadless(WithScenes());
        host.LoadScene("Menu");
        SceneManager.LoadScene("Nowhere");
        SceneManager.LoadScene(7);
        host.Step();
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Equal(2, host.Logger.ErrorCount);
        // The direct call throws where the static one logs, so the caller of the host learns of
        // the mistake at once.
        Assert.Throws<ArgumentException>(() => host.LoadScene("Nowhere"));
    }

    [Fact]
    public void InlineScenesHaveNoBuildIndex()
    {
        using var host = TestHost.Boot(_ => new GameObject("x"));
        Assert.Equal("Test", SceneManager.GetActiveScene().name);
        Assert.Equal(-1, SceneManager.GetActiveScene().buildIndex);
        Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    public sealed class LoadOnUpdate : Behaviour
    {
        public string target = "";
        public bool sceneAtRequestWasOld;

        protected internal override void Update()
        {
            if (target.Length == 0)
                return;
            // The name is compared right after the request to show that the old scene is still
            // active, and the target is cleared last so that the request is made once, not every
            // frame.
            SceneManager.LoadScene(target);
            sceneAtRequestWasOld = SceneManager.GetActiveScene().name != target;
            target = "";
        }
    }
}
