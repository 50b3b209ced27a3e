namespace Dravimo.Engine.Tests.Core;

public sealed class Recorder : Behaviour
{
    public static readonly List<string> Calls = [];
    public string label = "";

    protected internal override void Awake() => Calls.Add(label + ".Awake");
    protected internal override void OnEnable() => Calls.Add(label + ".OnEnable");
    protected internal override void Start() => Calls.Add(label + ".Start");
    protected internal override void Update() => Calls.Add(label + ".Update");
    protected internal override void OnDisable() => Calls.Add(label + ".OnDisable");
    protected internal override void OnDestroy() => Calls.Add(label + ".OnDestroy");
}

public sealed class LifecycleTests
{
    [Fact]
    public void SceneObjectsAwakeAfterBuildAndStartBeforeFirstUpdate()
    {
        Recorder.Calls.Clear();
        using var host = TestHost.Boot(_ =>
        {
            new GameObject("a").AddComponent<Recorder>().label = "a";
            new GameObject("b").AddComponent<Recorder>().label = "b";
            Recorder.Calls.Add("built");
        });
        Assert.Equal(["built", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], Recorder.Calls);
        host.Step();
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update"], Recorder.Calls.Skip(5));
    }
}
