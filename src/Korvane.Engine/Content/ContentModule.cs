namespace Korvane.Engine;

/// <summary>Attaches content, templates, bundles, web requests, the application services and the reactive bridge.</summary>
internal static class ContentModule
{
    internal static void Attach(Engine engine)
    {
        Resources.ResetForEngine();
        Templates.ResetForEngine();
        AssetBundles.ResetForEngine();
        QualitySettings.ResetForEngine();
        engine.App.Quitting += WebRequest.AbortAll;
        ReactiveBridge.Attach(engine);
    }
}
