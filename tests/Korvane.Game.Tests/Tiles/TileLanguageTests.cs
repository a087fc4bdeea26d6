using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Woolstack.Tests;

/// <summary>
/// The mini-game's screens in every language the game ships: each text of the lobby and of its popups is a term the
/// shipped table translates, and a language switch redraws the open screen's texts in the frame it happens.
/// </summary>
public sealed class TileLanguageTests : IDisposable
{
    private HeadlessHost? host;
    private string language = "English";

    /// <summary>The languages the game ships, by the names the mini-game's table reads.</summary>
    public static readonly string[] Shipped = ["English", "German", "French", "Spanish", "Italian", "Portuguese (Brazil)", "Dutch", "Turkish"];

    public void Dispose()
    {
        host?.Dispose();
        LobbyTutorialManager.Bind(null);
        Forget();
        PlayerDataManager.SetInstance(null);
        FarmDataManager.SetInstance(null);
        StarBoxDataManager.SetInstance(null);
        PlayerDataManager.NeedNextLevelAutoPopUp = false;
        GameManager.ForgetSelection();
        MapDataManager.Clear();
        OptionDataManager.InitOption(null);
        SpecDataManager.LoadSpecData(new SpecData(), null);
        LocalizingStringManager.InitLocalizing(Array.Empty<SpecLocalize>());
        LocalizingStringManager.LanguageSource = () => global::Zarvo.Korvane.LocalizationManager.CurrentLanguage;
        WorldMapAreas.Clear();
        WorldMap.HighestPower = static () => int.MaxValue;
    }

    private static void Forget()
    {
        TileTestKit.ForgetSingletons();
    }

    /// <summary>The lobby on the shipped tables, for a player past the first farm with a free ticket, every lesson seen.</summary>
    private PlayerDataManager OpenLobby(int cleared = 6, bool justWon = false)
    {
        Forget();
        host = HeadlessHost.Start();
        LocalizingStringManager.LanguageSource = () => language;
        var read = SpecDataManager.ReadStored;
        var write = SpecDataManager.WriteStored;
        SpecDataManager.ReadStored = () => null;
        SpecDataManager.WriteStored = _ => { };
        try { Assert.Empty(TileDataLoad.Run(Path.Combine(global::Korvane.ContentGen.RepoRoot.Find()!, "content"))); }
        finally { SpecDataManager.ReadStored = read; SpecDataManager.WriteStored = write; }
        global::Zarvo.Korvane.TileScreens.Register();
        FarmDataManager.SetInstance(new FarmDataManager { Report = _ => { } });
        StarBoxDataManager.SetInstance(null);
        var data = new UserData();
        data.stageData.maxStage = cleared;
        for (int i = 1; i <= cleared; i++) { data.stageData.clearStarInfo[i] = 2; data.stageData.clearedLevelPlayCount[i] = 1; }
        data.commonData.coin = 5000;
        foreach (var t in Enum.GetNames<LobbyTutorialType>()) data.UserTutorialHistory.tutorialHistory.Add(t);
        var pd = new PlayerDataManager(data) { MainGamePower = () => 0 };
        if (justWon)
        {
            // Back from winning the last level cleared, with two new stars.
            pd._lastPlayedLevel = cleared;
            pd._lastGainStar = 2;
        }
        pd.AddItem(GameItemType.FREE_TICKET, 2);
        PlayerDataManager.SetInstance(pd);
        WorldMap.HighestPower = static () => int.MaxValue;
        Scenes.LoadScene("Dravik_Lobby");
        host.Step(3);
        PopupManager.Instance.CloseAllPopup(true, false);
        host.Step(2);
        return pd;
    }

    private static List<LocalizingText> Followers()
    {
        var all = new List<LocalizingText>();
        Scenes.FindAll(all);
        return all;
    }

    private static List<string> ShownTexts()
    {
        var labels = new List<UiLabel>();
        Scenes.FindAll(labels);
        return labels.Where(l => l.Node.ActiveInHierarchy && l.Text.Length > 0).Select(l => l.Text).ToList();
    }

    /// <summary>The popups a player meets most, opened over the lobby as their roads leave them.</summary>
    private void OpenEveryPopup(Action<string> look)
    {
        var m = PopupManager.Instance;
        m.Open<PopupLevelNormalStart>(E_Popup.PopupLevelnormalStart)!.SetLevel(7, false);
        host!.Step(3);
        look("the level start");
        var fail = m.Open<PopupInGameClear>(E_Popup.PopupInGameClear)!;
        fail.SetReward(7, 0, 118, true);
        host.Step(3);
        look("the loss window");
        m.CloseAllPopup(true, false);
        foreach (var type in Enum.GetValues<E_Popup>())
        {
            if (type is E_Popup.Null or E_Popup.PopupFullBlockMsg) continue;
            if (m.Open(type) is null) continue;
            host.Step(3);
            look(type.ToString());
            m.CloseAllPopup(true, false);
            host.Step(1);
        }
    }

    /// <summary>The words a language writes as English does ("OK", "Lobby", "Level" in German): the only texts that may equal English.</summary>
    private static readonly Dictionary<string, string[]> SameAsEnglish = new(StringComparer.Ordinal)
    {
        ["German"] = ["OK", "Level", "Lobby", "Version {0}"],
        ["French"] = ["OK", "Options", "Camp", "Version {0}"],
        ["Spanish"] = ["No", "Ranking"],
        ["Italian"] = ["OK", "No"],
        ["Portuguese (Brazil)"] = ["OK", "Ranking"],
        ["Dutch"] = ["OK", "Level", "Levels", "Lv.{0}", "Lobby", "Hint", "Perfect"],
        ["Turkish"] = [],
    };

    [Fact]
    public void Every_entry_of_the_shipped_table_and_every_reward_name_has_its_own_text_in_every_language()
    {
        Forget();
        host = HeadlessHost.Start();
        var read = SpecDataManager.ReadStored;
        SpecDataManager.ReadStored = () => null;
        try { Assert.Empty(TileDataLoad.Run(Path.Combine(global::Korvane.ContentGen.RepoRoot.Find()!, "content"))); }
        finally { SpecDataManager.ReadStored = read; }
        var rows = LocalizingStringManager.dicStringByKey;
        Assert.True(rows.Count > 100, "the shipped table is loaded");
        var faults = new List<string>();
        // Built keys: the reward names from every kind of reward, the product names from the shop's rows.
        foreach (var type in Enum.GetValues<RewardType>())
            if (type != RewardType.Null && !rows.ContainsKey("Reward_" + type)) faults.Add($"Reward_{type}: no entry");
        foreach (var product in SpecDataManager.specData.specShopProduct)
            if (!rows.ContainsKey("Product_" + (product.product_name ?? "").Replace(" ", "_", StringComparison.Ordinal))) faults.Add($"Product_{product.product_name}: no entry");
        foreach (var (key, row) in rows)
        {
            var english = LocalizingStringManager.Cell(row, "English");
            if (string.IsNullOrWhiteSpace(english) || english == key) { faults.Add($"{key}: English \"{english}\""); continue; }
            foreach (var lang in Shipped)
            {
                if (lang == "English") continue;
                var text = LocalizingStringManager.Cell(row, lang);
                if (string.IsNullOrWhiteSpace(text) || text == key) faults.Add($"{key}, {lang}: \"{text}\"");
                else if (text == english && !SameAsEnglish[lang].Contains(text)) faults.Add($"{key}, {lang}: still the English \"{text}\"");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_lobby_and_its_popups_is_a_term_the_shipped_table_translates(string lang)
    {
        language = lang;
        OpenLobby();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        void Look(string where)
        {
            foreach (var f in Followers())
            {
                if (f.text.Key is not { } key) continue;
                if (!LocalizingStringManager.dicStringByKey.TryGetValue(key, out var row)) missing.Add(where + ": " + key + " (\"" + f.text.Fallback + "\")");
                else if (string.IsNullOrEmpty(LocalizingStringManager.Cell(row, lang))) missing.Add(where + ": " + key + " has no " + lang + " text");
            }
        }
        Assert.True(Followers().Count > 10, "the lobby's labels follow the language");
        Look("the lobby");
        OpenEveryPopup(Look);
        Assert.Empty(missing);
    }

    /// <summary>
    /// The lobby itself read as a player reads it, in every language and wherever the player stands on the trail: the
    /// farms' names and what opens them, the stars' box with its bar, the heart over the next level, the coins and the
    /// buttons; none over another, under a picture of something else or over a button, none cut or too small to read.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_lobby_reads_clearly_in_every_language_wherever_the_player_stands(string lang)
    {
        language = lang;
        var faults = new List<string>();
        foreach (int cleared in new[] { 0, 1, 2, 3, 4, 5, 6, 8, 10, 12, 16, 20 })
        {
            host?.Dispose();
            OpenLobby(cleared);
            host!.Step(10);
            var seen = new List<string>();
            ScreenCheck.Check(host.Frame, seen, new ScreenCheckRules { LeastShrunkTextPixels = ScreenCheckRules.ReadableShrunkTextPixels, PicturesOverTexts = true });
            foreach (var f in seen) faults.Add($"{cleared} levels cleared: {f}");
        }
        // Back from a win: the star box's gauge and basket beside the ball just won, the first at the screen's edge.
        foreach (int won in new[] { 1, 2, 4 })
        {
            host?.Dispose();
            OpenLobby(won, justWon: true);
            host!.StepUntil(() => Scenes.FindFirst<UILevelBallStarBoxGage>() is not null, 600, $"the star box gauge beside ball {won}");
            host.StepSeconds(UILevelBallStarBoxGage.GrowDuration + 0.2);
            var seen = new List<string>();
            // The gauge beside the ball is read whole, on the screen.
            ScreenCheck.Check(host.Frame, seen, new ScreenCheckRules { LeastShrunkTextPixels = ScreenCheckRules.ReadableShrunkTextPixels, PicturesOverTexts = true, BarsOnScreen = true });
            foreach (var f in seen) faults.Add($"level {won} just won: {f}");
        }
        Assert.True(faults.Count == 0, lang + ":\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Each popup read as a player reads it: in every language, no text runs over another or over a button and none is
    /// drawn too small to read, the lobby's own popups (skins, missions, nickname) with the game's; in the skin lists a
    /// price or its "Free" starts clear of its unlock icon, however long the word.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_popup_reads_clearly_in_every_language(string lang)
    {
        language = lang;
        OpenLobby();
        var faults = new List<string>();
        void Read(string where)
        {
            // The popups are read on their own: the lobby lies under their backdrop.
            var seen = new List<string>();
            ScreenCheck.Check(host!.Frame, seen, new ScreenCheckRules { SkipRoot = "TileLobbyUI" });
            foreach (var f in seen) faults.Add(where + ": " + f);
        }
        OpenEveryPopup(Read);
        var m = PopupManager.Instance;
        int prices = 0;
        // The mission popup shows the day's three missions: every mission of the table is read, three at a time.
        var missions = SpecDataManager.specData.specMission.Select(s => s.id).Distinct().Chunk(MissionManager.maxMissionCount).ToList();
        Assert.True(missions.Count > 1, "the table has missions");
        var extras = new List<(E_Popup Popup, int[] Missions)>
        {
            (LobbyExtras.SelectTileArt, []), (LobbyExtras.SelectBackground, []), (LobbyExtras.Nickname, []), (E_Popup.PopupRankingList, []),
        };
        extras.AddRange(missions.Select(ids => (LobbyExtras.Mission, ids)));
        foreach (var (extra, ids) in extras)
        {
            MissionManager.missionList.Clear();
            foreach (var id in ids) MissionManager.missionList.Add(MissionFactory.CreateMission(id, 3, 1));
            Assert.NotNull(m.Open(extra));
            host!.Step(3);
            Read(ids.Length == 0 ? extra.ToString() : "the missions " + string.Join(",", ids));
            foreach (var (price, icon) in PriceRows(host.Frame))
            {
                prices++;
                if (price.X - icon.XMax < LeastGap) faults.Add($"{extra}: a price starts at {price.X:F1}, not clear of its icon ending at {icon.XMax:F1}");
            }
            m.CloseAllPopup(true, false);
            host.Step(1);
        }
        Assert.True(prices > 4, "the skin lists show their price rows");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The least room, in pixels, between a skin's unlock icon and its price.</summary>
    private const float LeastGap = 3;

    /// <summary>The drawn rectangles of each skin cell's price text and of its unlock icon, for the cells drawn.</summary>
    private static List<(RectF Price, RectF Icon)> PriceRows(DrawList frame)
    {
        var texts = new Dictionary<SceneNode, RectF>();
        var icons = new Dictionary<SceneNode, RectF>();
        foreach (var it in frame.Items)
        {
            if (it.Source is not { Parent: { } cell } node) continue;
            if (node.Name == "Price" && it.Kind == DrawKind.Text) texts[cell] = it.ScreenRect;
            else if (node.Name == "UnlockIcon" && it.Kind != DrawKind.Text) icons[cell] = it.ScreenRect;
        }
        var rows = new List<(RectF, RectF)>();
        foreach (var (cell, price) in texts)
            if (icons.TryGetValue(cell, out var icon)) rows.Add((price, icon));
        return rows;
    }

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var l in Shipped) data.Add(l);
        return data;
    }

    [Fact]
    public void In_Turkish_the_lobby_its_farms_its_start_popup_and_the_loss_window_show_no_English()
    {
        language = "Turkish";
        OpenLobby();
        var english = new[] { "Camp", "Play", "Levels", "Meadow 1", "Sunny Patch", "Orange Hollow", "Free ticket x2", "Mind the bar", "The bar is full", "Lobby", "Revive" };
        Assert.Empty(ShownTexts().Intersect(english));
        Assert.Contains("Çayır 1", ShownTexts());
        Assert.Contains("Güneşli Tarla", ShownTexts());
        var m = PopupManager.Instance;
        m.Open<PopupLevelNormalStart>(E_Popup.PopupLevelnormalStart)!.SetLevel(7, false);
        host!.Step(3);
        Assert.Contains("Ücretsiz bilet x2", ShownTexts());
        m.CloseAllPopup(true, false);
        var fail = m.Open<PopupInGameClear>(E_Popup.PopupInGameClear)!;
        fail.SetReward(7, 0, 118, true);
        host.Step(3);
        var shown = ShownTexts();
        Assert.Empty(shown.Intersect(english));
        Assert.DoesNotContain(shown, t => t.StartsWith("Revive with a clear-out", StringComparison.Ordinal));
        Assert.Contains("Çubuk dolu", shown);
        m.CloseAllPopup(true, false);
        m.Open(E_Popup.PopupTutorialGameOver);
        host.Step(3);
        Assert.Contains("Çubuğa dikkat", ShownTexts());
    }

    [Fact]
    public void A_language_switch_redraws_the_open_lobby_and_popup_in_the_next_frame_and_leaves_counts_alone()
    {
        OpenLobby();
        var m = PopupManager.Instance;
        m.Open<PopupLevelNormalStart>(E_Popup.PopupLevelnormalStart)!.SetLevel(7, false);
        host!.Step(3);
        Assert.Contains("Camp", ShownTexts());
        Assert.Contains("Meadow 1", ShownTexts());
        Assert.Contains("Free ticket x2", ShownTexts());
        // A label a screen wrote by itself since (a count) is not the term's any more.
        var title = WorldMap.Instance.areaTitle;

        language = "German";
        host.Step(1);
        var shown = ShownTexts();
        Assert.Contains("Lager", shown);
        Assert.Contains("Wiese 1", shown);
        Assert.Contains("Freiticket x2", shown);
        Assert.Contains("Sonnenbeet", shown);
        Assert.DoesNotContain("Camp", shown);

        title.Text = "7 / 60";
        language = "Turkish";
        host.Step(1);
        Assert.Equal("7 / 60", title.Text);
        Assert.Contains("Kamp", ShownTexts());
        Assert.Contains("Ücretsiz bilet x2", ShownTexts());
    }

    [Fact]
    public void Every_shipped_text_has_each_of_the_eight_languages()
    {
        var empty = new List<string>();
        foreach (var row in global::Korvane.ContentGen.Tiles.TileSpecFiles.Build().specLocalize)
            foreach (var lang in Shipped)
                if (string.IsNullOrWhiteSpace(LocalizingStringManager.Cell(row, lang))) empty.Add(row.key + " in " + lang);
        Assert.Empty(empty);
    }

    [Fact]
    public void Every_popup_is_the_games_framed_window_with_art_buttons_and_the_cross_to_close()
    {
        OpenLobby();
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        OpenEveryPopup(where =>
        {
            if (PopupManager.Instance.GetCurrentPopup() is not { } popup) return;
            if (popup.Node.GetComponent<UiSprite>() is { } frame && frame.SpriteName != "Panel") wrong.Add(where + ": a plain window");
            var labels = new List<UiLabel>();
            popup.Node.GetComponentsInChildren(labels);
            if (labels.Any(l => l.Node.ActiveInHierarchy && l.Text == "X")) wrong.Add(where + ": a letter X for close");
            var buttons = new List<UiButton>();
            popup.Node.GetComponentsInChildren(buttons);
            // A tap-anywhere area (a lesson's) is no button to draw.
            foreach (var b in buttons)
                if (b.Node.GetComponent<UiSprite>() is { } s && ReferenceEquals(s.Sprite, Sprites.White) && s.Color.A > 0.1f && s.Width < 2000 && b.Node.ActiveInHierarchy) wrong.Add(where + ": a flat button " + b.Node.Name);
        });
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
