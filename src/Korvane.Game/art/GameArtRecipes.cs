namespace Zarvo.Korvane;

/// <summary>
/// The game's own art recipes, all at once. Each art class otherwise registers its recipes when first used (with its
/// sprite names); the windowed start registers them all before the engine starts, so that the start's drawings made
/// by the game's recipes can be drawn ahead on other cores as well as the engine's. Only the recipes are registered
/// here: the sprite names keep their order of first use.
/// </summary>
public static class GameArtRecipes
{
    public static void RegisterAll()
    {
        LandMarkArt.RegisterRecipes();
        LandMarkScreenArt.RegisterRecipes();
        LevelScreenArt.RegisterRecipes();
        ObjectMarkArt.RegisterRecipes();
        GuideArt.RegisterRecipes();
        NotebookArt.RegisterRecipes();
        ChallengeArt.RegisterRecipes();
        ChapterMenuArt.RegisterRecipes();
        WorldMapArt.RegisterRecipes();
    }
}
