/*
 * Holds the capsule gacha's texts as one constant string, a row per text: a key, then eight
 * translations divided by bars, in the order English, German, French, Spanish, Italian,
 * Portuguese, Dutch, Turkish. There is no logic here; the row layout is the contract, so a dropped
 * cell moves the later languages one place left.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The texts of the live event's capsule gacha and its odds panels, in the interface table's form.</summary>
public static class GachaTexts
{
    /// <summary>
    /// The literal isn't interpolated, so the braces stay in the text as slots to fill later. Most
    /// slots are numbered, but the purchase body uses {NAME}, which string.Format rejects with a
    /// FormatException; it needs a replacement by name.
    /// </summary>
    public const string Table = """
Dialogs/Big_Pass_Check_Tips_22 | {0} capsules | {0}-Kapseln | Capsules {0} | Cápsulas {0} | Capsule {0} | Cápsulas {0} | {0}-capsules | {0} kapsülleri
Script/XChances | Every capsule holds up to {0} prizes | Jede Kapsel enthält bis zu {0} Preise | Chaque capsule contient jusqu'à {0} prix | Cada cápsula tiene hasta {0} premios | Ogni capsula contiene fino a {0} premi | Cada cápsula tem até {0} prêmios | Elke capsule bevat tot {0} prijzen | Her kapsülde en fazla {0} ödül var
Script/Event_Gacha_Free | Free | Gratis | Gratuit | Gratis | Gratis | Grátis | Gratis | Ücretsiz
Script/Event_Gacha_Video | Watch video | Video ansehen | Voir une vidéo | Ver vídeo | Guarda video | Ver vídeo | Video kijken | Video izle
Script/Event_Gacha_Odds | Odds | Chancen | Chances | Probabilidades | Probabilità | Chances | Kansen | Olasılıklar
Script/Event_Gacha_Free_Label | Free now | Jetzt gratis | Gratuit maintenant | Gratis ahora | Gratis ora | Grátis agora | Nu gratis | Şimdi ücretsiz
Dialogs/Odds_Disclosure_Event_Points | Event points: {0} | Eventpunkte: {0} | Points d'événement : {0} | Puntos del evento: {0} | Punti evento: {0} | Pontos do evento: {0} | Eventpunten: {0} | Etkinlik puanı: {0}
Dialogs/Odds_Disclosure_Chance | Chance per capsule | Chance pro Kapsel | Chance par capsule | Probabilidad por cápsula | Probabilità per capsula | Chance por cápsula | Kans per capsule | Kapsül başına şans
Script/Dialog_ConfirmPurchase_Header | Buy a capsule? | Kapsel kaufen? | Acheter une capsule ? | ¿Comprar una cápsula? | Comprare una capsula? | Comprar uma cápsula? | Capsule kopen? | Kapsül alınsın mı?
Script/Dialog_ConfirmPurchase_Body | Buy the {NAME}? | {NAME} kaufen? | Acheter : {NAME} ? | ¿Comprar {NAME}? | Comprare {NAME}? | Comprar {NAME}? | {NAME} kopen? | {NAME} alınsın mı?
""";
}
