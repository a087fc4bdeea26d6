/*
 * Lays out and fills the season's explanatory popups: a reward, a boost reward, the active quest,
 * the season intro and the creature power still missing. RegisterTemplate stores a popup's Build
 * under its template name, which has to happen before a definition naming that template can be
 * shown. Build creates the nodes once and keeps the widgets that change in fields; Init then
 * writes into those widgets, taking its values from the definition where one carries data and from
 * SeasonManager for live season state. Button handlers bound in Build finish by hiding the popup,
 * apart from the tooltip toggle and a finish-now that does not go through.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// Carries one reward's ready-made texts to ModalSeasonReward. Nothing is looked up or translated
/// on the way, so the caller passes strings as they should appear.
/// </summary>
public sealed class SeasonRewardDefinition : PopupDefinition
{
    public const string Template = "ModalSeasonReward";

    /// <summary>The reward object's blueprint (the template's name stays the definition's own).</summary>
    public new readonly string BlueprintName;
    public readonly string Title, Subtext, Body;
    /// <summary>
    /// Chooses the gold look in the popup and, together with the player's pass, whether the unlock
    /// line appears.
    /// </summary>
    public readonly bool IsGoldPassReward;
    public readonly SeasonQuestRewardType RewardType;
    /// <summary>
    /// Alpha 0 means "not set", which is how the constructor leaves it. It only affects the text
    /// line; Coin, Wood and Gem rewards take their amount's colour from the popup instead.
    /// </summary>
    public Color SubtextColor;

    public SeasonRewardDefinition(string blueprintName, string title, string subtext, string body, bool isGoldPassReward, SeasonQuestRewardType rewardType) : base(Template)
    {
        BlueprintName = blueprintName; Title = title; Subtext = subtext; Body = body; IsGoldPassReward = isGoldPassReward; RewardType = rewardType;
        SubtextColor = new Color(0, 0, 0, 0);
    }

    /// <summary>
    /// Returns the same instance so it can be chained onto the constructor. Call it before showing
    /// the popup, because Init reads the colour once.
    /// </summary>
    public SeasonRewardDefinition SetSubtextColor(Color color) { SubtextColor = color; return this; }
}

/// <summary>
/// Carries a boost reward with its before and after amounts as finished strings; the popup prints
/// them without calculating or formatting, so units and signs belong in the arguments.
/// </summary>
public sealed class SeasonBuffRewardDefinition(SeasonQuestRewardType questRewardType, string blueprintName, string title, string body, string amountFrom, string amountTo, bool isGold)
    : PopupDefinition(Template)
{
    public const string Template = "ModalSeasonBuffReward";

    public readonly SeasonQuestRewardType QuestRewardType = questRewardType;
    /// <summary>
    /// Hides the base member of the same name instead of overriding it. Code holding a plain
    /// PopupDefinition gets the base's value, so the popup casts to this type before reading the
    /// reward's blueprint.
    /// </summary>
    public new readonly string BlueprintName = blueprintName;
    public readonly string Title = title, Body = body, AmountFrom = amountFrom, AmountTo = amountTo;
    public readonly bool IsGold = isGold;
}

/// <summary>
/// Describes the active quest in one of two modes, chosen by the constructor: explanation only, or
/// an offer to finish at once for gems.
/// </summary>
public sealed class SeasonQuestDefinition : PopupDefinition
{
    public const string Template = "ModalSeasonQuest";

    public readonly SeasonQuestType QuestType;
    public readonly SeasonQuestCategory QuestCategory;
    public readonly string Name;
    /// <summary>
    /// Kept apart from the cost so that a price of 0 still counts as an offer; the mode is never
    /// inferred from the number.
    /// </summary>
    public readonly bool FinishNowMode;
    /// <summary>
    /// For display only: the click handler does not hand this number to SeasonManager when it
    /// finishes the quest.
    /// </summary>
    public readonly int FinishNowCost;

    public SeasonQuestDefinition(SeasonQuestType questType, SeasonQuestCategory questCategory, string name) : base(Template)
    {
        QuestType = questType; QuestCategory = questCategory; Name = name;
    }

    /// <summary>
    /// Runs the three-argument constructor first, then switches the offer on. Passing any cost,
    /// even 0, therefore selects the finish-now button.
    /// </summary>
    public SeasonQuestDefinition(SeasonQuestType questType, SeasonQuestCategory questCategory, string name, int finishNowCost) : this(questType, questCategory, name)
    {
        FinishNowMode = true;
        FinishNowCost = finishNowCost;
    }
}

/// <summary>
/// Holds no data of its own, since the intro popup reads its content from SeasonManager when it is
/// initialised.
/// </summary>
public sealed class ModalSeasonIntroducionDefinition() : PopupDefinition(ModalSeasonIntroducion.Template);

/// <summary>
/// What a season reward is: its picture, name, the amount or rarity line and its description; a gold reward says so
/// and, without the gold pass, that the pass unlocks it.
/// </summary>
public sealed class ModalSeasonReward : SeasonPopup
{
    public static readonly Color GemCurrencyColor = Color.FromHex("c23ad8"), DefaultCurrencyColor = Color.FromHex("3b2f2a");

    /// <summary>
    /// Two icons built at the same spot and size; Init activates exactly one of them, so a change
    /// to one's position normally has to be made to both.
    /// </summary>
    public SeasonRewardIcon FreeIcon = new(), GoldIcon = new();
    public UiLabel? LevelLabel, CurrencyCount, ActivateGoldPass;
    public UiSprite? CurrencyToggler;
    /// <summary>
    /// Decorations of a gold reward, the yellow panel and its band, switched together by Init.
    /// </summary>
    public SceneNode[] GoldPassObjects = [];

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // A definition of another type is reported and nothing further is filled in, so the
        // widgets keep what they held before.
        if (definition is not SeasonRewardDefinition d) { ReportWrongDefinition(this, definition); return; }
        foreach (var o in GoldPassObjects) o.SetActive(d.IsGoldPassReward);
        if (Header is not null) Header.Text = d.Title;
        if (Body is not null) Body.Text = d.Body;
        // Needs both conditions: a free reward never asks for the pass, and a player who owns it
        // has nothing left to unlock.
        ActivateGoldPass?.Node.SetActive(d.IsGoldPassReward && !SeasonManager.HasGoldPass());
        // Coin, Wood and Gem are amounts and use the icon with a count; other types use the text
        // line. The two share the same height in the window, so exactly one may be active. A Coin
        // reward with subtext "250" shows the coin picture and 250, with the level label off.
        bool resource = d.RewardType is SeasonQuestRewardType.Coin or SeasonQuestRewardType.Wood or SeasonQuestRewardType.Gem;
        LevelLabel?.Node.SetActive(!resource);
        CurrencyCount?.Node.SetActive(resource);
        CurrencyToggler?.Node.SetActive(resource);
        if (resource)
        {
            // The amount arrives in Subtext, already a string. Only Gem gets its own colour; Coin
            // and Wood share the default.
            if (CurrencyCount is not null) { CurrencyCount.Text = d.Subtext; CurrencyCount.Color = d.RewardType == SeasonQuestRewardType.Gem ? GemCurrencyColor : DefaultCurrencyColor; }
            if (CurrencyToggler is not null) CurrencyToggler.SpriteName = ModalSeasonPass.IconOf(d.RewardType);
        }
        else if (LevelLabel is not null)
        {
            LevelLabel.Text = d.Subtext;
            // An unset colour would hide the line; it then takes the body's ink.
            LevelLabel.Color = d.SubtextColor.A <= 0 ? D.Ink : d.SubtextColor;
        }
        // Switches both icons, not just the wanted one, so the result does not depend on which was
        // active before.
        FreeIcon.Node?.SetActive(!d.IsGoldPassReward);
        GoldIcon.Node?.SetActive(d.IsGoldPassReward);
        (d.IsGoldPassReward ? GoldIcon : FreeIcon).Show(d.BlueprintName, d.RewardType, resource ? 0.8f : 1f);
    }

    public void OnCloseClicked()
    {
        // Sent only from this handler. A closer component that calls HideAsClosed itself does not
        // come through here, so this event marks a click on the close box.
        VxAnalyticsHelper.SendUIEvent("SeasonReward", "Close");
        HideAsClosed();
    }

    public static void RegisterTemplate()
    {
        // The check makes repeated calls harmless: a later call leaves the first registration in
        // place.
        if (!Templates.Exists(SeasonRewardDefinition.Template)) Templates.Register(SeasonRewardDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var p = D.Root<ModalSeasonReward>(b);
        AddClosers(b.Node, disconnect: false);
        int w = 1000, h = 760;
        var window = D.Window(b.Node, w, h, out _, false);
        p.Header = D.Title(window, w, h);
        D.CloseBox(window, w, h).OnClick.Add(p.OnCloseClicked);
        // Depth 1 keeps the panel behind the reward icon, which is built at depth 4 on the same
        // centre.
        var goldBack = D.Sprite(window, "Panel_Blue", new Vector3(0, 120, 0), 300, 300, SpriteType.Sliced, 1);
        goldBack.Color = Color.FromHex("ffd84a");
        var goldBand = D.Label(window, "GoldReward", 30, Color.FromHex("6a3c00"), new Vector3(0, 290, 0), 400, 44);
        goldBand.Text = ScriptLocalization.GetOrTerm("Script/Season/UI/Gold");
        p.GoldPassObjects = [goldBack.Node, goldBand.Node];
        p.FreeIcon = SeasonRewardIcon.Build(window, new Vector3(0, 120, 0), 240, 4);
        p.GoldIcon = SeasonRewardIcon.Build(window, new Vector3(0, 120, 0), 240, 4);
        p.LevelLabel = D.Label(window, "Level", 36, D.Ink, new Vector3(0, -70, 0), w - 200, 50);
        // The coin sprite is only a starting picture; Init replaces it with the one for the
        // reward's type.
        p.CurrencyToggler = D.Sprite(window, "Icon_Coin", new Vector3(-90, -70, 0), 60, 60, SpriteType.Simple, 4);
        p.CurrencyCount = D.Label(window, "CurrencyCount", 44, D.Ink, new Vector3(30, -70, 0), 240, 60);
        p.Body = D.Label(window, "Description", 32, D.Ink, new Vector3(0, -160, 0), w - 160, 100);
        // Positions count from the window's middle, so the line follows the height: with h = 760
        // it sits at -380 + 70 = -310, which is 70 above the lower edge. The text is fixed here
        // and Init only switches its visibility.
        p.ActivateGoldPass = D.Label(window, "ActivateGoldPass", 30, Color.FromHex("b05a00"), new Vector3(0, -h / 2f + 70, 0), w - 160, 50);
        p.ActivateGoldPass.Text = ScriptLocalization.GetOrTerm("Script/Season/Reward/NeedsGoldPass");
    }
}

/// <summary>What a boost reward does: its picture, name, description and the boost before and after it.</summary>
public sealed class ModalSeasonBuffReward : SeasonPopup
{
    /// <summary>
    /// One colour for speed boosts, one for the rest; Init applies the same colour to both amounts
    /// so they read as a pair.
    /// </summary>
    public static readonly Color ColorSpeed = Color.FromHex("2f7fd0"), ColorCompass = Color.FromHex("2e9a4a");

    public SeasonRewardIcon Icon = new();
    public UiLabel? From, To, ActivateGoldPass;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not SeasonBuffRewardDefinition d) { ReportWrongDefinition(this, definition); return; }
        Icon.Show(d.BlueprintName, d.QuestRewardType, 1f);
        if (Header is not null) Header.Text = d.Title;
        if (Body is not null) Body.Text = d.Body;
        // Only SpeedBoost is tested, so any other reward type that reaches this popup takes the
        // compass colour.
        var colour = d.QuestRewardType == SeasonQuestRewardType.SpeedBoost ? ColorSpeed : ColorCompass;
        if (From is not null) { From.Text = d.AmountFrom; From.Color = colour; }
        if (To is not null) { To.Text = d.AmountTo; To.Color = colour; }
        ActivateGoldPass?.Node.SetActive(d.IsGold && !SeasonManager.HasGoldPass());
    }

    public void OnCloseClicked() => HideAsClosed();

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(SeasonBuffRewardDefinition.Template)) Templates.Register(SeasonBuffRewardDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var p = D.Root<ModalSeasonBuffReward>(b);
        AddClosers(b.Node, disconnect: false);
        int w = 1000, h = 740;
        var window = D.Window(b.Node, w, h, out _, false);
        p.Header = D.Title(window, w, h);
        D.CloseBox(window, w, h).OnClick.Add(p.OnCloseClicked);
        p.Icon = SeasonRewardIcon.Build(window, new Vector3(0, 130, 0), 200, 4);
        p.Body = D.Label(window, "Description", 34, D.Ink, new Vector3(0, -30, 0), w - 160, 100);
        // The two amounts stand 170 to either side of the arrow, which is fixed and therefore not
        // kept in a field.
        p.From = D.Label(window, "From", 56, D.Ink, new Vector3(-170, -150, 0), 260, 70);
        D.Label(window, "Arrow", 56, D.Ink, new Vector3(0, -150, 0), 100, 70).Text = "→";
        p.To = D.Label(window, "To", 56, D.Ink, new Vector3(170, -150, 0), 260, 70);
        p.ActivateGoldPass = D.Label(window, "ActivateGoldPass", 30, Color.FromHex("b05a00"), new Vector3(0, -h / 2f + 70, 0), w - 160, 50);
        p.ActivateGoldPass.Text = ScriptLocalization.GetOrTerm("Script/Season/Reward/NeedsGoldPass");
    }
}

/// <summary>The active quest explained: its name and picture, with an okay button, or finish-now for its gem price.</summary>
public sealed class ModalSeasonQuest : SeasonPopup
{
    public UiSprite? QuestImage;
    /// <summary>
    /// Both buttons occupy the same place, so Init must leave exactly one of them active.
    /// </summary>
    public SceneNode? OkayButton, FinishNowButton;
    public UiLabel? FinishNowCost;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not SeasonQuestDefinition d) { ReportWrongDefinition(this, definition); return; }
        // The heading is the same for each quest; the quest's own name goes into the body.
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Script/Season/Quest/Title");
        if (Body is not null) Body.Text = d.Name;
        // Category wins over type: HarvestFrom with category Eggs gives Icon_Egg, while
        // HarvestFrom with a category that has no picture gives Icon_Coin. If neither matches, the
        // result is Icon_Plus.
        if (QuestImage is not null) QuestImage.SpriteName = QuestIcon(d.QuestType, d.QuestCategory);
        OkayButton?.SetActive(!d.FinishNowMode);
        FinishNowButton?.SetActive(d.FinishNowMode);
        // Written in both modes. In the explanation mode it becomes "0", which stays unseen
        // because the label is a child of the inactive finish-now button.
        if (FinishNowCost is not null) FinishNowCost.Text = d.FinishNowCost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The picture of a quest: its category's where it has one, else its kind's.</summary>
    public static string QuestIcon(SeasonQuestType type, SeasonQuestCategory category) => category switch
    {
        SeasonQuestCategory.Eggs => "Icon_Egg",
        SeasonQuestCategory.LifeFlowers or SeasonQuestCategory.LifeTrees or SeasonQuestCategory.FruitTrees => "Icon_Heart",
        SeasonQuestCategory.NormalFallenStars => "Icon_Star",
        SeasonQuestCategory.LivingStones => "Icon_Stone",
        _ => type switch
        {
            SeasonQuestType.HarvestFrom => "Icon_Coin",
            SeasonQuestType.HealLandCell => "Icon_Heart",
            SeasonQuestType.Activate => "Icon_Bolt",
            _ => "Icon_Plus",
        },
    };

    /// <summary>
    /// Serves the close box and the okay button alike, so both are recorded as "Close".
    /// </summary>
    public void OnCloseClicked()
    {
        VxAnalyticsHelper.SendUIEvent("SeasonQuest", "Close");
        HideAsClosed();
    }

    public void OnFinishNowClicked()
    {
        // Sent before the attempt, so it counts clicks, including those that do not finish the
        // quest.
        VxAnalyticsHelper.SendUIEvent("SeasonQuest", "FinishNow");
        // On success the popup goes away. On false it stays open while the missing gems are
        // announced, so the player can try again from here.
        if (SeasonManager.FastFinishActiveQuest()) HideAsClosed();
        else Currencies.ShowNotEnoughPremiumCurrency(false);
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(SeasonQuestDefinition.Template)) Templates.Register(SeasonQuestDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var p = D.Root<ModalSeasonQuest>(b);
        // The one popup here that passes true for disconnect; the other four pass false.
        AddClosers(b.Node, disconnect: true);
        int w = 1000, h = 700;
        var window = D.Window(b.Node, w, h, out _, false);
        p.Header = D.Title(window, w, h);
        D.CloseBox(window, w, h).OnClick.Add(p.OnCloseClicked);
        var back = D.Sprite(window, "Panel_Blue", new Vector3(0, 80, 0), 200, 200, SpriteType.Sliced, 2);
        back.Color = new Color(0.85f, 0.9f, 1f, 1f);
        p.QuestImage = D.Sprite(window, "Icon_Plus", new Vector3(0, 80, 0), 140, 140, SpriteType.Simple, 3);
        p.Body = D.Label(window, "Name", 40, D.Ink, new Vector3(0, -70, 0), w - 160, 110);
        var ok = D.Button(window, "OkayButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 360, 120, out var okText);
        okText.Text = ScriptLocalization.GetOrTerm("Script/Button_Okay");
        ok.OnClick.Add(p.OnCloseClicked);
        p.OkayButton = ok.Node;
        // Same position as the okay button, at y = -350 + 100 = -250 for h = 700.
        var finish = D.Button(window, "FinishNowButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 380, 120, out var finishText);
        finishText.Text = ScriptLocalization.GetOrTerm("Script/Season/UI/FinishNow");
        // Moves the caption left to make room for the gem at x = 90 and the price at x = 145.
        finishText.Node.LocalPosition = new Vector3(-50, 5, 0);
        D.Sprite(finish.Node, "Icon_Gem", new Vector3(90, 5, 0), 50, 50, SpriteType.Simple, 6);
        p.FinishNowCost = D.Label(finish.Node, "Cost", 36, Color.White, new Vector3(145, 5, 0), 90, 50);
        p.FinishNowCost.Depth = 6;
        finish.OnClick.Add(p.OnFinishNowClicked);
        p.FinishNowButton = finish.Node;
    }
}

/// <summary>
/// How the season works: the season creature beside a first merge object, the rewards of the season's intro, the
/// storage the season's boost gives and how far the quests are done.
/// </summary>
public sealed class ModalSeasonIntroducion : SeasonPopup
{
    public const string Template = "ModalSeasonIntroducion";
    /// <summary>
    /// The object preferred for the first step's picture. Init tests whether it is a known object
    /// and otherwise uses StandInTaskObject.
    /// </summary>
    public const string TaskIconObject = "Ravovidu_Green_2_Root";
    public const string StandInTaskObject = "Berry_2";
    /// <summary>
    /// Fixes how many holders Build creates. The row's start and spacing are chosen for four, so a
    /// different count also needs a new start position to stay centred.
    /// </summary>
    public const int RewardHolders = 4;

    public SeasonRewardIcon CreatureIcon = new(), TaskIcon = new();
    public SeasonRewardIcon[] SeasonRewardIcons = [];
    public UiLabel? StorageBoost, ProgressLabel;
    public UiProgressBar? ProgressSlider;

    /// <summary>
    /// Does not inspect the definition's type, as it needs nothing from it. Season services may be
    /// absent: the boost then reads "1.0x", the progress "0/0", and the reward holders are hidden.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        var c = SeasonManager.ConfigService();
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm(c?.GetSeasonName());
        // Our camp's first merge object stands in where the page's object is not one of ours.
        TaskIcon.Show(SeasonRewardIcon.IsObject(TaskIconObject) ? TaskIconObject : StandInTaskObject, SeasonQuestRewardType.CampObject, 1f);
        // A creature name that is not a known object is passed on as null, so the icon is never
        // asked for a blueprint that does not exist.
        string? creature = c?.GetSeasonCreature()?.Name;
        CreatureIcon.Show(SeasonRewardIcon.IsObject(creature) ? creature : null, SeasonQuestRewardType.Portrait, 1f);
        var infos = c?.GetSeasonIntroInfos();
        // The page has a fixed set of holders: a longer list shows its first ones.
        for (int i = 0; i < SeasonRewardIcons.Length; i++)
        {
            // Holders past the end of the list get null and are switched off: two infos light
            // holders 0 and 1 and hide 2 and 3. A missing list hides the whole row.
            var info = infos is not null && i < infos.Count ? infos[i] : null;
            SeasonRewardIcons[i].Node?.SetActive(info is not null);
            if (info is not null) SeasonRewardIcons[i].Show(info.ImageBlueprint, SeasonQuestRewardType.CampObject, 1f);
        }
        // The percentage is added to a base of one: 50 gives 50 / 100 + 1 = "1.5x", 25 gives
        // "1.25x" and 0 gives "1.0x". One decimal is kept at least, two at most.
        if (StorageBoost is not null) StorageBoost.Text = StorageFactor(c?.GetBaseStorageBoost() ?? 0);
        int done = SeasonManager.ProgressService()?.GetCompletedQuests()?.Count ?? 0, all = SeasonManager.GetQuests()?.Count ?? 0;
        // The cast keeps the fraction, since whole-number division would stay at 0 until the last
        // quest: 3 of 8 gives 0.375. With no quests the bar is set to 0, as 0 / 0 in floats is not
        // a number.
        if (ProgressSlider is not null) ProgressSlider.Value = all == 0 ? 0 : (float)done / all;
        if (ProgressLabel is not null) ProgressLabel.Text = done.ToString(CultureInfo.InvariantCulture) + "/" + all.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The storage factor of a boost in percent, as "1.5x" in every language.</summary>
    public static string StorageFactor(int basePercent) => (basePercent / 100f + 1f).ToString("0.0#", CultureInfo.InvariantCulture) + "x";

    public void Click_Close()
    {
        HideAsClosed();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var p = D.Root<ModalSeasonIntroducion>(b);
        AddClosers(b.Node, disconnect: false);
        int w = 1300, h = 860;
        var window = D.Window(b.Node, w, h, out _, false);
        p.Header = D.Title(window, w, h);
        D.CloseBox(window, w, h).OnClick.Add(p.Click_Close);
        p.TaskIcon = SeasonRewardIcon.Build(window, new Vector3(-380, 170, 0), 180, 4);
        D.Label(window, "Step1", 30, D.Ink, new Vector3(-380, 40, 0), 360, 80).Text = ScriptLocalization.GetOrTerm("Script/Season/Intro/Step1");
        p.CreatureIcon = SeasonRewardIcon.Build(window, new Vector3(0, 170, 0), 180, 4);
        D.Label(window, "Step2", 30, D.Ink, new Vector3(0, 40, 0), 360, 80).Text = ScriptLocalization.GetOrTerm("Script/Season/Intro/Step2");
        // A parent for the picture and its factor, whose positions are relative to it; moving this
        // node moves both.
        var storage = new SceneNode("Storage", window) { LocalPosition = new Vector3(380, 170, 0) };
        D.Sprite(storage, "Icon_Plus", Vector3.Zero, 130, 130, SpriteType.Simple, 3);
        p.StorageBoost = D.Label(storage, "Factor", 44, Color.White, new Vector3(0, -75, 0), 200, 60);
        p.StorageBoost.Effect = LabelEffect.Outline; p.StorageBoost.EffectColor = Color.FromHex("1e3a6a"); p.StorageBoost.Depth = 5;
        D.Label(window, "Step3", 30, D.Ink, new Vector3(380, 20, 0), 360, 80).Text = ScriptLocalization.GetOrTerm("Script/Season/Intro/Step3");
        var icons = new SeasonRewardIcon[RewardHolders];
        // Holders are 220 apart from -330, giving -330, -110, 110 and 330, which is symmetric
        // about the window's middle.
        for (int i = 0; i < RewardHolders; i++)
            icons[i] = SeasonRewardIcon.Build(window, new Vector3(-330 + i * 220, -120, 0), 150, 4);
        p.SeasonRewardIcons = icons;
        var bar = new SceneNode("Progress", window) { LocalPosition = new Vector3(0, -290, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 700, 50, SpriteType.Sliced, 3);
        // Same size and place as the frame but one depth higher, so the fill covers it; the
        // progress label sits above both at depth 5.
        var fill = D.Sprite(bar, "Bar_FillGold", Vector3.Zero, 700, 50, SpriteType.Sliced, 4);
        p.ProgressSlider = bar.AddComponent<UiProgressBar>();
        p.ProgressSlider.Background = back; p.ProgressSlider.Foreground = fill;
        p.ProgressLabel = D.Label(bar, "Label", 32, Color.White, new Vector3(0, 2, 0), 300, 46);
        p.ProgressLabel.Effect = LabelEffect.Shadow; p.ProgressLabel.EffectColor = new Color(0, 0, 0, 0.5f); p.ProgressLabel.Depth = 5;
    }
}

/// <summary>The creature power the season asks for against the camp's; with no season to enter it closes at once.</summary>
public sealed class ModalSeasonNotEnoughMagicPower : SeasonPopup
{
    public const string Template = "ModalSeasonNotEnoughMagicPower";

    public UiLabel? PowerLabel, Tooltip;
    public SceneNode? TooltipNode;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Build hides the tooltip only once, so it is hidden again here for a popup initialised
        // after the tooltip was left open.
        TooltipNode?.SetActive(false);
        // Both must hold: the feature is playable and a season is running. Otherwise the popup
        // hides itself and returns before the power text is written.
        if (!SeasonManager.CanPlaySeasonFeature || !SeasonManager.IsSeasonActive()) { HideAsClosed(); return; }
        // Without a config service the threshold is shown as 0.
        int need = SeasonManager.ConfigService()?.GetCreaturePowerThreshold() ?? 0;
        // The translated sentence supplies the {DPCOUNT} mark, which becomes camp power over the
        // threshold: 120 against 300 reads "120/300". A translation must keep the mark exactly,
        // since the match is case-sensitive.
        if (PowerLabel is not null)
            PowerLabel.Text = ScriptLocalization.GetOrTerm("Script/CloudSave_RavoviduPowerProgress")
                .Replace("{DPCOUNT}", SeasonManager.CampPower().ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// Flips the tooltip by its own active flag, so the first click after Init opens it and the
    /// next closes it.
    /// </summary>
    public void OnMagicPowerInfoClicked() => TooltipNode?.SetActive(TooltipNode.ActiveSelf == false);

    public void OnCloseClicked() => HideAsClosed();

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var p = D.Root<ModalSeasonNotEnoughMagicPower>(b);
        AddClosers(b.Node, disconnect: false);
        int w = 1000, h = 680;
        var window = D.Window(b.Node, w, h, out _, false);
        p.Header = D.Title(window, w, h);
        // Set at build time because the title depends on nothing in the definition; Init leaves it
        // alone.
        p.Header.Text = ScriptLocalization.GetOrTerm("Script/Season/Power/Title");
        D.CloseBox(window, w, h).OnClick.Add(p.OnCloseClicked);
        var heart = D.Sprite(window, "Icon_Heart", new Vector3(0, 100, 0), 170, 170, SpriteType.Simple, 3);
        heart.Color = Color.FromHex("7ec8a0");
        p.PowerLabel = D.Label(window, "Power", 40, D.Ink, new Vector3(0, -60, 0), w - 200, 70);
        var info = D.Button(window, "InfoButton", "Button_Blue", new Vector3(w / 2f - 140, -60, 0), 80, 80, out var infoText);
        infoText.Text = "?";
        info.OnClick.Add(p.OnMagicPowerInfoClicked);
        // Shares the info button's x and lies 120 higher, so the two should be moved together.
        var tip = new SceneNode("MagicPowerTooltip", window) { LocalPosition = new Vector3(w / 2f - 140, 60, 0) };
        // Depth 20, with the text at 21, keeps the tooltip in front of the heart, which is built
        // at depth 3.
        var tipBack = D.Sprite(tip, "Panel", Vector3.Zero, 460, 120, SpriteType.Sliced, 20);
        tipBack.Color = new Color(0.2f, 0.22f, 0.35f, 0.95f);
        p.Tooltip = D.Label(tip, "Text", 28, Color.White, Vector3.Zero, 430, 110);
        p.Tooltip.Depth = 21;
        p.Tooltip.Text = ScriptLocalization.GetOrTerm("Script/Season/Power/Tooltip");
        p.TooltipNode = tip;
        // Starts hidden until the info button is clicked.
        tip.SetActive(false);
        var ok = D.Button(window, "OkayButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 360, 120, out var okText);
        okText.Text = ScriptLocalization.GetOrTerm("Script/Button_Okay");
        ok.OnClick.Add(p.OnCloseClicked);
    }
}
