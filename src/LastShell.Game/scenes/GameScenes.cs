using LastShell.Game.match;

namespace LastShell.Game.scenes;

/// <summary>Every scene of the game, registered under its name; the menu comes first.</summary>
public static class GameScenes
{
    public const string First = MenuScene.Name;

    public static void Register(World world)
    {
        world.RegisterScene(MenuScene.Name, MenuScene.Build);
        world.RegisterScene(GameScene.Name, GameScene.Build);
        world.RegisterScene(ReplayScene.Name, ReplayScene.Build);
        DemoScene.Register(world);
    }

    /// <summary>The match choice for a run that starts straight in a scene: the game scene alone is a match against the computer.</summary>
    public static void PrepareDirectStart(string scene)
    {
        if (scene == GameScene.Name) Info.LoadBotScene = true;
    }
}
