/*
 * Builds the whole world map from code when the scene opens, with no saved layout behind it. Build
 * loads the map content, sets up the camera and the WorldMapManager, then adds the locations, and
 * passes that manager on to the towers and the screen. The manager is the shared state: its
 * worldMapLocations list feeds the trees, paths, pawn and stage tabs, so it must be filled before
 * them. The small helpers at the end turn map pixels into world units and create the sprite nodes
 * that the other methods place.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Builds the world map in code: the sea and the meadow with its trees, the paths from each level to those it
/// unlocks, a node per location of the map file, the pawn, the camp banner and its arrow, the camera within the
/// map's bounds, and the screen with its tabs and buttons. The empty world map (the pass-through after a cloud save)
/// is the sea alone.
/// </summary>
public static class WorldMapScene
{
    public const string HomeCaption = "Home";
    public static readonly Color SeaColour = Color.FromHex("3d9ccf");
    /// <summary>
    /// Orthographic sizes, so the larger number shows more of the map. The widest value gives way
    /// to the map's own camera size when that is larger.
    /// </summary>
    public const float ZoomNarrowest = 2.2f, ZoomWidest = 4.5f;
    /// <summary>
    /// Drawing order from back to front: meadow, path dots, trees from SortPath + 1 upwards, camp
    /// banner, the arrow one above it, and the pawn over them all.
    /// </summary>
    public const int SortMeadow = 0, SortPath = 5, SortPawn = 80, SortMarker = 70;
    /// <summary>The "In progress" tag's centre from its location's, in map pixels (left of the icon, clear of the pawn).</summary>
    public const float InProgressX = -200, InProgressY = 205;

    /// <summary>The tag's size and its letters' size, in map pixels.</summary>
    public const float InProgressWidth = 500, InProgressHeight = 100, InProgressFontSize = 64;

    public static void Build(Scene scene)
    {
        _ = scene;
        WorldMapArt.Ensure();
        RegisterTemplates();
        var content = WorldMapContent.Load(GuiManager.ErrorMessage);
        var cam = Camera(content);

        Meadow(content.Bounds);
        var managerNode = new SceneNode("WorldMapManager");
        var manager = managerNode.AddComponent<WorldMapManager>();
        manager.cameraManager = cam;
        manager.bounds = content.Bounds;

        var locations = new SceneNode("Locations");
        foreach (var n in content.Locations)
        {
            var loc = Location(locations, n);
            manager.worldMapLocations.Add(loc);
            // The first camp in file order becomes home; a later one is still added as a location
            // but does not replace it.
            if (n.Camp && manager.Location_Home is null) manager.Location_Home = loc;
        }
        // Location leaves m_unlockList and m_regularLevelData unset, and Paths reads both, so the
        // trees and paths wait until the manager has initialised its locations.
        manager.InitLocations();
        Trees(content.Bounds, manager.worldMapLocations);
        Paths(manager.worldMapLocations);
        // A map without a camp gets no banner, arrow or premium shortcut, and both marker fields
        // stay unset, so code using them has to allow for null.
        if (manager.Location_Home is { } home)
        {
            var p = home.Node.Position;
            manager.CampLevelMarker = Sprite(null, "CampLevelMarker", WorldMapArt.CampBanner, new Vector3(p.X - 0.55f, p.Y + 0.35f, 0), SortMarker).Node;
            manager.CampLevelArrow = Sprite(null, "CampLevelArrow", "Icon_ArrowDown", new Vector3(p.X, p.Y + 1.25f, 0), SortMarker + 1).Node;
            manager.CampLevelArrow.LocalScale = new Vector3(0.45f, 0.45f, 1);
            // An endless bob: 0.12 units up in 0.6 seconds and back in the next 0.6. The arrow is
            // hidden straight afterwards and stays so until other code activates it.
            Tweens.MoveBy(manager.CampLevelArrow, new Vector3(0, 0.12f, 0), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            manager.CampLevelArrow.SetActive(false);
        }
        if (manager.Location_Home is { } camp) Worldv2_PremiumShortcut.Create(camp.Node.Position + new Vector3(-1.3f, 0.9f, 0), SortMarker);
        WorldMapTowerScene.Build(manager, content.Towers, WorldMapManager.StoredRecord());
        // The pawn starts on the first location in the list, or at the origin when the map has
        // none.
        manager.markerPawn = Pawn(manager.worldMapLocations.Count > 0 ? manager.worldMapLocations[0].Node.Position : Vector3.Zero);
        manager.HideLocationsAboutToAppear();
        manager.HideLevelHud();
        // The screen comes last because it reads the finished manager: the location count decides
        // which stage tabs are shown, and QuestBubbleFor decides whether the advisor is.
        manager.Screen = WorldMapScreen.Build(manager);
    }

    /// <summary>
    /// No content is loaded and no manager, location or screen is made here, so code running on the
    /// empty map cannot count on finding any of them.
    /// </summary>
    public static void BuildEmpty(Scene scene)
    {
        _ = scene;
        var camera = new SceneNode("WorldMap Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, CameraManager.CameraDepth) };
        camera.AddComponent<Camera>().Background = SeaColour;
    }

    /// <summary>The templates the map and its popups make (again, if they were replaced).</summary>
    public static void RegisterTemplates()
    {
        WorldMapArt.Ensure();
        Component_MapStarPair.RegisterTemplate();
        Component_Vitr_LevelInfoPanel.RegisterTemplate();
        Modal_WorldMap.RegisterTemplate();
        WorldMapMenuTemplate.RegisterTemplate();
        PremiumHudLinks.RegisterTemplates();
    }

    private static CameraManager Camera(WorldMapContent content)
    {
        var node = new SceneNode("WorldMap Camera") { Tag = "MainCamera", Position = new Vector3(content.Bounds.Center.X, content.Bounds.Center.Y, CameraManager.CameraDepth) };
        var camera = node.AddComponent<Camera>();
        camera.Background = SeaColour;
        camera.OrthographicSize = content.CameraSize;
        var manager = node.AddComponent<CameraManager>();
        manager.bounds = content.Bounds;
        // The scene preset goes first so that the pan and zoom values set below have the last
        // word.
        manager.ApplySceneSettings(CameraSceneKind.WorldMap);
        // The map runs up and to the right: it pans both ways and zooms within its own range.
        manager.LockedToHorizontal = false;
        manager.zoomMin = ZoomNarrowest;
        // Raising the upper limit lets a large map open at its full camera size: a size of 6 gives
        // a range of 2.2 to 6 and opens at 6. A size of 2 keeps the range 2.2 to 4.5 and is
        // clamped to 2.2. The lower limit can never pass the upper one, which Math.Clamp would
        // reject with an exception.
        manager.zoomMax = Math.Max(ZoomWidest, content.CameraSize);
        manager.Zoom = Math.Clamp(content.CameraSize, manager.zoomMin, manager.zoomMax);
        manager.StayInBounds();
        return manager;
    }

    private static void Meadow(RectF bounds)
    {
        var r = Sprite(null, "Meadow", WorldMapArt.Meadow, new Vector3(bounds.Center.X, bounds.Center.Y, 5), SortMeadow);
        // Stretches the sprite to the bounds on each axis separately, so its proportions may
        // change. A sprite 10 units wide on bounds 25 wide gets an X scale of 2.5. A missing or
        // zero-width sprite keeps scale 1, which avoids a division by zero.
        if (r.Sprite is { } s && s.Rect.Width > 0)
        {
            float w = s.Rect.Width / s.PixelsPerUnit, h = s.Rect.Height / s.PixelsPerUnit;
            r.Node.LocalScale = new Vector3(bounds.Width / w, bounds.Height / h, 1);
        }
    }

    /// <summary>A few trees on the meadow, kept clear of the locations (the same on every visit).</summary>
    private static void Trees(RectF bounds, List<WorldMapLocation> locations)
    {
        // The fixed seed makes the sequence of draws repeat, which keeps the trees in place
        // between visits.
        var rng = new ArtRandom(ArtRandom.Fnv1a("world-map-trees"));
        var root = new SceneNode("Trees");
        int placed = 0;
        // The cap of 200 tries ends the loop on a crowded map, which may then have fewer than 28
        // trees.
        for (int tries = 0; tries < 200 && placed < 28; tries++)
        {
            // Inside the meadow's oval, off its sandy rim.
            float a = rng.Range(0, MathF.Tau), k = MathF.Sqrt(rng.Next()) * 0.8f;
            // The square root in k spreads the points evenly over the oval instead of crowding its
            // centre. With bounds 20 wide, an angle of 0 and a draw of 0.25, k is 0.5 * 0.8 = 0.4
            // and the tree stands 20 * 0.42 * 0.4 = 3.36 units right of the centre.
            var p = new Vector2(bounds.Center.X + MathF.Cos(a) * bounds.Width * 0.42f * k, bounds.Center.Y + MathF.Sin(a) * bounds.Height * 0.38f * k);
            // Clearance is measured from a point 0.25 above the location, so it reaches 1.7 units
            // upwards but only 1.2 downwards. Trees are not tested against each other and may
            // overlap.
            bool clear = true;
            foreach (var loc in locations)
                if (Vector2.Distance(p, new Vector2(loc.m_originalPosition.X, loc.m_originalPosition.Y + 0.25f)) < 1.45f) { clear = false; break; }
            if (!clear) continue;
            // Lower trees are drawn over higher ones: 3 units below the top edge gives 5 + 1 + 6 =
            // 12. The order would reach the camp banner's 70 at 32 units below that edge.
            var t = Sprite(root, "Tree", WorldMapArt.Tree, new Vector3(p.X, p.Y, 0), SortPath + 1 + (int)((bounds.Y + bounds.Height - p.Y) * 2));
            // This draw happens only for a planted tree, so moving a location can change the
            // position and size of every tree after the first one affected.
            float s = rng.Range(0.75f, 1.15f);
            t.Node.LocalScale = new Vector3(s, s, 1);
            placed++;
        }
    }

    /// <summary>Dotted paths from each level to the levels it unlocks.</summary>
    private static void Paths(List<WorldMapLocation> locations)
    {
        var root = new SceneNode("Paths");
        foreach (var loc in locations)
            foreach (var child in loc.m_unlockList)
            {
                var a = new Vector2(loc.m_originalPosition.X, loc.m_originalPosition.Y);
                var b = new Vector2(child.m_originalPosition.X, child.m_originalPosition.Y);
                float d = Vector2.Distance(a, b);
                // Rounding down keeps the dots at least 0.22 apart, and the loop leaves out both
                // ends. A distance of 1.2 gives 5 steps and so 4 dots, 0.24 apart; below 0.44 no
                // dot is drawn.
                int dots = Math.Max(1, (int)(d / 0.22f));
                // A path is drawn solid once its starting level has been won at least once. A
                // level without regular data counts as not won, and its dots stay at 45% opacity.
                bool open = loc.m_regularLevelData is { TimesWon: > 0 };
                for (int i = 1; i < dots; i++)
                {
                    var p = Vector2.Lerp(a, b, i / (float)dots);
                    var r = Sprite(root, "PathDot", WorldMapArt.PathDot, new Vector3(p.X, p.Y, 1), SortPath);
                    if (!open) r.Color = new Color(1, 1, 1, 0.45f);
                }
            }
    }

    private static SceneNode Pawn(Vector3 at)
    {
        // The root stands exactly on the location and only the pin below it is offset, so the pawn
        // can be moved by giving the root a location's position.
        var pawn = new SceneNode("MarkerPawn") { Position = new Vector3(at.X, at.Y, -2) };
        // The pin's tip stands on the location, a little to the right of its icon.
        var r = Sprite(pawn, "Pin", WorldMapArt.Pawn, new Vector3(0.38f, 0.42f, 0), SortPawn);
        r.Node.LocalScale = new Vector3(0.8f, 0.8f, 1);
        return pawn;
    }

    // ------------------------------------------------------------------ a location

    private static float Px(float v) => v / WorldMapLocation.PixelsPerUnit;
    /// <summary>
    /// Only x and y are converted from map pixels; z is passed on as world units.
    /// </summary>
    private static Vector3 Px(float x, float y, float z = 0) => new(Px(x), Px(y), z);

    /// <summary>
    /// Creates one location's nodes and hands their references to its WorldMapLocation component.
    /// The title's text and the title plate's sprite and size are not set here.
    /// </summary>
    internal static WorldMapLocation Location(SceneNode parent, WorldMapNode n)
    {
        var node = new SceneNode("Location_" + n.LevelId, parent) { Position = new Vector3(n.X, n.Y, 0) };
        var loc = node.AddComponent<WorldMapLocation>();
        loc.m_levelID = n.LevelId;
        loc.m_challengeLevelID = n.ChallengeLevelId;
        // The order matters to anything that picks by index: 0 is the meadow, 1 the camp.
        loc.bgSprite.AddRange(["MapBg_Meadow", "MapBg_Camp"]);

        loc.Bg = Sized(node, "Bg", n.Camp ? "MapBg_Camp" : "MapBg_Meadow", Px(0, -60), 470, WorldMapLocation.SortBg);
        loc.Bg_Big = Sized(node, "Bg_Big", n.Camp ? "MapBg_Camp" : "MapBg_Meadow", Px(0, -60), 560, WorldMapLocation.SortBg);
        // Without an icon the location is still built and can be pressed, but MainIcon stays unset
        // and the problem is reported.
        if (n.Icon.Length > 0) loc.MainIcon = Sized(node, "MainIcon", n.Icon, Px(0, 40), 330, WorldMapLocation.SortIcon).Node;
        else GuiManager.ErrorMessage("World map location [" + n.LevelId + "] has no icon; it is drawn without one.");

        var plate = new SceneNode("TitleBg", node);
        loc.titleBg = plate.AddComponent<SpriteRenderer>();
        loc.titleBg.DrawMode = SpriteDrawMode.Sliced;
        loc.titleBg.SortingOrder = WorldMapLocation.SortTitle;
        var titleNode = new SceneNode("Title", plate) { LocalPosition = Px(0, 6) };
        loc.title = titleNode.AddComponent<TextRenderer>();
        loc.title.PixelsPerUnit = WorldMapLocation.PixelsPerUnit;
        loc.title.SortingOrder = WorldMapLocation.SortTitle + 1;
        loc.title.Style = new TextStyle { Size = 48, Alignment = TextAlignment.MiddleCenter, Overflow = TextOverflow.Shrink, MaxLines = 1 };

        loc.DrawnObjectObj = new SceneNode("DrawnObjectObj", node);
        var stars = new SceneNode("StarRow", node) { LocalPosition = Px(0, -250) };
        var set = stars.AddComponent<Component_MapStarSet>();
        set.m_size = new Vector3(1.3f, 1.3f, 1);

        // Top left of the icon, under the title: the pawn of the level being played stands to its right and would hide
        // it there. Its letters are read at the map's widest zoom: about 12 px high at 1280x720, the longest word of
        // any language inside the tag.
        var progress = new SceneNode("InProgress", node) { LocalPosition = Px(InProgressX, InProgressY) };
        var mark = progress.AddComponent<SpriteRenderer>();
        mark.Sprite = Sprites.Get(WorldMapArt.InProgress);
        mark.DrawMode = SpriteDrawMode.Sliced;
        mark.Size = new Vector2(Px(InProgressWidth), Px(InProgressHeight));
        mark.SortingOrder = WorldMapLocation.SortTitle + 3;
        var markText = new SceneNode("Text", progress).AddComponent<TextRenderer>();
        markText.PixelsPerUnit = WorldMapLocation.PixelsPerUnit;
        // Leaves a margin inside the tag of 20 map pixels at each side and 6 above and below;
        // longer words shrink to fit on one line.
        markText.Size = new Vector2(Px(InProgressWidth - 40), Px(InProgressHeight - 12));
        markText.SortingOrder = WorldMapLocation.SortTitle + 4;
        markText.Style = new TextStyle { Size = InProgressFontSize, Alignment = TextAlignment.MiddleCenter, Overflow = TextOverflow.Shrink, MaxLines = 1 };
        // Written in the player's language, and again when it changes on the map.
        var words = markText.Node.AddComponent<Localization_TextObjectToggler>();
        // The target text and the fallback words are set before SetText_ByLocKey, so both are in
        // place when it writes.
        words.m_glyphora = markText;
        words.m_fallback = "In progress";
        words.SetText_ByLocKey(WorldMapLocation.InProgressTerm);
        words.m_thisObjectsMostRecentLanguageCode = LanguageManager.CurrentLangaugeCode;
        loc.InProgressMark = progress;

        var arrow = Sized(node, "GuideArrow", "Icon_ArrowDown", Px(0, 520), 200, WorldMapLocation.SortTitle + 5);
        loc.guideArrow = arrow.Node;

        // Only a camp gets the star badge; elsewhere BigHomeStar and its count stay null. The
        // tally component and the location share the same count label.
        if (n.Camp)
        {
            var star = new SceneNode("BigHomeStar", node) { LocalPosition = Px(210, -150) };
            Sized(star, "Star", WorldMapArt.StarFilled, Vector3.Zero, 170, WorldMapLocation.SortTitle + 2);
            var count = new SceneNode("Count", star).AddComponent<TextRenderer>();
            count.PixelsPerUnit = WorldMapLocation.PixelsPerUnit;
            count.Size = new Vector2(Px(160), Px(90));
            count.SortingOrder = WorldMapLocation.SortTitle + 3;
            count.Style = new TextStyle { Size = 44, Alignment = TextAlignment.MiddleCenter, Color = Color.FromHex("5a3a10") };
            star.AddComponent<CampMapStarTally>().Label = count;
            loc.BigHomeStar = star;
            loc.BigHomeStar_StarCount = count;
        }

        var hit = node.AddComponent<BoxCollider2D>();
        // The press area runs from 270 map pixels below the location's centre to 350 above, and
        // 260 to each side. It takes in the centre of the star row at -250 but not the guide arrow
        // at 520.
        hit.Size = new Vector2(Px(520), Px(620));
        hit.Offset = new Vector2(0, Px(40));
        return loc;
    }

    /// <summary>
    /// Scales a sprite to a width in map pixels, with the same factor for its height so that it
    /// keeps its proportions. A sprite 2 units wide that should cover 3 gets 1.5. With no sprite,
    /// or one of zero width, the scale is left alone.
    /// </summary>
    private static SpriteRenderer Sized(SceneNode parent, string name, string sprite, Vector3 pos, float widthPx, int order)
    {
        var r = Sprite(parent, name, sprite, pos, order);
        if (r.Sprite is { } s && s.Rect.Width > 0)
        {
            float k = Px(widthPx) / (s.Rect.Width / s.PixelsPerUnit);
            r.Node.LocalScale = new Vector3(k, k, 1);
        }
        return r;
    }

    internal static SpriteRenderer Sprite(SceneNode? parent, string name, string sprite, Vector3 pos, int order)
    {
        var n = new SceneNode(name, parent);
        // The position is in world space for a node without a parent and relative to the parent
        // otherwise.
        if (parent is null) n.Position = pos; else n.LocalPosition = pos;
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(sprite);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A captioned button that runs <paramref name="onClick"/>.</summary>
    public static UiButton Button(SceneNode parent, string caption, string sprite, Vector3 pos, Action onClick)
    {
        // The caption also names the node, so a search by name depends on the caption's wording.
        var n = new SceneNode(caption, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = SpriteType.Sliced; s.Width = 520; s.Height = 100; s.Depth = 4;
        var l = new SceneNode("Caption", n) { LocalPosition = new Vector3(0, 4, 0) }.AddComponent<UiLabel>();
        // Markup is off, so the caption is shown as written.
        l.Markup = MarkupDialect.None;
        l.Text = caption; l.FontSize = 40; l.Color = Color.White; l.Width = 500; l.Height = 60; l.Depth = 5;
        l.Effect = LabelEffect.Shadow; l.EffectDistance = new Vector2(2, 2); l.EffectColor = new Color(0, 0, 0, 0.45f);
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.94f, 0.94f, 1);
        b.OnClick.Add(onClick);
        return b;
    }
}
