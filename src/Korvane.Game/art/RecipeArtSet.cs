using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The once-only bookkeeping every recipe-drawn sprite set shares: its recipes are registered once (safe before the
/// engine starts, so the launch can draw them ahead), and its name resolver joins the sprite lookup once, on first use.
/// </summary>
internal sealed class RecipeArtSet
{
    private readonly Action registerRecipes;
    private readonly Func<string, Sprite?> resolver;
    private bool registered, recipesRegistered;

    public RecipeArtSet(Action registerRecipes, Func<string, Sprite?> resolver)
    {
        this.registerRecipes = registerRecipes;
        this.resolver = resolver;
    }

    /// <summary>Registers the recipes and adds the resolver, once.</summary>
    public void Ensure()
    {
        if (registered) return;
        registered = true;
        RegisterRecipes();
        Sprites.AddResolver(resolver);
    }

    /// <summary>Registers the set's recipes (the drawings alone, not the sprite names they give), once.</summary>
    public void RegisterRecipes()
    {
        if (recipesRegistered) return;
        recipesRegistered = true;
        registerRecipes();
    }
}
