using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "creature-book": the camp gets two Mossbacks (so the book button shows), three Mossback eggs on the board and two
/// in the egg storage, and the egg storage building if it has none; the book itself is opened by the player from
/// the HUD's book button. The creatures join their breed's group as creatures coming into a camp do, the first
/// leading it. "creature-book-shop" adds a grown Mossback (so the egg's gem price shows) and 400 coins
/// (so the shop cell can buy the egg for coins, once).
/// </summary>
public static class CreatureBookScripts
{
    public const string Name = "creature-book";
    public const string ShopName = "creature-book-shop";
    public static readonly string[] Names = [Name, ShopName];

    private static bool played;

    public static bool Play(string name, CampSession session)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        if (played) return true;
        played = true;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        var free = session.Board.EmptyLivingCells.Where(c => !c.Fogged && !c.IsKeyhole && c.IsCanOccupied).ToList();
        int placed = 0;
        string[] kinds = name == ShopName
            ? ["Mossback_2", "Mossback_2", "Mossback_3", "Mossback_Egg", "Mossback_Egg", "Mossback_Egg"]
            : ["Mossback_2", "Mossback_2", "Mossback_Egg", "Mossback_Egg", "Mossback_Egg"];
        if (name == ShopName && Currencies.GetCurrencyAmount(CurrencyID.Emblems) < 400)
        {
            RoadLedger.Record(RoadLedger.Kind.Currency, $"coins {Currencies.GetCurrencyAmount(CurrencyID.Emblems)} to 400", "the script shows the book's shop with coins a young camp lacks");
            Currencies.SetCurrencyAmount(CurrencyID.Emblems, 400, true);
        }
        RoadLedger.Record(RoadLedger.Kind.Object, $"{string.Join(", ", kinds)} and two Mossback_Egg laid out", "the script shows the book's merge and hatch pages");
        foreach (var kind in kinds)
        {
            if (placed >= free.Count || DrawnObject.Create(kind) is not { } o) continue;
            o.SetRootPosition(free[placed++ * 3 % free.Count].LeftCenterPoint);
            o.MainInitialization();
            // A creature that comes into the camp joins its breed's group as a landed one does, so the breed has a
            // leader for the book's listed-creature card.
            if (o is Monster) InLevel_UIEventHandler.Current?.SetFitMonsterAnimation(o, false);
        }
        for (int i = 0; i < 2; i++)
            if (DrawnObject.Create("Mossback_Egg") is { } egg)
            {
                egg.MainInitialization();
                GachaStorageManager.TryAddGacha(egg);
                egg.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
            }
        InLevel_UIEventHandler.Current?.RefreshRavoviduBookButton();
        Console.WriteLine($"Korvane: playing '{name}': {RavoviduBookPip.CountMergesForRavoviduBookPIP()} book merges ready, power {DrawnObject.TotalRavoviduPower}.");
        return true;
    }
}
