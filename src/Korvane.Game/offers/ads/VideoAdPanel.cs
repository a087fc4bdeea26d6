/*
 * Builds a full-window scene overlay in code and runs it from a clock deadline fixed when it
 * opens. Open calls the private constructor, which creates the nodes, attaches a Ticker and does a
 * first Refresh. After that the Ticker calls Refresh on each update while the panel is open.
 * Refresh detects the end of the time, reports completion and updates the texts; Close tears the
 * nodes down and reports the closing. When both callbacks run, completion comes before closing.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Data;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The fake provider's "video": a panel over the whole window, above every game screen, with a picture, a count-down
/// and a close button. Closing before the count-down ends skips the video; once it has run out the reward is earned
/// (exactly once) and closing ends the video. A panel opened to play to the end closes itself.
/// </summary>
public sealed class VideoAdPanel
{
    public const string RootName = "VideoAdPanel";
    /// <summary>
    /// VideoAdNotice subtracts 0.5 from this depth for its own root, so changing it moves the
    /// notices too.
    /// </summary>
    public const float CameraDepth = 61;
    public const string HeadText = "Sponsored video", CountdownText = "Reward in {0} s", EarnedText = "Reward earned!", CloseCaption = "Close", SkipCaption = "Skip";
    public const string PictureKind = "Dreamflower_5";

    private readonly UiRoot root;
    private readonly DateTime endsAt;
    private readonly bool autoClose;
    /// <summary>
    /// Each callback is set to null before it is invoked, so it runs at most once even if it calls
    /// back into the panel.
    /// </summary>
    private Action? onCompleted, onClosed;
    /// <summary>
    /// The starting value matches no count, so the first Refresh writes both texts.
    /// </summary>
    private int lastShown = int.MinValue;

    public UiLabel Countdown { get; }
    public UiLabel CloseLabel { get; }
    public UiButton CloseButton { get; }
    public bool Completed { get; private set; }
    public bool IsOpen => !closed && !root.IsDestroyed;
    /// <summary>
    /// Set before the root is destroyed, so IsOpen turns false at once, whatever IsDestroyed
    /// reports at that moment.
    /// </summary>
    private bool closed;

    private VideoAdPanel(double seconds, bool autoClose, Action onCompleted, Action onClosed)
    {
        this.autoClose = autoClose;
        this.onCompleted = onCompleted;
        this.onClosed = onClosed;
        endsAt = VxDate.UtcNow.AddSeconds(seconds);
        root = UiRoot.Create(RootName);
        root.CameraDepth = CameraDepth;
        // Keeps the panel, and with it the pending callbacks, alive across a scene load.
        SceneNode.DontDestroyOnLoad(root.Node);

        var backdrop = DialogTemplates.Sprite(root.Node, "White", Vector3.Zero, 8000, 1600, SpriteType.Simple, 0);
        backdrop.Color = new Color(0.05f, 0.06f, 0.1f, 0.96f);
        backdrop.Node.AddComponent<UiCollider>().BlocksPointer = true;

        var screen = DialogTemplates.Sprite(root.Node, "White", new Vector3(0, 40, 0), 1500, 820, SpriteType.Simple, 1);
        screen.Color = Color.FromHex("7ec8e3");
        var ground = DialogTemplates.Sprite(root.Node, "White", new Vector3(0, -250, 0), 1500, 240, SpriteType.Simple, 2);
        ground.Color = Color.FromHex("6fb35a");
        DialogTemplates.Sprite(root.Node, "Icon_Star", new Vector3(-520, 300, 0), 150, 150, SpriteType.Simple, 3);
        DialogTemplates.Sprite(root.Node, "Icon_Star", new Vector3(560, 260, 0), 110, 110, SpriteType.Simple, 3);
        var picture = new SceneNode("Picture", root.Node) { LocalPosition = new Vector3(0, 20, 0) };
        var host = picture.AddComponent<UiSpriteHost>();
        host.Width = 420; host.Height = 420; host.Depth = 5;
        var icon = picture.AddComponent<Component_Vitr_DrawnObjectIcon>();
        // Without this definition the picture stays empty and the count-down still works.
        if (MatchObjectDefinition.Definitions.ContainsKey(PictureKind)) DrawnObject.CreateIcon_ForVitr(PictureKind, icon, false);

        var head = DialogTemplates.Label(root.Node, "Head", 54, Color.White, new Vector3(0, 390, 0), 1200, 80);
        head.Text = HeadText;
        head.Effect = LabelEffect.Shadow; head.EffectDistance = new Vector2(3, 3); head.EffectColor = new Color(0, 0, 0, 0.5f);
        head.Depth = 6;
        Countdown = DialogTemplates.Label(root.Node, "Countdown", 60, Color.White, new Vector3(0, -300, 0), 1000, 90);
        Countdown.Effect = LabelEffect.Shadow; Countdown.EffectDistance = new Vector2(3, 3); Countdown.EffectColor = new Color(0, 0, 0, 0.5f);
        Countdown.Depth = 6;

        CloseButton = DialogTemplates.Button(root.Node, "CloseButton", "Button_Red", new Vector3(620, 390, 0), 240, 100, out var caption);
        CloseLabel = caption;
        CloseButton.OnClick.Add(Close);
        root.Node.AddComponent<Ticker>().Panel = this;
        // With zero or negative seconds, onCompleted runs here, before Open has returned the
        // panel; with autoClose, onClosed does too.
        Refresh();
    }

    /// <summary>Opens the panel; <paramref name="onCompleted"/> runs when the count-down ends, <paramref name="onClosed"/> when it goes.</summary>
    public static VideoAdPanel Open(double seconds, bool autoClose, Action onCompleted, Action onClosed) => new(seconds, autoClose, onCompleted, onClosed);

    /// <summary>
    /// Computed from the deadline rather than summed per frame, so slow or missed frames do not
    /// lengthen the video.
    /// </summary>
    public double SecondsLeft => Math.Max(0, (endsAt - VxDate.UtcNow).TotalSeconds);

    private void Refresh()
    {
        if (!Completed && SecondsLeft <= 0)
        {
            // Set before the callback, which therefore already sees Completed as true.
            Completed = true;
            var done = onCompleted;
            onCompleted = null;
            done?.Invoke();
        }
        // Rounds up, so 4.2 seconds left shows 5; -1 stands for the earned state. Texts change
        // only when this number does.
        int shown = Completed ? -1 : (int)Math.Ceiling(SecondsLeft);
        if (shown != lastShown)
        {
            lastShown = shown;
            Countdown.Text = Completed ? EarnedText : string.Format(CultureInfo.InvariantCulture, CountdownText, shown);
            CloseLabel.Text = Completed ? CloseCaption : SkipCaption;
        }
        if (Completed && autoClose) Close();
    }

    /// <summary>Ends the video: skipped before the count-down ran out, finished after.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        closed = true;
        SceneNode.Destroy(root.Node);
        // After a skip this drops the unused completion callback, so the reward can no longer be
        // reported.
        onCompleted = null;
        var whenClosed = onClosed;
        onClosed = null;
        whenClosed?.Invoke();
    }

    private sealed class Ticker : Component
    {
        public VideoAdPanel? Panel;

        protected override void Update()
        {
            // Also covers an update that comes before Panel is assigned.
            if (Panel is not { IsOpen: true } p) return;
            if (Game.AndroidBackButtonOrESCPressed)
            {
                Game.ConsumeBackButtonPress();
                // Runs instead of Refresh, so a press in the very frame the time runs out still
                // counts as a skip.
                p.Close();
                return;
            }
            p.Refresh();
        }
    }
}
