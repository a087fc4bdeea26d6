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

    /// <summary>Opens the illustrations book at a kind's entry (inside an event area, the mystery book).</summary>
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
        Obj_IllustratedButton = HudTemplate.BookButton(BottomRight, "Obj_IllustratedButton", "Button_Blue", "Icon_Star",
            new Vector3(-590, 80, 0), IllustrationsBookButton_Pressed, out var entry);
        IllustrationBookIconEntry = entry;
        ShowIllustrationBookPip();
    }

    /// <summary>The creature and book links' part of building the HUD.</summary>
    private void BuildCreatureLinks()
    {
        InstallCreatureHooks();
        BuildIllustrationBookButton();
        BuildRavoviduBookButton();
        BuildHeadmanButton();
    }

    /// <summary>Level-ready: creatures to their groups, the first nests' hints, the book's pip.</summary>
    private void CreatureStatesReady()
    {
        InstallCreatureHooks();
        ShowIllustrationBookPip();
        RefreshRavoviduBookButton();
        RefreshHeadmanButton();
        SetUserAllMonstersToFit();
        SetNestBoxTapFromSave();
    }
}
