/*
 * Opens the real window itself, then starts an engine host that has Raylib input and audio but
 * only a HeadlessWindow. The LoadScene callback builds the HUD and pause panel once; the loop then
 * advances the host and lets the UI renderer draw the result. InitWindow has to come before any
 * drawing, and the screen has to be captured before CloseWindow.
 */
#:project ../src/Dravimo.Desktop/Dravimo.Desktop.csproj
// Opens a window with the pause panel and a small HUD drawn by the Raylib UI backend, and writes a screenshot.
// Usage (no display here: under a virtual X server): xvfb-run -a dotnet run tools/ui-smoke.cs -- OUT.png [frames]
using System.Numerics;
using Dravimo.Desktop.Audio;
using Dravimo.Desktop.Input;
using Dravimo.Desktop.Ui;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Raylib_cs;

var output = args.Length > 0 ? args[0] : "ui-smoke.png";
// Text that is not a whole number throws here, before a window opens; zero or less skips the loop.
var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Dravimo UI smoke");
var audio = new RaylibAudioBackend();
// The size repeats the one given to InitWindow, and the backdrop below relies on it too, so change
// them together.
using var host = EngineHost.Start(new HostOptions { InputBackend = new RaylibInputBackend(), Audio = audio, Window = new HeadlessWindow(1280, 720), EchoLogToConsole = true });
using var ui = new RaylibUiRenderer(host.Logger);
host.Logger.Info($"Fonts: regular {ui.Fonts.RegularPath ?? "built-in"}, bold {ui.Fonts.BoldPath ?? "built-in"}.");
host.LoadScene("UI smoke", _ =>
{
    new GameObject("Listener").AddComponent<AudioListener>();
    var hud = UiFactory.CreateCanvas("HUD");
    var battery = UiFactory.CreateBar(hud.transform, "Battery", new Vector2(260, 28), UiPalette.Good);
    // Measured from the top left corner, with negative y going down. The icon spans 20 to 60
    // across, leaving a gap of 10 before the bar, and both are centred 44 below the top edge.
    battery.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(70, -30), new Vector2(260, 28), new Vector2(0, 1));
    battery.value = 0.7f;
    var icon = UiFactory.CreateImage(hud.transform, "Battery Icon", Icons.Battery, Dravimo.Engine.Color.white, new Vector2(40, 40));
    icon.rectTransform.Place(new Vector2(0, 1), new Vector2(20, -24), new Vector2(40, 40), new Vector2(0, 1));
    var coin = UiFactory.CreateImage(hud.transform, "Coin", Icons.Coin, Dravimo.Engine.Color.white, new Vector2(40, 40));
    coin.rectTransform.Place(new Vector2(0, 1), new Vector2(20, -74), new Vector2(40, 40), new Vector2(0, 1));
    var coins = UiFactory.CreateText(hud.transform, "Coins", "1,250", 30, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(200, 40));
    coins.fontStyle = FontStyle.Bold;
    coins.gameObject.AddComponent<Shadow>();
    coins.rectTransform.Place(new Vector2(0, 1), new Vector2(70, -74), new Vector2(200, 40), new Vector2(0, 1));
    var fire = UiFactory.CreateHoldButton(hud.transform, "Fire", Icons.Weapon, new Vector2(96, 96));
    // Anchored to the bottom right, so a negative x moves the button inwards.
    fire.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(96, 96), new Vector2(1, 0));
    var arrow = UiFactory.CreateImage(hud.transform, "Arrow", Icons.Arrow, UiPalette.Accent, new Vector2(64, 64));
    arrow.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(64, 64));
    // About 34 degrees of tilt, which makes the renderer draw a rotated image.
    arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f);
    var wrapped = UiFactory.CreateText(hud.transform, "Hint", "Drive to the hospital before the battery runs out. Hold the red button to fire.", 20, UiPalette.Text, TextAnchor.LowerLeft, new Vector2(360, 80));
    wrapped.rectTransform.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(360, 80), Vector2.Zero);
    UiDemo.BuildPausePanel(new PausePanelOptions { openAtStart = true });
});
// Closing the window ends the loop early, but the screenshot is still taken.
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Raylib_cs.Color(120, 170, 220, 255));
    Raylib.DrawRectangle(0, 420, 1280, 300, new Raylib_cs.Color(90, 140, 80, 255));
    // Each frame advances a fixed step whatever the real speed, so 30 frames make half a second.
    // It runs before the UI is drawn so that the picture shows this frame's state, over the
    // backdrop already painted.
    host.RunFrame(1f / 60f);
    ui.Draw(host);
    Raylib.EndDrawing();
}
// The image lives in native memory, which the garbage collector does not free, hence the explicit
// unload after export.
var image = Raylib.LoadImageFromScreen();
Raylib.ExportImage(image, output);
Raylib.UnloadImage(image);
host.Logger.Info($"Screenshot written to {output}; frame stats {host.Stats.MeanFrameMs:0.00} ms mean.");
Raylib.CloseWindow();
