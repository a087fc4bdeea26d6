using Zarvo.Korvane;
using Zarvo.Korvane.CommandCenter;

namespace Korvane.App;

/// <summary>
/// The roster demonstration: a few creatures of each kind join the camp (every other one spent), and the creature
/// roster opens over it.
/// </summary>
public static class RosterDemo
{
    public const string Name = "roster";

    private static readonly string[] Kinds = ["Mossback_1", "Mossback_2", "Tinkerpaw_1", "Tinkerpaw_2", "Glimmerwing_1", "Emberhorn_1"];

    public static void Play(CampSession session, Korvane.Engine.Component host)
    {
        _ = host;
        var free = session.Board.EmptyLivingCells.Where(c => !c.Fogged && !c.IsKeyhole && c.IsCanOccupied).ToList();
        int placed = 0;
        foreach (var kind in Kinds)
        {
            if (placed >= free.Count || !MatchObjectDefinition.Definitions.ContainsKey(kind) || DrawnObject.Create(kind) is not Monster m) continue;
            m.SetRootPosition(free[placed++ * 3 % free.Count].LeftCenterPoint);
            m.MainInitialization();
            if (placed % 2 == 0) m.m_fitWorkCapacityLeft = 0;
        }
        InLevel_UIEventHandler.Current?.ShowCommandCenter();
        Console.WriteLine($"Korvane: playing '{Name}': the roster lists {Monster.Monsters.Count} creatures.");
    }
}
