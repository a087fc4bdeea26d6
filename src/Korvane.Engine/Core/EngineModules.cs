namespace Korvane.Engine;

/// <summary>Attaches the engine's optional modules to a freshly started engine. One line per module.</summary>
internal static class EngineModules
{
    internal static void Attach(Engine engine)
    {
        MotionModules.Attach(engine);
        // content, templates and web requests
        // text and fonts
        // art, atlases and materials
        // audio
        // ui toolkit
        _ = engine;
    }
}
