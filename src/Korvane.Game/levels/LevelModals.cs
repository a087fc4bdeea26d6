/*
 * Decides by chance whether a goal reward brings a purple star, and drives three level popups and
 * three small HUD components. Each popup follows one path: RegisterTemplate hands its Build to
 * Templates under the template's name, Build creates the nodes, fills the popup's public fields
 * and wires the buttons, and Init writes the texts and plays the opening. Init null-checks those
 * widget fields, so a layout may leave some out. The video offer goes further: it sends a request
 * through a replaceable delegate and takes the answer in a callback, which advances the goal and
 * refreshes or closes the popup. The HUD components act on the running level's state or on a Show
 * call.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// Whether a goal's fallen-star reward brings a purple star along: never without purchases, in event or challenge
/// levels or during the guide; else a chance set by the purple-star test, for some variants growing with the
/// level's energy cost.
/// </summary>
public static class PurpleStarManager
{
    /// <summary>
    /// The first value is the fallback for any test setting outside 1 to 6; the three flat ones
    /// serve settings 1 to 3 and ignore the energy cost.
    /// </summary>
    public const float K_CHANCE_OF_RAVOVIDU_STAR = 0.05f, K_FLAT_CHANCE_LOW = 0.01f, K_FLAT_CHANCE_MID = 0.025f, K_FLAT_CHANCE_HIGH = 0.1f;
    /// <summary>
    /// Each of the three tables is indexed by energy cost minus one and must keep seven entries,
    /// because ChanceFor clamps its index to 0..6 and not to the table's length.
    /// </summary>
    public static readonly float[] K_CHALICE_BASED_LOW = [0.007f, 0.014f, 0.021f, 0.028f, 0.035f, 0.042f, 0.05f];
    public static readonly float[] K_CHALICE_BASED_MID = [0.014f, 0.028f, 0.0425f, 0.056f, 0.07f, 0.085f, 0.1f];
    public static readonly float[] K_CHALICE_BASED_HIGH = [0.03f, 0.06f, 0.09f, 0.12f, 0.15f, 0.18f, 0.21f];

    /// <summary>The chance for a test setting and a level's energy cost (the cost picks its column, clamped to 1..7).</summary>
    public static float ChanceFor(int setting, int energyCost)
    {
        // Cost 3 gives index 2, so setting 5 answers 0.0425. Cost 0 or below falls back to the
        // first column, and cost 12 stays at the last, index 6.
        int index = Math.Clamp(energyCost - 1, 0, 6);
        return setting switch
        {
            1 => K_FLAT_CHANCE_LOW,
            2 => K_FLAT_CHANCE_MID,
            3 => K_FLAT_CHANCE_HIGH,
            4 => K_CHALICE_BASED_LOW[index],
            5 => K_CHALICE_BASED_MID[index],
            6 => K_CHALICE_BASED_HIGH[index],
            _ => K_CHANCE_OF_RAVOVIDU_STAR,
        };
    }

    /// <summary>Whether the running level may drop a purple star at all.</summary>
    public static bool MayDrop(Level? level) =>
        Game.CanMakePurchase && level is not null && !level.Data.IsEventLevel && !level.Data.IsChallenge && GuideManager.Instance.IsStepFinish;

    /// <summary>
    /// Checks the level first and draws the chance last, so a level that may not drop a star never
    /// reaches the roll. Each call that passes the check draws again, so the answer should be kept
    /// and not asked for twice for one reward.
    /// </summary>
    public static bool CanCreatePurpleStar()
    {
        var level = Game.CurrentLevel;
        if (!MayDrop(level)) return false;
        // MayDrop has already refused a null level, which is what lets level! stand here. The test
        // setting is read at each call, so a changed setting applies from the next roll.
        return Globals.Chance(ChanceFor(KorvaneAppConfig.PURPLE_STARS_AB_TEST, level!.Data.EnergyCost));
    }
}

/// <summary>How many rewards wait at home, from the world map's level-loot button.</summary>
public sealed class Component_Vitr_Modal_LevelLootInfo : Popup
{
    public const string Template = "ModalLevelLoot";
    public UiLabel? m_labelCount, m_labelBody, Header;
    public ControlPopupAnimation? OpenAnimation;

    public override void Init(PopupDefinition definition)
    {
        // A negative count is shown as 0, and the same clamped number picks the wording for the
        // count below.
        int count = Math.Max(0, Component_Vitr_LevelLootWorldButton.CurrentLevelRewardCount);
        if (m_labelCount is not null) m_labelCount.Text = count.ToString(CultureInfo.InvariantCulture);
        // The body takes its number from the count label's text, so that label must be filled
        // first; with no count label the placeholder becomes empty. Replace is used instead of a
        // format call, so a translation without "{0}" or with stray braces still shows as written.
        if (m_labelBody is not null)
            m_labelBody.Text = LevelScreenParts.Text(ScriptLocalization.ForCount("Script/Dialog_LevelLootInfo_Body", count), "{0} rewards are waiting for you at home.")
                .Replace("{0}", m_labelCount?.Text ?? "", StringComparison.Ordinal);
        base.Init(definition);
        LevelScreenParts.PlayOpen(OpenAnimation);
    }

    public void Event_Close() => Hide(true, true, true, false, false, true);

    public static void RegisterTemplate() => Templates.Register(Template, Build);

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_Vitr_Modal_LevelLootInfo>(b);
        int w = 900, h = 620;
        var window = DialogTemplates.Window(b.Node, w, h, out popup.OpenAnimation);
        popup.Header = DialogTemplates.Title(window, w, h);
        popup.Header.Text = LevelScreenParts.Text("Dialogs/LevelLoot_Title", "Level loot");
        // The close box and the Okay button below share one handler, so both ways out behave the
        // same.
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.Event_Close);
        DialogTemplates.Sprite(window, "TreasureChest_2", new Vector3(-140, 80, 0), 150, 150, SpriteType.Simple, 3);
        popup.m_labelCount = DialogTemplates.Label(window, "Count", 90, DialogTemplates.Ink, new Vector3(90, 80, 0), 260, 120);
        popup.m_labelBody = DialogTemplates.Label(window, "Body", 40, DialogTemplates.Ink, new Vector3(0, -80, 0), w - 160, 120);
        DialogTemplates.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 400, 130, out var ok).OnClick.Add(popup.Event_Close);
        ok.Text = LevelScreenParts.Text("Script/Button_Okay", "Okay");
    }
}

/// <summary>The way out of a running challenge: buy items, buy time, or leave anyway (then the level options open).</summary>
public sealed class Modal_ChallengeExit : Popup
{
    public ChallengeExitDefinition? _definition;
    public UiLabel? Header, Body;
    public UiButton? ShopButton, TimeButton;
    public ControlPopupAnimation? OpenAnimation;

    public override void Init(PopupDefinition definition)
    {
        // A definition of another type leaves this null; the popup still opens, but the shop and
        // time buttons then do nothing.
        _definition = definition as ChallengeExitDefinition;
        base.Init(definition);
        if (Header is not null) Header.Text = LevelScreenParts.Text("Dialogs/ChallengeExit_Title", "Leave the challenge?");
        if (Body is not null) Body.Text = LevelScreenParts.Text("Dialogs/ChallengeExit_Body", "The clock is running. Items or more time may still win this zone.");
        // Items come from the shop: until it is built, more time is the one way on, in the middle.
        bool shop = HudFeatures.Shop;
        LevelScreenParts.SetActive(ShopButton?.Node, shop);
        // With the shop on, the time button sits at x 260, mirroring the shop button at -260; with
        // it off, x is 0. The height set in Build is kept. Both cases set x, so the result does
        // not depend on where the button stood before.
        if (TimeButton is not null) TimeButton.Node.LocalPosition = new Vector3(shop ? 260 : 0, TimeButton.Node.LocalPosition.Y, 0);
        LevelScreenParts.PlayOpen(OpenAnimation);
    }

    /// <summary>
    /// This and the time handler only call the definition's callback and leave the popup open;
    /// closing it is up to that callback.
    /// </summary>
    public void OnShopClicked() => _definition?.OnShopClicked?.Invoke();
    public void OnBuyTimeClicked() => _definition?.OnTimeClicked?.Invoke();
    /// <summary>
    /// The one button that ends the popup as accepted. Cancel and the close box use a plain Hide,
    /// so whoever opened the popup can tell leaving from staying.
    /// </summary>
    public void OnExitAnywayClicked() => HideAsAccepted();
    public void OnCancelClicked() => Hide(true, true, true, false, false, true);

    public static void RegisterTemplate() => Templates.Register(ChallengeExitDefinition.Template, Build);

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_ChallengeExit>(b);
        int w = 1200, h = 820;
        var window = DialogTemplates.Window(b.Node, w, h, out popup.OpenAnimation);
        popup.Header = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.OnCancelClicked);
        DialogTemplates.Sprite(window, LevelScreenArt.ClockSprite, new Vector3(0, 150, 0), 150, 150, SpriteType.Simple, 3);
        popup.Body = DialogTemplates.Label(window, "Body", 40, DialogTemplates.Ink, new Vector3(0, 10, 0), w - 180, 110);
        popup.ShopButton = DialogTemplates.Button(window, "ShopButton", "Button_Blue", new Vector3(-260, -120, 0), 460, 120, out var shop);
        popup.ShopButton.OnClick.Add(popup.OnShopClicked);
        shop.Text = LevelScreenParts.Text("Dialogs/ChallengeExit_Shop", "Items");
        popup.TimeButton = DialogTemplates.Button(window, "TimeButton", "Button_Green", new Vector3(260, -120, 0), 460, 120, out var time);
        popup.TimeButton.OnClick.Add(popup.OnBuyTimeClicked);
        time.Text = LevelScreenParts.Text("Dialogs/ChallengeExit_Time", "More time");
        DialogTemplates.Button(window, "ExitButton", "Button_Red", new Vector3(0, -h / 2f + 110, 0), 460, 120, out var exit).OnClick.Add(popup.OnExitAnywayClicked);
        exit.Text = LevelScreenParts.Text("Dialogs/ChallengeExit_Leave", "Leave anyway");
    }
}

/// <summary>The quest-progress offer for a rewarded video: the goal's count before and after, and the video button.</summary>
public sealed class ModalWatchRVForProgressDefinition : PopupDefinition
{
    public const string Template = "ModalDialog_WatchRVForProgress";
    public readonly Goal Goal;
    public ModalWatchRVForProgressDefinition(Goal goal) : base(Template)
    {
        Goal = goal;
        SetReactExternalTap(true);
    }
}

/// <summary>
/// The quest-progress video offer. A finished video with the quest's tag gives the goal its extra progress; the
/// popup then closes when the goal is done or no other video can be shown, and otherwise stays for another.
/// </summary>
public sealed class Modal_WatchRVForProgress : Popup
{
    /// <summary>
    /// Sent with the request and compared with the tag in the answer, and also used as the name in
    /// the analytics funnel; all three must stay the same value.
    /// </summary>
    public const string VideoTag = "quest_progress";

    /// <summary>Shows a rewarded video with a tag and answers (tag, finished) on the main thread.</summary>
    public static Action<string, Action<string, bool>> ShowRewardedVideo = static (tag, answer) => VxAds.ShowRewardedVideo(tag, answer);
    /// <summary>Whether another rewarded video could be shown now.</summary>
    public static Func<bool> CanShowRewardedVideo = () => GoalManager.RewardedVideoReady();

    public UiLabel? transition, progress, progressFrom, progressTo, Header;
    public Component_Vitr_DrawnObjectIcon? goalObject;
    public Goal? goal;
    public ControlPopupAnimation? OpenAnimation;
    private DrawnObject? shown;
    /// <summary>
    /// Set by the goal's completion callback and read right after GainRVProgress returns, to decide
    /// whether the popup closes.
    /// </summary>
    private bool completed;

    /// <summary>
    /// Takes the goal before the first UpdatePopup, which needs it, and clears the completed flag
    /// so an earlier result cannot close this offer. A definition of another type leaves the goal
    /// null: the count texts stay unfilled and video answers are ignored.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        goal = (definition as ModalWatchRVForProgressDefinition)?.Goal;
        completed = false;
        if (Header is not null) Header.Text = LevelScreenParts.Text("Dialogs/WatchRV_Title", "Speed up your task");
        UpdatePopup();
        LevelScreenParts.PlayOpen(OpenAnimation);
    }

    /// <summary>The counts before and after one more video: done and done plus the video's progress, clamped to the target.</summary>
    public static (int Before, int After) Counts(Goal g)
    {
        // Normal and video progress are stored apart and added here. With 4 done, 2 from videos, 5
        // extra and a target of 10, the result is (6, 10), since 11 is clamped. Only After is
        // clamped. The target must not be negative, because Math.Clamp throws when its upper bound
        // lies below the lower.
        int done = g.TimesDoneSoFar + g.TimesDoneSoFarWithRV;
        return (done, Math.Clamp(done + g.ExtraProgressWithRV, 0, g.TimesToComplete));
    }

    /// <summary>
    /// Runs once from Init and is handed to GainRVProgress as a callback, so it must be repeatable:
    /// it rewrites the texts from the goal's present counts and rebuilds the icon only when needed.
    /// </summary>
    public void UpdatePopup()
    {
        if (goal is null) return;
        int extra = goal.ExtraProgressWithRV;
        var (before, after) = Counts(goal);
        string target = goal.TimesToComplete.ToString(CultureInfo.InvariantCulture);
        if (progress is not null) progress.Text = LevelScreenParts.Format("Dialogs/Plus_Progress", "+{0} progress", extra);
        if (progressFrom is not null) progressFrom.Text = before.ToString(CultureInfo.InvariantCulture) + " / " + target;
        if (progressTo is not null) progressTo.Text = after.ToString(CultureInfo.InvariantCulture) + " / " + target;
        // The icon is made anew only when there is none, it was destroyed, or the goal's blueprint
        // differs. The old one is destroyed first, so two never share the holder.
        if (goal.IconBlueprintName is { Length: > 0 } && goalObject is not null && (shown is null || shown.IsDestroyed || shown.BlueprintName != goal.IconBlueprintName))
        {
            if (shown is { IsDestroyed: false }) SceneNode.Destroy(shown.Node);
            shown = DrawnObject.CreateIcon_ForVitr(goal.IconBlueprintName, goalObject, true);
        }
    }

    /// <summary>
    /// Missing level or goal data is sent as empty strings and 0, so a step can be reported even
    /// when the popup has no goal.
    /// </summary>
    private void Funnel(string step) =>
        VxAnalyticsHelper.SendRewardedFunnelEvent(VideoTag, step, Game.CurrentLevel?.ID ?? "", "", goal?.LocalID ?? "", goal?.ExtraProgressWithRV ?? 0);

    /// <summary>
    /// Reports the cancel before hiding, even if an earlier video in this same popup succeeded.
    /// </summary>
    public void OnClickCloseButton() { Funnel("cancel"); Hide(true, true, true, false, false, true); }
    public void OnClickCancelButton() => OnClickCloseButton();
    public void OnClickOkButton() => WatchRV();

    public void WatchRV()
    {
        Funnel("confirm");
        ShowRewardedVideo(VideoTag, OnVideoAnswered);
    }

    /// <summary>The video's answer: only a finished video of this offer's tag counts.</summary>
    public void OnVideoAnswered(string tag, bool success)
    {
        // An answer may arrive long after the request, so the popup's state is checked again: one
        // with another tag, without a goal or after the popup was hidden gives no progress.
        if (tag != VideoTag || goal is null || !IsVisible) return;
        if (!success)
        {
            EngineLog.Info("[Quest video] The video did not finish; no progress.");
            // The popup stays open here, so the player can try again.
            return;
        }
        Funnel("success");
        goal.GainRVProgress(UpdatePopup, () => completed = true);
        // Must follow GainRVProgress, whose callback sets the flag. If that callback ran only
        // later, the flag would still be false here and only the lack of another video would close
        // the popup.
        if (completed || !CanShowRewardedVideo()) Hide(true, true, true, false, false, true);
    }

    public static void RegisterTemplate() => Templates.Register(ModalWatchRVForProgressDefinition.Template, Build);

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_WatchRVForProgress>(b);
        int w = 1100, h = 760;
        var window = DialogTemplates.Window(b.Node, w, h, out popup.OpenAnimation);
        popup.Header = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.OnClickCloseButton);
        popup.goalObject = LevelScreenParts.IconHolder(window, "GoalObject", new Vector3(0, 130, 0), 180);
        popup.progress = DialogTemplates.Label(window, "Progress", 48, DialogTemplates.Ink, new Vector3(0, 10, 0), w - 200, 70);
        popup.progressFrom = DialogTemplates.Label(window, "ProgressFrom", 44, DialogTemplates.Ink, new Vector3(-220, -80, 0), 300, 70);
        popup.transition = DialogTemplates.Label(window, "Arrow", 44, DialogTemplates.Ink, new Vector3(0, -80, 0), 100, 70);
        popup.transition.Text = "→";
        popup.progressTo = DialogTemplates.Label(window, "ProgressTo", 44, DialogTemplates.Ink, new Vector3(220, -80, 0), 300, 70);
        float y = -h / 2f + 110;
        DialogTemplates.Button(window, "CancelButton", "Button_Red", new Vector3(-260, y, 0), 440, 124, out var cancel).OnClick.Add(popup.OnClickCancelButton);
        cancel.Text = LevelScreenParts.Text("Dialogs/BackHome_Stay", "Not now");
        DialogTemplates.Button(window, "OkButton", "Button_Green", new Vector3(260, y, 0), 440, 124, out var ok).OnClick.Add(popup.OnClickOkButton);
        ok.Text = LevelScreenParts.Text("Dialogs/Watch_Short_Video", "Watch a video");
    }

    /// <summary>
    /// The two delegates are static and shared by all instances, so a replacement lasts until this
    /// runs. Keep these values equal to the field initializers above.
    /// </summary>
    internal static void ResetForTests()
    {
        ShowRewardedVideo = static (tag, answer) => VxAds.ShowRewardedVideo(tag, answer);
        CanShowRewardedVideo = () => GoalManager.RewardedVideoReady();
    }
}

/// <summary>The HUD's short "goals done" note after a star goal completes.</summary>
public sealed class Component_Vitr_GoalProgressPopup : Component
{
    public UiLabel? m_progressText, m_completeText, m_labelCount;
    public Component_Vitr_UITransition? m_transitioner;

    /// <summary>
    /// Hides both wording labels and shows only the count; isComplete does not change the result.
    /// </summary>
    public void Show(string countText, bool isComplete)
    {
        _ = isComplete;
        LevelScreenParts.SetActive(m_progressText?.Node, false);
        LevelScreenParts.SetActive(m_completeText?.Node, false);
        if (m_labelCount is not null) m_labelCount.Text = countText + " ";
        m_transitioner?.Show();
    }
}

/// <summary>The watch-video mark on a goal slot; it stays off once the level is complete.</summary>
public sealed class Component_Vitr_GoalWatchRV : Component
{
    public Component_Vitr_UITransition? m_transitioner;

    /// <summary>
    /// Keeps a transition assigned beforehand and looks on its own node only when there is none.
    /// Until one is set, Show does nothing.
    /// </summary>
    protected override void Start() => m_transitioner ??= GetComponent<Component_Vitr_UITransition>();

    public void Show(string countText, bool isComplete)
    {
        _ = countText; _ = isComplete;
        // With no current level the state is null, which differs from Complete, so the mark is
        // shown in that case too.
        if (Game.CurrentLevel?.LevelState != LevelStateID.Complete) m_transitioner?.Show();
    }
}

/// <summary>The score backdrop: darker in score-puzzle event levels; set once the level has loaded, then it rests.</summary>
public sealed class ScoreBackdrop : Component
{
    /// <summary>
    /// Opacities on a 0 to 1 scale, about 173 and 46 out of 255.
    /// </summary>
    public const float eventLevelAlpha = 0.6784314f, normalAlpha = 0.18039216f;

    /// <summary>
    /// Tries again each frame until a level is present, its state has left NONE and the node has a
    /// sprite.
    /// </summary>
    protected override void Update()
    {
        if (Game.CurrentLevel is not { Data: { } data } level || level.LevelState == LevelStateID.NONE) return;
        if (GetComponent<UiSprite>() is not { } sprite) return;
        var c = sprite.Color;
        // Only the alpha changes; the sprite keeps its own red, green and blue.
        sprite.Color = new Color(c.R, c.G, c.B, data.IsEventLevel_Type2_ScorePuzzle ? eventLevelAlpha : normalAlpha);
        // Reached only after the colour is set, so the early returns keep the polling alive. A
        // later level change is not picked up unless the component is enabled again.
        Enabled = false;
    }
}
