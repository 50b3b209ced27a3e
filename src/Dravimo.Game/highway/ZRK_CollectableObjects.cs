using Dravimo.Engine;

namespace Dravimo.Game.Highway;

/// <summary>Sorts a pickup group's children by name into batteries and coin figures and tags them.</summary>
public sealed class ZRK_CollectableObjects : Behaviour
{
#pragma warning disable CS0414 // scene data that no operation reads
    private readonly Transform? player = null;
    private readonly float distance = 0f;
#pragma warning restore CS0414
    public string batteryName = "Battery Name";
    public string twentyFiveDollarsName = "25 Coins Name";
    public string fiftyDollarsName = "50 Coins Name";
    public string hundredDollarsName = "100 Coins Name";
    public string fiveHundredDollarsName = "500 Coins Name";
    public List<Transform> collectableObjects = [];
    public List<Transform> batteries = [];
    public List<Transform> fiftyDollars = [];
    public List<Transform> twentyFiveDollars = [];
    public List<Transform> hundredDollars = [];
    public List<Transform> fiveHundredDollars = [];
    public float objectRotateSpeed = 100f;

    protected override void Start() => InitializeObjects();

    /// <summary>
    /// Lists the group's direct children and sorts them by name into the five kinds, tagging each. The lists are
    /// rebuilt from scratch, so a copy of an already sorted group (its lists copied along) does not list a child twice.
    /// </summary>
    public void InitializeObjects()
    {
        collectableObjects.Clear();
        batteries.Clear();
        twentyFiveDollars.Clear();
        fiftyDollars.Clear();
        hundredDollars.Clear();
        fiveHundredDollars.Clear();
        for (var i = 0; i < transform.childCount; i++)
            collectableObjects.Add(transform.GetChild(i));
        Sort(batteryName, batteries, "Battery");
        Sort(twentyFiveDollarsName, twentyFiveDollars, "TwentyFiveCoins");
        Sort(fiftyDollarsName, fiftyDollars, "FiftyCoins");
        Sort(hundredDollarsName, hundredDollars, "HundredCoins");
        Sort(fiveHundredDollarsName, fiveHundredDollars, "FiveHundredCoins");
    }

    private void Sort(string childName, List<Transform> into, string tag)
    {
        foreach (var child in collectableObjects)
        {
            if (child.name != childName)
                continue;
            into.Add(child);
            child.gameObject.tag = tag;
        }
    }
}
