namespace Korvane.Engine;

/// <summary>The system clipboard, through the backend (headless: in memory).</summary>
public static class Clipboard
{
    /// <summary>The clipboard text; "" when there is none or no engine is running.</summary>
    public static string Text
    {
        get
        {
            var e = Engine.CurrentOrNull;
            if (e is null) return "";
            try { return e.Backend.GetClipboard() ?? ""; }
            catch (Exception ex) { EngineLog.Exception(ex, "clipboard read"); return ""; }
        }
        set
        {
            var e = Engine.CurrentOrNull;
            if (e is null) { EngineLog.Warning("No engine is running; the clipboard was not set."); return; }
            try { e.Backend.SetClipboard(value ?? ""); }
            catch (Exception ex) { EngineLog.Exception(ex, "clipboard write"); }
        }
    }
}
