/*
 * Carries the wording of the roulette screen, from the free draw and the countdowns through the
 * multiplier wheel and the reward ladder to the dialogs about egg coupons. Each row holds a key
 * and eight texts whose order fixes the language, English first. Some keys come from other groups,
 * such as Dialogs/Sign_Reward_Tips_7 for the word "Draws", so a search for "Roulette" does not
 * find all the rows this screen's wording depends on.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The surprise roulette: its screen, its prize cards and its shortage dialogs (joined into the interface table).</summary>
public static class RouletteTexts
{
    /// <summary>
    /// What {0} stands for changes by row: a time in the two Crazy_Gacha_Tips rows, a multiplier in
    /// Roulette_WheelResult and a count in Roulette_NotReached and the TicketsHave rows. The "x" is
    /// already in the text, so 3 gives "Next draw x3!" and passing "x3" would double it.
    /// Roulette_TicketsHave_One is the singular: 1 needs it to read "You have 1 egg coupon.", while
    /// 5 takes the plain row; the Turkish is the same in both. Roulette_TipBody states rules, one
    /// payment per step and a bar measured towards the top step, so it must change when they do.
    /// </summary>
    public const string Table = """
Misc/Free_Lucky_Draw_Tips | Today's single draw is free! | Die heutige Einzelziehung ist gratis! | Le tirage simple du jour est gratuit ! | ¡La tirada simple de hoy es gratis! | L'estrazione singola di oggi è gratis! | A tiragem simples de hoje é grátis! | De enkele trekking van vandaag is gratis! | Bugünkü tekli çekiliş ücretsiz!
Dialogs/Crazy_Gacha_Tips_7 | Next free draw in {0} | Nächste Gratis-Ziehung in {0} | Prochain tirage gratuit dans {0} | Próxima tirada gratis en {0} | Prossima estrazione gratis tra {0} | Próxima tiragem grátis em {0} | Volgende gratis trekking over {0} | Sonraki ücretsiz çekiliş {0} içinde
Dialogs/Crazy_Gacha_Tips_6 | Ends in {0} | Endet in {0} | Se termine dans {0} | Termina en {0} | Termina tra {0} | Termina em {0} | Eindigt over {0} | {0} sonra biter
Misc/Gacha_Luck_Draw_Reward | Roulette prizes | Roulette-Preise | Prix de la roulette | Premios de la ruleta | Premi della roulette | Prêmios da roleta | Roulette-prijzen | Rulet ödülleri
Dialogs/Sign_Reward_Tips_7 | Draws | Ziehungen | Tirages | Tiradas | Estrazioni | Tiragens | Trekkingen | Çekiliş
Misc/Tap_To_Continue | Tap to continue | Tippen zum Fortfahren | Touche pour continuer | Toca para continuar | Tocca per continuare | Toque para continuar | Tik om verder te gaan | Devam etmek için dokun
Misc/New | New | Neu | Nouveau | Nuevo | Nuovo | Novo | Nieuw | Yeni
Script/Roulette_Single | Draw 1 | 1 ziehen | Tirer 1 | Tirar 1 | Estrai 1 | Tirar 1 | 1 trekken | 1 çek
Script/Roulette_Ten | Draw 10 | 10 ziehen | Tirer 10 | Tirar 10 | Estrai 10 | Tirar 10 | 10 trekken | 10 çek
Script/Roulette_Free | Free | Gratis | Gratuit | Gratis | Gratis | Grátis | Gratis | Ücretsiz
Script/Roulette_Rewards | Rewards | Belohnungen | Récompenses | Premios | Premi | Prêmios | Beloningen | Ödüller
Script/Roulette_BigAward | Grand prize | Hauptpreis | Grand prix | Gran premio | Premio principale | Grande prêmio | Hoofdprijs | Büyük ödül
Script/Roulette_Spin | Spin! | Drehen! | Tourner ! | ¡Girar! | Gira! | Girar! | Draaien! | Çevir!
Script/Roulette_Wheel | Fill a gauge to spin the multiplier wheel | Fülle eine Leiste, um das Multiplikatorrad zu drehen | Remplis une jauge pour tourner la roue des multiplicateurs | Llena un indicador para girar la rueda de multiplicadores | Riempi un indicatore per girare la ruota dei moltiplicatori | Encha um medidor para girar a roda de multiplicadores | Vul een meter om het vermenigvuldigingsrad te draaien | Çarpan çarkını çevirmek için bir göstergeyi doldur
Script/Roulette_WheelResult | Next draw x{0}! | Nächste Ziehung x{0}! | Prochain tirage x{0} ! | ¡Próxima tirada x{0}! | Prossima estrazione x{0}! | Próxima tiragem x{0}! | Volgende trekking x{0}! | Sonraki çekiliş x{0}!
Script/Roulette_Claim | Claim | Abholen | Récupérer | Recoger | Riscuoti | Resgatar | Ophalen | Al
Script/Roulette_Claimed | Claimed | Abgeholt | Récupéré | Recogido | Riscosso | Resgatado | Opgehaald | Alındı
Script/Roulette_NotReached | Draw {0} rewards to claim this. | Ziehe {0} Belohnungen, um dies abzuholen. | Tire {0} récompenses pour récupérer ceci. | Tira {0} premios para recoger esto. | Estrai {0} premi per riscuoterlo. | Tire {0} prêmios para resgatar isto. | Trek {0} beloningen om dit op te halen. | Bunu almak için {0} ödül çek.
Script/Roulette_TicketsShort_Title | Not enough egg coupons | Nicht genug Eiercoupons | Pas assez de coupons d'œuf | No hay suficientes cupones de huevo | Buoni uovo insufficienti | Cupons de ovo insuficientes | Niet genoeg eierbonnen | Yeterli yumurta kuponu yok
Script/Roulette_TicketsShort_Body | Get more egg coupons to keep drawing. | Hol dir mehr Eiercoupons, um weiterzuziehen. | Obtiens plus de coupons d'œuf pour continuer à tirer. | Consigue más cupones de huevo para seguir tirando. | Prendi altri buoni uovo per continuare a estrarre. | Consiga mais cupons de ovo para continuar tirando. | Haal meer eierbonnen om verder te trekken. | Çekmeye devam etmek için daha fazla yumurta kuponu al.
Script/Roulette_TicketsHave | You have {0} egg coupons. | Du hast {0} Eiercoupons. | Tu as {0} coupons d'œuf. | Tienes {0} cupones de huevo. | Hai {0} buoni uovo. | Você tem {0} cupons de ovo. | Je hebt {0} eierbonnen. | {0} yumurta kuponun var.
Script/Roulette_TicketsHave_One | You have {0} egg coupon. | Du hast {0} Eiercoupon. | Tu as {0} coupon d'œuf. | Tienes {0} cupón de huevo. | Hai {0} buono uovo. | Você tem {0} cupom de ovo. | Je hebt {0} eierbon. | {0} yumurta kuponun var.
Script/Roulette_TicketsBought_Title | Egg coupons bought! | Eiercoupons gekauft! | Coupons d'œuf achetés ! | ¡Cupones de huevo comprados! | Buoni uovo acquistati! | Cupons de ovo comprados! | Eierbonnen gekocht! | Yumurta kuponları alındı!
Script/Roulette_TipTitle | Reward ladder | Belohnungsleiter | Paliers de récompenses | Escala de premios | Scala dei premi | Escada de prêmios | Beloningsladder | Ödül basamakları
Script/Roulette_TipBody | Every reward you draw on this roulette counts. Each step of the ladder pays once when you reach it; the bar shows how far this period has come towards the top step. | Jede Belohnung, die du an diesem Roulette ziehst, zählt. Jede Stufe der Leiter zahlt einmal, sobald du sie erreichst; der Balken zeigt, wie weit dieser Zeitraum bis zur obersten Stufe ist. | Chaque récompense tirée à cette roulette compte. Chaque palier paie une fois atteint ; la barre montre où en est cette période vers le palier du sommet. | Cada premio que sacas en esta ruleta cuenta. Cada escalón paga una vez al alcanzarlo; la barra muestra cuánto lleva este periodo hacia el escalón más alto. | Ogni premio estratto a questa roulette conta. Ogni gradino paga una volta raggiunto; la barra mostra quanto manca al gradino più alto in questo periodo. | Cada prêmio tirado nesta roleta conta. Cada degrau paga uma vez ao ser alcançado; a barra mostra quanto este período avançou até o degrau mais alto. | Elke beloning die je aan deze roulette trekt telt. Elke trede betaalt één keer zodra je hem haalt; de balk toont hoe ver deze periode is tot de hoogste trede. | Bu rulette çektiğin her ödül sayılır. Her basamak ulaşıldığında bir kez öder; çubuk bu dönemin en üst basamağa ne kadar yaklaştığını gösterir.
""";
}
