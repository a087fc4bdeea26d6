using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

// The work monuments: creatures work on a monument until it becomes the next of its chain (three of a kind also merge).
public static partial class Objects
{
    public const string MonumentStem = "MonumentStone";
    public const string MonumentChainEnglish = "Rizuradida Monuments";

    private static void BuildMonuments()
    {
        Chain(MonumentStem, "Obj/Chain/Monuments", MonumentChainEnglish, 9, false,
            new[] { "Mossy Cairn", "Standing Stone", "Carved Obelisk", "Great Monolith" },
            _ => "Wonders",
            (t, r) => r.Set(C.CustomTapOperation, "CustomCall_TapMonument").Set(C.ImmuneToDeathComponent, true).Set(C.RavoviduPower, t * 2),
            new[] { 20, 60, 150, 400 });
    }
}
