using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.Components;

namespace Korvane.App;

/// <summary>
/// Looks at the victory chests over the camp: three slots in different states (ready, unlocking, waiting) behind the
/// HUD's entry button, the chest room, the open-now confirmation of the unlocking chest and a chest's possible contents.
/// </summary>
public static class VictoryChestDemo
{
    public const string Button = "chest-button", Room = "chest-room", Confirm = "chest-confirm", Contents = "chest-contents", Empty = "chest-empty";
    public static readonly string[] Names = [Button, Room, Confirm, Contents, Empty];

    public static void Play(string name, Component host)
    {
        Game.IsChangingScenes = false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        VictoryChestManager.DeleteChestsInventory();
        if (name != Empty)
        {
            VictoryChestManager.AddNewChestToInventory("TimedChest_Short_T1");
            VictoryChestManager.AddNewChestToInventory("TimedChest_Long_T3");
            VictoryChestManager.AddNewChestToInventory("TimedChest_Medium_T2");
            // The first has run its wait out; the second is a third through its day-long wait.
            var ready = VictoryChestManager.chestsInventory[0];
            VictoryChestManager.StartUnlocking(0);
            ready.m_timeUnlockStarted -= ready.TimeToUnlockFromDefinition();
            var unlocking = VictoryChestManager.chestsInventory[1];
            VictoryChestManager.StartUnlocking(1);
            unlocking.m_timeUnlockStarted -= unlocking.TimeToUnlockFromDefinition() / 3;
        }
        host.StartRoutine(Show(name));
    }

    private static System.Collections.IEnumerator Show(string name)
    {
        for (int i = 0; i < 20; i++) yield return null;
        if (name != Button) Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton()?.Event_Pressed();
        for (int i = 0; i < 20; i++) yield return null;
        if (Component_Vitr_ModalVictoryChestRoom.Showing is { } room)
        {
            if (name == Confirm) room.chestItems[1].ChestPressed();
            if (name == Contents) room.chestItems[1].ShowChestsDetails();
        }
        Console.WriteLine($"Korvane: playing '{name}' at frame {Time.FrameCount}.");
    }
}
