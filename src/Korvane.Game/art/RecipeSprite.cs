using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The shared last step of the game's recipe-drawn sprite sets: draw the named recipe into this run's atlas.</summary>
internal static class RecipeSprite
{
    /// <summary>
    /// The sprite of a recipe drawn at a size with its parameters, packed into the run's atlas; a recipe that fails is
    /// reported under <paramref name="what"/> and gives no sprite, so the name falls back to the placeholder.
    /// </summary>
    public static Sprite? Render(string name, string recipe, int width, int height, string parameters, float pixelsPerUnit, string what)
    {
        try
        {
            var img = ArtRecipes.Render(name, recipe, width, height, ArtParams.Parse(parameters));
            return ArtLibrary.Atlas.Add(name, img.Width, img.Height, img.Rgba, null, pixelsPerUnit, img.Border);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            EngineLog.Error(what + " art for '" + name + "' failed: " + e.Message);
            return null;
        }
    }
}
