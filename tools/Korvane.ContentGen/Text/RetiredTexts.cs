/*
 * Keeps five tier names, from Diamond down to Bronze, under their dated keys in eight languages.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The tier names of the retired competition screens, which old screen templates still show.</summary>
public static class RetiredTexts
{
    /// <summary>
    /// The templates find these names by key, so renaming a key to drop its date would leave them
    /// without a text.
    /// </summary>
    public const string Table = """
Script/Competition_Dec_2017_Tier_Diamond | Diamond | Diamant | Diamant | Diamante | Diamante | Diamante | Diamant | Elmas
Script/Competition_Dec_2017_Tier_Platinum | Platinum | Platin | Platine | Platino | Platino | Platina | Platina | Platin
Script/Competition_Dec_2017_Tier_Gold | Gold | Gold | Or | Oro | Oro | Ouro | Goud | Altın
Script/Competition_Dec_2017_Tier_Silver | Silver | Silber | Argent | Plata | Argento | Prata | Zilver | Gümüş
Script/Competition_Dec_2017_Tier_Bronze | Bronze | Bronze | Bronze | Bronce | Bronzo | Bronze | Brons | Bronz
""";
}
