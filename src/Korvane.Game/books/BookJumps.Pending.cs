namespace Zarvo.Korvane;

/// <summary>
/// The ways into the collection books from elsewhere (a quest's find, a locked cloud). Each request is kept; the
/// creature book opens at once, the illustrations book opens at the kind's page.
/// </summary>
public static class BookJumps
{
    public readonly record struct Request(string Book, string BlueprintName, bool FindAssignedObject);

    public const string Tortoise = "Tortoise", Illustrations = "Illustrations";

    public static readonly List<Request> Requests = new();

    /// <summary>Opens the tortoise book at an object; <paramref name="findAssignedObject"/> opens it to point at that object.</summary>
    public static void ShowRavoviduBook(string blueprintName, bool findAssignedObject)
    {
        Requests.Add(new Request(Tortoise, blueprintName ?? "", findAssignedObject));
        RavoviduBookView.Show(blueprintName ?? "", findAssignedObject);
    }

    /// <summary>Opens the illustrations book at a definition's entry.</summary>
    public static void JumpToIllustrationsBook(string blueprintName)
    {
        Requests.Add(new Request(Illustrations, blueprintName ?? "", false));
        if (!HudFeatures.IllustrationsBook) return;
        MatchObjectDefinition.Definitions.TryGetValue(blueprintName ?? "", out var def);
        // inside an event area the book is the mystery book of the event's secret chains
        if (Game.InAnEventArea) MysteryIllustrationView.Show(def);
        else IllustrationsBookView.Show(def);
    }

    /// <summary>The locked cloud's and the sleep room's ways into the book open it at the kind.</summary>
    public static void Install()
    {
        Modal_MysticCloudLock.JumpToIllustrationsBook = static d => JumpToIllustrationsBook(d.BlueprintName);
        Component_Vitr_SleepRoomLevelDetailPopup.JumpToIllustrationsBook = static d => JumpToIllustrationsBook(d.BlueprintName);
    }

    internal static void ResetForTests() => Requests.Clear();
}
