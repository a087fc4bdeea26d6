using System.Collections;
using System.Text;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using GameEngine = Korvane.Engine.Engine;
using LogLevel = Korvane.Engine.LogLevel;
using TilePopups = Zarvo.Woolstack.PopupManager;

namespace Korvane.App;

/// <summary>
/// <c>--script census</c>: starts the game as a new player in the camp (so its data and services are up, as for a
/// player), then opens every entry of the popup gallery in turn in the real window and looks at what it drew. For each
/// entry the screenshot must not be blank (one flat colour, or nothing but a backdrop over the gallery's own page),
/// nothing may be reported missing while it opens (a sprite, template or text key: the log's errors and warnings of
/// something missing), every visible picture box must hold a picture (see <see cref="PictureBoxCheck"/>), and the
/// drawn frame must read as a player needs it to: no speck of a picture in its box, no text over another or over a
/// button, none too small, no internal name shown (see <see cref="ScreenCheck"/>). One line
/// an entry names the popups it opened, how a player reaches it and its faults; the popups only the game's own roads
/// open follow; a failing entry fails the run (exit code 7) by name. With <c>KORVANE_SCRIPT_SHOTS</c> the shots are
/// kept as <c>census-ENTRY.png</c>.
/// </summary>
public static class PopupCensus
{
    public const string Name = "census";

    /// <summary>
    /// <c>--script census-languages</c>: every gallery entry opened in each of the game's languages (a text still in
    /// English where the language has its own is a fault), read as a player reads it in that language (its longer
    /// words wrapped or shrunk under the least size, or run over another text or a button, are faults; see
    /// <see cref="ScreenCheck"/>), and kept open through a switch to the next language (a text left in the language
    /// before is a fault); last the world map as it opens, read in each language with the tag of a level left
    /// half-played shown over every level. It looks at what each frame draws, so it runs headless too.
    /// </summary>
    public const string LanguagesName = "census-languages";

    /// <summary>
    /// The gallery's own developer pages, by their root's name: their test buttons ("Close", "Back", "Again") are the
    /// gallery's, written in English only, and no player sees them. The language pass does not read their texts; the
    /// screens they open are read as any other.
    /// </summary>
    private static readonly HashSet<string> GalleryPages = new(StringComparer.Ordinal)
    {
        "AdvisorGalleryPage", "WidgetsPage", "HudWidgetsPage", "RewardsPage", "ComplianceGalleryControls", "CloudButtonStates",
        "FriendNodes", "ComplianceServiceControls", "RetiredBoosterShop", "RetiredLeaderboard", "ListGallery",
    };

    /// <summary>Frames after a switch of language: the texts that follow it look again every 21st frame.</summary>
    private const int SwitchFrames = LanguagePollingComponent.k_pollEveryNUpdates + 4;

    /// <summary>
    /// Frames an entry is given at least before its shot, and at most to finish fading in and playing the tweens that
    /// end (a pop-in after a delay): the camp's HUD under the gallery may keep some going, so the most is not long.
    /// </summary>
    private const int SettleFrames = 8, MaxSettleFrames = 150;

    /// <summary>
    /// Frames between two shots of an entry, the most shots taken after the first, and the share of the screen that may
    /// differ between two shots still counted as the same screen (a spinning glow differs a little all the time).
    /// </summary>
    private const int StillFrames = 6, MaxStillRounds = 5;
    private const double StillShare = 0.02;

    /// <summary>Frames the game's start may take to the camp (far more than it takes) before the census gives up.</summary>
    private const int CampFrames = 6000;

    /// <summary>How far a pixel may be from the gallery page's own (in any channel) and still count as the page.</summary>
    private const int PixelTolerance = 24;

    /// <summary>
    /// The least share of the screen an entry must draw over the gallery's page (see
    /// <see cref="ScreenshotCompare.DrawnShare"/>): the smallest entries (a one-line notice) draw a twentieth of it and
    /// more; a popup that drew nothing leaves the page, or the page dimmed.
    /// </summary>
    private const double LeastDrawnShare = 0.01;

    /// <summary>Gallery entries that show no screen a player sees, with the reason: their faults are printed, not counted.</summary>
    private static readonly Dictionary<string, string> NotPlayerScreens = new(StringComparer.Ordinal)
    {
        ["tile-coin-package"] = "the tile game sells no packages: the offer closes itself as soon as it has opened, and no road of the game opens it",
        ["tile-start-package"] = "the tile game sells no packages: the offer closes itself as soon as it has opened, and no road of the game opens it",
    };

    private static IEnumerator? run;
    private static readonly object gate = new();
    private static readonly List<string> reported = [];
    private static bool listening;

    /// <summary>Starts the census; the App's loop steps it after every frame.</summary>
    public static void Begin(bool languages = false)
    {
        if (!listening)
        {
            listening = true;
            EngineLog.MessageReceivedThreaded += OnLog;
        }
        run = languages ? RunLanguages() : Run();
    }

    /// <summary>Moves the census on by one frame (nothing once it is done or when it was never begun).</summary>
    public static void AfterFrame()
    {
        if (run is null) return;
        if (!run.MoveNext()) run = null;
    }

    private static bool capturing;

    /// <summary>
    /// What the log says while an entry opens that counts against it: every error, and the warnings that tell of
    /// something missing (a sprite drawn as a placeholder, a text key with no text, an unknown shape or kind). Other
    /// warnings (the camp's HUD still ticking under the gallery, say) are not the entry's.
    /// </summary>
    private static readonly string[] MissingMarks = ["placeholder", "[Text]", "missing", "unknown", "not found"];

    private static void OnLog(LogEntry e)
    {
        if (e.Level < LogLevel.Warning) return;
        if (e.Level == LogLevel.Warning && Array.FindIndex(MissingMarks, m => e.Message.Contains(m, StringComparison.OrdinalIgnoreCase)) < 0) return;
        lock (gate) if (capturing) reported.Add($"{e.Level}: {e.Message}");
    }

    private sealed class Entry(string name)
    {
        public readonly string Name = name;
        public readonly SortedSet<string> Opened = new(StringComparer.Ordinal);
        public readonly List<string> Faults = [];
        public double Drawn = -1;
        public int Frames;
        public bool Moving;
    }

    private static IEnumerator Run()
    {
        // Warnings are where a missing sprite or text key is told.
        EngineLog.Filter = LogLevel.Warning;
        string? keep = Environment.GetEnvironmentVariable(ScriptShots.Variable) is { Length: > 0 } d && Directory.Exists(d) ? d : null;
        string folder = keep ?? Path.Combine(Path.GetTempPath(), "korvane-census-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var entries = new List<Entry>();
        ArtImage? page = null;
        try
        {
            Component_Kesh_SeasonPassHUD.OpenByItself = false;
            for (int f = 0; CampSession.Current is null || Game.GameState != GameStateID.InLevel || !CampScene.ScreenClear(); f++)
            {
                if (f == CampFrames) { ScriptRun.Fail(Name, "the camp did not come up"); yield break; }
                yield return null;
            }
            Console.WriteLine($"CENSUS: the camp is up (frame {Time.FrameCount}); to the popup gallery.");
            CloseAll();
            Scenes.LoadScene(PopupGallery.SceneName);
            for (int i = 0; i < 10; i++) yield return null;
            var pageShot = Path.Combine(folder, "census-gallery.png");
            GameEngine.Current.RequestScreenshot(pageShot);
            yield return null;
            page = Read(pageShot);
            started.Clear();
            foreach (var r in Scenes.PersistentScene.RootNodes) started.Add(r);
            if (page is null || ScreenshotCompare.Flat(page))
            {
                ScriptRun.Fail(Name, "the gallery's own page was not drawn");
                yield break;
            }
            Console.WriteLine("CENSUS: every popup gallery entry, opened in the window (--scene PopupGallery --script ENTRY opens one):");
            var shown = new List<Popup>();
            foreach (var name in PopupGallery.ScriptNames)
            {
                var entry = new Entry(name);
                entries.Add(entry);
                CloseAll();
                Scenes.LoadScene(PopupGallery.SceneName);
                for (int i = 0; i < 3; i++) yield return null;
                lock (gate) { reported.Clear(); capturing = true; }
                EngineLog.Filter = LogLevel.Warning;
                try { PopupGallery.Open(name); }
                catch (Exception e) { entry.Faults.Add($"opening threw {e.GetType().Name}: {e.Message}"); }
                for (entry.Frames = 1; entry.Frames < MaxSettleFrames; entry.Frames++)
                {
                    yield return null;
                    NoteOpened(entry, shown);
                    if (entry.Frames >= SettleFrames && CampScene.NothingFadingIn() && !Tweens.AnyEnding && !TilePopupAnimating()) break;
                }
                // Shots a few frames apart until two show the same screen: whatever plays an entry in (tweens,
                // animators, routines) has then played.
                var shot = Path.Combine(folder, "census-" + name + ".png");
                ArtImage? image = null;
                for (int round = 0; ; round++)
                {
                    GameEngine.Current.RequestScreenshot(shot);
                    yield return null;
                    NoteOpened(entry, shown);
                    var next = Read(shot);
                    bool still = next is not null && image is not null && ScreenshotCompare.DrawnShare(image, next, PixelTolerance) < StillShare;
                    image = next;
                    if (next is null || still) break;
                    if (round == MaxStillRounds) { entry.Moving = true; break; }
                    for (int f = 0; f < StillFrames; f++, entry.Frames++)
                    {
                        yield return null;
                        NoteOpened(entry, shown);
                    }
                }
                lock (gate)
                {
                    capturing = false;
                    foreach (var r in reported) if (!entry.Faults.Contains(r)) entry.Faults.Add(r);
                }
                if (image is null) entry.Faults.Add("no screenshot was written");
                else
                {
                    entry.Drawn = ScreenshotCompare.DrawnShare(page, image, PixelTolerance);
                    if (ScreenshotCompare.Flat(image)) entry.Faults.Add("the screen is one flat colour");
                    else if (entry.Drawn < LeastDrawnShare) entry.Faults.Add("hardly anything drawn over the gallery's page (a backdrop alone, or nothing)");
                }
                PictureBoxCheck.Check(entry.Faults, PopupGallery.ButtonsRootName);
                ScreenCheck.Check(GameEngine.Current.LastFrame, entry.Faults, RulesFor(name));
                if (keep is null) TryDelete(shot);
                Console.WriteLine(Line(entry));
            }
            CloseAll();
            PrintRoads(entries);
        }
        finally
        {
            lock (gate) capturing = false;
            if (keep is null) try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        var failing = entries.FindAll(e => e.Faults.Count > 0 && !NotPlayerScreens.ContainsKey(e.Name));
        int setAside = entries.FindAll(e => e.Faults.Count > 0 && NotPlayerScreens.ContainsKey(e.Name)).Count;
        Console.WriteLine($"CENSUS: {entries.Count} gallery entries opened, {entries.Count - failing.Count - setAside} ok, {setAside} set aside, {failing.Count} with faults.");
        if (failing.Count > 0) ScriptRun.Fail(Name, "faults in " + string.Join(", ", failing.ConvertAll(e => e.Name)));
        else ScriptRun.Done(Name);
    }

    /// <summary>Roots the language pass does not read: the gallery's buttons and its developer pages.</summary>
    private static bool NotRead(string root) => root == PopupGallery.ButtonsRootName || GalleryPages.Contains(root);

    private static readonly List<string> read = [];

    private static IEnumerator RunLanguages()
    {
        Component_Kesh_SeasonPassHUD.OpenByItself = false;
        for (int f = 0; CampSession.Current is null || Game.GameState != GameStateID.InLevel || !CampScene.ScreenClear(); f++)
        {
            if (f == CampFrames) { ScriptRun.Fail(LanguagesName, "the camp did not come up"); yield break; }
            yield return null;
        }
        if (LanguageCheck.OfGame() is not { } check) { ScriptRun.Fail(LanguagesName, "the game has no language tables"); yield break; }
        // The languages a player picks from, by their own names, in the settings' order.
        var names = new List<string>(LanguageManager.LocalizedLanguageNames);
        var codes = names.ConvertAll(n => LanguageManager.LocalizedLanguageNameToCode[n]);
        int english = check.ColumnOf("en");
        Console.WriteLine($"CENSUS: the camp is up (frame {Time.FrameCount}); every gallery entry in {string.Join(", ", codes)}.");
        var entries = new List<Entry>();
        // The screens a player opens in the camp in the first hour, opened as their buttons open them, over the camp.
        foreach (var (name, open) in CampScreens)
        {
            var entry = new Entry(name);
            entries.Add(entry);
            for (int l = 0; l < codes.Count; l++)
            {
                LanguageManager.PlayerSelectedNewLanguage(names[l], forceChange: true);
                PopupManager.Instance?.HideAllPopups();
                for (int i = 0; i < SwitchFrames; i++) yield return null;
                try { open(); }
                catch (Exception e) { entry.Faults.Add($"opening in {codes[l]} threw {e.GetType().Name}: {e.Message}"); continue; }
                for (entry.Frames = 1; entry.Frames < MaxSettleFrames; entry.Frames++)
                {
                    yield return null;
                    if (entry.Frames >= SettleFrames && CampScene.NothingFadingIn() && !Tweens.AnyEnding && !ArrowGoing()) break;
                }
                if (Environment.GetEnvironmentVariable(ScriptShots.Variable) is { Length: > 0 } shots && Directory.Exists(shots))
                {
                    GameEngine.Current.RequestScreenshot(Path.Combine(shots, $"census-{name}-{codes[l]}.png"));
                    yield return null;
                }
                int column = check.ColumnOf(codes[l]);
                if (column != english) check.Check(GameEngine.Current.LastFrame, entry.Faults, english, column, NotRead, "opened");
                read.Clear();
                ScreenCheck.Check(GameEngine.Current.LastFrame, read, CampRules(name));
                foreach (var f in read) entry.Faults.Add("in " + codes[l] + ": " + f);
            }
            PopupManager.Instance?.HideAllPopups();
            Console.WriteLine($"CENSUS {name}: " + (entry.Faults.Count == 0 ? "ok" : "FAULTS: " + string.Join(" | ", entry.Faults)));
        }
        CloseAll();
        Scenes.LoadScene(PopupGallery.SceneName);
        for (int i = 0; i < 10; i++) yield return null;
        started.Clear();
        foreach (var r in Scenes.PersistentScene.RootNodes) started.Add(r);
        foreach (var name in PopupGallery.ScriptNames)
        {
            var entry = new Entry(name);
            entries.Add(entry);
            for (int l = 0; l < codes.Count; l++)
            {
                // Opened in the language: nothing left in English that the language has its own text for.
                LanguageManager.PlayerSelectedNewLanguage(names[l], forceChange: true);
                CloseAll();
                Scenes.LoadScene(PopupGallery.SceneName);
                for (int i = 0; i < 3; i++) yield return null;
                try { PopupGallery.Open(name); }
                catch (Exception e) { entry.Faults.Add($"opening in {codes[l]} threw {e.GetType().Name}: {e.Message}"); continue; }
                for (entry.Frames = 1; entry.Frames < MaxSettleFrames; entry.Frames++)
                {
                    yield return null;
                    if (entry.Frames >= SettleFrames && CampScene.NothingFadingIn() && !Tweens.AnyEnding && !TilePopupAnimating()) break;
                }
                int column = check.ColumnOf(codes[l]);
                if (column != english) check.Check(GameEngine.Current.LastFrame, entry.Faults, english, column, NotRead, "opened");
                // Read as a player reads it in the language: its longer words must still fit, none over another.
                read.Clear();
                ScreenCheck.Check(GameEngine.Current.LastFrame, read, RulesFor(name));
                foreach (var f in read) entry.Faults.Add("in " + codes[l] + ": " + f);
                // Kept open through a switch to the next language: every text follows it.
                int next = (l + 1) % codes.Count;
                LanguageManager.PlayerSelectedNewLanguage(names[next], forceChange: true);
                for (int i = 0; i < SwitchFrames; i++) yield return null;
                check.Check(GameEngine.Current.LastFrame, entry.Faults, column, check.ColumnOf(codes[next]), NotRead, "left after a switch");
            }
            Console.WriteLine($"CENSUS {name}: " + (entry.Faults.Count == 0 ? "ok" : "FAULTS: " + string.Join(" | ", entry.Faults)));
        }
        // The world map as it opens, read in each language: its levels' names and the tag of a level left half-played.
        var map = new Entry(WorldMapEntry);
        entries.Add(map);
        CloseAll();
        for (int l = 0; l < codes.Count; l++)
        {
            LanguageManager.PlayerSelectedNewLanguage(names[l], forceChange: true);
            Game.Request_LoadWorldMap(false);
            int f = 0;
            for (; f < CampFrames && (Game.GameState != GameStateID.WorldMap || WorldMapManager.Instance is null || !CampScene.ScreenClear()); f++) yield return null;
            if (f == CampFrames) { map.Faults.Add("the world map did not open in " + codes[l]); break; }
            PopupManager.Instance?.HideAllPopups();
            ShowEveryInProgressTag();
            for (int i = 0; i < SwitchFrames; i++) yield return null;
            if (Environment.GetEnvironmentVariable(ScriptShots.Variable) is { Length: > 0 } shots && Directory.Exists(shots))
            {
                GameEngine.Current.RequestScreenshot(Path.Combine(shots, $"census-{WorldMapEntry}-{codes[l]}.png"));
                yield return null;
            }
            int column = check.ColumnOf(codes[l]);
            if (column != english) check.Check(GameEngine.Current.LastFrame, map.Faults, english, column, NotRead, "opened");
            read.Clear();
            ScreenCheck.Check(GameEngine.Current.LastFrame, read, CampRules(WorldMapEntry));
            foreach (var r in read) map.Faults.Add("in " + codes[l] + ": " + r);
            // Every level's name at its usual size too: the map opens with the current level's plate enlarged, and a
            // player who played on sees that level's name at the usual size.
            if (WorldMapManager.Instance is { } shown)
                foreach (var loc in shown.worldMapLocations) loc.LevelClickState(false);
            for (int i = 0; i < 3; i++) yield return null;
            read.Clear();
            ScreenCheck.Check(GameEngine.Current.LastFrame, read, CampRules(WorldMapEntry));
            foreach (var r in read) if (!map.Faults.Contains("in " + codes[l] + ": " + r)) map.Faults.Add("in " + codes[l] + ": " + r);
        }
        Console.WriteLine($"CENSUS {WorldMapEntry}: " + (map.Faults.Count == 0 ? "ok" : "FAULTS: " + string.Join(" | ", map.Faults)));
        LanguageManager.PlayerSelectedNewLanguage(names[Math.Max(0, codes.IndexOf("en"))], forceChange: true);
        CloseAll();
        var failing = entries.FindAll(e => e.Faults.Count > 0 && !NotPlayerScreens.ContainsKey(e.Name));
        Console.WriteLine($"CENSUS: {entries.Count} gallery entries in {codes.Count} languages, {entries.Count - failing.Count} ok, {failing.Count} with faults.");
        if (failing.Count > 0) ScriptRun.Fail(LanguagesName, "faults in " + string.Join(", ", failing.ConvertAll(e => e.Name)));
        else ScriptRun.Done(LanguagesName);
    }

    /// <summary>
    /// Pictures an entry draws small on purpose, by the node's name: a speck there is the look, not a shrunk picture.
    /// </summary>
    private static readonly Dictionary<string, string[]> SmallOnPurpose = new(StringComparer.Ordinal);

    /// <summary>What the screen check is told of an entry: the gallery's page is not the entry's, nor its small icons.</summary>
    private static ScreenCheckRules RulesFor(string entry) => new()
    {
        SkipRoot = PopupGallery.ButtonsRootName,
        // The gallery opens every screen over the camp's HUD, tile game screens too: only a root's own texts are
        // compared (the first camp screen is looked at across roots by the tour).
        SameRootOnly = true,
        IsInternalName = InternalNames.Is,
        LeastShrunkTextPixels = ScreenCheckRules.ReadableShrunkTextPixels,
        SmallOnPurpose = SmallOnPurpose.TryGetValue(entry, out var names) ? n => Array.IndexOf(names, n.Name) >= 0 : null,
    };

    /// <summary>
    /// The camp's screens a new player opens in the first hour, each opened as its button opens it: the camp's HUD
    /// itself, its world-map button pressed while locked, the shop on its first tabs, the settings, the season pass, a chain's discovery card with a member just
    /// found, the creature book's merge and the camp's card, signs over the board and the creature book itself.
    /// </summary>
    private static readonly (string Name, Action Open)[] CampScreens =
    [
        ("camp-hud", static () => { }),
        // Pressed while the map is still locked: its lock tip shows, over the HUD and in view.
        ("camp-world-map-locked", static () => InLevel_UIEventHandler.Current?.worldMapButton?.GetComponent<UiButton>()?.OnClick.Invoke()),
        ("camp-shop", static () => InLevel_UIEventHandler.Current?.ShowUberShop()),
        ("camp-shop-eggs", static () => ShopJumps.OpenShopOnTab(ShopMenus.EggTab)),
        ("camp-shop-chests", static () => ShopJumps.OpenShopOnTab(ShopMenus.ChestTab)),
        ("camp-settings", static () => PopupManager.Instance?.ShowPopup(SettingsScreen.Template, PopupAdditionMode.STACK)),
        ("camp-season-pass", static () => ModalSeasonPass.Show(PopupAdditionMode.STACK)),
        ("camp-discovery", OpenDiscovery),
        ("camp-book-merge", OpenBookMerge),
        ("camp-card", static () => PopupManager.Instance?.ShowPopup(Modal_EditCamp.Template, PopupAdditionMode.STACK)),
        // The spending window, as the activity column's button (or the window's own opening) shows it.
        ("camp-spending", static () => CumulativeRechargeManager.ShowCumulativeRechargePopup()),
        // Signs in the world, over the board at the camp's zoom, with the camera on them: a nest's countdown bubble
        // after its eggs are taken, and a home's sleep meter while a creature sleeps in it.
        ("camp-nest-countdown", ShowNestCountdown),
        ("camp-sleep-meter", ShowSleepMeter),
        // The creature book as its HUD button opens it, with a breed just found: its cards' level, power and "New" tags.
        ("camp-creature-book", OpenCreatureBook),
        // A creature picked on the board: the info bar with its name, its star and power beside the chain's "i" button.
        ("camp-creature-info-bar", ShowCreatureInfoBar),
    ];

    /// <summary>The info bar of the camp's first creature (the one the book's entry brought in, if none was there), as a tap on it shows it.</summary>
    private static void ShowCreatureInfoBar()
    {
        foreach (var m in Monster.Monsters)
        {
            if (m.IsDestroyed || m.Definition is null) continue;
            Component_ObjectInfoBar.GetOrCreate()?.ShowFor(m);
            return;
        }
        throw new InvalidOperationException("the camp has no creature to show the info bar of");
    }

    /// <summary>
    /// The creature book with its first breed found, as after the first hatch: a level-one creature comes into the
    /// camp (once) and joins its group, then the book opens as its HUD button opens it.
    /// </summary>
    private static void OpenCreatureBook()
    {
        if (DrawnObject.TotalRavoviduPower == 0 && CampSession.Current?.Board is { } board)
        {
            foreach (var cell in board.EmptyLivingCells)
            {
                if (cell.Fogged || cell.IsKeyhole || !cell.IsCanOccupied || DrawnObject.Create(CensusCreature) is not { } creature) continue;
                creature.SetRootPosition(cell.LeftCenterPoint);
                creature.MainInitialization();
                InLevel_UIEventHandler.Current?.SetFitMonsterAnimation(creature, false);
                break;
            }
        }
        RavoviduBookView.Show();
    }

    /// <summary>The creature that comes into the census's camp before its book opens.</summary>
    private const string CensusCreature = "Mossback_1";

    /// <summary>
    /// The texts a player reads closely on the camp's screens, held to the floor a shrunk text is held to: a nest's
    /// wait (the egg's name and its time) over the board, and the creature book cards' level, power and "New" tags.
    /// </summary>
    private static bool ReadClosely(SceneNode n)
    {
        if (n.GetComponentInParent<Component_Vitr_ObjProductionInfo>() is { } wait)
            return n == wait._countDownBlueprintNameLabel?.Node || n == wait._countDownTimeLabel?.Node;
        if (n.GetComponentInParent<RavoviduBookTabView>() is { } card)
            return n == card.itemCount?.Node || n == card.dpAmount?.Node || n.Parent == card.newBadge;
        return false;
    }

    /// <summary>
    /// The countdown bubble of the camp's first nest, with the camera on it, as after its last egg was taken, read with
    /// the camp zoomed out as far as a player can (where its words come out smallest).
    /// </summary>
    private static void ShowNestCountdown()
    {
        if (CameraManager.Instance is { } camera)
        {
            zoomBefore ??= camera.Zoom;
            camera.Zoom = camera.ZoomOutLimit;
        }
        var nests = new List<Component_Nest>();
        Scenes.FindAll(nests);
        foreach (var nest in nests)
        {
            if (nest.GetComponent<DrawnObject>() is not { IsDestroyed: false } owner) continue;
            if (owner.Definition?.TapBehavior?.CreateOnTap?.GetDefaultLootBlueprint() is not { Length: > 0 } egg) continue;
            CameraManager.Instance?.CenterOn(owner.Node);
            var bubble = owner.m_productionInfo.IsAlive() ? owner.m_productionInfo : Component_Vitr_ObjProductionInfo.Create(owner);
            if (bubble is null) continue;
            owner.m_productionInfo = bubble;
            bubble.ShowCheckPopupWithCountDown(egg, owner, false);
            return;
        }
        throw new InvalidOperationException("the camp has no nest to show a countdown over");
    }

    private static float? zoomBefore;

    /// <summary>The sleep meter of the camp's first creature home ("Sleeping…" over its time), with the camera on it.</summary>
    private static void ShowSleepMeter()
    {
        // Back to the zoom the camp had before the nest's wait was read farthest out.
        if (zoomBefore is { } zoom && CameraManager.Instance is { } camera) camera.Zoom = zoom;
        zoomBefore = null;
        var homes = new List<Component_MonsterHome>();
        Scenes.FindAll(homes);
        foreach (var home in homes)
        {
            if (home.m_drawnObject is not { IsDestroyed: false } owner) continue;
            CameraManager.Instance?.CenterOn(owner.Node);
            if (!owner.HasProgressMeter)
            {
                Component_MonsterHome.EnsureTemplates();
                owner.AttachProgressBar(Component_MonsterHome.k_SleepMeterTemplate, false, Component_MonsterHome.k_meterVerticalOffset, null, true, false, 0, 0);
            }
            if (owner.GetProgressBar()?.ProgressBar?.GetComponent<Component_ProgressMeterRider>() is { } rider)
            {
                rider.OptionalLabel_1?.SetText(home.HeaderText);
                rider.OptionalLabel_2?.SetText(Zarvo.Korvane.Timer.GetDisplayString(116, true, 3));
            }
            return;
        }
        throw new InvalidOperationException("the camp has no creature home to show a sleep meter over");
    }

    private const string WorldMapEntry = "world-map";

    /// <summary>
    /// Shows the "In progress" tag of every level of the map (a player sees it over each level they left half-played),
    /// so each is read where it stands.
    /// </summary>
    private static void ShowEveryInProgressTag()
    {
        if (WorldMapManager.Instance is not { } manager) return;
        foreach (var loc in manager.worldMapLocations)
            if (loc.InProgressMark is { } mark && loc.ActiveLevelData is { IsAHomeArea: false }) mark.SetActive(true);
    }

    /// <summary>The discovery card of the first chain with a member just found (one is marked so when none is).</summary>
    private static void OpenDiscovery()
    {
        MatchObjectDefinition? found = null, second = null;
        foreach (var d in MatchObjectDefinition.Definitions.Values)
        {
            if (d.DiscoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable) { found = d; break; }
            if (second is null && d.HasRavoviduPower && d.VisibleLevel == 2) second = d;
        }
        if (found is null && second is not null) { second.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable; found = second; }
        if (found is not null) PopupManager.Instance?.ShowPopup(new DiscoveryMenuDefinition(found, DiscoveryMenuTypeID.ChainInfo), PopupAdditionMode.STACK);
    }

    /// <summary>The creature book's merge of three first-level creatures into a second-level one.</summary>
    private static void OpenBookMerge()
    {
        foreach (var d in MatchObjectDefinition.Definitions.Values)
        {
            if (d.IsEgg || !d.HasRavoviduPower || d.VisibleLevel != 1 || RavoviduBookMergeSucessView.OutputOf(d) is not { HasVisibleLevel: true }) continue;
            var item = new RavoviduBookItem
            {
                type = RavoviduBookItem.Type.Ravovidu, blueprint = d.BlueprintName, name = d.Name, level = 1,
                ravoviduPower = d.RavoviduPower, merge = RavoviduBookItem.MergeInfo.Merge3, count = 3,
            };
            RavoviduBookMergeSucessView.Show(item, static () => true);
            return;
        }
    }

    private static readonly List<BouncingArrow> arrows = [];

    /// <summary>Whether a tap arrow over the board is scaling away (it is gone a moment later, not read).</summary>
    private static bool ArrowGoing()
    {
        arrows.Clear();
        Scenes.FindAll(arrows);
        bool going = arrows.Exists(a => a.Shrinking);
        arrows.Clear();
        return going;
    }

    /// <summary>The camp's screens are read over the camp's HUD, whose texts a popup's may lie over (the HUD alone too).</summary>
    private static ScreenCheckRules CampRules(string entry) => new()
    {
        SameRootOnly = !entry.StartsWith("camp-hud", StringComparison.Ordinal) && entry != "camp-world-map-locked",
        IsInternalName = InternalNames.Is,
        LeastShrunkTextPixels = ScreenCheckRules.ReadableShrunkTextPixels,
        ReadClosely = ReadClosely,
        // On the camp and the map nothing lies over a caption: a fog area's box over the daily chest's line, a marker
        // over a level's name.
        PicturesOverTexts = entry.StartsWith("camp-hud", StringComparison.Ordinal) || entry == WorldMapEntry,
    };

    private static readonly List<Zarvo.Woolstack.Popup> tilePopups = [];

    /// <summary>Whether a tile game popup is still opening or closing (a closing one has left the manager's stack).</summary>
    private static bool TilePopupAnimating()
    {
        tilePopups.Clear();
        Scenes.FindAll(tilePopups);
        bool animating = tilePopups.Exists(p => p.IsAnimating);
        tilePopups.Clear();
        return animating;
    }

    private static void NoteOpened(Entry entry, List<Popup> shown)
    {
        shown.Clear();
        Scenes.FindAll(shown);
        foreach (var p in shown)
            if (p.IsVisible && p.Definition?.BlueprintName is { Length: > 0 } n) entry.Opened.Add(n);
        shown.Clear();
        if (TilePopups.HasInstance && TilePopups.Instance.GetCurrentPopup() is { } tile) entry.Opened.Add("tiles: " + tile.type);
    }

    /// <summary>What outlived the scenes when the gallery's page was first shown: the game's own, kept between entries.</summary>
    private static readonly HashSet<SceneNode> started = [];
    private static readonly List<SceneNode> leftOver = [];

    /// <summary>
    /// Closes what an entry left open, so the next is seen alone: popups of both kinds, the test store's sheet and wait
    /// screen, and whatever an entry put among the nodes that outlive a scene (the tile game's managers, popup layer and
    /// coin bar: the next tile entry makes them anew, as a trip into the tile game does).
    /// </summary>
    private static void CloseAll()
    {
        FakeStoreDialog.CancelOpen();
        if (WaitingForStoreController.IsWaitingForStore) WaitingForStoreController.Instance.HideWaitingForStore();
        PopupManager.Instance?.HideAllPopups();
        if (TilePopups.HasInstance) TilePopups.Instance.CloseAllPopup(true, false);
        if (started.Count == 0) return;
        leftOver.Clear();
        foreach (var r in Scenes.PersistentScene.RootNodes) if (!started.Contains(r)) leftOver.Add(r);
        foreach (var r in leftOver) SceneNode.Destroy(r);
        leftOver.Clear();
    }

    private static string Line(Entry e)
    {
        var (pageNumber, caption) = PopupGallery.WhereIs(e.Name);
        var text = new StringBuilder("CENSUS ").Append(e.Name).Append(": opened ")
            .Append(e.Opened.Count > 0 ? string.Join(", ", e.Opened) : "no popup (a page of its own)")
            .Append("; reached from the popup gallery's page ").Append(pageNumber).Append(", \"").Append(caption).Append("\"; ");
        if (e.Drawn >= 0) text.Append(FormattableString.Invariant($"shot after {e.Frames} frames{(e.Moving ? " (still moving)" : "")}, {e.Drawn * 100:F0}% of the screen drawn; "));
        if (e.Faults.Count == 0) text.Append("ok");
        else if (NotPlayerScreens.TryGetValue(e.Name, out var why))
            text.Append("set aside, not a player's screen (").Append(why).Append("): ").Append(string.Join(" | ", e.Faults));
        else text.Append("FAULTS: ").Append(string.Join(" | ", e.Faults));
        return text.ToString();
    }

    /// <summary>The popups no gallery entry opened, with the road of the game that opens each.</summary>
    private static void PrintRoads(List<Entry> entries)
    {
        var opened = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in entries) opened.UnionWith(e.Opened);
        foreach (var (popup, road) in PopupRoads.Popups.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (!opened.Contains(popup)) Console.WriteLine($"CENSUS reached on a game road: {popup}: {road}");
        foreach (var (type, road) in PopupRoads.TilePopups.OrderBy(p => p.Key.ToString(), StringComparer.Ordinal))
            if (!opened.Contains("tiles: " + type)) Console.WriteLine($"CENSUS reached on a game road: tiles: {type}: {road}");
    }

    private static ArtImage? Read(string path)
    {
        try { return File.Exists(path) ? ArtImage.Decode(Path.GetFileName(path), File.ReadAllBytes(path), path) : null; }
        catch (IOException) { return null; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
