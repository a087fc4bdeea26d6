using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "vending-demo": the machines stand in the big pass's event levels; to try one in the camp, once the camp settles its well is given
/// three advanced reward levels in a demo table (the first of them fed with 150 experience) and its popup opens, as a
/// tap on a machine opens it. The player does the rest: exchange, mirror exchange, close.
/// </summary>
public static class VendingScripts
{
    public const string Demo = "vending-demo";
    public static readonly string[] Names = [Demo];

    public static bool Play(string name, CampSession session, Component host)
    {
        if (name != Demo) return false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(Run());
        return true;
    }

    private static System.Collections.IEnumerator Run()
    {
        int waited = 0;
        while (!CampScene.ScreenClear() && waited++ < 900) yield return null;
        DrawnObject? machine = null;
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (o is { IsDestroyed: false, Definition.BlueprintName: "Bloomwell" }) { machine = o; break; }
        if (machine is null) { EngineLog.Error($"The '{Demo}' script found no well in the camp."); yield break; }
        string level = InLevel_UIEventHandler.CurrentLevelId, bp = machine.Definition!.BlueprintName;
        string[] Row(int need, int rewardLevel, params string[] rewards)
        {
            var row = new string[21];
            Array.Fill(row, "");
            row[0] = bp; row[1] = "1"; row[2] = "x"; row[3] = level; row[5] = need.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row[6] = rewardLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
            for (int i = 0; i < rewards.Length; i++) row[7 + i] = rewards[i];
            return row;
        }
        VendingMachineManager.Load([Row(100, 0, "Pebble_1", "2", "Coin_1", "3"), Row(200, 1, "Berry_1", "2", "Gem_1", "1"), Row(400, 2, "Coin_3", "1", "Gem_2", "1", "Satchel_1", "1")]);
        machine.m_VendingMachineExperience = 150;
        VendingMachineViewPopup.Show(machine);
        Console.WriteLine($"Korvane: playing '{Demo}': the popup of the demo machine ({bp}) is open.");
    }
}
