/*
 * Drives one reusable panel that explains a season boost. Build makes the node tree once, hidden,
 * and keeps its parts in public fields; Trigger then moves the panel, fills icon, texts and ring
 * for the tapped boost, and Hide puts it away. LastPressedId and the node's active flag together
 * decide whether a tap opens, switches or closes. Boost values and gold pass ownership are read
 * from SeasonManager at each opening, while the level lists stay cached in _levels until Forget
 * drops them.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The tooltip of a season boost: its icon, name and value now; for a gold pass owner what it does, otherwise the gold
/// pass offer; and the boost's levels in this season on a ring of segments, lit up to the level reached. A second tap
/// on the same boost closes it, a tap on another switches to that one.
/// </summary>
public sealed class SeasonBoostTooltip
{
    /// <summary>
    /// Sizes are in the parent's local units. MaxLevels fixes how many labels Build creates, so a
    /// boost with more levels shows the first eight.
    /// </summary>
    public const int Width = 600, Height = 330, MaxLevels = 8, RingWidth = 480;
    private static readonly Color Lit = Color.FromHex("ffd84a"), Dim = new(0.35f, 0.37f, 0.5f, 1f);

    public SceneNode? Node, GoldPassOffer, StorageRing, LevelRing;
    public UiSprite? Icon;
    public UiLabel? Name, Feature, Description;
    /// <summary>
    /// Segments lie between neighbouring levels, so there is one fewer than there are labels: 8
    /// levels give 7 segments.
    /// </summary>
    public readonly UiSprite?[] Segments = new UiSprite?[MaxLevels - 1];
    public readonly UiLabel?[] LevelLabels = new UiLabel?[MaxLevels];
    public UiSprite? StorageFill;
    public UiLabel? StorageFrom, StorageTo;

    /// <summary>The boost shown now, -1 while hidden.</summary>
    public int LastPressedId { get; private set; } = -1;
    /// <summary>
    /// Level lists by boost type, read at the first Trigger and kept; null makes the next Trigger
    /// read them again.
    /// </summary>
    private Dictionary<SeasonQuestRewardType, List<int>>? _levels;

    /// <summary>
    /// False before Build has set Node as well as while the node is switched off.
    /// </summary>
    public bool IsShown => Node?.ActiveSelf == true;

    /// <summary>
    /// The storage boost takes the default arm here, while in the two term methods below the
    /// default arm is the speed boost. A new boost type therefore needs an arm in all three, or it
    /// gets the plus icon with the speed texts.
    /// </summary>
    public static string IconOf(SeasonQuestRewardType type) => type switch
    {
        SeasonQuestRewardType.SpeedBoost => "Icon_Bolt",
        SeasonQuestRewardType.CompassBoost => "Icon_Clock",
        _ => "Icon_Plus",
    };

    private static string NameTerm(SeasonQuestRewardType type) => type switch
    {
        SeasonQuestRewardType.StorageBoost => "Script/Season/Tooltip/Doublestorage",
        SeasonQuestRewardType.CompassBoost => "Script/Season/Tooltip/Compassboost",
        _ => "Script/Season/Tooltip/Speedboost",
    };

    private static string DescriptionTerm(SeasonQuestRewardType type) => type switch
    {
        SeasonQuestRewardType.StorageBoost => "Script/Season/Tooltip/Storagedesc",
        SeasonQuestRewardType.CompassBoost => "Script/Season/Tooltip/Compassdesc",
        _ => "Script/Season/Tooltip/Speeddesc",
    };

    /// <summary>The boost's value now as the tooltip writes it: "x1.5" for storage, "+15%" for the others.</summary>
    public static string FeatureText(SeasonQuestRewardType type) =>
        type == SeasonQuestRewardType.StorageBoost
            ? "x" + SeasonManager.GetBoost(type).ToString(CultureInfo.InvariantCulture)
            : "+" + SeasonManager.GetBoostMultiplier(type).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Shows the boost's tooltip at a local position of its parent, or hides it when that boost is already shown.</summary>
    public void Trigger(SeasonQuestRewardType type, Vector3 at)
    {
        // Without a built node there is nothing to show, so no sound plays and no id is recorded.
        if (Node is null) return;
        _levels ??= SeasonUIHelper.BoostLevels(SeasonManager.ConfigService());
        // The id alone is not enough: if the node was switched off by something other than Hide,
        // the same id must open the tooltip again rather than close it.
        if ((int)type == LastPressedId && IsShown) { Hide(); return; }
        LastPressedId = (int)type;
        Node.LocalPosition = at;
        Node.SetActive(true);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
        if (Icon is not null) Icon.SpriteName = IconOf(type);
        bool gold = SeasonManager.HasGoldPass();
        // The offer and the description occupy the same place in the panel, so exactly one of them
        // is switched on.
        GoldPassOffer?.SetActive(!gold);
        Description?.Node.SetActive(gold);
        string feature = FeatureText(type);
        if (Name is not null) Name.Text = ScriptLocalization.GetOrTerm(NameTerm(type));
        if (Feature is not null) Feature.Text = feature;
        // The translated text carries a {0} where the value belongs, so a boost of 15 puts "+15%"
        // into the sentence, the same string the Feature label shows.
        if (Description is not null) Description.Text = ScriptLocalization.GetOrTerm(DescriptionTerm(type)).Replace("{0}", feature, StringComparison.Ordinal);
        FillRing(type, gold);
    }

    public void Hide()
    {
        // The id is cleared with the node, so the next tap on the same boost opens it again.
        Node?.SetActive(false);
        LastPressedId = -1;
    }

    /// <summary>The levels read again from the season (a new season or a new configuration names others).</summary>
    public void Forget() => _levels = null;

    private void FillRing(SeasonQuestRewardType type, bool gold)
    {
        // A boost type missing from the season's levels leaves both rings as they are.
        if (_levels is null || !_levels.TryGetValue(type, out var levels)) return;
        int current = SeasonManager.GetBoostMultiplier(type);
        // The number of segments to light, counted from the left: with 2, segments 0 and 1 are lit
        // and the rest are dim.
        int lit = SeasonUIHelper.LitSegments(levels, current);
        bool storage = type == SeasonQuestRewardType.StorageBoost;
        StorageRing?.SetActive(storage);
        LevelRing?.SetActive(!storage);
        if (storage)
        {
            // The storage bar is a single piece, so its colour follows gold pass ownership and not
            // the level reached.
            if (StorageFill is not null) StorageFill.Color = gold ? Lit : Dim;
            // The two ends show the first and last entries of the list, which relies on the levels
            // being in ascending order.
            if (StorageFrom is not null) StorageFrom.Text = SeasonUIHelper.LevelText(type, levels[0]);
            if (StorageTo is not null) StorageTo.Text = SeasonUIHelper.LevelText(type, levels[^1]);
            return;
        }
        int shown = Math.Min(levels.Count, MaxLevels);
        // Distance between neighbouring levels. Four levels give 480 / 3 = 160, with labels at
        // -240, -80, 80 and 240; a single level gives 0, which avoids dividing by zero and leaves
        // its label at the left end.
        float step = shown > 1 ? RingWidth / (float)(shown - 1) : 0;
        for (int i = 0; i < MaxLevels; i++)
        {
            if (LevelLabels[i] is not { } label) continue;
            bool on = i < shown;
            // Labels beyond the boost's level count are switched off, because the previous boost
            // may have used more of them.
            label.Node.SetActive(on);
            if (!on) continue;
            label.Node.LocalPosition = new Vector3(-RingWidth / 2f + i * step, -22, 0);
            label.Text = SeasonUIHelper.LevelText(type, levels[i]);
        }
        for (int i = 0; i < Segments.Length; i++)
        {
            if (Segments[i] is not { } segment) continue;
            bool on = i < shown - 1;
            segment.Node.SetActive(on);
            if (!on) continue;
            // Half a step further than label i puts the segment midway between labels i and i + 1:
            // with a step of 160 the first one sits at -160.
            segment.Node.LocalPosition = new Vector3(-RingWidth / 2f + (i + 0.5f) * step, 18, 0);
            // Eight units are left as a gap between segments, so a step of 160 gives a width of
            // 152; the floor of 8 keeps very short steps visible.
            segment.Width = Math.Max(8, (int)step - 8);
            segment.Color = i < lit ? Lit : Dim;
        }
    }

    /// <summary>Builds the tooltip, hidden, under a screen's node; the offer's button runs <paramref name="onGoldPass"/>.</summary>
    public static SeasonBoostTooltip Build(SceneNode parent, Action onGoldPass)
    {
        var t = new SeasonBoostTooltip();
        var n = new SceneNode("BoostTooltip", parent);
        t.Node = n;
        // Its own panel over the screen's quest row, which is a panel of its own too.
        n.AddComponent<UiPanel>().Depth = D.PanelDepth + 5;
        var back = D.Sprite(n, "Panel", Vector3.Zero, Width, Height, SpriteType.Sliced, 20);
        back.Color = new Color(0.2f, 0.22f, 0.35f, 0.96f);
        // A tap on the panel itself stays on it.
        var area = n.AddComponent<UiWidget>();
        // The widget gives the collider an area as large as the panel, and BlocksPointer keeps
        // such taps from reaching what lies behind.
        area.Width = Width; area.Height = Height; area.Depth = 20;
        n.AddComponent<UiCollider>().BlocksPointer = true;
        t.Icon = D.Sprite(n, "Icon_Bolt", new Vector3(-Width / 2f + 50, Height / 2f - 45, 0), 56, 56, SpriteType.Simple, 22);
        t.Name = D.Label(n, "BuffName", 32, Color.White, new Vector3(-40, Height / 2f - 45, 0), 380, 50);
        t.Name.Depth = 22;
        t.Feature = D.Label(n, "BuffFeature", 34, Lit, new Vector3(Width / 2f - 80, Height / 2f - 45, 0), 130, 50);
        t.Feature.Depth = 22;

        var ring = new SceneNode("Levels", n) { LocalPosition = new Vector3(0, 30, 0) };
        t.LevelRing = ring;
        for (int i = 0; i < t.Segments.Length; i++)
        {
            // Position and width are set here just to create the sprite; FillRing sets both for
            // the number of levels the boost has.
            t.Segments[i] = D.Sprite(ring, "Panel", Vector3.Zero, 60, 22, SpriteType.Sliced, 22);
            t.Segments[i]!.Node.Name = "Segment" + i.ToString(CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < MaxLevels; i++)
        {
            t.LevelLabels[i] = D.Label(ring, "Level" + i.ToString(CultureInfo.InvariantCulture), 24, Color.White, Vector3.Zero, 80, 32);
            t.LevelLabels[i]!.Depth = 22;
        }
        // Sits in the same place as the Levels node; FillRing switches on one of the two.
        var storage = new SceneNode("StorageLevels", n) { LocalPosition = new Vector3(0, 30, 0) };
        t.StorageRing = storage;
        t.StorageFill = D.Sprite(storage, "Panel", new Vector3(0, 18, 0), RingWidth, 22, SpriteType.Sliced, 22);
        t.StorageFrom = D.Label(storage, "From", 24, Color.White, new Vector3(-RingWidth / 2f, -22, 0), 80, 32);
        t.StorageFrom.Depth = 22;
        t.StorageTo = D.Label(storage, "To", 24, Color.White, new Vector3(RingWidth / 2f, -22, 0), 80, 32);
        t.StorageTo.Depth = 22;

        t.Description = D.Label(n, "Description", 26, Color.White, new Vector3(0, -95, 0), Width - 40, 100);
        t.Description.Depth = 22;
        var offer = new SceneNode("GoldPassOffer", n) { LocalPosition = new Vector3(0, -95, 0) };
        t.GoldPassOffer = offer;
        var offerText = D.Label(offer, "Text", 24, Color.White, new Vector3(-110, 0, 0), 340, 90);
        offerText.Depth = 22;
        // This text and the button's are looked up once, at build time, unlike the name and
        // description, which Trigger looks up at each opening.
        offerText.Text = ScriptLocalization.GetOrTerm("Script/Season/Tooltip/GoldPassOffer");
        var buy = D.Button(offer, "GoldPassButton", "Button_Orange", new Vector3(170, 0, 0), 220, 76, out var buyText);
        buyText.FontSize = 28; buyText.Height = 70; buyText.Depth = 23;
        buy.Node.GetComponent<UiSprite>()!.Depth = 22;
        buyText.Text = ScriptLocalization.GetOrTerm("Script/Season/UI/Activate");
        buy.OnClick.Add(onGoldPass);
        // Hidden last, once the parts are in place; Trigger is what switches the node on.
        n.SetActive(false);
        return t;
    }
}
