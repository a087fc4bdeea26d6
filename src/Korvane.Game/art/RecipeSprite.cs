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
            // Packed from where the pixels lie: a drawing made ahead is not copied out of its batch first.
            return ArtRecipes.RenderWith(name, recipe, width, height, ArtParams.Parse(parameters),
                (rgba, w, h, border) => ArtLibrary.Atlas.Add(name, w, h, rgba, null, pixelsPerUnit, border));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            EngineLog.Error(what + " art for '" + name + "' failed: " + e.Message);
            return null;
        }
    }
}
