namespace Korvane.Engine;

/// <summary>Attaches the engine's optional modules to a freshly started engine. One line per module.</summary>
internal static class EngineModules
{
    internal static void Attach(Engine engine)
    {
        // tweens and animator
        // content, templates and web requests
        // text and fonts
        ArtLibrary.Attach(engine);
        // audio
        // ui toolkit
        _ = engine;
    }
}
