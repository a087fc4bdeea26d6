using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The short line the game shows when a rewarded video pays nothing (closed early, failed, or none available), above
/// every screen for a few seconds. One at a time: a newer notice replaces the one on screen.
/// </summary>
public static class VideoAdNotice
{
    public const string RootName = "VideoAdNotice";
    public const string ClosedEarlyText = "Video closed early: no reward.";
    public const string FailedText = "The video could not be played: no reward.";
    public const string NoneReadyText = "No video is available right now: no reward.";
    public const double Seconds = 3;

    private static UiRoot? s_root;

    /// <summary>The text on screen now, or null.</summary>
    public static string? Current => s_root is { IsDestroyed: false } r ? r.Node.GetComponentInChildren<UiLabel>()?.Text : null;

    /// <summary>How a notice is shown (tests may record instead).</summary>
    public static Action<string> Show = DefaultShow;

    private static void DefaultShow(string text)
    {
        if (!global::Korvane.Engine.Engine.IsRunning) return;
        if (s_root is { IsDestroyed: false } old) SceneNode.Destroy(old.Node);
        var root = UiRoot.Create(RootName);
        root.CameraDepth = VideoAdPanel.CameraDepth - 0.5f;
        SceneNode.DontDestroyOnLoad(root.Node);
        var band = DialogTemplates.Sprite(root.Node, "White", new Vector3(0, -600, 0), 1300, 110, SpriteType.Simple, 0);
        band.Color = new Color(0.1f, 0.08f, 0.08f, 0.85f);
        var label = DialogTemplates.Label(root.Node, "Text", 46, Color.White, new Vector3(0, -600, 0), 1240, 100);
        label.Depth = 1;
        label.Text = text;
        root.Node.AddComponent<Expiry>().EndsAt = Time.RealtimeSinceStartup + Seconds;
        s_root = root;
    }

    private sealed class Expiry : Component
    {
        public double EndsAt;

        protected override void Update()
        {
            if (Time.RealtimeSinceStartup >= EndsAt) SceneNode.Destroy(Node);
        }
    }

    internal static void ResetForTests() => Show = DefaultShow;
}
