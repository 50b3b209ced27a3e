/*
 * Pins down what Object.Instantiate copies, what it remaps and what it leaves alone. Wiring
 * carries one field of each interesting kind: plain values, private fields with and without
 * SerializeField, references inside and outside the cloned hierarchy, collections and a nested
 * serializable object. The tests fill a source, clone it and compare the two, using reference
 * identity to tell a remapped or deep-copied value from a shared one. The remaining cases cover
 * cloning through a component, cloning an inactive object and cloning a destroyed one.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Core;

[Serializable]
public sealed class Tuning
{
    public float grip = 1f;
    public int[] gears = [];
}

public sealed class Wiring : Behaviour
{
    public int number;
    public string text = "";
    /// <summary>
    /// Private but marked SerializeField, so a clone receives its value.
    /// </summary>
    [SerializeField] private float secret;
    /// <summary>
    /// Private and unmarked, so a clone keeps the initializer's 7 whatever the source holds.
    /// </summary>
    private int runtimeOnly = 7;
    public int constructedValue = 1;
    public Wiring? sibling;
    public GameObject? outside;
    public Transform? childRef;
    public GameObject[] list = [];
    public List<Transform> transforms = [];
    public Tuning tuning = new();

    public float Secret { get => secret; set => secret = value; }
    public int RuntimeOnly { get => runtimeOnly; set => runtimeOnly = value; }
}

public sealed class InstantiateTests
{
    [Fact]
    public void ClonesCopySavedFieldsAndRemapReferencesInsideTheHierarchy()
    {
        using var host = TestHost.Boot(_ => { });
        var outside = new GameObject("outside");
        var root = new GameObject("car");
        root.tag = Tags.Player;
        root.layer = 8;
        var child = new GameObject("wheel");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(1, 0, 2);
        var w = root.AddComponent<Wiring>();
        var w2 = child.AddComponent<Wiring>();
        w.number = 5;
        w.text = "abc";
        w.Secret = 2.5f;
        w.RuntimeOnly = 99;
        w.sibling = w2;
        w.outside = outside;
        w.childRef = child.transform;
        // Mixing an inner and an outer object shows that remapping is decided per element, not per
        // list.
        w.list = [child, outside];
        w.transforms = [child.transform];
        w.tuning = new Tuning { grip = 3f, gears = [1, 2] };

        var clone = Object.Instantiate(root, new Vector3(10, 0, 0), Quaternion.Identity);
        var cw = clone.GetComponent<Wiring>()!;
        var cchild = clone.transform.GetChild(0);

        Assert.Equal("car(Clone)", clone.name);
        Assert.Equal("wheel", cchild.name);
        Assert.Equal(Tags.Player, clone.tag);
        Assert.Equal(8, clone.layer);
        // The root is placed at x = 10 and the wheel keeps its local offset (1, 0, 2), which gives
        // (11, 0, 2).
        Assert.Equal(new Vector3(11, 0, 2), cchild.position);
        Assert.NotSame(w, cw);
        Assert.Equal(5, cw.number);
        Assert.Equal("abc", cw.text);
        Assert.Equal(2.5f, cw.Secret);
        // The source was set to 99, but the unmarked field is not copied.
        Assert.Equal(7, cw.RuntimeOnly);
        Assert.Same(cchild.GetComponent<Wiring>(), cw.sibling);
        // An object outside the cloned hierarchy is still shared with the source, unlike the
        // sibling and child references.
        Assert.Same(outside, cw.outside);
        Assert.Same(cchild, cw.childRef);
        Assert.NotSame(w.list, cw.list);
        Assert.Equal([cchild.gameObject, outside], cw.list);
        Assert.Equal([cchild], cw.transforms);
        Assert.NotSame(w.tuning, cw.tuning);
        Assert.Equal(3f, cw.tuning.grip);
        // The array inside the nested object is copied too, so changing the clone's gears cannot
        // alter the source.
        Assert.NotSame(w.tuning.gears, cw.tuning.gears);
        Assert.Equal([1, 2], cw.tuning.gears);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheClonedComponentUnderAParent()
    {
        using var host = TestHost.Boot(_ => { });
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0, 5, 0);
        var src = new GameObject("src").AddComponent<Wiring>();
        src.transform.localPosition = new Vector3(1, 0, 0);
        var copy = Object.Instantiate(src, parent.transform);
        Assert.NotSame(src, copy);
        Assert.Same(parent.transform, copy.transform.parent);
        // The source's local position is kept under the new parent: (0, 5, 0) plus (1, 0, 0).
        Assert.Equal(new Vector3(1, 5, 0), copy.transform.position);
    }

    [Fact]
    public void AnInactiveCloneStaysAsleepUntilActivated()
    {
        Recorder.Calls.Clear();
        using var host = TestHost.Boot(_ => { });
        var src = new GameObject("sleepy");
        src.AddComponent<Recorder>().label = "z";
        src.SetActive(false);
        // Drops the callbacks the source itself caused, so that what follows belongs to the clone.
        Recorder.Calls.Clear();
        var clone = Object.Instantiate(src);
        Assert.Empty(Recorder.Calls);
        clone.SetActive(true);
        Assert.Equal(["z.Awake", "z.OnEnable"], Recorder.Calls);
    }

    [Fact]
    public void DestroyedOriginalsCannotBeCloned()
    {
        using var host = TestHost.Boot(_ => { });
        var go = new GameObject("gone");
        Object.Destroy(go);
        // Destroy takes effect during the step; without it the object would still be alive and
        // could be cloned.
        host.Step();
        Assert.Throws<ArgumentException>(() => Object.Instantiate(go));
    }
}
