/*
 * Offers one match object in exchange for watching a rewarded video. Show registers the template,
 * then stacks the popup; Build makes the scene nodes and wires the buttons, and Init later fills
 * them from the definition. Cancel and confirm each send a funnel step. The object is not handed
 * over here: OnWatched, supplied by the caller, runs only after a successful video.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>What the free level item popup offers: the object, and what to do once its video was watched.</summary>
public sealed class ModalWatchRVForLevelRewardDefinition : PopupDefinition
{
    public const string Template = "ModalDialog_WatchRVForLevelReward";
    public MatchObjectDefinition Reward { get; }
    public Action? OnWatched { get; }

    public ModalWatchRVForLevelRewardDefinition(MatchObjectDefinition reward, Action? onWatched) : base(Template)
    {
        Reward = reward;
        OnWatched = onWatched;
        SetReactExternalTap(true);
    }
}

/// <summary>
/// The free level item for a video: the item's picture, a close button and OK. OK plays a "level_reward" video; only
/// a video of that tag watched to its end makes the item free (the stored callback).
/// </summary>
public sealed class Modal_WatchRVForLevelReward : Popup
{
    public const string VideoTag = VxAds.TagLevelReward;
    public const string FunnelType = "item_reward";

    public Component_Vitr_DrawnObjectIcon? mainIcon;
    public UiLabel? header, okLabel;
    public ModalWatchRVForLevelRewardDefinition? Offer;

    public static void Show(ModalWatchRVForLevelRewardDefinition offer)
    {
        // Registration must come first, since the popup is built from the template its definition
        // names. Without a popup manager the call ends quietly and OnWatched never runs.
        Register();
        if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.ShowPopup(offer, PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // A definition of another type leaves Offer null: the icon stays unset, funnel events
        // carry an empty item name and OK has no callback to run.
        Offer = definition as ModalWatchRVForLevelRewardDefinition;
        if (header is not null) header.Text = Component_VideoSnowFlakeRoom.Text("Dialogs/WatchRVForLevelReward_Title", "Free with a video");
        if (okLabel is not null) okLabel.Text = Component_VideoSnowFlakeRoom.Text("Dialogs/Watch_Short_Video", "Watch a video");
        if (Offer is not null && mainIcon is not null) DrawnObject.CreateIcon_ForVitr(Offer.Reward.BlueprintName, mainIcon, false);
    }

    private void Funnel(string step) =>
        VxAnalyticsHelper.SendRewardedFunnelEvent(FunnelType, step, Game.CurrentLevel?.ID ?? "", Offer?.Reward.BlueprintName ?? "", "", 0);

    public void OnClickClose()
    {
        Funnel("cancel");
        HideAsClosed();
    }

    public void OnClickOk()
    {
        // The local ties the video's callback to this offer, so it does not depend on what the
        // field holds when the video ends.
        var offer = Offer;
        HideAsAccepted();
        Funnel("confirm");
        VxAds.ShowRewardedVideo(VideoTag, null, (tag, _, ok) =>
        {
            // By now the popup is already hidden, so a failed or foreign video simply ends here:
            // no callback and no second try from this popup.
            if (tag != VideoTag || !ok) return;
            offer?.OnWatched?.Invoke();
        });
    }

    // ---- template ----

    public static void Register()
    {
        // Makes repeated calls harmless, so Show can call this each time.
        if (Templates.Exists(ModalWatchRVForLevelRewardDefinition.Template)) return;
        Templates.Register(ModalWatchRVForLevelRewardDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        const int w = 820, h = 700;
        var (popup, window, title, _) = DialogTemplates.Frame<Modal_WatchRVForLevelReward>(b, w, h, static x => x.OnClickClose);
        popup.header = title;
        DialogTemplates.Sprite(window, "Panel", new Vector3(0, 60, 0), 300, 300, SpriteType.Sliced, 1).Color = new Color(0.82f, 0.93f, 1f, 1f);
        var icon = new SceneNode("Icon", window) { LocalPosition = new Vector3(0, 60, 0) };
        var host = icon.AddComponent<UiSpriteHost>();
        host.Width = 230; host.Height = 230; host.Depth = 4;
        popup.mainIcon = icon.AddComponent<Component_Vitr_DrawnObjectIcon>();
        // Placed from the window's centre: with h = 700 the button sits at y = -350 + 100 = -250.
        var ok = DialogTemplates.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 380, 120, out var caption);
        popup.okLabel = caption;
        ok.OnClick.Add(popup.OnClickOk);
    }
}
