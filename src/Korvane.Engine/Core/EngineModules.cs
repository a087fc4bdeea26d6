namespace Korvane.Engine;

/// <summary>Attaches the engine's optional modules to a freshly started engine. One line per module.</summary>
internal static class EngineModules
{
    internal static void Attach(Engine engine)
    {
        ContentModule.Attach(engine);
        MotionModules.Attach(engine);
        ArtLibrary.Attach(engine);
        AudioModule.Attach(engine);
        UiSystem.Attach(engine);
        _ = engine;
    }
}
