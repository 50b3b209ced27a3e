using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.UI;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Scenes;

/// <summary>The pieces every match scene wires the same way: the match controller and a chase camera on a pivot arm.</summary>
public static class MatchSceneKit
{
    /// <summary>The viewport of player 1's view (the left half on a split screen) and of player 2's (the right half).</summary>
    public static Rect PlayerView(int player, bool split)
        => !split ? new Rect(0f, 0f, 1f, 1f) : player == 1 ? new Rect(0f, 0f, 0.5f, 1f) : new Rect(0.5f, 0f, 0.5f, 1f);

    /// <summary>The scene's match controller with its settings, spawn points, chase cameras and game-over banner.</summary>
    public static ZRK_GameplayHandler Match(Mode mode, GameType type, DayType day, Transform spawn1, Transform spawn2,
        ZRK_VehicleCamera camera1, ZRK_VehicleCamera? camera2, GameplayScreenBuilder.Screen screen)
    {
        var match = new GameObject("Gameplay Handler").AddComponent<ZRK_GameplayHandler>();
        match.mode = mode;
        match._gameType = type;
        match._dayType = day;
        match.spawnPoint = spawn1;
        match.spawnPoint2 = spawn2;
        match.vehicleCamera = camera1;
        match.vehicleCamera2 = camera2;
        match.MyOWNgameoverUI = screen.GameOverBanner;
        return match;
    }

    /// <summary>How a pivot-arm chase camera sits and sees.</summary>
    /// <param name="Arm">The camera's place on the arm, from the pivot (the rig follows the vehicle at its camera configuration's distance).</param>
    /// <param name="ArmPitch">Extra downward tilt of the camera on the arm, degrees.</param>
    /// <param name="FarClip">Far clip plane, metres.</param>
    /// <param name="Fov">The field of view the camera starts with and its chase range, on a full screen.</param>
    /// <param name="SplitFov">The same on half a screen.</param>
    /// <param name="WallGuard">Pull the camera in when something comes between it and the pivot.</param>
    public sealed record ArmRig(Vector3 Arm, float ArmPitch, float FarClip, (float start, float min, float max) Fov,
        (float start, float min, float max) SplitFov, bool WallGuard);

    /// <summary>A chase camera whose camera sits back on an arm from a pivot under the rig, as <paramref name="rig"/> says.</summary>
    public static ZRK_VehicleCamera ChaseCamera(string name, Rect viewport, bool listener, ArmRig rig)
    {
        var root = new GameObject(name);
        var pivot = new GameObject(name + " Pivot");
        pivot.transform.SetParent(root.transform, false);
        var cameraObject = new GameObject(name + " View") { tag = Tags.MainCamera };
        cameraObject.transform.SetParent(pivot.transform, false);
        cameraObject.transform.localPosition = rig.Arm;
        if (rig.ArmPitch != 0f)
            cameraObject.transform.localRotation = Quaternion.Euler(rig.ArmPitch, 0f, 0f);
        var cam = cameraObject.AddComponent<Camera>();
        cam.rect = viewport;
        cam.farClipPlane = rig.FarClip;
        var fov = viewport.width < 1f ? rig.SplitFov : rig.Fov;
        cam.fieldOfView = fov.start;
        cameraObject.AddComponent<FlareLayer>();
        if (listener)
            cameraObject.AddComponent<AudioListener>();
        var chase = root.AddComponent<ZRK_VehicleCamera>();
        chase.minimumFOV = fov.min;
        chase.maximumFOV = fov.max;
        if (rig.WallGuard)
            root.AddComponent<ZRK_ProtectCameraFromWallClip>();
        return chase;
    }
}
