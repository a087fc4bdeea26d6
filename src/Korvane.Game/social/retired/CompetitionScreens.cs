using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The retired competition events (score-puzzle levels with boosters, a leaderboard with reward tiers). Their screen
/// components stay so old screen templates still load: most only report that they are retired when created; the
/// booster shop, the lives label, the leaderboard frame and the reward rows still work on their own. Nothing in
/// the game opens them; the popup gallery shows them.
/// </summary>
public static class RetiredCompetition
{
    public const string DeprecatedLine = "Competition events are deprecated!";

    internal static void Report() => EngineLog.Error(DeprecatedLine);
}

public enum VxBoosterType { None = 0, ShovelSelected = 1, BombSelected = 2, SwapperSelected = 3 }

/// <summary>A retired component that only reports, when it is created, that it is retired.</summary>
public abstract class RetiredCompetitionComponent : Component
{
    protected override void Awake() => RetiredCompetition.Report();
}

public sealed class CompetitionEventButton : RetiredCompetitionComponent { }
public sealed class Component_Competition_ScoreThreshold : RetiredCompetitionComponent { }
public sealed class Component_Vitr_ModalCompetitionEnter : RetiredCompetitionComponent { }
public sealed class Component_Vitr_ModalCompetitionSetName : RetiredCompetitionComponent { }
public sealed class VxScorePuzzleBannerView : RetiredCompetitionComponent { }
public sealed class VxBoosterButton_View : RetiredCompetitionComponent { }

/// <summary>Has no behaviour at all.</summary>
public sealed class VxCompetitionLeaderboardItem_View : Component { }

public sealed class VxScorePuzzleLevelController : RetiredCompetitionComponent
{
    public enum PuzzleState { Playing = 0, NoMoves = 1, GameOver = 2 }

    public const string EventLevelID = "Level_Event_ScorePuzzle_1";
    public const string GeneratorBlueprintID = "ScorePuzzle_Generator";
    public const string BackgroundBlueprintID = "GreekStadiumBackground";
    public static int LifeCostPerPlay = 1;

    public Dictionary<MatchObjectDefinition, int> itemCounts_mainBoard = new();
    public Dictionary<MatchObjectDefinition, int> itemCounts_queue = new();
    public PuzzleState State;
    public bool isBoardSettled;
    public List<Cell> playAreaCells = new();
    public DrawnObject? Generator;

    public bool FinishedTheLevel => State == PuzzleState.GameOver;
}

public sealed class VxBoostersController : RetiredCompetitionComponent
{
    public const string ShovelBlueprintID = "ScorePuzzle_Booster_Shovel";
    public const string BombBlueprintID = "ScorePuzzle_Booster_Bomb";
    public const string SwapperBlueprintID = "ScorePuzzle_Booster_Swapper";

    public VxBoosterType state;
    public DrawnObject? firstSelectionForSwap;
    public MatchObjectDefinition? secondSelectionForSwap;
}

public sealed class VxLeaderboardController : RetiredCompetitionComponent
{
    /// <summary>The name the player chose (kept with the settings).</summary>
    public static string PlayerName = "";
}

public sealed class VxLeaderboardItemVO
{
    public string Name = "", Score = "";
}

/// <summary>The stored lives, shown on one label; the text is made again only when the number changes.</summary>
public sealed class Currency_Lives : Component
{
    public UiLabel? label;
    private int shown = int.MinValue;

    protected override void Update()
    {
        if (label is null) return;
        int lives = Currencies.Life;
        if (lives == shown) return;
        shown = lives;
        label.Text = string.Format(CultureInfo.InvariantCulture, "{0}", lives);
    }
}

/// <summary>The leaderboard popup's frame: shows and hides itself; the last one enabled is <see cref="Instance"/>.</summary>
public sealed class VxCompetitionLeaderboardModal : Component
{
    public static VxCompetitionLeaderboardModal? Instance { get; private set; }
    public SceneNode? m_transitioner;

    protected override void OnEnable() => Instance = this;

    public void Show(string? leaderboardKey) { _ = leaderboardKey; (m_transitioner ?? Node).SetActive(true); }

    public void Hide() => (m_transitioner ?? Node).SetActive(false);

    public static void CloseWindow()
    {
        if (Instance is { IsDestroyed: false } i) i.Hide();
    }
}

/// <summary>
/// A reward row of the leaderboard: its icon shows only while the list's panel is scrolled within the row's tier
/// window (ends included), so icons never float over the frame.
/// </summary>
public sealed class VxCompetitionLeaderboardRewardItem_View : Component
{
    public UiLabel? multiplier;
    public Component_Vitr_DrawnObjectIcon? icon;
    public bool initComplete;
    public int tier;
    public UiScrollView? scrollView;

    /// <summary>The lowest and highest clip offset at which a tier's icon shows; null: always shown.</summary>
    public static (float Low, float High)? Window(int tier) => tier switch
    {
        0 => (-120, 920),
        1 => (-305, 750),
        2 => (-540, 505),
        3 => (-850, 194),
        4 => (-1230, -177),
        _ => null,
    };

    protected override void Start()
    {
        icon ??= Node.GetComponentInChildren<Component_Vitr_DrawnObjectIcon>(true);
        scrollView ??= Node.GetComponentInChildren<UiDragScrollView>(true)?.ScrollView ?? GetComponent<UiDragScrollView>()?.ScrollView;
    }

    public void Init() => initComplete = true;

    protected override void Update()
    {
        if (!initComplete || icon is null || scrollView is null) return;
        Refresh(scrollView.Panel.ClipOffset.Y);
    }

    /// <summary>Shows or hides the icon for a panel offset, touching it only when its state changes.</summary>
    public void Refresh(float clipOffsetY)
    {
        if (icon is null) return;
        bool show = Window(tier) is not { } w || (clipOffsetY >= w.Low && clipOffsetY <= w.High);
        if (icon.Node.ActiveSelf != show) icon.Node.SetActive(show);
    }
}

/// <summary>A reward row of the competition's welcome and result screens.</summary>
public sealed class Component_Vitr_CompetitionWelcomeRewardItem : Component
{
    public static readonly string[] headerSpriteIds = ["Diamond", "Platinum", "Gold", "Silver", "Bronze"];
    private static readonly string[] tierTerms =
    [
        "Script/Competition_Dec_2017_Tier_Diamond", "Script/Competition_Dec_2017_Tier_Platinum", "Script/Competition_Dec_2017_Tier_Gold",
        "Script/Competition_Dec_2017_Tier_Silver", "Script/Competition_Dec_2017_Tier_Bronze",
    ];

    public Component_Vitr_DrawnObjectIcon? rewardIcon;
    public UiLabel? rewardDescription, itemCountText, HeaderLabel;
    public UiSprite? HeaderSprite, HeaderArrow;

    public void Init(string rewardId, int itemCount, bool isHighlighted)
    {
        _ = isHighlighted;
        if (rewardIcon is not null && DrawnObject.CreateIcon_ForVitr(rewardId, rewardIcon, false) is not null) rewardIcon.Enabled = true;
        if (rewardDescription is not null)
            rewardDescription.Text = MatchObjectDefinition.Definitions.TryGetValue(rewardId ?? "", out var def) ? def.Name : rewardId ?? "";
        if (itemCountText is not null) itemCountText.Text = string.Format(CultureInfo.InvariantCulture, "X{0}", itemCount);
    }

    public void InitForEventOver(string rewardId, int itemCount, int position, int level)
    {
        _ = position;
        level = Math.Clamp(level, 0, 4);
        var id = headerSpriteIds[level];
        if (HeaderSprite is not null) HeaderSprite.SpriteName = "LeaderboardTierLabel" + id;
        if (HeaderArrow is not null) HeaderArrow.SpriteName = "LeaderboardTierLabel" + id + "Point";
        if (HeaderLabel is not null) HeaderLabel.Text = ScriptLocalization.Get(tierTerms[level]);
        Init(rewardId, itemCount, false);
    }

    /// <summary>The translation term of a tier level (clamped to 0 to 4).</summary>
    public static string TierTerm(int level) => tierTerms[Math.Clamp(level, 0, 4)];
}

/// <summary>The sticky-rewards wheel's popup: it only reports that it is retired.</summary>
public sealed class Component_Vitr_ModalStickyRewards : RetiredCompetitionComponent
{
    public float radius = 380;
    public int _result = -1;
    public bool _isLocked, _isPremiumWheel, _isPreviewWindowActive, _isSpinRigged;
    public int _numSpinsWheel1, _numSpinsWheel2, purchaseCost;
    public string[] standardRewards = [], premiumRewards = [];
}

/// <summary>A disc of the sticky-rewards wheel.</summary>
public sealed class Component_Vitr_StickyRewards_Item : Component
{
    public Component_Vitr_DrawnObjectIcon? rewardIcon;
    public SceneNode? highlight;

    public void SetHighlight(bool on)
    {
        highlight?.SetActive(on);
        if (on) rewardIcon?.Punch();
    }

    public void SetRewardIcon(string blueprintName)
    {
        if (rewardIcon is not null && DrawnObject.CreateIcon_ForVitr(blueprintName, rewardIcon, false) is not null) rewardIcon.Enabled = true;
    }
}
