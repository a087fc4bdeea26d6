using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The level card a tap on the world map queues ("LevelInfoPanel"), until the full card comes: the level's name, its
/// stars, what entering costs and a play button. Play runs the entry checks first and charges the energy only when
/// the level will be entered, so a refused entry never costs anything.
/// </summary>
public sealed class LevelCardStandIn : Popup
{
    public const string PlayTerm = "Script/Button_Play", FreeText = "Free";
    public const string NotEnoughEnergyTitle = "Dialogs/NotEnoughEnergy_Title", NotEnoughEnergyBody = "Dialogs/NotEnoughEnergy_Body";

    public UiLabel? NameLabel, CostLabel, PlayCaption;
    public UiSprite[] Stars = [];
    public UiButton? PlayButton;
    public string LevelId = "";

    /// <summary>What a refused entry shows (the not-enough-energy room comes with the shops).</summary>
    public static Action<int> ShowNotEnoughEnergy = cost => EngineLog.Info("[Card] Not enough energy to enter (" + cost + ").");

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        LevelId = (definition as LevelInfoDefinition)?.LevelId ?? "";
        var row = LevelDataManager.Get(LevelId);
        if (NameLabel is not null) NameLabel.Text = row is null ? LevelId : Title(row);
        int max = Component_MapStarSet.StarCount(row), have = row?.DisplayStars ?? 0;
        for (int i = 0; i < Stars.Length; i++)
        {
            Stars[i].Node.SetActive(i < max);
            Stars[i].SpriteName = i < have ? WorldMapArt.StarFilled : WorldMapArt.StarUnfilled;
        }
        int cost = row is null ? 0 : EnergyCost(row);
        if (CostLabel is not null) CostLabel.Text = cost > 0 ? cost.ToString(CultureInfo.InvariantCulture) : FreeText;
        if (PlayCaption is not null) PlayCaption.Text = Translated(PlayTerm, "Play");
    }

    private static string Translated(string term, string fallback)
    {
        var t = ScriptLocalization.Get(term);
        return string.IsNullOrEmpty(t) || t == term ? fallback : t;
    }

    public static string Title(LevelData row)
    {
        var key = row.M_LocKey_OnMap;
        var text = key.Length > 0 ? ScriptLocalization.Get(key) : "";
        if (text.Length == 0 || text == key) text = row.LevelID;
        return text.Replace("{0}", row.LevelChainNumber, StringComparison.Ordinal);
    }

    /// <summary>
    /// The energy entering costs: nothing for a camp, while the guide runs or when the level's current zone is
    /// complete; else the cost of the zone level at <c>CurrentZone - 1</c> (0 to 5) of its chapter, or the row's own.
    /// </summary>
    public static int EnergyCost(LevelData row)
    {
        if (row.IsAHomeArea || !GuideManager.Instance.IsStepFinish || row.IsCurrentZoneComplete) return 0;
        var zones = row.ChapterChildren;
        if (zones.Count == 0) return row.EnergyCost;
        int i = Math.Clamp(row.CurrentZone - 1, 0, 5);
        return i < zones.Count ? zones[i].EnergyCost : zones[^1].EnergyCost;
    }

    /// <summary>The play button: checks, then charges, then enters; a refused entry is not charged (and a late refusal is refunded).</summary>
    public void PlayPressed()
    {
        if (Enter(LevelId)) HideAsAccepted();
    }

    public static bool Enter(string levelId)
    {
        if (LevelDataManager.Get(levelId) is not { } row) return false;
        if (!WorldMapManager.CanEnterLevel(levelId, out bool outdated))
        {
            // An outdated save is discarded with its notice by the entry itself; anything else just stays out.
            if (outdated) WorldMapManager.TryEnterLevelAndChargeProperEnergyCost(levelId, true, null, WorldMapManager.Instance?.GetLocationForLevelID(levelId));
            else EngineLog.Warning("[Card] " + levelId + " cannot be entered now.");
            return false;
        }
        int cost = EnergyCost(row);
        if (cost > 0)
        {
            if (!Currencies.CanAfford(CurrencyID.Energy, cost) || !Currencies.TryCharge(CurrencyID.Energy, cost, EnumEconSpendType.PLAY_LEVEL))
            {
                ShowNotEnoughEnergy(cost);
                return false;
            }
        }
        WorldMapLocation.K_SelectLevelData = levelId;
        if (WorldMapManager.TryEnterLevelAndChargeProperEnergyCost(levelId, true)) return true;
        if (cost > 0) Currencies.Credit(CurrencyID.Energy, cost, false);
        return false;
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => Templates.Register(LevelInfoDefinition.Template, Build);

    private static void Build(NodeBuilder b)
    {
        var card = DialogTemplates.Root<LevelCardStandIn>(b);
        const int w = 620, h = 560;
        // The card stands at the right, clear of the map's middle where the chosen level is.
        var window = new SceneNode("Window", b.Node) { LocalPosition = new Vector3(560, 40, 0) };
        var shadow = DialogTemplates.Sprite(window, WorldMapArt.CardPanel, new Vector3(10, -14, 0), w, h, SpriteType.Sliced, -1);
        shadow.Color = new Color(0, 0, 0, 0.28f);
        var frame = DialogTemplates.Sprite(window, WorldMapArt.CardPanel, Vector3.Zero, w, h, SpriteType.Sliced, 0);
        frame.Node.AddComponent<UiCollider>().BlocksPointer = true;
        card.NameLabel = DialogTemplates.Label(window, "Name", 52, DialogTemplates.Ink, new Vector3(0, h / 2f - 110, 0), w - 170, 80);
        card.NameLabel.Markup = MarkupDialect.None;
        var stars = new List<UiSprite>();
        for (int i = 0; i < 3; i++)
            stars.Add(DialogTemplates.Sprite(window, WorldMapArt.StarUnfilled, new Vector3((i - 1) * 120, 40, 0), 110, 110, SpriteType.Simple, 3));
        card.Stars = stars.ToArray();
        DialogTemplates.Sprite(window, "Icon_Bolt", new Vector3(-60, -80, 0), 70, 70, SpriteType.Simple, 3);
        card.CostLabel = DialogTemplates.Label(window, "Cost", 46, DialogTemplates.Ink, new Vector3(40, -80, 0), 160, 70);
        card.PlayButton = DialogTemplates.Button(window, "PlayButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 380, 120, out var caption);
        card.PlayCaption = caption;
        card.PlayButton.OnClick.Add(card.PlayPressed);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(card.HideAsClosed);
    }

    internal static void ResetForTests() => ShowNotEnoughEnergy = cost => EngineLog.Info("[Card] Not enough energy to enter (" + cost + ").");
}
