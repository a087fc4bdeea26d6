using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The goal info panel's widgets beyond the text, count and skip the goal slots were built with: the goal's icon
/// and title, how to do it, its reward at home or, away, what wins the level (its key), and a find button.
/// </summary>
public partial class InLevel_UIEventHandler
{
    public UiLabel? Universal_Goals_GoalTitle, Universal_Goals_HelpText, Universal_Goals_GoalTextWide, Universal_Goals_RewardItemName;
    public SceneNode? Universal_Goals_RewardContainerObj, Universal_Goals_CompleteStamp, Universal_Goals_NextGoalButton, GoalIcon_Container;
    public Component_Vitr_DrawnObjectIcon? UniversalGoals_RewardIcon_DrawnObject, GoalIcon_DrawnObject;

    /// <summary>The line telling what wins the level (away only), its icon, and the panel's find button.</summary>
    public SceneNode? Universal_Goals_WinLine, Universal_Goals_FindButton;
    public UiLabel? Universal_Goals_WinText;
    public Component_Vitr_DrawnObjectIcon? Universal_Goals_WinIcon;

    /// <summary>The "new" marks of the goal slots (none are drawn yet; a slot's mark is hidden once its goal is viewed).</summary>
    public SceneNode?[] GoalStarNewLabels = new SceneNode?[3];

    public UiLabel? Universal_Goals_GoalText => GoalInfoPanel_Text;
    public UiLabel? Universal_Goals_ObjectiveCount => GoalInfoPanel_Count;
    public UiLabel? SkipQuestCostLabel => GoalInfoPanel_SkipCost;
    public SceneNode? SkipQuestPanel => GoalInfoPanel_SkipCost?.Node.Parent;

    public const int GoalInfoW = 860, GoalInfoH = 470;
    private const float TitleY = 175, TextRowY = 105, HelpY = 25, WinLineY = -80, ButtonRowY = -172, TextX = 70;

    /// <summary>Grows the goal info panel and adds its title, help, wide text, reward, stamp, next-goal button and icon.</summary>
    public void BuildGoalInfoPanel()
    {
        if (Universal_Goals_InfoPanel is not { } panel || Universal_Goals_GoalTitle is not null) return;
        panel.LocalPosition = new Vector3(panel.LocalPosition.X, -(170 + 60) - GoalInfoH / 2f, 0);
        if (panel.GetComponent<UiSprite>() is { } back) { back.Width = GoalInfoW; back.Height = GoalInfoH; }
        Universal_Goals_GoalTitle = Label(panel, "GoalTitle", 42, new Vector3(TextX, TitleY, 0), 660, 60);
        Universal_Goals_GoalTitle.Color = new Color(1f, 0.88f, 0.45f, 1);
        Place(GoalInfoPanel_Text, new Vector3(TextX - 70, TextRowY, 0), 520, 70);
        Universal_Goals_GoalTextWide = Label(panel, "GoalTextWide", 36, new Vector3(TextX, TextRowY, 0), 660, 70);
        Place(GoalInfoPanel_Count, new Vector3(TextX, TextRowY, 0), 400, 64);
        if (GoalInfoPanel_Count is { } count) count.FontSize = 48;
        Universal_Goals_HelpText = Label(panel, "HelpText", 32, new Vector3(TextX, HelpY, 0), 660, 84);
        Universal_Goals_HelpText.Color = new Color(0.86f, 0.9f, 1f, 1);
        Universal_Goals_HelpText.Overflow = LabelOverflow.ShrinkContent;
        if (SkipQuestPanel is { } skip) skip.LocalPosition = new Vector3(300, ButtonRowY, 0);

        var reward = Universal_Goals_RewardContainerObj = new SceneNode("RewardContainer", panel) { LocalPosition = new Vector3(0, WinLineY, 0) };
        var well = reward.AddComponent<UiSprite>();
        well.SpriteName = "Panel_Blue"; well.Type = SpriteType.Sliced; well.Width = 700; well.Height = 100; well.Depth = 6;
        UniversalGoals_RewardIcon_DrawnObject = LevelScreenParts.IconHolder(reward, "RewardIcon", new Vector3(-300, 0, 0), 84, 7);
        Universal_Goals_RewardItemName = Label(reward, "RewardItemName", 30, new Vector3(50, 0, 0), 560, 80);

        // Away, the line under the help says what wins the level: its object (the keyhole's key) and how many.
        var win = Universal_Goals_WinLine = new SceneNode("WinLine", panel) { LocalPosition = new Vector3(0, WinLineY, 0) };
        var band = win.AddComponent<UiSprite>();
        band.SpriteName = "Panel"; band.Type = SpriteType.Sliced; band.Width = 780; band.Height = 100; band.Depth = 6;
        band.Color = new Color(0.3f, 0.36f, 0.55f, 1f);
        Universal_Goals_WinIcon = LevelScreenParts.IconHolder(win, "WinIcon", new Vector3(-330, 0, 0), 84, 7);
        Universal_Goals_WinText = Label(win, "WinText", 32, new Vector3(40, 0, 0), 640, 48);
        Universal_Goals_WinText.Color = Color.White;
        win.SetActive(false);

        var find = Universal_Goals_FindButton = new SceneNode("FindButton", panel) { LocalPosition = new Vector3(-40, ButtonRowY, 0) };
        var fb = find.AddComponent<UiSprite>();
        fb.SpriteName = "Button_Green"; fb.Type = SpriteType.Sliced; fb.Width = 260; fb.Height = 96; fb.Depth = 7;
        var caption = Label(find, "Caption", 40, new Vector3(0, 3, 0), 220, 70);
        caption.Text = LevelScreenParts.Text("Dialogs/FindBtn", "Find");
        caption.Effect = LabelEffect.Shadow; caption.EffectColor = new Color(0, 0, 0, 0.45f); caption.EffectDistance = new Vector2(2, 2);
        find.AddComponent<UiCollider>();
        var findButton = find.AddComponent<UiButton>();
        findButton.PressedScale = new Vector3(0.94f, 0.94f, 1);
        findButton.OnClick.Add(FindOpenGoal);
        find.SetActive(false);

        var stamp = Universal_Goals_CompleteStamp = new SceneNode("CompleteStamp", panel) { LocalPosition = new Vector3(330, TextRowY, 0) };
        var check = stamp.AddComponent<UiSprite>();
        check.SpriteName = "Icon_Check"; check.Width = 90; check.Height = 90; check.Depth = 8;
        stamp.SetActive(false);

        var next = Universal_Goals_NextGoalButton = new SceneNode("NextGoalButton", panel) { LocalPosition = new Vector3(300, ButtonRowY, 0) };
        var nb = next.AddComponent<UiSprite>();
        nb.SpriteName = "Button_Orange"; nb.Type = SpriteType.Sliced; nb.Width = 200; nb.Height = 96; nb.Depth = 7;
        var arrow = new SceneNode("Icon", next).AddComponent<UiSprite>();
        arrow.SpriteName = "Icon_ArrowRight"; arrow.Width = 60; arrow.Height = 60; arrow.Depth = 8;
        next.AddComponent<UiCollider>();
        next.AddComponent<UiButton>().OnClick.Add(ShowNextGoalInChain);
        next.SetActive(false);

        var icon = GoalIcon_Container = new SceneNode("GoalIcon_Container", panel) { LocalPosition = new Vector3(-350, TitleY - 40, 0) };
        var ring = icon.AddComponent<UiSprite>();
        ring.SpriteName = "Panel_Blue"; ring.Type = SpriteType.Sliced; ring.Width = 130; ring.Height = 130; ring.Depth = 6;
        GoalIcon_DrawnObject = LevelScreenParts.IconHolder(icon, "GoalIcon", Vector3.Zero, 110, 7);
        icon.SetActive(false);
    }

    /// <summary>The panel's find button: the task finder takes the player to what the open goal needs.</summary>
    public void FindOpenGoal()
    {
        var goals = Game.CurrentLevel?.Data.ActiveStarGoals;
        if (goals is null || m_activeGoalInfoPanel < 0 || m_activeGoalInfoPanel >= goals.Count) return;
        var goal = goals[m_activeGoalInfoPanel];
        HideGoalInfoPanel();
        TaskFindManager.Instance.Find(goal, true, null);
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
        BouncingArrow.Disable(HelpArrowTypeID.QuestStar);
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
        string help = HelpFor(goal);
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
        // The title above already reads the goal's text; the line under it shows it only when it says more.
        bool repeats = hud.Universal_Goals_GoalTitle is { } t2 && t2.Text == text;
        if (used is not null) { used.Text = text; LevelScreenParts.SetActive(used.Node, !repeats); }

        FillReward(hud, goal, level);
        FillWinLine(hud, level);
        LevelScreenParts.SetActive(hud.Universal_Goals_FindButton, !done && goal.JumpType != GoalJumpType.None && goal.JumpType != GoalJumpType.Type10);

        if (hud.Universal_Goals_ObjectiveCount is { } count)
        {
            bool counted = goal.TimesToComplete >= 2 && !done;
            if (counted) count.Text = goal.CountLabelText;
            LevelScreenParts.SetActive(count.Node, counted);
            // Beside the goal's text when that shows, else where it would stand.
            var at = count.Node.LocalPosition;
            count.Node.LocalPosition = new Vector3(repeats ? 70 : 320, at.Y, at.Z);
        }
        LevelScreenParts.SetActive(hud.Universal_Goals_CompleteStamp, done);
        LevelScreenParts.SetActive(hud.Universal_Goals_NextGoalButton, done && level.Data.HasUncompletedGoals(goal.ChainID));

        // The goal's icon, else its object's, else the slot's own picture (a star for goals without an object).
        string iconName = goal.IconBlueprintName.Length > 0 && MatchObjectDefinition.Definitions.ContainsKey(goal.IconBlueprintName) ? goal.IconBlueprintName
            : goal.BlueprintName.Length > 0 && MatchObjectDefinition.Definitions.ContainsKey(goal.BlueprintName) ? goal.BlueprintName : "";
        LevelScreenParts.SetActive(hud.GoalIcon_Container, true);
        if (iconName.Length > 0) ShowIcon(hud.GoalIcon_DrawnObject, iconName);
        else ShowSprite(hud.GoalIcon_DrawnObject, InLevel_UIEventHandler.GoalIconSprite(goal));
    }

    /// <summary>
    /// How to do the goal: its own help text, else a line for its kind of goal (merging, making, healing land),
    /// with the object's name put in. Empty when there is nothing to add.
    /// </summary>
    public static string HelpFor(Goal goal)
    {
        if (goal.HelpText is { Length: > 0 } own) return own;
        MatchObjectDefinition.Definitions.TryGetValue(goal.BlueprintName, out var def);
        string name = def?.Name ?? "";
        switch (goal.GoalType)
        {
            case GameActionTypeID.Match or GameActionTypeID.MatchPlus or GameActionTypeID.Match5Plus when def is not null:
                return LevelScreenParts.Format("Goals/Help_Merge", "Drag a {0} onto two more of its kind: the three merge into one bigger piece.", name);
            case GameActionTypeID.Create or GameActionTypeID.CreatePlus when def is not null:
                return KeyFinder.MadeFrom(def) is { } from
                    ? LevelScreenParts.Format("Goals/Help_Create", "Merge {0} × {1} to make one {2}.", KeyFinder.k_piecesPerMerge, from.Name, name)
                    : "";
            case GameActionTypeID.HealLandCell or GameActionTypeID.HaveHealedLand or GameActionTypeID.HealAllLand or GameActionTypeID.HealDeadLandWithMatch:
                return LevelScreenParts.Text("Goals/Help_HealLand", "Merge on the grey dead land, or tap grown flowers beside it, to bring it back to life.");
            default:
                return "";
        }
    }

    /// <summary>Away from home: what wins the level and, when a keyhole waits for it, that it goes on the keyhole.</summary>
    private static void FillWinLine(InLevel_UIEventHandler hud, Level level)
    {
        bool shown = !level.IsAHomeArea && level.Data.HasWinCondition && !level.Data.IsEventLevel_Type1_ResourceCollection;
        LevelScreenParts.SetActive(hud.Universal_Goals_WinLine, shown);
        if (!shown) return;
        string key = level.Data.LevelCompletion_BlueprintName;
        if (hud.Universal_Goals_WinText is { } label) label.Text = Component_ToWinPanel.WinText(level.Data);
        ShowIcon(hud.Universal_Goals_WinIcon, key);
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
        if (holder is null || holder.BlueprintNameOfDrawnObject == blueprint && holder.Node.Find("Icon_Sprite") is null) return;
        LevelScreenParts.DestroyChildren(holder.Node);
        // Fitted by its drawn art, so a small flower fills the holder as a big one does.
        DrawnObject.CreateArtIcon_ForVitr(blueprint, holder, false);
    }

    /// <summary>The icon holder shows a plain picture (a goal without an object of its own).</summary>
    private static void ShowSprite(Component_Vitr_DrawnObjectIcon? holder, string sprite)
    {
        if (holder is null) return;
        LevelScreenParts.DestroyChildren(holder.Node);
        if (DrawnObject.CreateIcon_ForVitr(holder, sprite) is { } n) n.Name = "Icon_Sprite";
    }
}
