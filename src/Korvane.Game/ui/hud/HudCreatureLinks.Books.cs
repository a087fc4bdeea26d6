using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// The book links of the HUD: the illustrations book's button with its pip count of entries ready to claim, and
// the ways into the illustrations and tortoise books.
public partial class InLevel_UIEventHandler
{
    public const string k_illustrationsBookTemplate = "IllustrationsBookMenu", k_mysteryIllustrationsTemplate = "MysteryIllustrationMenu";

    /// <summary>The count of the illustrations book's pip; kept while no HUD exists and shown once one does.</summary>
    public static int IllustrationBookPips;

    public SceneNode? Obj_IllustratedButton;
    public Button_IconEntryContainer? IllustrationBookIconEntry;

    /// <summary>One more entry ready to claim, or one fewer; the count never goes below zero.</summary>
    public static void UpdateIllustrationBookRip(bool add)
    {
        if (IllustrationBookPips == 0 && !add) return;
        IllustrationBookPips += add ? 1 : -1;
        Current?.ShowIllustrationBookPip();
    }

    /// <summary>No entry waits (the discovery states were just restored from the save).</summary>
    public static void ClearIllustrationBookRip()
    {
        IllustrationBookPips = 0;
        Current?.ShowIllustrationBookPip();
    }

    public void ShowIllustrationBookPip() => IllustrationBookIconEntry?.SetReceiveState(IllustrationBookPips);

    /// <summary>Opens the illustrations book at a kind's entry (the normal book in event areas too, until the mystery book exists).</summary>
    public static void JumpToIllustrationsBook(MatchObjectDefinition? def)
    {
        if (!HudFeatures.IllustrationsBook) return;
        BookJumps.JumpToIllustrationsBook(def?.BlueprintName ?? "");
    }

    /// <summary>Opens the tortoise book; page 5 opens it pointing at the kind.</summary>
    public static void ShowRavoviduBook(int page, string? blueprintName) => BookJumps.ShowRavoviduBook(blueprintName ?? "", page == 5);

    public void IllustrationsBookButton_Pressed()
    {
        VxAnalyticsHelper.SendUIEvent("InGame", "IllustrationsBook");
        JumpToIllustrationsBook(null);
    }

    /// <summary>The illustrations book's round button, bottom right beside the world-map button, with its pip.</summary>
    private void BuildIllustrationBookButton()
    {
        if (BottomRight is null || Obj_IllustratedButton is not null) return;
        var n = Obj_IllustratedButton = new SceneNode("Obj_IllustratedButton", BottomRight) { LocalPosition = new Vector3(-590, 80, 0) };
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Blue"; back.Type = SpriteType.Sliced; back.Width = 140; back.Height = 140; back.Depth = 1;
        var cover = new SceneNode("Cover", n).AddComponent<UiSprite>();
        cover.SpriteName = "illbook_Illustrated_Book_Orange"; cover.Type = SpriteType.Sliced; cover.Width = 76; cover.Height = 92; cover.Depth = 2;
        var star = new SceneNode("Star", n) { LocalPosition = new Vector3(2, 2, 0) }.AddComponent<UiSprite>();
        star.SpriteName = "Icon_Star"; star.Type = SpriteType.Simple; star.Width = 50; star.Height = 50; star.Depth = 3;
        var pulse = n.AddComponent<UiTweenScale>();
        pulse.From = Vector3.One; pulse.To = new Vector3(1.08f, 1.08f, 1); pulse.Duration = 0.6f; pulse.Style = TweenStyle.PingPong;
        pulse.Enabled = false;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.92f, 0.92f, 1);
        button.OnClick.Add(IllustrationsBookButton_Pressed);
        var entry = IllustrationBookIconEntry = n.AddComponent<Button_IconEntryContainer>();
        entry.SlidixScale = pulse;
        var pip = HudTemplate.Pip(n, new Vector3(52, 52, 0), out entry.PipCountLabel);
        entry.ShowAvailable = pip;
        pip.SetActive(false);
        ShowIllustrationBookPip();
    }

    /// <summary>The creature and book links' part of building the HUD.</summary>
    private void BuildCreatureLinks()
    {
        InstallCreatureHooks();
        BuildIllustrationBookButton();
        BuildRavoviduBookButton();
    }

    /// <summary>Level-ready: creatures to their groups, the first nests' hints, the book's pip.</summary>
    private void CreatureStatesReady()
    {
        InstallCreatureHooks();
        ShowIllustrationBookPip();
        RefreshRavoviduBookButton();
        SetUserAllMonstersToFit();
        SetNestBoxTapFromSave();
    }
}
