namespace Korvane.ContentGen.Text;

/// <summary>The siege level's texts: its star goal (joined into the interface table at its top).</summary>
public static class SiegeTexts
{
    public const string Table = """
Goals/Level_Siege_1_G1 | Defeat an enemy | Besiege einen Feind | Bats un ennemi | Derrota a un enemigo | Sconfiggi un nemico | Derrote um inimigo | Versla een vijand | Bir düşmanı yen
""";
}
