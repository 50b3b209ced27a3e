/*
 * Drives the UI through simulated mouse and keyboard input and checks what buttons, hold buttons,
 * sliders and toggles report. Most tests share the scene built by Boot, whose callbacks append to
 * Fixture.Log, so the order and number of events can be asserted; the others build their own small
 * canvas. Input is queued on host.Input and takes effect when the host steps, so a step must come
 * between an action and its check. Screen positions follow from the centred layout: an anchored
 * offset of (0, 100) lands at (640, 460).
 */
using System.Numerics;
using Dravimo.Engine.UI;

namespace Dravimo.Engine.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>
    /// Carries the controls out of the scene callback, which fills the fields before Boot returns;
    /// that is why they start as null!.
    /// </summary>
    private sealed class Fixture
    {
        public Canvas Canvas = null!;
        public Button Top = null!, Middle = null!, Bottom = null!;
        public HoldButton Hold = null!;
        public List<string> Log = [];
    }

    // Screen points are y up: (640, 360) is the middle of the 1280 × 720 headless window.
    private static (EngineHost host, Fixture f) Boot()
    {
        var f = new Fixture();
        var host = TestHost.Boot(_ =>
        {
            f.Canvas = UiFactory.CreateCanvas("Canvas");
            var t = f.Canvas.transform;
            f.Top = UiFactory.CreateButton(t, "Top", "Top", null, new Vector2(200, 60), () => f.Log.Add("top"));
            f.Top.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 100);
            f.Middle = UiFactory.CreateButton(t, "Middle", "Middle", Icons.Play, new Vector2(200, 60), () => f.Log.Add("middle"));
            f.Bottom = UiFactory.CreateButton(t, "Bottom", "Bottom", null, new Vector2(200, 60), () => f.Log.Add("bottom"));
            f.Bottom.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -100);
            // Logs both edges of a hold, so a missing or doubled release shows up in the log. The
            // button sits near the lower right corner, and (1180, 100) lies on it.
            f.Hold = UiFactory.CreateHoldButton(t, "Fire", Icons.Weapon, new Vector2(80, 80), held => f.Log.Add(held ? "fire on" : "fire off"));
            f.Hold.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-60, 60), new Vector2(80, 80));
        });
        // Runs one frame so that the tests start with a scene that has already been through an
        // update.
        host.Step();
        return (host, f);
    }

    [Fact]
    public void ClickRunsListenersOnceAndOnlyWhenReleasedOverTheSameButton()
    {
        var (host, f) = Boot();
        // The host arrives in a tuple, which cannot be declared with using, so this variable takes
        // over its disposal at the end of the test.
        using var _ = host;
        host.Input.Click(new Vector2(640, 460));
        host.Step(2);
        Assert.Equal(["top"], f.Log);

        // Press on the top button, release over the middle one: no click anywhere.
        host.Input.MoveMouse(new Vector2(640, 460));
        host.Input.Press(KeyCode.Mouse0);
        host.Step();
        host.Input.MoveMouse(new Vector2(640, 360));
        host.Input.Release(KeyCode.Mouse0);
        host.Step();
        Assert.Equal(["top"], f.Log);

        // Clicking the label (a child that does not take the pointer) clicks its button.
        host.Input.Click(new Vector2(700, 360));
        host.Step(2);
        Assert.Equal(["top", "middle"], f.Log);
    }

    [Fact]
    public void NonInteractableOrCoveredButtonsDoNotClick()
    {
        var (host, f) = Boot();
        using var _ = host;
        f.Top.interactable = false;
        host.Input.Click(new Vector2(640, 460));
        host.Step(2);
        // Gives the colour fade time to finish; the tint is compared with the exact disabled
        // colour below.
        host.StepSeconds(0.2);
        Assert.Empty(f.Log);
        Assert.Equal(SelectionState.Disabled, f.Top.currentSelectionState);
        Assert.Equal(f.Top.colors.disabledColor, f.Top.targetGraphic!.tintColor);

        // A panel on a canvas drawn later takes the pointer first.
        var cover = UiFactory.CreateCanvas("Cover", sortingOrder: 5);
        // Centred and 400 wide and high, it covers x 440..840 and y 160..560, and so the middle
        // button.
        var panel = UiFactory.CreatePanel(cover.transform, "Panel", Color.black, new Vector2(400, 400));
        host.Input.Click(new Vector2(640, 360));
        host.Step(2);
        Assert.Empty(f.Log);
        panel.raycastTarget = false;   // and lets it through when told to
        host.Input.Click(new Vector2(640, 360));
        host.Step(2);
        Assert.Equal(["middle"], f.Log);
    }

    [Fact]
    public void HoldButtonSendsPressedAndReleasedAndReleasesWhenSwitchedOff()
    {
        var (host, f) = Boot();
        using var _ = host;
        host.Input.MoveMouse(new Vector2(1180, 100));
        host.Input.Press(KeyCode.Mouse0);
        // Five frames of holding must log a single "fire on", not one per frame.
        host.Step(5);
        Assert.True(f.Hold.isHeld);
        host.Input.Release(KeyCode.Mouse0);
        host.Step();
        Assert.Equal(["fire on", "fire off"], f.Log);

        host.Input.Press(KeyCode.Mouse0);
        host.Step();
        f.Hold.gameObject.SetActive(false);   // the pause panel opens over it while held
        // No step runs in between: deactivating the object sends the release at once.
        Assert.Equal(["fire on", "fire off", "fire on", "fire off"], f.Log);
        host.Input.Release(KeyCode.Mouse0);
        host.Step();
        // The real mouse release comes after the forced one and must not log a second "fire off".
        Assert.Equal(4, f.Log.Count);
    }

    [Fact]
    public void KeyboardNavigatesBetweenButtonsAndSubmits()
    {
        var (host, f) = Boot();
        using var _ = host;
        host.Input.Tap(KeyCode.Space);   // nothing selected: Space (the handbrake) presses nothing
        host.Step(2);
        Assert.Empty(f.Log);

        // Navigation needs a starting point, and the key tap above showed that nothing was
        // selected.
        f.Top.Select();
        host.Input.Tap(KeyCode.DownArrow);
        host.Step(2);
        Assert.Same(f.Middle.gameObject, EventSystem.current.currentSelectedGameObject);
        host.Input.Tap(KeyCode.Return);
        host.Step(2);
        Assert.Equal(["middle"], f.Log);
        Assert.Equal(SelectionState.Pressed, f.Middle.currentSelectionState);   // a short pressed flash

        // Holding a direction moves once, then repeats after the delay.
        host.Input.Press(KeyCode.UpArrow);
        host.Step();
        Assert.Same(f.Top.gameObject, EventSystem.current.currentSelectedGameObject);
        host.Input.Release(KeyCode.UpArrow);
        // S moves down like the down arrow. The first move comes with the press, from Top to
        // Middle.
        host.Input.Press(KeyCode.S);
        host.Step();
        Assert.Same(f.Middle.gameObject, EventSystem.current.currentSelectedGameObject);
        // Just past the delay, so that one repeat carries the selection from Middle to Bottom.
        host.StepSeconds(UiSystem.RepeatDelay + 0.05);
        Assert.Same(f.Bottom.gameObject, EventSystem.current.currentSelectedGameObject);
        host.Input.Release(KeyCode.S);

        // Submit on a hold button holds it until Submit is released.
        f.Hold.Select();
        host.Input.Press(KeyCode.Return);
        host.Step();
        Assert.True(f.Hold.isHeld);
        host.Input.Release(KeyCode.Return);
        host.Step();
        Assert.False(f.Hold.isHeld);
        // Only the earlier Return and the hold appear: moving the selection logs nothing.
        Assert.Equal(["middle", "fire on", "fire off"], f.Log);

        // A deactivated selection is dropped.
        f.Middle.Select();
        f.Middle.gameObject.SetActive(false);
        host.Step();
        Assert.Null(EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void TintsFadeInRealTimeWhilePaused()
    {
        var (host, f) = Boot();
        using var _ = host;
        // Stops game time; StepSeconds still advances the real time that the fades run on.
        Time.timeScale = 0f;
        host.Input.MoveMouse(new Vector2(640, 460));
        host.Step();
        // The state changes in the first frame, while the colour needs the following 0.2 s to
        // arrive.
        Assert.Equal(SelectionState.Highlighted, f.Top.currentSelectionState);
        host.StepSeconds(0.2);
        Assert.Equal(f.Top.colors.highlightedColor, f.Top.targetGraphic!.tintColor);
        // A point away from the buttons, so the highlight ends and the tint fades back to white.
        host.Input.MoveMouse(new Vector2(10, 10));
        host.StepSeconds(0.2);
        Assert.Equal(Color.white, f.Top.targetGraphic.tintColor);
    }

    [Fact]
    public void SliderFollowsThePointerAndKeysAndTogglesFlip()
    {
        Slider? slider = null;
        Toggle? toggle = null;
        var values = new List<float>();
        using var host = TestHost.Boot(_ =>
        {
            var c = UiFactory.CreateCanvas("Canvas");
            slider = UiFactory.CreateSlider(c.transform, "Volume", new Vector2(400, 40), 0, 1, 0.5f);
            slider.onValueChanged.AddListener(values.Add);
            toggle = UiFactory.CreateToggle(c.transform, "Full screen", "Full screen", false, new Vector2(300, 40));
            toggle.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -100);
        });
        host.Step();
        // The fill shows the value through its right anchor: 0.5 in a range of 0..1 is half the
        // width.
        Assert.Equal(new Vector2(0.5f, 1f), slider!.fillRect!.anchorMax);

        // The track spans x 440..840 on screen: a press at 740 is three quarters along.
        host.Input.MoveMouse(new Vector2(740, 360));
        host.Input.Press(KeyCode.Mouse0);
        host.Step();
        Assert.Equal(0.75f, slider.value, 3);
        host.Input.MoveMouse(new Vector2(2000, 360));   // dragging past the end clamps
        host.Step();
        host.Input.Release(KeyCode.Mouse0);
        host.Step();
        Assert.Equal(1f, slider.value);
        Assert.Equal(new Vector2(1f, 1f), slider.fillRect.anchorMax);

        slider.Select();
        host.Input.Tap(KeyCode.LeftArrow);
        host.Step(2);
        // One key press moves the value by 0.1 here, a tenth of the range.
        Assert.Equal(0.9f, slider.value, 4);
        Assert.Same(slider.gameObject, EventSystem.current.currentSelectedGameObject);   // the move adjusted, not navigated
        // Values set from code are clamped to the range as well, and listeners receive the clamped
        // 1.
        slider.value = 7f;
        Assert.Equal(1f, slider.value);

        host.Input.Click(new Vector2(640, 260));
        host.Step(2);
        Assert.True(toggle!.isOn);
        Assert.True(toggle.graphic!.enabled);
        // Press, drag, key and assignment give one entry each. The starting 0.5 is missing because
        // the listener was added after creation, and the frames spent at the clamped end add no
        // repeats.
        Assert.Equal([0.75f, 1f, 0.9f, 1f], values.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void ARowThatIsASliderTakesPressesOnItsTrackNotBesideItAndStepsByItsKeyStep()
    {
        Slider? slider = null;
        using var host = TestHost.Boot(_ =>
        {
            var c = UiFactory.CreateCanvas("Canvas");
            var row = UiFactory.CreatePanel(c.transform, "Dead Zone", UiPalette.ControlAlt, new Vector2(400, 40));
            // Turns the existing row into a slider, so the row and the track are separate
            // rectangles: the row takes the highlight, the track takes presses.
            slider = UiFactory.AddSlider(row.rectTransform, new Vector2(200, 20), 0f, 0.5f, 0.2f, out var track);
            // The row spans x 440..840 on screen; its track the right half, 640..840.
            track.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200, 20), new Vector2(1f, 0.5f));
            slider.keyStep = 0.05f;
        });
        host.Step();
        Assert.Same(slider!.gameObject, slider.targetGraphic!.gameObject);   // the whole row lights up

        // A press on the label half leaves the value alone.
        host.Input.Click(new Vector2(500, 360));
        host.Step(2);
        Assert.Equal(0.2f, slider.value, 4);

        // A press on the track sets it: 785 is about three quarters along.
        host.Input.Click(new Vector2(785, 360));
        host.Step(2);
        // (785 - 640) / 200 × 0.5 = 0.3625; the range leaves some room for how the track maps its
        // ends.
        Assert.InRange(slider.value, 0.36f, 0.39f);

        slider.value = 0.2f;
        slider.Select();
        host.Input.Tap(KeyCode.RightArrow);
        host.Step(2);
        // 0.2 plus the keyStep of 0.05, in place of the 0.1 step seen on the plain slider.
        Assert.Equal(0.25f, slider.value, 4);
    }

    public sealed class ClickTarget : Behaviour
    {
        /// <summary>
        /// Counted per component, so a click on the copy can be told from one on the original.
        /// </summary>
        public int clicks;

        public void Clicked() => clicks++;
    }

    [Fact]
    public void InstantiatedButtonCallsItsOwnCopyOfABoundMethod()
    {
        Button? original = null;
        using var host = TestHost.Boot(_ =>
        {
            var c = UiFactory.CreateCanvas("Canvas");
            original = UiFactory.CreateButton(c.transform, "B", "B", null, new Vector2(100, 50));
            var target = original.gameObject.AddComponent<ClickTarget>();
            // Bound to a component and a method name instead of a lambda, which lets Instantiate
            // point the copy's listener at the copy's own ClickTarget.
            original.onClick.AddListener(target, nameof(ClickTarget.Clicked));
        });
        var copy = Object.Instantiate(original!.gameObject, original.transform.parent!);
        // Moves the copy to y 560, clear of the original at 360; otherwise the two would overlap
        // and the click would prove nothing.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 200);
        host.Step();
        host.Input.Click(new Vector2(640, 560));
        host.Step(2);
        Assert.Equal(1, copy.GetComponent<ClickTarget>()!.clicks);
        Assert.Equal(0, original.GetComponent<ClickTarget>()!.clicks);
    }
}
