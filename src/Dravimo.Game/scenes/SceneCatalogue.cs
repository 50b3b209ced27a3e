using Dravimo.Engine;

namespace Dravimo.Game.Scenes;

/// <summary>The scene list in build order.</summary>
public static class SceneCatalogue
{
    public const string TestDrive = "Test Drive";

    public static SceneList Create() => new(new SceneDefinition(TestDrive, TestDriveScene.Build));
}
