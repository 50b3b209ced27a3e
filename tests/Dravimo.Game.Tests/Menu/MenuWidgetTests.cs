/*
 * Runs single menu components in a small scene built for each test, without the real menu around
 * them. Boot loads an empty scene and calls the test's build delegate during the load, then steps
 * one frame so the new components can start. The delegates fill local variables of the test, which
 * is why these begin as null and may be used only after Boot has returned. Tests then call the
 * component or step time, and read the result from the objects, PlayerPrefs or the platform fake.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using Dravimo.Platform.Fakes;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Menu;

public sealed class MenuWidgetTests
{
    /// <summary>
    /// The build delegate creates the test's objects; setup, when given, runs as a host setup step
    /// before any scene is loaded. The caller disposes the host.
    /// </summary>
    private static EngineHost Boot(Action<Scene> build, Action<EngineHost>? setup = null)
    {
        // A test's own platform clients go in before the game's setup, which installs the real ones otherwise.
        var options = new HostOptions();
        if (setup is not null)
            options.SetupSteps.Add(setup);
        GameSetup.Configure(options);
        var host = EngineHost.StartHeadless(options);
        host.LoadScene("Widgets", scene =>
        {
            // Every widget scene gets a tagged main camera and an audio listener first, so
            // components that look for them find them.
            var cam = new GameObject("Camera") { tag = Tags.MainCamera };
            cam.AddComponent<Camera>();
            cam.AddComponent<AudioListener>();
            build(scene);
        });
        // The first frame comes after build has set the components' fields, so what they do on
        // that frame sees the finished set-up.
        host.Step();
        return host;
    }

    [Fact]
    public void ModeButtonsFollowTheOwnedModesAndAnUnlockTakesNoCoins()
    {
        var buttons = new List<Button>();
        ZRK_LevelHandler levels = null!;
        using var host = Boot(_ =>
        {
            // Deliberately less than the 500 on the price labels, so that an unlock which charged
            // or checked coins would show.
            PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 50);
            var canvas = UiFactory.CreateCanvas("Modes");
            for (var i = 0; i < 5; i++)
            {
                var b = UiFactory.CreateButton(canvas.transform, "Mode " + i, "Mode", null, new Vector2(100f, 40f));
                UiFactory.CreateText(b.transform, ZRK_LevelHandler.PriceLabelName, "500", 16, UiPalette.Accent);
                buttons.Add(b);
            }
            levels = new GameObject("Levels").AddComponent<ZRK_LevelHandler>();
            // Position in the array is the mode's index: it links button, OwnedModeIndex key and
            // the argument of Purchase.
            levels.modes = [.. buttons.Select(b => b.gameObject)];
        });
        // Tells whether the price of mode i is showing; a price is hidden once its mode is owned.
        bool Label(int i) => buttons[i].transform.Find(ZRK_LevelHandler.PriceLabelName)!.gameObject.activeSelf;

        // Modes 0 and 1 are owned from the start: the handler has written their keys although
        // nothing was bought.
        Assert.Equal(1, PlayerPrefs.GetInt("OwnedModeIndex0", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("OwnedModeIndex1", 0));
        Assert.Equal([true, true, false, false, false], buttons.Select(b => b.interactable));
        Assert.Equal([false, false, true, true, true], Enumerable.Range(0, 5).Select(Label));

        // Only mode 3 may change. Mode 2 beside it keeps its price, and the 50 coins stay, so
        // Purchase itself neither checks nor takes coins.
        levels.Purchase(3);
        Assert.True(buttons[3].interactable);
        Assert.False(Label(3));
        Assert.True(Label(2));
        Assert.Equal(50, PlayerPrefs.GetInt(StoredKeys.PlayerCoins, 0));
    }

    [Fact]
    public void ShowroomLightsDriftTowardsBlackUntilTheFirstColourIsDrawnThenTowardsIt()
    {
        ZRK_LightsShowroom lights = null!;
        Light lamp = null!;
        // Starts white, so a drift towards black is visible in each channel. The renderer and the
        // component share this one material.
        var material = new Material(Color.white);
        using var host = Boot(_ =>
        {
            var main = new GameObject("Lights Main");
            main.AddComponent<MeshRenderer>().sharedMaterial = material;
            var l = new GameObject("Lamp");
            // The component is given only lightsMain; the lamp has to be reached as its child.
            l.transform.SetParent(main.transform);
            lamp = l.AddComponent<Light>();
            lights = new GameObject("Showroom Lights").AddComponent<ZRK_LightsShowroom>();
            lights.illuminMaterial = material;
            lights.lightsMain = main;
        });
        // Stops while the drift is still towards black: each channel of the material has fallen
        // from 1 to below 0.5.
        host.StepSeconds(2.9f);
        Assert.True(material.color.r < 0.5f && material.color.g < 0.5f && material.color.b < 0.5f, $"{material.color}");
        Assert.True(lamp.color.r < 0.5f, $"{lamp.color}");
        var before = material.color;
        host.StepSeconds(6f);
        Assert.NotEqual(before, material.color);
        // Only the colour drifts; the alpha stays at 1.
        Assert.Equal(1f, material.color.a);
    }

    [Fact]
    public void ASlideStartsOffItsSideAndChainedSlidesArriveInTurnWhilePaused()
    {
        var slides = new List<ZRK_ButtonSlideAnimation>();
        using var host = Boot(_ =>
        {
            var canvas = UiFactory.CreateCanvas("Slides");
            for (var i = 0; i < 3; i++)
            {
                var rect = UiFactory.CreateRect(canvas.transform, "Slide " + i, new Vector2(100f, 40f));
                // Each slide gets its own resting place, (0, 0), (30, -40) and (60, -80), which it
                // must return to at the end.
                rect.anchoredPosition = new Vector2(30f * i, -40f * i);
                var s = rect.gameObject.AddComponent<ZRK_ButtonSlideAnimation>();
                s.slideFrom = ZRK_ButtonSlideAnimation.SlideFrom.Top;
                // Chains each slide to the one before it; the first has none and starts at once.
                s.playWhenThisEnds = i > 0 ? slides[i - 1] : null;
                slides.Add(s);
            }
        });
        var rects = slides.Select(s => (RectTransform)s.transform).ToArray();
        // Before any Animate call the slide already waits off the top: x keeps its resting 30 and
        // y is 500.
        Assert.Equal(new Vector2(30f, 500f), rects[1].anchoredPosition);
        // Stops scaled time, as a pause does; the slides must move all the same.
        Time.timeScale = 0f;
        foreach (var s in slides)
            s.Animate();
        // The first slide needs 500 / 50 = 10 frames, so 12 suffice. The second has 540 units to
        // go, 11 frames, and starts only after the first, so it cannot have arrived.
        host.Step(12);   // 500 units at 50 a frame
        Assert.True(slides[0].endedAnimation);
        Assert.False(slides[1].endedAnimation);
        Assert.Equal(new Vector2(60f, 500f), rects[2].anchoredPosition);   // waits for the one before it
        host.StepSeconds(1f);
        Assert.All(slides, s => Assert.True(s.endedAnimation));
        Assert.Equal(new Vector2(60f, -80f), rects[2].anchoredPosition);
        // A finished slide switches itself off, so it no longer updates.
        Assert.All(slides, s => Assert.False(s.enabled));
    }

    [Fact]
    public void OneWatermarkSurvivesEveryScene()
    {
        ZRK_Watermark first = null!;
        using var host = Boot(_ => first = new GameObject("Watermark").AddComponent<ZRK_Watermark>());
        // The second scene brings its own watermark, which must give way to the one carried over
        // from the first.
        host.LoadScene("Again", _ => new GameObject("Watermark").AddComponent<ZRK_Watermark>());
        // Lets the removal of the duplicate take effect before the objects are counted.
        host.Step(2);
        Assert.Same(first, ZRK_Watermark.Instance);
        Assert.Single(Object.FindObjectsOfType<ZRK_Watermark>());
    }

    [Fact]
    public void TheHornSoundsOnlyOnTheTankAndFollowsTheShownVehicle()
    {
        GameObject car = null!, tank = null!;
        ZRK_ButtonSiren horn = null!;
        using var host = Boot(_ =>
        {
            // Both vehicles exist throughout, but only the active one counts as shown; the tank
            // starts hidden.
            car = Object.Instantiate(Engine.Content.TryGet(VehicleNames.PlayerVehicles[0])!, new Vector3(0f, 1f, 0f), Quaternion.Identity);
            tank = Object.Instantiate(Engine.Content.TryGet(VehicleNames.Tank)!, new Vector3(10f, 1f, 0f), Quaternion.Identity);
            tank.SetActive(false);
            horn = new GameObject("Horn Button").AddComponent<ZRK_ButtonSiren>();
        });
        // With the car on show the press does nothing, and the hidden tank must not get a horn
        // source.
        horn.Horn();
        Assert.Null(tank.GetComponent<TankController>()!.HornSource);
        // The showroom swaps the copy it shows: the horn goes to the one on show.
        car.SetActive(false);
        tank.SetActive(true);
        // No frame passes between the swap and this press, so the shown vehicle has to be found at
        // the press itself.
        horn.Horn();
        Assert.True(tank.GetComponent<TankController>()!.HornSource?.isPlaying);
    }

    /// <summary>
    /// The third case is offline with an empty address: no check is made, so hasConnection stays
    /// false but the object stays visible. In the second case a failed check hides it.
    /// </summary>
    [Theory]
    [InlineData(true, "https://example.com/", true, true)]
    [InlineData(false, "https://example.com/", false, false)]
    [InlineData(false, "", false, true)]
    public void TheConnectivityCheckHidesItsObjectWhenOfflineAndAnEmptyAddressSkipsIt(bool online, string address, bool connected, bool active)
    {
        FakePlatform fake = null!;
        ZRK_CheckInternetConnection check = null!;
        using var host = Boot(_ =>
        {
            check = new GameObject("Check").AddComponent<ZRK_CheckInternetConnection>();
            check.address = address;
        }, h =>
        {
            // The fake goes in during host setup, before the scene exists, so the component's
            // first check already meets it.
            fake = FakePlatform.Install(h);
            fake.Connectivity.Online = online;
        });
        Assert.Equal(address.Length > 0, check.Pending is not null);
        // The check completes outside the frame loop. After the wait, the next step lets the
        // component take over the result.
        check.Pending?.Wait(TimeSpan.FromSeconds(10));
        host.Step();
        Assert.False(check.Checking);
        Assert.Equal(connected, check.hasConnection);
        Assert.Equal(active, check.gameObject.activeSelf);
        // One request at most: a single check for an address, none for an empty one.
        Assert.Equal(address.Length == 0 ? 0 : 1, fake.Connectivity.Checks.Count);
        if (address.Length > 0)
            Assert.Equal(ZRK_CheckInternetConnection.Timeout, fake.Connectivity.Checks[0].Timeout);
    }

    [Fact]
    public void SmallComponentsDoWhatTheirButtonsSay()
    {
        Text label = null!;
        GameObject skip = null!, holder = null!;
        Transform projector = null!;
        AudioSource music = null!;
        using var host = Boot(_ =>
        {
            var canvas = UiFactory.CreateCanvas("Small");
            label = UiFactory.CreateText(canvas.transform, "Total", "", 20, UiPalette.Text);
            label.gameObject.AddComponent<ZRK_DisplayTotal>();
            skip = UiFactory.CreateButton(canvas.transform, "Skip", "Skip", null, new Vector2(80f, 30f)).gameObject;
            skip.AddComponent<ZRK_ButtonSkip>();
            holder = new GameObject("Vehicle");
            projector = new GameObject("Projector").transform;
            projector.SetParent(holder.transform);
            projector.gameObject.AddComponent<ZRK_ProjectorRotation>();
            var player = new GameObject("Music");
            music = player.AddComponent<AudioSource>();
            player.AddComponent<ZRK_Soundtracks>();
        });
        var total = label.GetComponent<ZRK_DisplayTotal>()!;
        // Negative totals are shown with their sign, not clamped to zero.
        total.Display(-5);
        Assert.Equal("-5", label.text);
        total.Display(120);
        Assert.Equal("120", label.text);

        skip.GetComponent<ZRK_ButtonSkip>()!.OnClick();
        Assert.False(skip.activeSelf);

        holder.transform.rotation = Quaternion.Euler(-20f, 70f, 10f);
        host.Step();
        // The projector keeps pointing straight down, X at 90, whatever the vehicle's pitch of -20
        // and roll of 10; it follows only the heading of 70. The tolerance is 2 degrees.
        Assert.Equal(90f, projector.eulerAngles.X, 2f);
        Assert.Equal(70f, projector.eulerAngles.Y, 2f);

        // Set by the soundtrack component, so the music plays on while the listener is paused.
        Assert.True(music.ignoreListenerPause);
    }
}
