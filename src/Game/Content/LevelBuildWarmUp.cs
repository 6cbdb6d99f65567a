namespace Roomrise.Content;

/// <summary>
/// Builds the tutorial level once, out of sight, in a scene of its own that is thrown away at once: the first level
/// the player enters then runs code that is already compiled (the map generator, squares, walls, the physics grid, the
/// navigation bake), so entering it does not stall a drawn frame. It runs while the game starts, before the first frame.
/// </summary>
public static class LevelBuildWarmUp
{
    public static void Run(LevelContent content)
    {
        using var scene = HeadlessLevelScene.Create(content.CreateElementsData(), content.SquadViews, seed: 0);
        scene.BuildLevel(content.LoadTutorial());
        // The end of the frame destroys the level: warms the clearing too.
        scene.LevelService.Refresh();
        scene.World.Tick(0f);
    }
}
