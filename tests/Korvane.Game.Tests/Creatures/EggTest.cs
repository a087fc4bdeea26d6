/*
 * Prepares the static state that the egg tests share and puts it back afterwards. The constructor
 * and Dispose both run Reset, so a test neither inherits bank contents nor leaves any behind. A
 * test calls StartEggs first and then overrides what it needs with Bank, Pricing, Tables or
 * StorageTable; called earlier, the two table helpers would be overwritten by the content tables.
 */
using Korvane.Engine.Headless;
using Zarvo.Framework.Context;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Services.Settings;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The egg features over the generated camp, every egg static back at its start around each test.</summary>
public abstract class EggTest : CreatureTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one of them.
    /// </summary>
    protected EggTest() => Reset();

    public override void Dispose()
    {
        // Closing one popup can bring up the next, so this repeats until none is left. The limit
        // of eight keeps a popup that refuses to go from hanging the run.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        Reset();
        TestStore.Reset();
        SettingsContext.Clear();
        base.Dispose();
    }

    private static void Reset()
    {
        VxEggBankManager.ResetForTests();
        Zarvo.Korvane.Tests.Analytics.TrackedEvents.Start();
        // Replaces the missing-gems offer with a counter, which tests read through NotEnoughGems.
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => NotEnoughGems++;
        NotEnoughGems = 0;
    }

    protected static int NotEnoughGems;

    /// <summary>The camp with the egg tables of the content and the bank open to play (a Mythical breed found).</summary>
    protected HeadlessHost StartEggs(bool home = true)
    {
        var host = StartCamp(home);
        VxEggBankItemDropManager.Init();
        GachaStorageDataManager.LoadPackage();
        EggNestChestMap.Load();
        VxEggBankManager.HaveMythicalBreed = () => true;
        return host;
    }

    /// <summary>
    /// Writes to the list directly instead of through AddEgg, so the caller chooses the exact eggs
    /// and has to respect the six places. ConfirmUpdate then tells the listeners.
    /// </summary>
    protected static void Bank(params string[] names)
    {
        VxEggBankManager.CollectedEggs.Clear();
        foreach (var n in names) VxEggBankManager.CollectedEggs.Add(new VxEggBankItemDefinition { Name = n });
        VxEggBankManager.ConfirmUpdate();
    }

    protected static string[] BankNames() => VxEggBankManager.CollectedEggs.Select(e => e.Name).ToArray();

    /// <summary>
    /// The setting stays in the shared context until Dispose clears it.
    /// </summary>
    protected static void Pricing(bool flat, int value, bool enabled = true) =>
        SettingsContext.Put("egg_bank", ContextValue.Object(new VxEggBankVariant { isEnabled = enabled, pricing = new VxEggBankVariant.Pricing { isFlat = flat, value = value } }));

    /// <summary>
    /// With no rows the text is the header followed by a blank line, which gives a table without
    /// entries.
    /// </summary>
    protected static ExcelTextDataObject Rows(string name, string header, params string[] rows) =>
        ExcelTextDataObject.FromTsv(name, header + "\n" + string.Join("\n", rows) + "\n");

    /// <summary>The egg tables from fixtures: drop rates, content rows, mystery entries (each a tab-separated row).</summary>
    protected static void Tables(string[] drops, string[] content, string[] mystery) => VxEggBankItemDropManager.Init(
        Rows(VxEggBankItemDropManager.DropRatesTable, "Event\tChance\tCount", drops),
        Rows(VxEggBankItemDropManager.ContentTable, "Slot\tType\tMisc\tChance", content),
        Rows(VxEggBankItemDropManager.MysteryTable, "Save_ID\tBlueprint_ID\tWeight\tMin_Drops\tMax_Drops", mystery));

    protected static void StorageTable(params string[] rows) =>
        GachaStorageDataManager.LoadSheet(Rows(GachaStorageDataManager.k_DataResourceFileName, "Currency\tCash_SaveID\tTriggerCondition\tGiveGridNumber\tPrice", rows));

    protected static SaveData_DrawnObject Record(string blueprint, ulong guid = 0) => new() { m_blueprintName = blueprint, m_guid = guid };

    /// <summary>
    /// Gives null both when no popup is up and when the current one is of another type.
    /// </summary>
    protected T? Shown<T>() where T : Popup => PopupManager.Exists ? PopupManager.Instance?.GetPopup()?.Popup as T : null;
}
