using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "book-details": the camp knows a treasure chest (sold in the shop), a Mossback and the first flowers, and the
/// illustrations book opens at the chest; its description button opens the details panel, whose shop cell jumps to
/// the shop. "book-details-creature" opens the book at the Mossback instead. "mystery-book-level": the player goes
/// into the Water Island event level, where two satchels, an Emberhorn egg (a breed every event area shares) and a tide shell (the island's own) turn up on the board as new kinds; the HUD's book button
/// then opens the mystery book with both waiting. "book-near-cap": the coins stand one below their cap and a second
/// Dreamflower waits as a new entry in the open book; what its chest gives above the cap lands on the board as a coin
/// pile when the book closes.
/// </summary>
public static class BookScripts
{
    public const string Details = "book-details", Creature = "book-details-creature", NearCap = "book-near-cap", MysteryLevel = "mystery-book-level";
    public const string EventLevelId = "Level_Event_Waterisland_v4";
    public static readonly string[] Names = [Details, Creature, NearCap, MysteryLevel];

    private static bool played;

    public static bool Play(string name, CampSession session, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        if (played) return true;
        played = true;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        if (name == MysteryLevel) { (Game.Instance as Component ?? host).StartRoutine(IntoEventLevel()); return true; }
        if (name == NearCap)
        {
            RoadLedger.Record(RoadLedger.Kind.Currency, "coins set just under their cap", "the script shows the book's reward at a full purse");
            Currencies.Emblems = Currencies.GetCurrencyCap(CurrencyID.Emblems, true) - 1;
            if (MatchObjectDefinition.Definitions.TryGetValue("Dreamflower_2", out var flower) && flower.DiscoveryState < DiscoveryItemStateID.JustDiscoveredAndUnlockable)
            {
                flower.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
                IllustrationsBookView.SetItemTypeRedInfo(flower, true);
                Menu_ItemsDiscovered.AddToNewDiscoveryList(flower);
            }
            IllustrationsBookView.Show(flower);
            Console.WriteLine($"Korvane: playing '{name}': {Currencies.Emblems} coins, the book is open at Dreamflower_2.");
            return true;
        }
        foreach (var key in new[] { "TreasureChest_1", "Mossback_1", "Mossback_2", "Mossback_3" })
            if (MatchObjectDefinition.Definitions.TryGetValue(key, out var def)) def.DiscoveryState = DiscoveryItemStateID.Discovered;
        string at = name == Creature ? "Mossback_2" : "TreasureChest_1";
        MatchObjectDefinition.Definitions.TryGetValue(at, out var focus);
        IllustrationsBookView.Show(focus);
        Console.WriteLine($"Korvane: playing '{name}': the book is open at {at}.");
        _ = session;
        return true;
    }

    private static System.Collections.IEnumerator IntoEventLevel()
    {
        while (!CampScene.ScreenClear()) yield return null;
        Game.Instance!.LoadLevel(EventLevelId);
        int waited = 0;
        while (!(Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { ID: EventLevelId, State: LevelStateID.Playing } && CampScene.ScreenClear()) && waited++ < 3000)
            yield return null;
        if (waited >= 3000) { ScriptRun.Fail(MysteryLevel, $"{EventLevelId} did not open within 3000 frames."); yield break; }
        for (int i = 0; i < 30; i++) yield return null;
        if ((Game.CurrentLevel?.Board ?? (Board.Exists ? Board.Instance : null)) is not { } board) yield break;
        var free = board.EmptyLivingCells.Where(c => !c.Fogged && !c.IsKeyhole && c.IsCanOccupied).ToList();
        int placed = 0;
        foreach (var kind in new[] { "Satchel_1", "Satchel_2", "Emberhorn_Egg", "Tideshell_1" })
        {
            if (placed >= free.Count || DrawnObject.Create(kind) is not { } o) continue;
            o.SetRootPosition(free[placed++ * 3 % free.Count].LeftCenterPoint);
            o.MainInitialization();
            Menu_ItemsDiscovered.TryItemDiscovered(o);
        }
        Console.WriteLine($"Korvane: playing '{MysteryLevel}': in {EventLevelId} (event area {Game.InAnEventArea}), {MysteryIllustrationView.RedCountValue} new in the mystery book.");
    }
}
