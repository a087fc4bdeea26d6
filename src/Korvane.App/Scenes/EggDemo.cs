/*
 * Stages one egg-related screen per call so it can be looked at without playing up to it. Play
 * does some setup shared by every name, then the switch prepares the data and opens the screen; an
 * unknown name gets the setup and nothing more. The bank and the decision replace the shared egg
 * list through Fill, then start a routine on the host that clicks once the screen has had time to
 * appear. The other three finish their work inside Play itself.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Looks at the egg screens over the camp: the egg bank with opened, unopened and undecided eggs (an unopened one is
/// clicked open), the three-egg choice, the egg storage with stored eggs, the creature showcase and the naming popup.
/// </summary>
public static class EggDemo
{
    public const string Bank = "egg-bank", Decision = "egg-decision", Storage = "egg-storage", Showcase = "egg-showcase", Naming = "egg-naming";
    public static readonly string[] Names = [Bank, Decision, Storage, Showcase, Naming];

    public static void Play(string name, CampSession session, Component host)
    {
        Game.IsChangingScenes = false;
        // A static delegate: the answer stays true after Play returns, for whichever screen asks
        // next.
        VxEggBankManager.HaveMythicalBreed = () => true;
        Console.WriteLine($"Korvane: playing '{name}'.");
        switch (name)
        {
            case Bank:
                // Order matters: the third name, an unopened egg, must stay third because OpenOne
                // clicks at that place.
                Fill("Mossback_Egg", "Glimmerwing_Egg", VxEggBankItemDefinition.InitialEgg, VxEggBankItemDefinition.DecisionEgg, VxEggBankItemDefinition.InitialEgg);
                Modal_EggBank.ShowEggBank();
                host.StartRoutine(OpenOne());
                break;
            case Decision:
                Fill("Mossback_Egg", VxEggBankItemDefinition.DecisionEgg);
                // Fill has just put the decision egg second, at index 1, so this must follow Fill
                // and move with its order.
                VxDecisionEggManager.ProcessedEgg = VxEggBankManager.GetEggAt(1);
                Modal_DecisionEgg.Show(new DecisionEggDefinition());
                host.StartRoutine(Pick());
                break;
            case Storage:
                if (BuildMenu_ItemDefinition.MenuItemDefinitions.Find(r => r.BlueprintName == EggTaps.StorageBlueprint) is { } storage)
                {
                    // Recorded before the balance is raised, since afterwards the shortfall could
                    // no longer be seen.
                    if (Currencies.GetCurrencyAmount(storage.CurrencyType) < storage.GetCurrentCost()) RoadLedger.Record(RoadLedger.Kind.Currency, $"{storage.CurrencyType} {Currencies.GetCurrencyAmount(storage.CurrencyType)} to {storage.GetCurrentCost()}", "the demo buys the storage it could not pay for");
                    // Max only ever raises the balance: with a cost of 200, 50 becomes 200 while
                    // 500 stays 500.
                    Currencies.SetCurrencyAmount(storage.CurrencyType, Math.Max(Currencies.GetCurrencyAmount(storage.CurrencyType), storage.GetCurrentCost()), true);
                    if (!storage.Unlocked) ShopSaveManager.NewUnlockActivated(storage.SaveID);
                    Component_Vitr_BuildMenu.CompletePurchase(storage);
                }
                foreach (var kind in new[] { "Mossback_Egg", "Tinkerpaw_Egg", "Mossback_Egg", "Starmane_Egg" })
                    if (DrawnObject.Create(kind) is { } egg)
                    {
                        egg.MainInitialization();
                        // The result is ignored, so the board object is destroyed next whether or
                        // not the storage took the egg.
                        GachaStorageManager.TryAddGacha(egg);
                        egg.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
                    }
                GachaStorageView.SetFirstGachaStroagePopup();
                GachaStorageView.Show();
                break;
            case Showcase:
                Modal_MonsterShow.Show("Starmane_2", null);
                break;
            case Naming:
                var cam = CameraManager.Camera ?? Camera.Main!;
                var at = new Vector2(cam.Node.Position.X, cam.Node.Position.Y);
                if (DrawnObject.Create("Mossback_1") is Monster m)
                {
                    m.SetRootPosition(at);
                    m.MainInitialization();
                    // A million on the idle timer far outlasts the demo, so idling does not
                    // disturb the creature while it is being named.
                    m.m_idleTimer = new Zarvo.Korvane.Timer(1e6f);
                    Modal_SetRavoviduName.Show(new SetRavoviduNamePopupDefinition(true, m, n => Console.WriteLine("Korvane: named " + n)));
                }
                break;
        }
    }

    private static void Fill(params string[] names)
    {
        // Drops the eggs collected so far, so list positions match the order of the names; the
        // update is confirmed once, after the last egg is in.
        VxEggBankManager.CollectedEggs.Clear();
        foreach (var n in names) VxEggBankManager.CollectedEggs.Add(new VxEggBankItemDefinition { Name = n });
        VxEggBankManager.ConfirmUpdate();
    }

    // The third place holds an unopened egg: a click opens it and its reveal floats up.
    private static System.Collections.IEnumerator OpenOne()
    {
        // Counts frames, not seconds: about one second at 60 frames per second, less on a faster
        // run.
        for (int i = 0; i < 60; i++) yield return null;
        if (CampScene.QueuePointerFrame is { } q) PointerScripts.Click(q, PointerScripts.UiToScreen(new Vector2(300, 290)));
    }

    // The middle offer is picked with a click, so the confirm button shows.
    private static System.Collections.IEnumerator Pick()
    {
        for (int i = 0; i < 60; i++) yield return null;
        if (CampScene.QueuePointerFrame is { } q) PointerScripts.Click(q, PointerScripts.UiToScreen(new Vector2(0, -10)));
    }
}
