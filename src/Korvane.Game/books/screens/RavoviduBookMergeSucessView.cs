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
    public const float k_FlightSeconds = 1.1f, k_CountWaitSeconds = 6f;

    public UiLabel? RavoviduPowerLabel_Previous, RavoviduPowerLabel, RavoviduNameLabel, ravoviduLevelLabel;
    public Component_Vitr_DrawnObjectIcon? Icon, Icon_Double;
    public UiButton? button;
    public SceneNode? content, flyContent;
    public int getDefRavoviduPower, previousPower;
    public bool isFlying, isCounting, finished, mergeStarted;
    private Func<bool>? m_closeCallback;
    private float m_timer;
    private readonly List<SceneNode> m_copies = new();
    private readonly List<Vector3> m_from = new();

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
        if (button is { } b) b.IsEnabled = true;
        content?.SetActive(true);
        flyContent?.SetActive(false);
        Icon_Double?.Node.SetActive(false);
        if (!MatchObjectDefinition.Definitions.TryGetValue(item.blueprint, out var itemDef) || OutputOf(itemDef) is not { } o)
        {
            getDefRavoviduPower = previous;
            return;
        }
        getDefRavoviduPower = PowerAfter(previous, itemDef, o, count, mergeFive);
        if (RavoviduPowerLabel_Previous is { } p) p.Text = previous.ToString(CultureInfo.InvariantCulture);
        if (RavoviduPowerLabel is { } n) n.Text = getDefRavoviduPower.ToString(CultureInfo.InvariantCulture);
        if (RavoviduNameLabel is { } name) name.Text = o.Name;
        if (ravoviduLevelLabel is { } lv) lv.Text = o.HasVisibleLevel ? "LV." + o.VisibleLevel.ToString(CultureInfo.InvariantCulture) : "";
        if (mergeFive && Icon_Double is { } d2)
        {
            d2.Node.SetActive(true);
            DrawnObject.CreateIcon_ForVitr(o.BlueprintName, d2, true);
        }
        if (Icon is { } icon) DrawnObject.CreateIcon_ForVitr(o.BlueprintName, icon, true);
        AudioManager.Play(SoundClipId.SFX_Get_New_Residents);
    }

    /// <summary>The popup's button: the icons fly, then the merge runs.</summary>
    public void HidePopup()
    {
        if (isFlying || isCounting || finished) return;
        if (button is { } b) b.IsEnabled = false;
        content?.SetActive(false);
        flyContent?.SetActive(true);
        isFlying = true;
        m_timer = 0;
        m_copies.Clear();
        m_from.Clear();
        if (flyContent is { } fly)
            for (int j = 0; j < 6; j++)
            {
                var copy = new SceneNode("Fly" + j.ToString(CultureInfo.InvariantCulture), fly) { LocalPosition = new Vector3(-51 + j * 20, -359 + j * 15, 0) };
                var s = copy.AddComponent<UiSprite>();
                s.SpriteName = "Icon_Bolt"; s.Width = 90; s.Height = 90; s.Depth = 20;
                m_copies.Add(copy);
                m_from.Add(copy.LocalPosition);
            }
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
        float t = Math.Clamp(m_timer / k_FlightSeconds, 0, 1);
        var target = FlightTarget();
        for (int j = 0; j < m_copies.Count; j++)
        {
            float k = Math.Clamp((t * k_FlightSeconds - j * 0.1f) / 0.6f, 0, 1);
            m_copies[j].LocalPosition = Vector3.Lerp(m_from[j], target, k * k);
            m_copies[j].LocalScale = Vector3.One * (1 - t * 0.8f);
        }
        if (t < 1) return;
        isFlying = false;
        foreach (var c in m_copies) if (c.IsAlive()) SceneNode.Destroy(c);
        m_copies.Clear();
        GoalManager.RavoviduPowerChanged_Vitr = true;
        mergeStarted = m_closeCallback?.Invoke() ?? false;
        if (!mergeStarted || getDefRavoviduPower == previousPower) { Finish(); return; }
        isCounting = true;
        m_timer = 0;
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
        HideAsClosed();
        GoalManager.OnUnLockSideQuests();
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
