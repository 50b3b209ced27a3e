/*
 * Ties each scene name to the method that builds it. Create passes the builders as delegates, so
 * listing a scene builds nothing; a builder runs only when its delegate is called. The town,
 * highway and arena classes each appear under several names, one per variant.
 */
using Dravimo.Engine;

namespace Dravimo.Game.Scenes;

/// <summary>The scene list in build order.</summary>
public static class SceneCatalogue
{
    public const string MainMenu = "Zido_DiruRero (MainMenu)";
    /// <summary>
    /// This name is also the start of nearly all the others, so compare whole names, never
    /// prefixes.
    /// </summary>
    public const string Town = "Zido_DiruRero";
    public const string Town2P = "Zido_DiruRero (Town 2P)";
    public const string Highway = "Zido_DiruRero (Highway)";
    public const string Highway2P = "Zido_DiruRero (Highway 2P)";
    public const string Arena = "Zido_DiruRero (Arena)";
    public const string Arena2P = "Zido_DiruRero (Arena 2P)";
    public const string HighwayNight = "Zido_DiruRero (Highway Night)";
    public const string TownNight = "Zido_DiruRero (Town Night)";
    public const string TestDrive = "Test Drive";

    /// <summary>
    /// Entry order is the build order, so moving an entry changes its index.
    /// </summary>
    public static SceneList Create() => new(
        new SceneDefinition(MainMenu, MainMenuScene.Build),
        new SceneDefinition(Town, TownScene.BuildSingle),
        new SceneDefinition(Town2P, TownScene.BuildSplit),
        new SceneDefinition(Highway, HighwayScene.BuildSingle),
        new SceneDefinition(Highway2P, HighwayScene.BuildSplit),
        new SceneDefinition(Arena, ArenaScene.BuildSingle),
        new SceneDefinition(Arena2P, ArenaScene.BuildSplit),
        new SceneDefinition(HighwayNight, HighwayScene.BuildNight),
        new SceneDefinition(TownNight, TownScene.BuildNight),
        new SceneDefinition(TestDrive, TestDriveScene.Build));
}
