using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The roulette's prize page: up to ten cards that turn over together 0.3 s after opening, a grand-prize card that
/// shows at once with its light, and with a multiplier a second pass that shows the multiplied counts. A tap while
/// something turns shows everything at once; the next tap closes.
/// </summary>
public sealed class Component_GetPrizePopup : Component
{
    public const int MaxCards = 10;
    public const float FlipDelay = 0.3f, TurnSeconds = 0.25f, MultiplierSeconds = 1.2f;

    public readonly Component_SurpriseRouletteBookItem[] BookItems = new Component_SurpriseRouletteBookItem[MaxCards];
    public SceneNode? grid, doubleChanceObj, closeHint;
    public UiLabel? doubleChanceLabel;
    public Action<RechargeType>? CloseCallBack;
    public bool isFinalPrize, IsStartUE;
    public RechargeType rechargeType;
    public int Multiple;
    public readonly List<string> Rewards = new();
    private int _shown;
    private float _multiplierLeft;

    public bool IsOpen => Node.ActiveSelf;

    /// <summary>Shows a page of rewards; a grand prize is one card without a back.</summary>
    public void OnInit(IReadOnlyList<string> names, IReadOnlyList<int> counts, bool isFinalGrandPrize, RechargeType type, string bigAwards, int multiple)
    {
        rechargeType = type;
        Multiple = multiple;
        isFinalPrize = isFinalGrandPrize;
        IsStartUE = false;
        _multiplierLeft = 0;
        Rewards.Clear();
        _shown = Math.Min(names.Count, MaxCards);
        // Cards in rows of five, centred.
        int rows = (_shown + 4) / 5;
        for (int i = 0; i < MaxCards; i++)
        {
            var card = BookItems[i];
            bool on = i < _shown;
            card.Node.SetActive(on);
            if (!on) continue;
            int row = i / 5, inRow = Math.Min(5, _shown - row * 5), col = i % 5;
            card.Node.LocalPosition = new Vector3((col - (inRow - 1) / 2f) * 230, (rows - 1) * 150 - row * 300, 0);
            card.SetInfo(names[i], counts[i].ToString(CultureInfo.InvariantCulture), isFinalGrandPrize, false, names[i] == bigAwards, multiple);
            Rewards.Add(names[i]);
        }
        doubleChanceObj?.SetActive(false);
        Node.SetActive(true);
    }

    /// <summary>Something still turns or the multiplier pass runs.</summary>
    public bool IsAnimating
    {
        get
        {
            if (_multiplierLeft > 0) return true;
            for (int i = 0; i < _shown; i++) if (BookItems[i].IsTurning) return true;
            return false;
        }
    }

    /// <summary>The page's tap: skips what animates, or closes when nothing does.</summary>
    public void SkipRewardAnimationEvent()
    {
        if (IsAnimating)
        {
            for (int i = 0; i < _shown; i++) BookItems[i].SkipFlipAnimation();
            if (Multiple > 1) ShowFinalResult();
            return;
        }
        Node.SetActive(false);
        CloseCallBack?.Invoke(rechargeType);
    }

    protected override void Update()
    {
        base.Update();
        if (!IsOpen) return;
        // The back key answers the page first, as its tap does (skipping what turns, then closing): the roulette
        // beneath stays open.
        if (Game.AndroidBackButtonOrESCPressed)
        {
            Game.ConsumeBackButtonPress();
            SkipRewardAnimationEvent();
            if (IsOpen) SkipRewardAnimationEvent();
            return;
        }
        if (Multiple > 1 && !IsStartUE && _shown > 0 && !BookItems[0].IsTurning && BookItems[0].Revealed) ShowDoubleChanceUE();
        if (_multiplierLeft > 0)
        {
            _multiplierLeft -= Time.DeltaTime;
            if (_multiplierLeft <= 0) ShowFinalResult();
        }
        closeHint?.SetActive(!IsAnimating);
    }

    /// <summary>The multiplier pass: the badge, then every card with its multiplied count.</summary>
    public void ShowDoubleChanceUE()
    {
        if (IsStartUE) return;
        IsStartUE = true;
        _multiplierLeft = MultiplierSeconds;
        if (doubleChanceLabel is not null) doubleChanceLabel.Text = "x" + Multiple.ToString(CultureInfo.InvariantCulture);
        doubleChanceObj?.SetActive(true);
    }

    public void ShowFinalResult()
    {
        IsStartUE = true;
        _multiplierLeft = 0;
        doubleChanceObj?.SetActive(false);
        for (int i = 0; i < _shown; i++) BookItems[i].ShowFinalResult();
    }

    public void Close() => Node.SetActive(false);

    internal static Component_GetPrizePopup Build(SceneNode parent)
    {
        var n = new SceneNode("PrizePopup", parent);
        var shade = D.Sprite(n, "Panel_Blue", Vector3.Zero, 1400, 760, SpriteType.Sliced, 40);
        // A tap anywhere on the screen, not only on the page's panel, answers the page (the roulette's own close box
        // and buttons lie under it while it is up).
        var catcher = new SceneNode("TapAnywhere", n);
        var area = catcher.AddComponent<UiCollider>();
        area.AutoFit = false;
        area.Size = new Vector2(6000, 4000);
        area.BlocksPointer = true;
        catcher.AddComponent<UiButton>().OnClick.Add(() => n.GetComponent<Component_GetPrizePopup>()?.SkipRewardAnimationEvent());
        shade.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var tap = shade.Node.AddComponent<UiButton>();
        var popup = n.AddComponent<Component_GetPrizePopup>();
        tap.OnClick.Add(popup.SkipRewardAnimationEvent);
        popup.grid = new SceneNode("Grid", n) { LocalPosition = new Vector3(0, 30, 0) };
        for (int i = 0; i < MaxCards; i++) popup.BookItems[i] = Component_SurpriseRouletteBookItem.Build(popup.grid, i, 44);
        var badge = D.Sprite(n, "Button_Orange", new Vector3(0, 300, 0), 260, 110, SpriteType.Sliced, 60);
        popup.doubleChanceObj = badge.Node;
        popup.doubleChanceLabel = D.Label(badge.Node, "Multiple", 60, Color.White, Vector3.Zero, 240, 100);
        popup.doubleChanceLabel.Depth = 61;
        var hint = D.Label(n, "TapToClose", 34, Color.White, new Vector3(0, -330, 0), 800, 50);
        hint.Depth = 45;
        Localization_TextObjectToggler.Attach(hint, "Misc/Tap_To_Continue");
        popup.closeHint = hint.Node;
        n.SetActive(false);
        return popup;
    }
}

/// <summary>
/// One reward card: its rarity frame, the object's icon and count, the "new" mark, and a back that turns away to show
/// the reward. With a multiplier the card first shows the count before multiplication beside the badge. A card of the
/// reward list shows the same face without a back.
/// </summary>
public sealed class Component_SurpriseRouletteBookItem : Component
{
    public UiSprite? bg, bg_Card, effect_Light;
    public UiLabel? count, doubleChanceLabel, levelLabel, nameLabel;
    public SceneNode? newObj, container, grandPrizeContent;
    public Component_Vitr_DrawnObjectIcon? icon;
    public string? RewardName { get; private set; }
    public int Multiple;
    public bool IsGrandPrize;
    private string _label = "";
    private float _clock = -1;
    public bool Revealed { get; private set; }

    /// <summary>The card still turns (or waits to).</summary>
    public bool IsTurning => _clock >= 0;

    public void SetInfo(string name, string label, bool isFinalGrandPrize, bool isDetails, bool isBigAwards, int multiple)
    {
        Multiple = multiple;
        IsGrandPrize = isFinalGrandPrize;
        _label = label;
        Node.LocalScale = Vector3.One;
        if (RewardName != name && icon is not null)
        {
            EggScreens.ClearIcon(icon);
            if (GeneralRewardPopup.IsCurrencyIcon(name)) DrawnObject.CreateIcon_ForVitr(icon, GeneralRewardPopup.IconSpriteFor(name));
            else DrawnObject.CreateIcon_ForVitr(name, icon, true);
        }
        RewardName = name;
        // The prize page names each prize; the reward list's small cards sit too close for a line under them (a tap
        // there opens the details, with the name).
        if (nameLabel is not null)
        {
            nameLabel.Text = GeneralRewardPopup.DisplayName(name);
            nameLabel.Node.SetActive(!isDetails);
        }
        var rarity = SurpriseRouletteRewardData.GetRarity(name);
        if (bg is not null) bg.Color = RarityColor(rarity);
        if (levelLabel is not null)
        {
            int level = MatchObjectDefinition.Definitions.TryGetValue(name, out var d) && d is not null ? d.ItemLevel : 0;
            levelLabel.Text = level == 0 ? "" : "Lv " + level.ToString(CultureInfo.InvariantCulture);
        }
        grandPrizeContent?.SetActive(isBigAwards || isFinalGrandPrize);
        effect_Light?.Node.SetActive(isFinalGrandPrize || isBigAwards || rarity is RarityID.Legendary or RarityID.Mythical);
        newObj?.SetActive(false);
        if (isDetails || isFinalGrandPrize)
        {
            // No back: the face shows at once.
            _clock = -1;
            Reveal(final: true);
            return;
        }
        SetCount(multiple > 1 ? "x" + PreMultiplied(label, multiple) : label);
        bg_Card?.Node.SetActive(true);
        container?.SetActive(false);
        Revealed = false;
        _clock = 0;
    }

    private static string PreMultiplied(string label, int multiple) =>
        int.TryParse(label, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? (n / multiple).ToString(CultureInfo.InvariantCulture) : label;

    private void SetCount(string text) { if (count is not null) count.Text = text.StartsWith('x') ? text : "x" + text; }

    protected override void Update()
    {
        base.Update();
        if (_clock < 0) return;
        _clock += Time.DeltaTime;
        float t = _clock - Component_GetPrizePopup.FlipDelay;
        if (t < 0) return;
        float turn = Component_GetPrizePopup.TurnSeconds;
        if (t < turn) { Node.LocalScale = new Vector3(1 - t / turn, 1, 1); return; }
        if (!Revealed) Reveal(final: Multiple <= 1);
        if (t < 2 * turn) { Node.LocalScale = new Vector3((t - turn) / turn, 1, 1); return; }
        Node.LocalScale = Vector3.One;
        _clock = -1;
    }

    private void Reveal(bool final)
    {
        Revealed = true;
        bg_Card?.Node.SetActive(false);
        container?.SetActive(true);
        if (final) SetCount(_label);
        newObj?.SetActive(!IsGrandPrize && IsNewToPlayer(RewardName));
    }

    /// <summary>
    /// Whether a prize is new to the player: a kind the books list that the player has not discovered yet and has
    /// none of in the camp (the camp's first objects are the player's without ever being discovered). A currency, a
    /// kind the books do not list and an unknown name are never new.
    /// </summary>
    public static bool IsNewToPlayer(string? name)
    {
        if (name is null || !MatchObjectDefinition.Definitions.TryGetValue(name, out var d) || d is null) return false;
        if (d.DiscoveryState != DiscoveryItemStateID.Undiscovered || d.itemType == ItemType.type0) return false;
        return !DrawnObject.DrawnObjectLists.TryGetValue(d, out var owned) || owned.Count == 0;
    }

    /// <summary>Shows the face at once.</summary>
    public void SkipFlipAnimation()
    {
        if (_clock < 0) return;
        _clock = -1;
        Node.LocalScale = Vector3.One;
        Reveal(final: Multiple <= 1);
    }

    /// <summary>The face with the count as drawn (multiplied).</summary>
    public void ShowFinalResult()
    {
        _clock = -1;
        Node.LocalScale = Vector3.One;
        Reveal(final: true);
    }

    /// <summary>A tap on a shown card opens the details of its object; while cards still turn it skips like a tap
    /// anywhere. Currency cards have no object to show.</summary>
    public void OnCardTapped()
    {
        if (Node.Parent?.Parent?.GetComponent<Component_GetPrizePopup>() is { IsAnimating: true } popup)
        {
            popup.SkipRewardAnimationEvent();
            return;
        }
        ShowRewardDetails();
    }

    public void ShowRewardDetails()
    {
        if (RewardName is not { Length: > 0 } name || GeneralRewardPopup.IsCurrencyIcon(name)) return;
        Game.ShowInfoForBonusItem(name, 1, (int)ActivityType.Notice, false);
    }

    public static Color RarityColor(RarityID r) => r switch
    {
        RarityID.Uncommon => new Color(0.55f, 0.85f, 0.5f, 1),
        RarityID.Rare => new Color(0.5f, 0.7f, 1f, 1),
        RarityID.Epic => new Color(0.78f, 0.55f, 1f, 1),
        RarityID.Legendary or RarityID.Mythical => new Color(1f, 0.78f, 0.35f, 1),
        _ => new Color(0.85f, 0.85f, 0.85f, 1),
    };

    internal static Component_SurpriseRouletteBookItem Build(SceneNode parent, int index, int depth)
    {
        var n = new SceneNode("Card" + index.ToString(CultureInfo.InvariantCulture), parent);
        var card = n.AddComponent<Component_SurpriseRouletteBookItem>();
        card.effect_Light = D.Sprite(n, "Fx_Sparkle", Vector3.Zero, 260, 260, SpriteType.Simple, depth);
        card.effect_Light.Color = new Color(1f, 0.86f, 0.45f, 0.8f);
        card.bg = D.Sprite(n, "Panel", Vector3.Zero, 200, 260, SpriteType.Sliced, depth + 1);
        card.bg.Node.AddComponent<UiCollider>().BlocksPointer = true;
        card.bg.Node.AddComponent<UiButton>().OnClick.Add(card.OnCardTapped);
        var face = new SceneNode("Container", n);
        card.container = face;
        var holder = new SceneNode("Icon", face) { LocalPosition = new Vector3(0, 20, 0) };
        var host = holder.AddComponent<UiSpriteHost>();
        host.Width = 150; host.Height = 150; host.Depth = depth + 3;
        card.icon = holder.AddComponent<Component_Vitr_DrawnObjectIcon>();
        card.levelLabel = D.Label(face, "Level", 24, D.Ink, new Vector3(-55, 105, 0), 90, 34);
        card.levelLabel.Depth = depth + 4;
        var mark = D.Sprite(face, "Button_Red", new Vector3(60, 105, 0), 70, 36, SpriteType.Sliced, depth + 4);
        card.newObj = mark.Node;
        var newLabel = D.Label(mark.Node, "New", 22, Color.White, Vector3.Zero, 66, 32);
        newLabel.Depth = depth + 5;
        Localization_TextObjectToggler.Attach(newLabel, "Misc/New");
        var grand = D.Sprite(face, "Icon_Star", new Vector3(-70, -70, 0), 56, 56, SpriteType.Simple, depth + 5);
        card.grandPrizeContent = grand.Node;
        // The prize's name under the card (the back hides the face, not the name's place): two lines at most, shrunk
        // to the card's width only as far as they need.
        card.nameLabel = D.Label(face, "Name", 28, Color.White, new Vector3(0, -162, 0), 220, 60);
        card.nameLabel.MaxLines = 2;
        card.nameLabel.Overflow = LabelOverflow.ShrinkContent;
        card.nameLabel.Depth = depth + 4;
        card.count = D.Label(n, "Count", 38, D.Ink, new Vector3(0, -95, 0), 180, 50);
        card.count.Depth = depth + 6;
        card.bg_Card = D.Sprite(n, "Panel_Blue", Vector3.Zero, 200, 260, SpriteType.Sliced, depth + 7);
        D.Sprite(card.bg_Card.Node, "Icon_Roulette", Vector3.Zero, 110, 110, SpriteType.Simple, depth + 8);
        n.SetActive(false);
        return card;
    }
}
