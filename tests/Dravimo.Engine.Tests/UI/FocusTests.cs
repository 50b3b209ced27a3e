/*
 * Checks keyboard, Tab and gamepad focus in the UI by running a small scene on a test host. Boot
 * builds the menu and hands back the host with the controls; each test then feeds host.Input,
 * steps frames so the input is processed, and compares Focused with the expected button. Button
 * clicks append to the menu's Log, so a test can also tell what was pressed. The last test reads
 * the UI draw list instead, to see how focus looks.
 */
using System.Numerics;
using Dravimo.Engine.UI;

namespace Dravimo.Engine.Tests.UI;

public sealed class FocusTests
{
    /// <summary>
    /// The controls are assigned inside the scene callback in Boot, so they are usable only once
    /// Boot has returned. Log keeps clicks in the order they happen.
    /// </summary>
    private sealed class Menu
    {
        public Button First = null!, Second = null!, Shortcut = null!;
        public Button PanelTop = null!, PanelBottom = null!;
        public GameObject Panel = null!;
        public readonly List<string> Log = [];
    }

    // A menu of two buttons and an in-game shortcut, and a panel (hidden at first) whose shade covers them.
    private static (EngineHost host, Menu m) Boot()
    {
        // Created before the host because the scene callback and the click handlers capture it.
        var m = new Menu();
        var host = TestHost.Boot(_ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas");
            var t = canvas.transform;
            m.First = UiFactory.CreateButton(t, "First", "First", null, new Vector2(200, 60), () => m.Log.Add("first"));
            m.First.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-200, 100);
            m.Second = UiFactory.CreateButton(t, "Second", "Second", null, new Vector2(200, 60), () => m.Log.Add("second"));
            m.Second.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-200, -100);
            m.Shortcut = UiFactory.CreateButton(t, "Shortcut", "", Icons.Pause, new Vector2(64, 64), () => m.Log.Add("shortcut"));
            m.Shortcut.GetComponent<RectTransform>()!.Place(Vector2.One, new Vector2(-20, -20), new Vector2(64, 64));
            // Keeps the shortcut out of navigation; the arrow and Tab checks depend on this.
            m.Shortcut.navigation = NavigationMode.None;

            // The panel's buttons are children of the shade, so switching the shade's object on or
            // off shows or hides the whole panel.
            var shade = UiFactory.CreateImage(t, "Shade", null, new Color(0, 0, 0, 0.5f));
            shade.rectTransform.Stretch();
            m.Panel = shade.gameObject;
            m.PanelTop = UiFactory.CreateButton(shade.transform, "Panel Top", "Resume", null, new Vector2(200, 60), () => m.Log.Add("resume"));
            m.PanelTop.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(200, 50);
            // Makes the panel's top button take the focus when the panel is switched on, without
            // any key press.
            m.PanelTop.gameObject.AddComponent<SelectOnEnable>();
            m.PanelBottom = UiFactory.CreateButton(shade.transform, "Panel Bottom", "Quit", null, new Vector2(200, 60), () => m.Log.Add("quit"));
            m.PanelBottom.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(200, -50);
            m.Panel.SetActive(false);
        });
        host.Step();
        return (host, m);
    }

    /// <summary>
    /// Looked up anew on each read, since every test boots its own host; null means nothing is
    /// focused.
    /// </summary>
    private static GameObject? Focused => EventSystem.current.currentSelectedGameObject;

    [Fact]
    public void ArrowsFocusTheMenuAndMoveWithinTheOpenPanelOnly()
    {
        var (host, m) = Boot();
        // The host comes out of a tuple, so a second variable is needed to dispose it when the
        // test ends.
        using var _ = host;

        // Steering with only the shortcut on screen focuses nothing; the menu appearing while the key is still
        // held focuses nothing either; a fresh press then focuses the top control.
        m.First.gameObject.SetActive(false);
        m.Second.gameObject.SetActive(false);
        host.Input.Press(KeyCode.W);
        host.Step(3);
        Assert.Null(Focused);
        m.First.gameObject.SetActive(true);
        m.Second.gameObject.SetActive(true);
        // A full second with the key still down gives a repeat of the held key time to show up as
        // an unwanted focus.
        host.StepSeconds(1);
        Assert.Null(Focused);
        // The release needs a frame of its own, so that the next press counts as a fresh one.
        host.Input.Release(KeyCode.W);
        host.Step();
        host.Input.Tap(KeyCode.DownArrow);
        host.Step(2);
        // With nothing focused, the first press only picks the top control; it does not also move
        // down to Second.
        Assert.Same(m.First.gameObject, Focused);
        host.Input.Tap(KeyCode.DownArrow);
        host.Step(2);
        Assert.Same(m.Second.gameObject, Focused);

        // Nothing reaches the in-game shortcut: not the arrows, not Tab.
        for (var i = 0; i < 4; i++)
        {
            // Even rounds press the right arrow, towards the shortcut in the top-right corner, and
            // odd rounds press Tab.
            host.Input.Tap(i % 2 == 0 ? KeyCode.RightArrow : KeyCode.Tab);
            host.Step(2);
            Assert.NotSame(m.Shortcut.gameObject, Focused);
        }

        // An open panel takes the focus, and navigation stays inside it: the buttons behind its shade are out of reach.
        m.Panel.SetActive(true);
        host.Step();
        Assert.Same(m.PanelTop.gameObject, Focused);
        // Left points from the panel at x 200 to the menu buttons at x -200, so a leak through the
        // shade would show here.
        host.Input.Tap(KeyCode.LeftArrow);
        host.Step(2);
        Assert.Same(m.PanelTop.gameObject, Focused);
        host.Input.Tap(KeyCode.DownArrow);
        host.Step(2);
        Assert.Same(m.PanelBottom.gameObject, Focused);
        // Tab on the panel's last button wraps round to its first.
        host.Input.Tap(KeyCode.Tab);
        host.Step(2);
        Assert.Same(m.PanelTop.gameObject, Focused);
        host.Input.Tap(KeyCode.Return);
        host.Step(2);
        // Comparing the whole log also proves that none of the earlier arrow and Tab presses
        // clicked a button.
        Assert.Equal(["resume"], m.Log);

        // With the panel closed a fresh press comes back to the menu, preferring nothing behind the old shade.
        m.Panel.SetActive(false);
        host.Step();
        // Hiding the panel hides the focused button, which clears the focus instead of returning
        // it to the menu button that had it before.
        Assert.Null(Focused);
        host.Input.Tap(KeyCode.UpArrow);
        host.Step(2);
        Assert.Same(m.First.gameObject, Focused);
    }

    [Fact]
    public void GamepadMovesAndPressesTheFocus()
    {
        var (host, m) = Boot();
        using var _ = host;
        host.Input.ConnectGamepad(0);
        // Stick down is -1. This first push only puts the focus on First, as the first arrow press
        // does.
        host.Input.SetGamepadAxis(0, GamepadAxis.LeftY, -1f);
        host.Step(2);
        Assert.Same(m.First.gameObject, Focused);
        // The stick rests at the centre for a frame so that the next push counts as a new move.
        host.Input.SetGamepadAxis(0, GamepadAxis.LeftY, 0f);
        host.Step();
        host.Input.SetGamepadAxis(0, GamepadAxis.LeftY, -1f);
        host.Step();
        host.Input.SetGamepadAxis(0, GamepadAxis.LeftY, 0f);
        host.Step();
        Assert.Same(m.Second.gameObject, Focused);
        host.Input.SetGamepadButton(0, GamepadButton.A, true);
        host.Step();
        host.Input.SetGamepadButton(0, GamepadButton.A, false);
        host.Step();
        // Holding A for one frame and releasing it gives exactly one click, on the focused button.
        Assert.Equal(["second"], m.Log);
    }

    /// <summary>Reads player 2's axis every frame, as a second player's car does.</summary>
    private sealed class SecondDriver : Behaviour
    {
        public float seen;

        /// <summary>
        /// Overwritten every frame, so a test must read it before stepping past the frame of
        /// interest.
        /// </summary>
        protected internal override void Update() => seen = Input.GetAxisRaw("Vertical2");
    }

    [Fact]
    public void ArrowsNavigateWhileTheyDrivePlayerTwo()
    {
        var (host, m) = Boot();
        using var _ = host;
        var driver = new GameObject("Player 2").AddComponent<SecondDriver>();
        host.Step(2);
        // Starting from a focused First lets a single press show a move, as a press without focus
        // would only select.
        m.First.Select();
        host.Input.Press(KeyCode.DownArrow);
        host.Step();
        // Read while the key is still down. The same press must reach both the axis and the
        // navigation.
        Assert.Equal(-1f, driver.seen);
        host.Input.Release(KeyCode.DownArrow);
        host.Step();
        Assert.Same(m.Second.gameObject, Focused);
    }

    [Fact]
    public void TheFocusedControlIsRingedAndBrightened()
    {
        var (host, m) = Boot();
        using var _ = host;
        // Without a focused control no ring is drawn at all.
        Assert.DoesNotContain(host.UiSystem.BuildDrawList().Commands, c => c.Sprite == Icons.FocusRing);

        m.Second.Select();
        host.StepSeconds(0.3);
        var list = host.UiSystem.BuildDrawList();
        var ring = Assert.Single(list.Commands, c => c.Sprite == Icons.FocusRing);
        Assert.Same(Icons.FocusRing, list.Commands[^1].Sprite);   // drawn over everything
        var points = Enumerable.Range(ring.FirstVertex, ring.VertexCount).Select(i => list.Vertices[i].Position).ToList();
        // The button spans x 340..540 and y (down) 430..490 on screen; the ring stands off it on every side.
        var off = UiSystem.FocusRingOffset;
        // Second lies 200 left of and 100 below the screen centre (640, 360), so its own centre is
        // (440, 460); half its 200 by 60 size gives the edges.
        Assert.Equal(340 - off, points.Min(p => p.X), 3);
        Assert.Equal(540 + off, points.Max(p => p.X), 3);
        Assert.Equal(430 - off, points.Min(p => p.Y), 3);
        Assert.Equal(490 + off, points.Max(p => p.Y), 3);
        Assert.True(list.Vertices[ring.FirstVertex].Color.a >= 0.7f);

        // Focus looks unlike hover: brighter, where hover darkens.
        Assert.Equal(SelectionState.Selected, m.Second.currentSelectionState);
        // A tint above 1 brightens the graphic, and one below 1 darkens it.
        Assert.True(m.Second.targetGraphic!.tintColor.r > 1f);
        // Mouse y runs upwards, unlike the draw list's, so (440, 460) is 100 above the centre and
        // hits First, not Second.
        host.Input.MoveMouse(new Vector2(440, 460));
        host.StepSeconds(0.3);
        Assert.True(m.First.targetGraphic!.tintColor.r < 1f);
    }
}
