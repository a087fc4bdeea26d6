using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Asks for the merge popup of a book item; the close callback is the merge itself.</summary>
public sealed class RavoviduBookMergeSucessViewDef : PopupDefinition
{
    public const string Template = "ModalRavoviduBook_v2_ObtainGenie";
    public readonly RavoviduBookItem BookItem;
    public readonly Func<bool> CloseCallback;

    public RavoviduBookMergeSucessViewDef(RavoviduBookItem item, Func<bool> closeCallback) : base(Template)
    {
        BookItem = item;
        CloseCallback = closeCallback;
    }
}

/// <summary>
/// The book's merge popup: the creature the merge makes and the camp's power before and after. A tap sends six
/// icons to the power bar, runs the merge and counts the bar up to the new total before closing; a merge that did
/// not start, or that leaves the power as it was, closes at once.
/// </summary>
public sealed class RavoviduBookMergeSucessView : Popup
{
    /// <summary>The flight: six copies scatter for 0.3 s, each leaves for the power bar after its delay and takes 0.6 s, all shrinking away over 1 s.</summary>
    public const int k_Copies = 6;
    public const float k_ScatterSeconds = 0.3f, k_ToBarSeconds = 0.6f, k_ShrinkSeconds = 1f, k_CopyDelay = 0.1f, k_LastCopyDelay = 0.5f;
    public const float k_FlightSeconds = k_LastCopyDelay + k_ToBarSeconds, k_CountWaitSeconds = 6f;
    public static readonly Vector3 k_CopyStart = new(-51, -359, 0);
    /// <summary>The box the copies scatter into (x from −248 to −138, y from −454 to −327).</summary>
    public static readonly Vector2 k_ScatterMin = new(-248, -454), k_ScatterMax = new(-138, -327);
    /// <summary>Bar depths during the flight: the creature power bar over the popup.</summary>
    public const int k_RaisedMagicDepth = 10;
    /// <summary>How far past its size the window bounces as it opens.</summary>
    public const float k_OpenPeak = 1.15f;
    /// <summary>The name line: the name's place, the new power's place in its slot when a level shows, and the
    /// point the level label is set left of by half of each printed width.</summary>
    public static readonly Vector3 k_NamePosition = new(50, 0, 0), k_PowerWithLevel = new(60, 0, 0);
    public const float k_LevelAnchorX = 40;

    public UiLabel? RavoviduPowerLabel_Previous, RavoviduPowerLabel, RavoviduNameLabel, ravoviduLevelLabel;
    public Component_Vitr_DrawnObjectIcon? Icon, Icon_Double;
    public UiButton? button;
    public SceneNode? content, flyContent, textContainers, cloneBagContent;
    /// <summary>The clone bag's picture: what the offer's bag holds.</summary>
    public Component_Vitr_DrawnObjectIcon? cloneObjIcon;
    public ControlPopupAnimation? OpenAnimation;
    public int getDefRavoviduPower, previousPower;
    public bool isFlying, isCounting, finished, mergeStarted;
    /// <summary>The icon object of the merge's output, and the clone offer it brought, if any.</summary>
    public DrawnObject? drawnObject, flyObj;
    private MatchObjectDefinition? m_output;
    private Func<bool>? m_closeCallback;
    private float m_timer;
    private readonly List<SceneNode> m_copies = new();
    private readonly List<Vector3> m_scatterTo = new();
    private readonly List<bool> m_arrived = new();
    // The scatter is the popup's own draw, so it moves no other random sequence of the game.
    private static readonly EngineRandom s_scatterRandom = new(1151);

    public static void Show(RavoviduBookItem item, Func<bool> merge)
    {
        if (PopupManager.Instance is not { } popups) { merge(); return; }
        RavoviduBookTemplate.EnsureRegistered();
        var def = new RavoviduBookMergeSucessViewDef(item, merge);
        def.SetShowBackDrop(true, PopupDefinition.BackdropMode.Special);
        popups.ShowPopup(def, PopupAdditionMode.STACK);
    }

    /// <summary>The power after merging <paramref name="count"/> of the item's kind into its output (two outputs for five).</summary>
    public static int PowerAfter(int previous, MatchObjectDefinition input, MatchObjectDefinition output, int count, bool mergeFive) =>
        previous + output.RavoviduPower * (mergeFive ? 2 : 1) - count * input.RavoviduPower;

    public static MatchObjectDefinition? OutputOf(MatchObjectDefinition def) =>
        def.GetMatchOutputList() is { Count: > 0 } outs && MatchObjectDefinition.Definitions.TryGetValue(outs[0], out var o) ? o : null;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not RavoviduBookMergeSucessViewDef def) return;
        bool five = def.BookItem.merge == RavoviduBookItem.MergeInfo.Merge5;
        SetInfo(def.BookItem, DrawnObject.TotalRavoviduPower, five ? 5 : 3, five, def.CloseCallback);
    }

    public void SetInfo(RavoviduBookItem item, int previous, int count, bool mergeFive, Func<bool> closeCallback)
    {
        isFlying = isCounting = finished = mergeStarted = false;
        m_closeCallback = closeCallback;
        previousPower = previous;
        flyObj = null;
        m_output = null;
        if (button is { } b) b.IsEnabled = true;
        content?.SetActive(true);
        textContainers?.SetActive(true);
        cloneBagContent?.SetActive(false);
        flyContent?.SetActive(false);
        Icon_Double?.Node.SetActive(false);
        Icon?.Node.SetActive(true);
        if (!MatchObjectDefinition.Definitions.TryGetValue(item.blueprint, out var itemDef) || OutputOf(itemDef) is not { } o)
        {
            getDefRavoviduPower = previous;
            return;
        }
        m_output = o;
        getDefRavoviduPower = PowerAfter(previous, itemDef, o, count, mergeFive);
        if (RavoviduPowerLabel_Previous is { } p) p.Text = previous.ToString(CultureInfo.InvariantCulture);
        if (RavoviduPowerLabel is { } n) n.Text = getDefRavoviduPower.ToString(CultureInfo.InvariantCulture);
        if (RavoviduNameLabel is { } name) name.Text = o.Name;
        PlaceNameLine(o);
        if (mergeFive && Icon_Double is { } d2)
        {
            d2.Node.SetActive(true);
            DrawnObject.CreateIcon_ForVitr(o.BlueprintName, d2, true);
        }
        drawnObject = Icon is { } icon ? DrawnObject.CreateIcon_ForVitr(o.BlueprintName, icon, true) : null;
        ShowCloneOffer(o);
        AudioManager.Play(SoundClipId.SFX_Get_New_Residents);
        LevelScreenParts.PlayOpen(OpenAnimation);
    }

    /// <summary>
    /// With a visible level, "LV." and the level stand just left of the name, placed from both printed widths so no
    /// name of any length runs into it, and the new power moves on in its slot; without one the level label is empty.
    /// </summary>
    private void PlaceNameLine(MatchObjectDefinition o)
    {
        if (!o.HasVisibleLevel)
        {
            if (RavoviduPowerLabel is { } p0) p0.Node.LocalPosition = Vector3.Zero;
            if (ravoviduLevelLabel is { } l0) l0.Text = "";
            return;
        }
        if (RavoviduPowerLabel is { } p) p.Node.LocalPosition = k_PowerWithLevel;
        if (ravoviduLevelLabel is not { } lv) return;
        lv.Text = "LV." + o.VisibleLevel.ToString(CultureInfo.InvariantCulture);
        float nameWidth = RavoviduNameLabel?.PrintedSize.X ?? 0;
        var at = lv.Node.LocalPosition;
        lv.Node.LocalPosition = at with { X = k_LevelAnchorX - nameWidth / 2 - lv.PrintedSize.X / 2 };
    }

    /// <summary>
    /// A creature made for the first time may bring a clone offer: the bag shows beside it, and a tap on the bag
    /// merges at once and opens the offer.
    /// </summary>
    private void ShowCloneOffer(MatchObjectDefinition output)
    {
        if (Globals.Instance is not { } globals || drawnObject is null) return;
        if (!globals.SetCloneGiftBag(drawnObject, true, true)) return;
        flyObj = null;
        if (globals.ClonePackDics.TryGetValue(output.m_locKey_Chain, out var clones))
            for (int i = clones.Count - 1; i >= 0; i--)
                if (clones[i].IsAlive() && clones[i].GetComponent<Component_CloneMonster_Fly>()?.rewardObject?.BlueprintName == output.BlueprintName)
                {
                    flyObj = clones[i];
                    break;
                }
        if (flyObj is null) return;
        cloneBagContent?.SetActive(true);
        if (cloneObjIcon is { } bag && globals.ClonePackData is { ABagName.Length: > 0 } pack) DrawnObject.CreateIcon_ForVitr(pack.ABagName, bag, true);
    }

    /// <summary>The clone bag's button: the merge runs, the popup closes and the clone offer opens.</summary>
    public void ShowCloneBag()
    {
        if (isFlying || isCounting || finished) return;
        var fly = flyObj;
        finished = true;
        mergeStarted = m_closeCallback?.Invoke() ?? false;
        HideAsClosed();
        CloneGiftBagManager.isRavoviduBook = true;
        Globals.Instance?.ShowGiftBagPopup(fly, ThinkingAnalyticsCustom.EVENT_CLONEGIFT_POS_BOOK);
    }

    /// <summary>The popup's button: the icons fly, then the merge runs.</summary>
    public void HidePopup()
    {
        if (isFlying || isCounting || finished) return;
        if (button is { } b) b.IsEnabled = false;
        content?.SetActive(false);
        cloneBagContent?.SetActive(false);
        textContainers?.SetActive(false);
        flyContent?.SetActive(true);
        isFlying = true;
        m_timer = 0;
        m_copies.Clear();
        m_scatterTo.Clear();
        m_arrived.Clear();
        if (flyContent is { } fly)
        {
            var random = s_scatterRandom;
            for (int j = 0; j < k_Copies; j++)
            {
                var copy = new SceneNode("Fly" + j.ToString(CultureInfo.InvariantCulture), fly) { LocalPosition = k_CopyStart };
                if (m_output is { } o)
                {
                    var host = copy.AddComponent<UiSpriteHost>();
                    host.Width = 150; host.Height = 150; host.Depth = 20;
                    DrawnObject.CreateIcon_ForVitr(o.BlueprintName, copy.AddComponent<Component_Vitr_DrawnObjectIcon>(), true);
                }
                else
                {
                    var s = copy.AddComponent<UiSprite>();
                    s.SpriteName = "Icon_RavoviduPower"; s.Width = 90; s.Height = 90; s.Depth = 20;
                }
                m_copies.Add(copy);
                m_scatterTo.Add(new Vector3(random.Range(k_ScatterMin.X, k_ScatterMax.X), random.Range(k_ScatterMin.Y, k_ScatterMax.Y), 0));
                m_arrived.Add(false);
            }
        }
        InLevel_UIEventHandler.Current?.ShowResources(2, 2, 2, k_RaisedMagicDepth, 0, 2);
    }

    /// <summary>When copy j leaves for the bar: 0.1 s apart for the first five, 0.5 s for the sixth.</summary>
    public static float CopyDelay(int j) => j < k_Copies - 1 ? j * k_CopyDelay : k_LastCopyDelay;

    /// <summary>
    /// Where copy j stands at time t: the scatter toward its point (0.3 s, out-cubic) and, from its delay on, the
    /// flight from there to the bar (0.6 s, in-quadratic); done once the flight has ended.
    /// </summary>
    public static Vector3 CopyPosition(int j, float t, Vector3 scatterTo, Vector3 target, out bool arrived)
    {
        var scattered = Vector3.Lerp(k_CopyStart, scatterTo, Easing.Evaluate(Ease.OutCubic, t / k_ScatterSeconds));
        float k = (t - CopyDelay(j)) / k_ToBarSeconds;
        arrived = k >= 1;
        return Vector3.Lerp(scattered, target, Easing.Evaluate(Ease.InQuad, k));
    }

    protected override void Update()
    {
        base.Update();
        if (isFlying) Fly(Time.DeltaTime);
        else if (isCounting) Count(Time.DeltaTime);
    }

    private void Fly(float dt)
    {
        m_timer += dt;
        var target = FlightTarget();
        float scale = Math.Max(0, 1 - m_timer / k_ShrinkSeconds);
        for (int j = 0; j < m_copies.Count; j++)
        {
            if (m_arrived[j]) continue;
            var copy = m_copies[j];
            copy.LocalPosition = CopyPosition(j, m_timer, m_scatterTo[j], target, out bool arrived);
            copy.LocalScale = new Vector3(scale, scale, 1);
            if (!arrived) continue;
            m_arrived[j] = true;
            DestroyCopy(copy);
        }
        if (m_timer < k_FlightSeconds) return;
        isFlying = false;
        foreach (var c in m_copies) DestroyCopy(c);
        m_copies.Clear();
        GoalManager.RavoviduPowerChanged_Vitr = true;
        mergeStarted = m_closeCallback?.Invoke() ?? false;
        if (!mergeStarted || getDefRavoviduPower == previousPower) { Finish(); return; }
        isCounting = true;
        m_timer = 0;
    }

    private static void DestroyCopy(SceneNode copy)
    {
        if (!copy.IsAlive()) return;
        copy.GetComponentInChildren<DrawnObject>(true)?.DestroyDrawnObject_UI_Icon();
        SceneNode.Destroy(copy);
    }

    private Vector3 FlightTarget()
    {
        if (flyContent is null || InLevel_UIEventHandler.Current is null) return new Vector3(-600, 500, 0);
        var world = InLevel_UIEventHandler.MagicBarIconWorldPosition;
        return flyContent.InverseTransformPoint(world) is var local && local != Vector3.Zero ? local : new Vector3(-600, 500, 0);
    }

    private void Count(float dt)
    {
        m_timer += dt;
        if (!DrawnObject.RavoviduPowerChanged)
        {
            // The merge's outputs have not changed the total yet; a merge that never does is not waited for forever.
            if (m_timer > k_CountWaitSeconds) Finish();
            return;
        }
        int total = DrawnObject.TotalRavoviduPower;
        if (GoalManager.RavoviduPower_Previous == total) { Finish(); return; }
        GoalManager.RavoviduPower_Previous = StepToward(GoalManager.RavoviduPower_Previous, total);
        GoalManager.ShowPowerLabel(GoalManager.RavoviduPower_Previous);
    }

    /// <summary>One step of the count: the larger of 1 and a fifth of what is left.</summary>
    public static int StepToward(int shown, int total)
    {
        int diff = total - shown;
        if (diff == 0) return shown;
        int step = Math.Max(1, Math.Abs(diff) / 5);
        return shown + Math.Sign(diff) * step;
    }

    public void Finish()
    {
        if (finished) return;
        finished = true;
        isFlying = isCounting = false;
        GoalManager.RavoviduPower_Previous = DrawnObject.TotalRavoviduPower;
        GoalManager.RavoviduPowerChanged();
        GoalManager.ShowPowerLabel(GoalManager.RavoviduPower_Previous);
        DrawnObject.RavoviduPowerChanged = false;
        Globals.ravoviduPowerChange = false;
        GoalManager.RavoviduPowerChanged_Vitr = false;
        InLevel_UIEventHandler.Current?.ShowResources(2, 2, 2, 2, 0, 2);
        HideAsClosed();
        GoalManager.OnUnLockSideQuests();
        // More creature power may open the daily quests' and daily tasks' first tips.
        GuideManager.Instance.ShowDailyQuestTip();
        GuideManager.Instance.ShowDailyTaskTip();
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.GetAssign, CategoryID.GetRavoviduPower, GoalManager.RavoviduPower_Previous);
        InLevel_UIEventHandler.Current?.OnRequestCampEntryOffer();
    }

    protected override void OnHidden()
    {
        // A popup hidden mid-way (another screen hid everything) still lets the HUD count again.
        if (!finished)
        {
            finished = true;
            GoalManager.RavoviduPowerChanged_Vitr = false;
        }
        base.OnHidden();
    }
}
