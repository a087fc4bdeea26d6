/*
 * Builds the small parts of the world map: popup definitions, the star row under a location, the
 * camp's star tally, the camp-unlock label and the stage tabs. A star set finds its
 * WorldMapLocation by walking up the node tree, takes that location's level data once in Init, and
 * Rebuild then makes one pair per star and lays the row out. The camp's tally uses the same upward
 * search but shows a number instead of a row. The unlock label and the tabs are passive:
 * WorldMap_UIEventHandler calls Refresh when the map opens and SetUpWorldMapTab when a stage group
 * is chosen.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The level card of a level id ("LevelInfoPanel"), shown without a backdrop.</summary>
public sealed class LevelInfoDefinition : PopupDefinition
{
    public const string Template = "LevelInfoPanel";
    public string LevelId;

    public LevelInfoDefinition(string levelId) : base(Template)
    {
        // A null id becomes "", so LevelId is not null after construction.
        LevelId = levelId ?? "";
        SetShowBackDrop(false, BackdropMode.Normal);
        ReactExternalTap = true;
    }
}

/// <summary>The ways to play the mode-selection popup offers, in its order.</summary>
public enum ModeType { Level = 0, Serect = 1, Woolstack = 2 }

/// <summary>Opens "Modal_WorldMap", optionally pointing at one mode.</summary>
public sealed class WorldMapDefinition : PopupDefinition
{
    public const string Template = "Modal_WorldMap";
    public ModeType ModeTypeArrow;
    /// <summary>
    /// Read this before ModeTypeArrow: Level is also the default there, so the mode alone cannot
    /// tell "no arrow" from "arrow at Level".
    /// </summary>
    public bool IsShowArrow;

    public WorldMapDefinition(ModeType arrowAt = ModeType.Level, bool showArrow = false) : base(Template)
    {
        ModeTypeArrow = arrowAt;
        IsShowArrow = showArrow;
    }
}

/// <summary>One star under a location: its unfilled and filled looks.</summary>
public sealed class Component_MapStarPair : Component
{
    public const string Template = "MapLevel_StarPair";
    public SceneNode? Star_Unfilled, Star_Filled;

    /// <summary>
    /// Reads the filled star's own active flag rather than a stored value; a missing star counts as
    /// unfilled.
    /// </summary>
    public bool Filled => Star_Filled is { ActiveSelf: true };

    /// <summary>
    /// Switches the two nodes in opposite directions, so one look shows at a time; a missing node
    /// is skipped.
    /// </summary>
    public void SetStarFill(bool filled)
    {
        Star_Filled?.SetActive(filled);
        Star_Unfilled?.SetActive(!filled);
    }

    /// <summary>The width of the unfilled star in the pair's own units.</summary>
    public float UnfilledWidth => Star_Unfilled?.GetComponent<SpriteRenderer>() is { Sprite: { } s } ? s.Rect.Width / s.PixelsPerUnit : 0.15f;

    /// <summary>Registers the pair's template: two stars on one spot.</summary>
    public static void RegisterTemplate() => Templates.Register(Template, b =>
    {
        var pair = b.Add<Component_MapStarPair>();
        pair.Star_Unfilled = Star(b.Node, "Star_Unfilled", WorldMapArt.StarUnfilled);
        pair.Star_Filled = Star(b.Node, "Star_Filled", WorldMapArt.StarFilled);
        // A new pair starts unfilled, since both stars sit on one spot and would otherwise overlap
        // until SetStarFill runs.
        pair.Star_Filled.SetActive(false);
    });

    private static SceneNode Star(SceneNode parent, string name, string sprite)
    {
        var n = new SceneNode(name, parent);
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(sprite);
        // Both stars share this order, two above the title's, so what is seen depends on which
        // node is active and not on sorting.
        r.SortingOrder = WorldMapLocation.SortTitle + 2;
        return n;
    }
}

/// <summary>The row of stars under a location: one pair per star the level holds, filled up to the stars reached.</summary>
public sealed class Component_MapStarSet : Component
{
    public static readonly Vector3 kWorldMapV2StarPairScale = new(2, 2, 1);
    public WorldMapLocation? m_worldMapLocation;
    public LevelData? m_levelData;
    public readonly List<Component_MapStarPair> m_starPairs = new();
    public Vector3 m_size = Vector3.One;
    public bool m_initialized;

    protected override void Start() => Init();

    /// <summary>
    /// May run ahead of Start; the flag makes the second call do nothing. It is set before the
    /// checks, so a set that fails them is not tried again.
    /// </summary>
    public void Init()
    {
        if (m_initialized) return;
        m_initialized = true;
        if (Node.Parent is null)
        {
            GuiManager.ErrorMessage("Component_MapStarSet seems to have no parent! It should be attached to a WorldMapLocation.");
            SceneNode.Destroy(this);
            return;
        }
        m_worldMapLocation = FindLocation(Node);
        if (m_worldMapLocation is null)
        {
            GuiManager.ErrorMessage("Component_MapStarSet could not find WorldMapLocation in parent hierarchy.");
            SceneNode.Destroy(this);
            return;
        }
        // The row is read once. Rebuild works from this field, so a change of the location's
        // active level has no effect here until the field is set again.
        m_levelData = m_worldMapLocation.ActiveLevelData;
        // A home area gets no star row: the node is hidden and the component removed before any
        // pair is made.
        if (m_levelData is { IsAHomeArea: true }) { Node.SetActive(false); SceneNode.Destroy(this); return; }
        Rebuild();
    }

    /// <summary>0 without a level or for a secret one, 3 for a challenge, else the level's star goals.</summary>
    public static int StarCount(LevelData? row) => row is null || row.IsSecret ? 0 : row.IsChallenge ? 3 : row.MaxStars;

    /// <summary>
    /// Throws away the old pairs and makes the row anew from m_levelData, so it can be called
    /// repeatedly without stars piling up.
    /// </summary>
    public void Rebuild()
    {
        foreach (var p in m_starPairs) SceneNode.Destroy(p.Node);
        m_starPairs.Clear();
        int n = StarCount(m_levelData);
        for (int i = 0; i < n; i++)
        {
            var node = Templates.Instantiate(Component_MapStarPair.Template, Node);
            // A template that yields no pair is skipped, so m_starPairs can be shorter than n;
            // Layout therefore centres by the list's own count.
            if (node?.GetComponent<Component_MapStarPair>() is not { } pair) continue;
            // Pairs fill from the left: with 3 stars and DisplayStars at 2, pairs 0 and 1 are
            // filled and pair 2 is not.
            pair.SetStarFill(i < (m_levelData?.DisplayStars ?? 0));
            m_starPairs.Add(pair);
        }
        // With no level, or one that has no stars, n is 0 and the whole node is hidden.
        Node.SetActive(n > 0 && m_levelData is { IsAHomeArea: false });
        Layout();
        Node.LocalScale = m_size;
    }

    /// <summary>Pair i stands at (w / 2 - w n / 2 + i w) / s: the row is centred under the node.</summary>
    public static float PairX(int i, int n, float w, float nodeScaleX) => (w / 2 - w * n / 2 + i * w) / (nodeScaleX == 0 ? 1 : nodeScaleX);

    /// <summary>
    /// Spaces the row by the first pair's scaled width, so all pairs are taken to be equally wide.
    /// A width of 0.15 at pair scale 2 gives w = 0.3; three pairs then stand at -0.3, 0 and 0.3 for
    /// location scale 1, and at -0.15, 0 and 0.15 for scale 2.
    /// </summary>
    public void Layout()
    {
        if (m_starPairs.Count == 0) return;
        float w = m_starPairs[0].UnfilledWidth * m_starPairs[0].Node.LocalScale.X;
        float s = m_worldMapLocation?.Node.LocalScale.X ?? 1;
        for (int i = 0; i < m_starPairs.Count; i++)
        {
            var p = m_starPairs[i].Node;
            p.LocalPosition = new Vector3(PairX(i, m_starPairs.Count, w, s), 0, p.LocalPosition.Z);
        }
    }

    /// <summary>
    /// The pairs are scaled before Layout because the spacing is computed from their scale. Rebuild
    /// does not apply this scale to the pairs it makes, so call this again after a rebuild that
    /// should keep it.
    /// </summary>
    public void WorldMapV2_ResetScaleAndPosition()
    {
        foreach (var p in m_starPairs) p.Node.LocalScale = kWorldMapV2StarPairScale;
        Layout();
    }

    /// <summary>
    /// Starts at the given node itself and returns the nearest location going up, or null at the
    /// top of the tree.
    /// </summary>
    internal static WorldMapLocation? FindLocation(SceneNode? n)
    {
        for (var p = n; p is not null; p = p.Parent)
            if (p.GetComponent<WorldMapLocation>() is { } loc) return loc;
        return null;
    }
}

/// <summary>The camp's star count: the home stars earned, hidden below 1.</summary>
public sealed class CampMapStarTally : Component
{
    public TextRenderer? Label;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var loc = Component_MapStarSet.FindLocation(Node);
        if (loc is null) GuiManager.ErrorMessage("CampMapStarTally script is on an object that doesn't have any parent with a World Map Location.");
        // Any missing link in this chain counts as 0, so a tally without a location, level or home
        // stats ends up hidden below.
        int count = loc?.ActiveLevelData?.HomeStats?.m_starsEarned ?? 0;
        if (count < 1) { Node.SetActive(false); return; }
        Label ??= Node.GetComponentInChildren<TextRenderer>();
        if (Label is null) { GuiManager.ErrorMessage("Could not find glyphora under the CampMapStarTally script, which is needed to display the star count."); return; }
        Label.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The label that counts the levels still to win before the camp opens; refreshed when the map opens.</summary>
public sealed class Component_Vitr_ToUnlockCamp : Component
{
    public const string k_levelIDThatUnlocksCamp = "Level_Grasslands_2";
    /// <summary>
    /// The label starts to show at the third win, as the count must be greater than 2; the number
    /// shown counts down from 6.
    /// </summary>
    public const int k_numLevelsToUnlockCamp = 6, k_numLevelsBeforeWhichDoNotShow = 2;
    public const string Term = "Script/ToUnlockCamp", PluralTerm = "Script/GameLevel_Plural", SingularTerm = "Script/GameLevel_Singular";

    public const string MissingLevelMessage = "Component_Vitr_ToUnlockCamp cannot find level that unlocks camp in level data: " + k_levelIDThatUnlocksCamp;
    /// <summary>
    /// Static, so the warning is given once for all instances together.
    /// </summary>
    private static bool reportedMissing;

    public SceneNode? m_container;
    public UiLabel? m_label;
    public UiWidget? Anchor;

    public void Refresh()
    {
        if (!LevelDataManager.LevelData.TryGetValue(k_levelIDThatUnlocksCamp, out var row) || row is null)
        {
            // Our levels do not hold it yet: a warning once a run, and the label stays hidden on every visit.
            if (!reportedMissing) EngineLog.Warning(MissingLevelMessage);
            reportedMissing = true;
            m_container?.SetActive(false);
            SceneNode.Destroy(this);
            return;
        }
        int won = LevelDataManager.GetNumLevelsWon();
        // Three wins show the label with 3 left to go; winning the unlocking level itself hides
        // it, whatever the total.
        bool show = won > k_numLevelsBeforeWhichDoNotShow && row.TimesWon == 0;
        m_container?.SetActive(show);
        if (m_label is not null) m_label.Text = LabelText(won);
    }

    internal static void ResetForTests() => reportedMissing = false;

    public static string LabelText(int won)
    {
        int left = k_numLevelsToUnlockCamp - won;
        var text = ScriptLocalization.Get(Term).Replace("{0}", left.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // Only at 5 wins is one level left. The localized plural word is then swapped for the
        // singular, which works only if the sentence contains that word exactly as PluralTerm
        // gives it.
        if (left == 1) text = text.Replace(ScriptLocalization.Get(PluralTerm), ScriptLocalization.Get(SingularTerm), StringComparison.Ordinal);
        return text;
    }

    /// <summary>
    /// Moves the anchor sideways while the level card is the current popup and back once it is not.
    /// The position is written only when x differs, and y and z are kept.
    /// </summary>
    protected override void Update()
    {
        if (Anchor is null) return;
        bool card = PopupManager.Exists && PopupManager.Instance?.CurrentlyShowingPopup?.Definition?.BlueprintName == LevelInfoDefinition.Template;
        var p = Anchor.Node.LocalPosition;
        float x = card ? -942 : -106;
        if (p.X != x) Anchor.Node.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}

/// <summary>A stage-group tab: the chosen one light with brown text, the others wooden with light outlined text.</summary>
public sealed class Component_Vitr_WorldMap_Tab : Component
{
    public const string selectSprite = WorldMapArt.TabChosen, unSelectSprite = WorldMapArt.TabOther;
    /// <summary>
    /// Go by the use and not the names: SetUpWorldMapTab gives the dark unSelectLabelColor to the
    /// chosen tab and the pale selectLabelColor to the others, with unSelectEffectLabelColor as
    /// their outline.
    /// </summary>
    public static readonly Color unSelectLabelColor = Rgb(125, 59, 20), selectLabelColor = Rgb(255, 237, 220), unSelectEffectLabelColor = Rgb(94, 37, 3);

    public UiSprite? _bg;
    public UiLabel? _label;

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    public bool Chosen { get; private set; }

    /// <summary>
    /// Styles this tab only; SelectStageGroup calls it on every tab with i == group, which is what
    /// keeps a single tab chosen. Background and label are each optional.
    /// </summary>
    public void SetUpWorldMapTab(bool chosen)
    {
        Chosen = chosen;
        if (_bg is not null) _bg.SpriteName = chosen ? selectSprite : unSelectSprite;
        if (_label is null) return;
        if (chosen)
        {
            _label.Color = unSelectLabelColor;
            _label.Effect = LabelEffect.None;
        }
        else
        {
            _label.Color = selectLabelColor;
            _label.Effect = LabelEffect.Outline8;
            _label.EffectColor = unSelectEffectLabelColor;
            _label.EffectDistance = new Vector2(2, 2);
        }
    }

    public string GetLabelText() => _label?.Text ?? "";
}
