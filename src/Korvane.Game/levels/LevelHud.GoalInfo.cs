using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>The goal info panel's widgets beyond the text, count and skip the goal slots were built with.</summary>
public partial class InLevel_UIEventHandler
{
    public UiLabel? Universal_Goals_GoalTitle, Universal_Goals_HelpText, Universal_Goals_GoalTextWide, Universal_Goals_RewardItemName;
    public SceneNode? Universal_Goals_RewardContainerObj, Universal_Goals_CompleteStamp, Universal_Goals_NextGoalButton, GoalIcon_Container;
    public Component_Vitr_DrawnObjectIcon? UniversalGoals_RewardIcon_DrawnObject, GoalIcon_DrawnObject;

    /// <summary>The "new" marks of the goal slots (none are drawn yet; a slot's mark is hidden once its goal is viewed).</summary>
    public SceneNode?[] GoalStarNewLabels = new SceneNode?[3];

    public UiLabel? Universal_Goals_GoalText => GoalInfoPanel_Text;
    public UiLabel? Universal_Goals_ObjectiveCount => GoalInfoPanel_Count;
    public UiLabel? SkipQuestCostLabel => GoalInfoPanel_SkipCost;
    public SceneNode? SkipQuestPanel => GoalInfoPanel_SkipCost?.Node.Parent;

    private const int InfoW = 860, InfoH = 380;

    /// <summary>Grows the goal info panel and adds its title, help, wide text, reward, stamp, next-goal button and icon.</summary>
    public void BuildGoalInfoPanel()
    {
        if (Universal_Goals_InfoPanel is not { } panel || Universal_Goals_GoalTitle is not null) return;
        panel.LocalPosition = new Vector3(panel.LocalPosition.X, -440, 0);
        if (panel.GetComponent<UiSprite>() is { } back) { back.Width = InfoW; back.Height = InfoH; }
        const float textX = 70;
        Universal_Goals_GoalTitle = Label(panel, "GoalTitle", 40, new Vector3(textX, 135, 0), 660, 56);
        Universal_Goals_GoalTitle.Color = new Color(1f, 0.88f, 0.45f, 1);
        Place(GoalInfoPanel_Text, new Vector3(textX - 70, 62, 0), 520, 80);
        Universal_Goals_GoalTextWide = Label(panel, "GoalTextWide", 36, new Vector3(textX, 62, 0), 660, 80);
        Place(GoalInfoPanel_Count, new Vector3(320, 62, 0), 160, 60);
        Universal_Goals_HelpText = Label(panel, "HelpText", 28, new Vector3(textX, -20, 0), 660, 70);
        Universal_Goals_HelpText.Color = new Color(0.8f, 0.86f, 1f, 1);
        if (SkipQuestPanel is { } skip) skip.LocalPosition = new Vector3(300, -120, 0);

        var reward = Universal_Goals_RewardContainerObj = new SceneNode("RewardContainer", panel) { LocalPosition = new Vector3(-130, -120, 0) };
        var well = reward.AddComponent<UiSprite>();
        well.SpriteName = "Panel_Blue"; well.Type = SpriteType.Sliced; well.Width = 460; well.Height = 100; well.Depth = 6;
        UniversalGoals_RewardIcon_DrawnObject = LevelScreenParts.IconHolder(reward, "RewardIcon", new Vector3(-180, 0, 0), 84, 7);
        Universal_Goals_RewardItemName = Label(reward, "RewardItemName", 30, new Vector3(50, 0, 0), 340, 80);

        var stamp = Universal_Goals_CompleteStamp = new SceneNode("CompleteStamp", panel) { LocalPosition = new Vector3(330, 62, 0) };
        var check = stamp.AddComponent<UiSprite>();
        check.SpriteName = "Icon_Check"; check.Width = 90; check.Height = 90; check.Depth = 8;
        stamp.SetActive(false);

        var next = Universal_Goals_NextGoalButton = new SceneNode("NextGoalButton", panel) { LocalPosition = new Vector3(300, -120, 0) };
        var nb = next.AddComponent<UiSprite>();
        nb.SpriteName = "Button_Orange"; nb.Type = SpriteType.Sliced; nb.Width = 200; nb.Height = 96; nb.Depth = 7;
        var arrow = new SceneNode("Icon", next).AddComponent<UiSprite>();
        arrow.SpriteName = "Icon_ArrowRight"; arrow.Width = 60; arrow.Height = 60; arrow.Depth = 8;
        next.AddComponent<UiCollider>();
        next.AddComponent<UiButton>().OnClick.Add(ShowNextGoalInChain);
        next.SetActive(false);

        var icon = GoalIcon_Container = new SceneNode("GoalIcon_Container", panel) { LocalPosition = new Vector3(-350, 80, 0) };
        var ring = icon.AddComponent<UiSprite>();
        ring.SpriteName = "Panel_Blue"; ring.Type = SpriteType.Sliced; ring.Width = 130; ring.Height = 130; ring.Depth = 6;
        GoalIcon_DrawnObject = LevelScreenParts.IconHolder(icon, "GoalIcon", Vector3.Zero, 110, 7);
        icon.SetActive(false);
    }

    /// <summary>The next goal of the open goal's chain, in its slot.</summary>
    public void ShowNextGoalInChain()
    {
        var goals = Game.CurrentLevel?.Data.ActiveStarGoals;
        if (goals is null || m_activeGoalInfoPanel < 0 || m_activeGoalInfoPanel >= goals.Count) return;
        var chain = goals[m_activeGoalInfoPanel].ChainID;
        var next = Game.CurrentLevel!.Data.GetCurrentGoalByChain(chain);
        goals = Game.CurrentLevel.Data.ActiveStarGoals;
        // The chain's current goal; where the slots were not refilled, its first open goal among them.
        if (next is null || next.Complete)
            foreach (var g in goals)
                if (g.ChainID == chain && !g.Complete) { next = g; break; }
        int index = next is null ? -1 : goals.IndexOf(next);
        if (index >= 0 && index != m_activeGoalInfoPanel) ToggleGoalInfoPanel(index);
    }

    private static void Place(UiLabel? label, Vector3 pos, int w, int h)
    {
        if (label is null) return;
        label.Node.LocalPosition = pos;
        label.Width = w; label.Height = h;
        label.Overflow = LabelOverflow.ShrinkContent;
    }

    private static UiLabel Label(SceneNode parent, string name, int size, Vector3 pos, int w, int h)
    {
        var l = new SceneNode(name, parent) { LocalPosition = pos }.AddComponent<UiLabel>();
        l.Markup = MarkupDialect.None;
        l.FontSize = size; l.Color = Color.White; l.Width = w; l.Height = h; l.Depth = 8;
        l.Alignment = TextAlignment.MiddleCenter;
        l.Overflow = LabelOverflow.ShrinkContent;
        return l;
    }
}

/// <summary>Fills the HUD's goal info panel for one star goal of the current level.</summary>
public static class Component_Vitr_GoalInfoPanel
{
    public const string NoReward = "-";

    public static void SetGoalInfoPanelTextAndState(int goalIndex)
    {
        HelpArrows.Disable(HelpArrowTypeID.QuestStar);
        if (!TaskCell.VerifyGoalIndex(goalIndex)) return;
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        var level = Game.CurrentLevel!;
        var goal = level.Data.ActiveStarGoals[goalIndex];
        goal.EverViewed = true;
        if (goalIndex < hud.GoalStarNewLabels.Length) LevelScreenParts.SetActive(hud.GoalStarNewLabels[goalIndex], false);
        goal.UpdateCountText();
        bool done = goal.Complete;

        string text = goal.Text.Length > 0 ? goal.Text : goal.LocalID;
        if (hud.Universal_Goals_GoalTitle is { } title) title.Text = text;
        string help = goal.HelpText;
        if (hud.Universal_Goals_HelpText is { } helpLabel)
        {
            helpLabel.Text = help;
            LevelScreenParts.SetActive(helpLabel.Node, !done);
        }
        if (hud.SkipQuestCostLabel is { } cost) cost.Text = goal.SkipCostGems.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LevelScreenParts.SetActive(hud.SkipQuestPanel, goal.CanPayToSkip && !done);

        bool wide = goal.TimesToComplete == 1 && !done;
        var used = wide ? hud.Universal_Goals_GoalTextWide : hud.Universal_Goals_GoalText;
        var other = wide ? hud.Universal_Goals_GoalText : hud.Universal_Goals_GoalTextWide;
        LevelScreenParts.SetActive(other?.Node, false);
        if (used is not null) { used.Text = text; LevelScreenParts.SetActive(used.Node, true); }

        FillReward(hud, goal, level);

        if (hud.Universal_Goals_ObjectiveCount is { } count)
        {
            bool counted = goal.TimesToComplete >= 2 && !done;
            if (counted) count.Text = goal.CountLabelText;
            LevelScreenParts.SetActive(count.Node, counted);
        }
        LevelScreenParts.SetActive(hud.Universal_Goals_CompleteStamp, done);
        LevelScreenParts.SetActive(hud.Universal_Goals_NextGoalButton, done && level.Data.HasUncompletedGoals(goal.ChainID));

        bool hasIcon = goal.IconBlueprintName.Length > 0 && MatchObjectDefinition.Definitions.ContainsKey(goal.IconBlueprintName);
        LevelScreenParts.SetActive(hud.GoalIcon_Container, hasIcon);
        if (hasIcon) ShowIcon(hud.GoalIcon_DrawnObject, goal.IconBlueprintName);
    }

    /// <summary>The goal's reward, in a home area or a resource-collection event level only.</summary>
    private static void FillReward(InLevel_UIEventHandler hud, Goal goal, Level level)
    {
        bool shown = level.IsAHomeArea || level.Data.IsEventLevel_Type1_ResourceCollection;
        LevelScreenParts.SetActive(hud.Universal_Goals_RewardContainerObj, shown);
        if (!shown) return;
        string? reward = goal.GetNormalRewardBlueprint();
        if (!string.IsNullOrEmpty(reward) && MatchObjectDefinition.Definitions.TryGetValue(reward, out var def))
        {
            if (hud.Universal_Goals_RewardItemName is { } name) name.Text = def.Name + " " + def.GetVisibleLevelTextShortParenthetical;
            ShowIcon(hud.UniversalGoals_RewardIcon_DrawnObject, reward);
        }
        else if (hud.Universal_Goals_RewardItemName is { } name) name.Text = NoReward;
    }

    /// <summary>The icon holder shows the kind, made again only when it shows another.</summary>
    private static void ShowIcon(Component_Vitr_DrawnObjectIcon? holder, string blueprint)
    {
        if (holder is null || holder.BlueprintNameOfDrawnObject == blueprint) return;
        LevelScreenParts.DestroyChildren(holder.Node);
        DrawnObject.CreateIcon_ForVitr(blueprint, holder, false);
    }
}
