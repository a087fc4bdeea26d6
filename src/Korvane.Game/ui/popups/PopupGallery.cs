using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The "PopupGallery" scene: one button per generic dialog that opens it with sample data, and buttons that stack a
/// notice over a question and queue two notices, for looking at the popups in a window. A status line tells which
/// callback ran.
/// </summary>
public static class PopupGallery
{
    public const string SceneName = "PopupGallery";
    public static readonly Color Background = Color.FromHex("3f8fb8");

    /// <summary>The dialog to open as soon as the scene is up (one of <see cref="ScriptNames"/>), or none.</summary>
    public static string? Script { get; set; }

    private static UiLabel? status, pageLabel;
    private const int Columns = 5, PerPage = 20;
    private static readonly List<SceneNode> buttons = [];
    private static int page;

    private static int PageCount => (entries.Length + PerPage - 1) / PerPage;

    /// <summary>Shows the dialogs of one page (wrapping around at either end).</summary>
    private static void TurnTo(int index)
    {
        page = ((index % PageCount) + PageCount) % PageCount;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].IsAlive()) buttons[i].SetActive(i / PerPage == page);
        if (pageLabel.IsAlive()) pageLabel!.Text = "Page " + (page + 1) + " of " + PageCount;
    }

    private static readonly (string Name, string Caption, Action Open)[] entries =
    [
        ("one-button", "One button", () => Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            "A new chain", "You found the Berry bush! Merge three of a kind to grow them into something better.",
            ScriptLocalization.Get(ModalGeneric1ButtonDefinition.OkayTerm), true, () => Say("Closed"), () => Say("Okay pressed")))),
        ("one-button-focal", "Focal object", () => Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            "Reward!", "This ripe berry is yours. Place it on the board and merge it with two more.", Shown("Collect"), true,
            SampleObject(), true, () => Say("Closed"), () => Say("Collected")))),
        ("confirm-forward", "Energy cost", OpenConfirmForward),
        ("scrollable", "Scrolling text", () => Show(ModalGeneric1ButtonDefinition.Presets.Scrollable1Button("What's new", LongText()))),
        ("two-button", "Two buttons", () => Show(TwoButton())),
        ("two-button-focal", "Two + object", () => Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(
            "Sell this berry?", "You get 12 coins for it.", Shown("Sell"), Shown("Keep"), () => Say("Sold"), () => Say("Kept"), () => Say("Question gone"),
            false, true, SampleObject(), false, true))),
        ("three-button", "Three buttons", () => Show(ModalDialog3ButtonDef.Simple3Button("Leave the camp?",
            "Your camp is saved. You can come back at any time.", Shown("Leave"), Shown("Stay"), () => Say("Leaving"), () => Say("Staying"), true))),
        ("three-button-disable-close", "Cannot close", () => Show(ModalDialog3ButtonDef.Simple3OnlyOneButton(Shown("Update needed"),
            "A newer version of Korvane is needed to keep playing. The back key is blocked while this shows.", Shown("Update"),
            () => Say("Update pressed"), true, true))),
        ("offline", "Offline", () => Show(new OffLineDefinition(() => Say("Offline notice closed")))),
        ("two-button-stacked", "Stack a notice", () =>
        {
            Show(TwoButton());
            Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button("One more thing",
                "This notice covers the question; close it and the question comes back."));
        }),
        ("enqueue", "Queue two", () =>
        {
            Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button("First", "Close me and the second notice follows."), PopupAdditionMode.ENQUEUE);
            Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button("Second", "I waited in the queue."), PopupAdditionMode.ENQUEUE);
        }),
        ("transparent", "Light backdrop", () =>
        {
            var d = ModalGeneric1ButtonDefinition.Presets.Simple1Button("Light backdrop", "The backdrop can be transparent, normal, special or solid.");
            d.SetShowBackDrop(true, PopupDefinition.BackdropMode.Transparent);
            Show(d);
        }),
        .. WidgetsPage.Entries,
        .. HudWidgetsPage.Entries,
        .. RewardsPage.Entries,
        .. OfferGalleryPage.Entries,
        .. CloudGalleryPage.Entries,
        .. TrackingGalleryPage.Entries,
        .. FriendNodeGalleryPage.Entries,
        .. ModerationGalleryPage.Entries,
        .. StoreGalleryPage.Entries,
        .. global::Zarvo.Woolstack.TilePopupsPage.Entries,
        .. global::Zarvo.Woolstack.TileEconomyPage.Entries,
        .. global::Zarvo.Woolstack.TileSkinPage.Entries,
        .. global::Zarvo.Woolstack.FarmsGalleryPage.Entries,
        .. global::Zarvo.Framework.Services.Compliance.UI.ComplianceGalleryPage.Entries,
        .. RetiredGalleryPage.Entries,
        .. EmergencyMessageGalleryPage.Entries,
        .. BooksGalleryPage.Entries,
        .. SeasonGalleryPage.Entries,
        .. AdvisorGalleryPage.Entries,
        ("lists", "Lists", () => ListGallery.Show(Script == "lists")),
    ];

    public static IReadOnlyList<string> ScriptNames { get; } = entries.Select(e => e.Name).ToArray();

    /// <summary>The scene's root of its own buttons and lines (what an entry draws is elsewhere).</summary>
    public const string ButtonsRootName = "PopupGalleryButtons";

    private static Zarvo.Korvane.UI.LanguageCheck? tables;

    /// <summary>
    /// A sample text of the gallery in the current language, as the game's own callers pass their texts: the text of
    /// the term whose English text it is, or the text itself when no term has it.
    /// </summary>
    public static string Shown(string english)
    {
        if (!LocalizationManager.HasSources) return english;
        var source = LocalizationManager.Sources[0];
        if (tables is null || !ReferenceEquals(tables.Source, source)) tables = new Zarvo.Korvane.UI.LanguageCheck(source);
        int column = tables.ColumnOf(LocalizationManager.CurrentLanguageCode);
        return tables.Translated(english, tables.ColumnOf("en"), column) ?? english;
    }

    /// <summary>Where an entry's button is: its page (from 1) and caption; page 0 for an unknown name.</summary>
    public static (int Page, string Caption) WhereIs(string name)
    {
        for (int i = 0; i < entries.Length; i++)
            if (entries[i].Name == name) return (i / PerPage + 1, entries[i].Caption);
        return (0, "");
    }

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        // Started on its own (--scene), the gallery chooses the start-up language as the game's data load does, so
        // --lang and the saved choice hold; after a boot the language stays as the game has it.
        if (LanguageManager.LastStartupReason.Length == 0) LanguageManager.Initialize();
        var camNode = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
        var cam = camNode.AddComponent<Camera>();
        cam.Background = Background;
        cam.CullingMask = ~(1 << PopupLayers.Animated);

        var root = UiRoot.Create(ButtonsRootName);
        var title = Label(root.Node, "Title", "[b]Korvane popups[/b]", 72, new Vector3(0, 600, 0), Color.White);
        title.Width = 1600; title.Height = 100;
        title.Effect = LabelEffect.Shadow; title.EffectDistance = new Vector2(3, 3); title.EffectColor = new Color(0, 0, 0, 0.5f);
        status = Label(root.Node, "Status", "Pick a dialog.", 40, new Vector3(0, -610, 0), Color.FromHex("e8f1f2"));
        status.Width = 1800;

        // Twenty dialogs a page (four rows of five); the arrows below turn the pages.
        buttons.Clear();
        for (int i = 0; i < entries.Length; i++)
        {
            var (name, caption, open) = entries[i];
            int slot = i % PerPage, col = slot % Columns, row = slot / Columns;
            var pos = new Vector3((col - (Columns - 1) / 2f) * 470, 370 - row * 220, 0);
            var b = Button(root.Node, name, caption, i % 3 == 0 ? "Button_Green" : i % 3 == 1 ? "Button_Blue" : "Button_Orange", pos);
            b.OnClick.Add(() => { Say("Opened: " + caption); open(); });
            buttons.Add(b.Node);
        }
        var previous = Button(root.Node, "PreviousPage", "< Back", "Button_Blue", new Vector3(-700, -470, 0));
        previous.OnClick.Add(() => TurnTo(page - 1));
        var next = Button(root.Node, "NextPage", "More >", "Button_Blue", new Vector3(700, -470, 0));
        next.OnClick.Add(() => TurnTo(page + 1));
        pageLabel = Label(root.Node, "Page", "", 40, new Vector3(0, -470, 0), Color.White);
        TurnTo(0);

        PopupLayer.Ensure();
        if (Script is { } script && !Open(script)) EngineLog.Error($"Unknown popup '{script}'.");
    }

    /// <summary>Opens one gallery dialog by its script name; false for an unknown name.</summary>
    public static bool Open(string name)
    {
        foreach (var e in entries)
            if (e.Name == name) { e.Open(); return true; }
        return false;
    }

    /// <summary>The gallery's question: green answers yes, red no.</summary>
    public static ModalGeneric2ButtonDefinition TwoButton() => ModalGeneric2ButtonDefinition.Presets.Simple2Button(
        "Clear the bramble?", "Clearing this bramble costs 5 energy and reveals new ground.", Shown("Clear"), Shown("Not now"),
        () => Say("Green pressed"), () => Say("Red pressed"), () => Say("Question gone"), false, true, true);

    private static void OpenConfirmForward()
    {
        var level = new Level("Gallery_Level");
        level.Data.ChapterChildren.Add(new LevelData { ID = "Gallery_Zone_1", EnergyCost = 3 });
        level.Data.ChapterChildren.Add(new LevelData { ID = "Gallery_Zone_2", EnergyCost = 8 });
        level.CurrentZone = 1;
        // The sample level stands in only while its question shows: a later page that saves must not save it.
        var before = Game.CurrentLevel;
        Game.CurrentLevel = level;
        Currencies.CurrencyAmounts[CurrencyID.Energy] = 24;
        Currencies.ForceSetCurrencyCap(CurrencyID.Energy, 40);
        var question = ModalGeneric1ButtonDefinition.Presets.ConfirmForwardButton("Enter the Mossy Hollow?",
            "The next zone waits beyond the fog.", Shown("Go!"), true, () => Say("Closed"), () => Say("Going"));
        question.OnDisappear += () => { if (Game.CurrentLevel == level) Game.CurrentLevel = before; };
        Show(question);
    }

    private static MatchObjectDefinition SampleObject() => new() { BlueprintName = "Berry_3" };

    private static string LongText() => string.Join("\n\n",
        "Creatures now hatch a little faster in the camp.",
        "The world map remembers the last level you played.",
        "Merging five of a kind gives you two of the next kind instead of one.",
        "Fog lifts more gently, and dead land heals with a small sparkle.",
        "Many small fixes: saves are written more carefully, and popups close with the back key.");

    private static void Show(PopupDefinition d, PopupAdditionMode mode = PopupAdditionMode.STACK) => PopupManager.Instance?.ShowPopup(d, mode);

    private static void Say(string text)
    {
        if (status.IsAlive()) status!.Text = text;
        Console.WriteLine("Korvane: popup gallery: " + text);
    }

    private static UiLabel Label(SceneNode parent, string name, string text, int size, Vector3 pos, Color color)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        l.Text = text; l.FontSize = size; l.Color = color; l.Width = 800; l.Height = size + 24; l.Depth = 3;
        return l;
    }

    private static UiButton Button(SceneNode parent, string name, string caption, string sprite, Vector3 pos)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = SpriteType.Sliced; s.Width = 430; s.Height = 150; s.Depth = 1;
        var l = Label(n, "Caption", caption, 44, new Vector3(0, 5, 0), Color.White);
        l.Width = 390; l.Height = 110; l.Depth = 2;
        l.Effect = LabelEffect.Shadow; l.EffectDistance = new Vector2(2, 2); l.EffectColor = new Color(0, 0, 0, 0.45f);
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.94f, 0.94f, 1);
        return b;
    }
}
