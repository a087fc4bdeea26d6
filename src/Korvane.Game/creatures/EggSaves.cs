namespace Zarvo.Korvane;

/// <summary>
/// The save moments of the egg features (a bank change, a purchase, a stored or taken egg, the first creature-book
/// record): written at once while the save store is on; with the store off (before the boot opened it) there is
/// nothing to write to and the change is saved with the next save.
/// </summary>
internal static class EggSaves
{
    public static void Bank() { if (VxSaveLoad.StoreOn) VxSaveLoad.SaveEggBank(); }

    public static void Essentials() { if (VxSaveLoad.StoreOn) CampSession.SaveEssentialsWithCamp("eggs"); }

    public static void Book(ISyncObject record) { if (VxSaveLoad.StoreOn) VxSaveLoad.SaveRavoviduBook(record); }
}
