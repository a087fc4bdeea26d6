using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

// Alarm clocks: the timed bonus that drops for a camp star goal and offers one for sale, the bought alarm clock, and the
// great alarm clock that two bought ones merge into.
public static partial class Objects
{
    public const string AlarmChainTerm = "Obj/Chain/AlarmClocks";
    public const string AlarmChainEnglish = "Alarm Clocks";

    private static void BuildAlarms()
    {
        var timed = Named("Alarm_Bonus_0", new Row(C.Width));
        timed.Set(C.Rarity, "Rare").Set(C.ItemLevel, 1).Set(C.VisibleLevel, 1).Set(C.Saves, true).Set(C.Selectable, true)
             .Set(C.Categories, "AlarmBonuses").Set(C.CustomTapOperation, "CustomCall_OnTapAlarmBonus").Set(C.ImmuneToDeathComponent, true)
             .Set(C.MaxConcurrentHarvesters, 1);
        Add("Alarm_Bonus_0", "Alarm Clock Offer", timed);

        ChainNames[AlarmChainTerm] = AlarmChainEnglish;
        string[] english = { "Alarm Clock", "Great Alarm Clock" };
        for (int t = 1; t <= 2; t++)
        {
            var r = Named("Alarm_Bonus_" + t, new Row(C.Width));
            r.Set(C.ChainPosition, t).Set(C.ItemLevel, t).Set(C.VisibleLevel, t).Set(C.Rarity, t == 1 ? "Rare" : "Epic").Set(C.Saves, true)
             .Set(C.Draggable, true).Set(C.Selectable, true).Set(C.Categories, "AlarmBonuses").Set(C.ChainKey, AlarmChainTerm)
             .Set(C.ItemType, 1).Set(C.CollectionBookSortOrder, ++s_bookOrder).Set(C.CreationScore, t).Set(C.ImmuneToDeathComponent, true)
             .Set(C.MaxConcurrentHarvesters, 1);
            Add("Alarm_Bonus_" + t, english[t - 1], r);
        }
        Combos.Add(new Combo("Alarm_Bonus_1", "Alarm_Bonus_2"));
    }
}
