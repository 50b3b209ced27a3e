/*
 * Checks that input can be recorded while the engine runs and played back with identical results,
 * and that replay text is parsed strictly. Boot builds one small physics scene for either backend,
 * and Probe turns input into a force on a box and writes down what it read. The round-trip test
 * records 240 scripted frames, plays them in a second host, and compares the probe's text and the
 * physics hash. The other tests feed hand-written lines to the parser.
 */
using System.Numerics;
using System.Text;
using Dravimo.Engine.Tests.Simulation;

namespace Dravimo.Engine.Tests.InputDevices;

public sealed class ReplayTests
{
    /// <summary>
    /// A const, because the attribute arguments below join it to further lines, and those must be
    /// compile-time constants.
    /// </summary>
    private const string Header = """{"format": "dravimo-replay", "version": 1, "scene": "Test", "seed": 7}""";

    /// <summary>Holds a named axis the way the driver bots do, from Update, on a fixed script.</summary>
    private sealed class Bot : Behaviour
    {
        private int frame;

        protected internal override void Update()
        {
            frame++;
            // Sets the axis only on every seventh Update, first at frame 7 with sin(0.7), about
            // 0.64. The updates between make no call, so playback must also get right the frames
            // on which nothing new is set.
            if (frame % 7 == 0)
                ScriptedInput.SetAxis("Vertical", MathF.Sin(frame * 0.1f));
        }
    }

    /// <summary>Reads every kind of input each frame, pushes a box with it and notes what it saw.</summary>
    private sealed class Probe : Behaviour
    {
        public Rigidbody Body = null!;
        public readonly StringBuilder Seen = new();
        /// <summary>
        /// Carries the sum from Update to FixedUpdate. A fixed step uses the value of the latest
        /// Update, so a difference in one frame's input also shows up in the box's motion and in
        /// the state hash.
        /// </summary>
        private float push;

        protected internal override void Update()
        {
            var pad = Input.GetGamepad(0);
            push = Input.GetAxis("Vertical") + Input.GetAxis("Horizontal") + pad.Axis(GamepadAxis.LeftX) + (Input.GetKey(KeyCode.Mouse0) ? 1f : 0f);
            // Floats are written in shortest round-trip form, so equal text means equal values to
            // the last bit, not merely close ones.
            Seen.Append(Time.frameCount).Append(' ').Append(Time.unscaledDeltaTime).Append(' ').Append(push)
                .Append(' ').Append(Input.GetKeyDown(KeyCode.Space)).Append(' ').Append(pad.Button(GamepadButton.A))
                .Append(' ').Append(Input.mousePosition).Append(' ').Append(EngineHost.Current!.Input.MouseScroll).Append('\n');
        }

        protected internal override void FixedUpdate() => Body.AddForce(new Vector3(push, 0, 1) * 20f);
    }

    private static (EngineHost host, Probe probe) Boot(IInputBackend? backend)
    {
        Probe probe = null!;
        // The callback fills in probe while Boot runs, so it can be returned right afterwards. The
        // bot joins only a recording; in playback its axis values have to come from the file.
        var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            // The bot comes first, as in the game: cars read the axes after the bots have set them.
            if (backend is InputRecorder)
                new GameObject("bot").AddComponent<Bot>();
            var body = PhysicsScene.Box(new Vector3(0, 0.5f, 0), name: "crate");
            probe = body.gameObject.AddComponent<Probe>();
            probe.Body = body;
        }, new HostOptions { InputBackend = backend });
        return (host, probe);
    }

    /// <summary>Frame lengths of an uneven window run.</summary>
    private static float FrameSeconds(int frame) => frame % 5 == 0 ? 0.031f : 1f / (50 + frame % 23);

    [Fact]
    public void ARecordedRunPlaysBackFrameForFrameWithTheSameState()
    {
        var file = new MemoryStream();
        var recorder = new InputRecorder(new ScriptedInputBackend(), file, "Test", 7);
        var (host, probe) = Boot(recorder);
        string recordedSeen, recordedHash;
        using (host)
        {
            var input = host.Input;
            for (var f = 0; f < 240; f++)
            {
                switch (f)
                {
                    case 10: input.Press(KeyCode.D); break;
                    case 30: input.Tap(KeyCode.Space); input.ConnectGamepad(0); break;
                    case 31: input.SetGamepadAxis(0, GamepadAxis.LeftX, -0.37f); input.SetGamepadButton(0, GamepadButton.A, true); break;
                    case 50: input.Release(KeyCode.D); input.Click(new Vector2(100.5f, 200.25f)); input.MouseScroll = 1.5f; break;
                    case 51: input.MouseScroll = 0f; break;
                    case 90: input.DisconnectGamepad(0); break;
                }
                // Input was changed before this call, so it belongs to frame f. Frame lengths
                // vary, 0.031 s for frame 5 and 1/57 s for frame 7, so a playback with a fixed
                // length would fail on the delta time that Probe notes.
                host.RunFrame(FrameSeconds(f));
            }
            // Finish comes before the bytes are read, and the hash is taken before the host is
            // disposed, since it reads the host's physics.
            recorder.Finish();
            recordedSeen = probe.Seen.ToString();
            recordedHash = StateHash.Compute(host.Physics, []);
        }

        var replay = ReplayFile.Parse(new StringReader(Encoding.UTF8.GetString(file.ToArray())));
        Assert.Equal(("Test", 7, 240L), (replay.Scene, replay.Seed, replay.Length));
        var player = new ReplayInputBackend(replay);
        (host, probe) = Boot(player);
        using (host)
        {
            // The player decides when to stop and how long each frame lasts. One frame too many or
            // too few would give Seen a different number of lines and fail the comparison.
            for (var f = 0; !player.Finished; f++)
                host.RunFrame(player.FrameSeconds(f));
            Assert.Equal(recordedSeen, probe.Seen.ToString());
            Assert.Equal(recordedHash, StateHash.Compute(host.Physics, []));
        }
    }

    [Fact]
    public void AHandWrittenReplayHoldsKeysPadsAndThePointerUntilTheyChange()
    {
        // The doubled dollar sign makes only {{Header}} a placeholder and leaves the single JSON
        // braces as text. The blank line after the header must be skipped without error.
        var replay = ReplayFile.Parse(new StringReader($$"""
            {{Header}}

            {"frame": 2, "key": "W", "down": true}
            {"frame": 2, "pad": 1, "axis": "RightTrigger", "value": 0.5}
            {"frame": 4, "mouse": [10, 20]}
            {"frame": 5, "key": "W", "down": false}
            {"frame": 5, "dt": 0.05}
            {"frame": 8, "end": true}
            """));
        Assert.Equal(8, replay.Length);
        var player = new ReplayInputBackend(replay);
        using var host = TestHost.Boot(options: new HostOptions { InputBackend = player });
        var seen = new List<(bool w, float trigger, Vector2 mouse, float dt)>();
        for (var f = 0; !player.Finished; f++)
        {
            host.RunFrame(player.FrameSeconds(f));
            seen.Add((host.Input.GetKey(KeyCode.W), host.Input.GetGamepad(1).Axis(GamepadAxis.RightTrigger), host.Input.MousePosition, Time.unscaledDeltaTime));
        }
        Assert.Equal(8, seen.Count);
        // W goes down at frame 2 and up at frame 5, and a change counts in the frame that names
        // it, so W reads true in frames 2, 3 and 4.
        Assert.Equal([false, false, true, true, true, false, false, false], seen.Select(s => s.w));
        Assert.Equal(0.5f, seen[7].trigger);
        Assert.Equal(new Vector2(10, 20), seen[4].mouse);
        // Distinct keeps the order of first appearance: frames run at 1/60 s by default until the
        // dt line, which takes effect in frame 5 itself.
        Assert.Equal([1f / 60f, 0.05f], seen.Select(s => s.dt).Distinct());
        Assert.Equal(0.05f, seen[5].dt);
        // Without an "end" line a replay runs one second past its last line.
        Assert.Equal(4 + 1 + ReplayFile.TailFrames, ReplayFile.Parse(new StringReader(Header + "\n{\"frame\": 4, \"key\": \"A\", \"down\": true}")).Length);
    }

    /// <summary>
    /// Each case gives a fragment of the message it must produce. Enum.TryParse alone would accept
    /// "3" as a number and "A, B" as a combination, so key names need a stricter check than that.
    /// Frame numbers may repeat, as in the test above, but may not go back.
    /// </summary>
    [Theory]
    [InlineData("", "is empty")]
    [InlineData("{\"frame\": 0, \"key\": \"W\", \"down\": true}", "line 1: has \"frame\"")]
    [InlineData("{\"format\": \"other\", \"version\": 1, \"scene\": \"Test\", \"seed\": 7}", "line 1: is not a replay header")]
    [InlineData("{\"format\": \"dravimo-replay\", \"version\": 2, \"scene\": \"Test\", \"seed\": 7}", "line 1: says version 2; this game plays version 1")]
    [InlineData("{\"format\": \"dravimo-replay\", \"version\": 1, \"seed\": 7}", "line 1: needs the \"scene\"")]
    [InlineData("{\"format\": \"dravimo-replay\", \"version\": 1, \"scene\": \"Test\", \"seed\": 7.5}", "line 1: needs a whole-number \"seed\"")]
    [InlineData(Header + "\n{\"frame\": 1, \"key\": \"W\", \"down\": tru}", "line 2: is not valid JSON")]
    [InlineData(Header + "\n[1, 2]", "line 2: is not a JSON object")]
    [InlineData(Header + "\n{\"key\": \"W\", \"down\": true}", "line 2: needs a \"frame\"")]
    [InlineData(Header + "\n{\"frame\": -1, \"key\": \"W\", \"down\": true}", "line 2: needs a \"frame\"")]
    [InlineData(Header + "\n{\"frame\": 1, \"key\": \"Enter\", \"down\": true}", "line 2: has key \"Enter\"")]
    [InlineData(Header + "\n{\"frame\": 1, \"key\": \"3\", \"down\": true}", "line 2: has key \"3\"")]
    [InlineData(Header + "\n{\"frame\": 1, \"key\": \"A, B\", \"down\": true}", "line 2: has key \"A, B\"")]
    [InlineData(Header + "\n{\"frame\": 1, \"key\": \"None\", \"down\": true}", "line 2: has key \"None\"")]
    [InlineData(Header + "\n{\"frame\": 1, \"key\": \"W\"}", "line 2: needs \"down\": true or false")]
    [InlineData(Header + "\n{\"frame\": 1, \"key\": \"W\", \"down\": true, \"held\": 1}", "line 2: has \"held\", which this kind of line does not take")]
    [InlineData(Header + "\n{\"frame\": 1, \"key\": \"W\", \"down\": true, \"down\": false}", "line 2: has \"down\" twice")]
    [InlineData(Header + "\n{\"frame\": 1, \"pad\": 4, \"axis\": \"LeftX\", \"value\": 0}", "line 2: has \"pad\" 4")]
    [InlineData(Header + "\n{\"frame\": 1, \"pad\": 0, \"axis\": \"LeftX\", \"value\": 1.5}", "line 2: has \"value\" 1.5 for LeftX")]
    [InlineData(Header + "\n{\"frame\": 1, \"pad\": 0, \"axis\": \"LeftTrigger\", \"value\": -0.5}", "line 2: has \"value\" -0.5 for LeftTrigger")]
    [InlineData(Header + "\n{\"frame\": 1, \"pad\": 0, \"axis\": \"DPadX\", \"value\": 1}", "line 2: has gamepad axis \"DPadX\"")]
    [InlineData(Header + "\n{\"frame\": 1, \"pad\": 0, \"button\": \"Z\", \"down\": true}", "line 2: has gamepad button \"Z\"")]
    [InlineData(Header + "\n{\"frame\": 1, \"mouse\": [1]}", "line 2: needs \"mouse\": [x, y]")]
    [InlineData(Header + "\n{\"frame\": 1, \"axis\": \"Vertical\", \"value\": 2}", "line 2: has \"value\" 2; an axis reads -1 to 1")]
    [InlineData(Header + "\n{\"frame\": 1, \"dt\": 0}", "line 2: has \"dt\" 0")]
    [InlineData(Header + "\n{\"frame\": 1}", "line 2: says nothing to do")]
    [InlineData(Header + "\n{\"frame\": 5, \"key\": \"W\", \"down\": true}\n{\"frame\": 4, \"key\": \"W\", \"down\": false}", "line 3: goes back to frame 4 after frame 5")]
    [InlineData(Header + "\n{\"frame\": 5, \"end\": true}\n{\"frame\": 6, \"key\": \"W\", \"down\": true}", "line 3: comes after the \"end\" line")]
    public void AFaultyReplayIsRefusedWholeWithTheLineAtFault(string text, string expected)
    {
        // Assert.Throws wants exactly this type, so an exception leaking out of the JSON reader
        // would fail the test.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(new StringReader(text)));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }
}
