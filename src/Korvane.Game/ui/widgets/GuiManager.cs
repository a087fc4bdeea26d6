using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// Shared UI plumbing: the error channel of the whole game (a recorded non-fatal error titled "Error", nothing shown
/// to the player), the widget toolkit's UI root and camera, screen rectangles and position conversions.
/// </summary>
public partial class GuiManager : Component
{
    public const string k_SortingLayer_UI = "Screen UI";
    public const string k_SortingLayer_Default = "Default";

    public static bool ForceClosePopupEnable;
    public static readonly Queue<DevMessage> MessageQueue = new();
    public static bool s_errorsEnabled = true;
    private static SceneNode? s_uiRoot;
    private static Camera? m_uiCamera;

    /// <summary>The camera of the UI effects (none yet: the main camera stands in).</summary>
    public static Camera? UIVFXCamera;

    // ------------------------------------------------------------ errors

    public static void ErrorMessage(string? message)
    {
        try { ErrorReporting.RecordException("Error", message ?? ""); } catch { /* never fails */ }
    }

    /// <summary>The same as <see cref="ErrorMessage(string)"/>; the trace switch has no effect.</summary>
    public static void ErrorMessage(string? message, bool showTrace)
    {
        _ = showTrace;
        ErrorMessage(message);
    }

    public static void ErrorMessage(Exception? exception)
    {
        try { ErrorReporting.RecordException(exception); } catch { /* never fails */ }
    }

    /// <summary>Records the caught exception; the message is not used.</summary>
    public static void ErrorMessage(Exception? exception, string? message)
    {
        _ = message;
        ErrorMessage(exception);
    }

    public static void Message(string? message) => _ = message;
    /// <summary>
    /// Queues a message for the developer console. Without the developer tools nothing reads the queue, so nothing is
    /// queued; with them at most <see cref="DeveloperTools.MaxQueuedMessages"/> wait, the oldest dropped first.
    /// </summary>
    public static void EnqueueMessage(DevMessage? message)
    {
        if (message is null || !DeveloperTools.Installed) return;
        while (MessageQueue.Count >= DeveloperTools.MaxQueuedMessages) MessageQueue.Dequeue();
        MessageQueue.Enqueue(message);
    }
    public static bool IsErrorPopupEnabled() => false;

    // ------------------------------------------------------------ root and camera

    /// <summary>The toolkit's UI root of the screen layout (the popup layer's), or the first screen root; none logs.</summary>
    public static SceneNode? UIRoot
    {
        get
        {
            if (s_uiRoot.IsAlive()) return s_uiRoot;
            s_uiRoot = null;
            if (!Engine.IsRunning) return null;
            var found = UIPanelManager.Exists ? UIPanelManager.Instance?.Node.GetComponentInParent<UiRoot>(true) : null;
            found ??= Scenes.FindFirst<UiRoot>();
            if (found is null)
            {
                EngineLog.Error("GuiManager: an instance of the UI root is needed in the scene, but there is none.");
                return null;
            }
            return s_uiRoot = found.Node;
        }
    }

    public static Vector3 k_Vitr_UIRootScale => UIRoot?.LocalScale ?? Vector3.One;

    /// <summary>The camera under the UI root, or none (logged).</summary>
    public static Camera? UICamera
    {
        get
        {
            if (m_uiCamera.IsAlive()) return m_uiCamera;
            m_uiCamera = null;
            if (UIRoot is not { } root) return null;
            var cam = root.GetComponent<Camera>() ?? root.GetComponentInChildren<Camera>(true);
            if (cam is null)
            {
                EngineLog.Error("GuiManager: a camera under the UI root is needed in the scene, but there is none.");
                return null;
            }
            return m_uiCamera = cam;
        }
    }

    public static bool Aspect16x9 => GameLoader.UseAspect16x9;
    public static bool Aspect4x3 => GameLoader.UseAspect4x3;
    public static float DPI => Engine.IsRunning ? Screen.Dpi : 0;

    private static Camera? MainCamera => CameraManager.Camera ?? Camera.Main;

    // ------------------------------------------------------------ layout

    /// <summary>Anchors a backdrop sprite to cover the target plus 5 units on every side.</summary>
    public static void StretchBackdropSpriteAcrossScreen(Widget? sprite, SceneNode? target)
    {
        if (sprite is null || target is null) return;
        sprite.SetAnchor(target, 0, -5, 0, -5, 1, 5, 1, 5);
        sprite.ResetAndUpdateAnchors();
        sprite.SetAnchor(target, 0, -5, 0, -5, 1, 5, 1, 5);
    }

    /// <summary>The pixel rectangle of a part of the screen given by ratios, each value cut to a whole number.</summary>
    public static RectF GetScreenSpaceRectByRatio(float sx, float sy, float ex, float ey)
    {
        float w = ScreenW, h = ScreenH;
        return new RectF(MathF.Truncate(w * sx), MathF.Truncate(h * sy), MathF.Truncate((ex - sx) * w), MathF.Truncate((ey - sy) * h));
    }

    /// <summary>A centred pixel rectangle of a size; one larger than the screen starts at the corner.</summary>
    public static RectF GetScreenSpaceRectOfSize(int w, int h) =>
        new(Math.Max(0, (ScreenWi - w) / 2), Math.Max(0, (ScreenHi - h) / 2), w, h);

    public static Vector3 GetScreenCenterInScreenSpace() => new(ScreenW / 2f, ScreenH / 2f, 0);

    public static Vector3 GetScreenCenterInWorldSpace() =>
        MainCamera is { } cam ? cam.ScreenToWorldPoint(GetScreenCenterInScreenSpace()) : Vector3.Zero;

    public static float GuiPixelsToScreenPixels(int pixels)
    {
        if (UICamera is not { } ui) return 0;
        return ui.WorldToScreenPoint(new Vector3(pixels, 0, 0)).X * k_Vitr_UIRootScale.X;
    }

    /// <summary>The point in the UI effects' world under a UI node.</summary>
    public static Vector3 GetUIParticleWorldSpacePositionOfGUI(SceneNode? node)
    {
        if (UICamera is not { } ui || (UIVFXCamera ?? MainCamera) is not { } fx) return Vector3.Zero;
        var p = node.IsAlive() ? node!.Position : Vector3.Zero;
        return fx.ScreenToWorldPoint(ui.WorldToScreenPoint(p) with { Z = 0 });
    }

    private static float ScreenW => Engine.IsRunning ? Screen.Width : 0;
    private static float ScreenH => Engine.IsRunning ? Screen.Height : 0;
    private static int ScreenWi => Engine.IsRunning ? Screen.Width : 0;
    private static int ScreenHi => Engine.IsRunning ? Screen.Height : 0;
}
