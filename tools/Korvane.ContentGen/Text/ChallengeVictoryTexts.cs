/*
 * Provides the popup wording for winning a challenge and clearing a chapter, along with two
 * profile labels and a power-gain label, as one constant string. Each row is a term and eight
 * texts split by " | ", from English through German, French, Spanish, Italian, Portuguese and
 * Dutch to Turkish. A text's language is known only by its position, so cells must not be dropped
 * or reordered.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The challenge victory and chapter pass popups' texts (joined into the interface table at its top).</summary>
public static class ChallengeVictoryTexts
{
    /// <summary>
    /// Clearing a chapter has two messages that promise different things: the first-time row
    /// announces a new creature for the camp, the repeat row says only that something goes home
    /// with the player. Showing the wrong one would promise the wrong reward. The power row is the
    /// only one with a placeholder; its plus sign is part of the text, so a gain of 5 is passed as
    /// 5 and reads "Power +5".
    /// </summary>
    public const string Table = """
Dialogs/Challenge_Victory_Title | Challenge won! | Herausforderung gewonnen! | Défi réussi ! | ¡Desafío superado! | Sfida vinta! | Desafio vencido! | Uitdaging gewonnen! | Meydan okuma kazanıldı!
Dialogs/Challenge_Victory_Double | Double | Verdoppeln | Doubler | Duplicar | Raddoppia | Dobrar | Verdubbelen | İkiye katla
Dialogs/Challenge_Victory_Take | Continue | Weiter | Continuer | Continuar | Continua | Continuar | Verder | Devam
Dialogs/Setting_Edit_Profile_NameTitle | Name: | Name: | Nom : | Nombre: | Nome: | Nome: | Naam: | Ad:
Dialogs/Setting_Edit_Profile_RaceTitle | Breed: | Art: | Espèce : | Especie: | Specie: | Espécie: | Soort: | Tür:
Dialogs/Dialog_Prosperity_Add | Power +{0} | Kraft +{0} | Force +{0} | Poder +{0} | Forza +{0} | Poder +{0} | Kracht +{0} | Güç +{0}
Dialogs/Challenge_Pass_Title | Chapter cleared! | Kapitel geschafft! | Chapitre terminé ! | ¡Capítulo superado! | Capitolo completato! | Capítulo concluído! | Hoofdstuk voltooid! | Bölüm tamamlandı!
Dialogs/Challenge_Pass_First | A new creature joins your camp! | Ein neues Wesen zieht in dein Lager! | Une nouvelle créature rejoint ton camp ! | ¡Una nueva criatura se une a tu campamento! | Una nuova creatura si unisce al tuo campo! | Uma nova criatura se junta ao seu acampamento! | Een nieuw wezen komt naar je kamp! | Kampına yeni bir yaratık katılıyor!
Dialogs/Challenge_Pass_Again | Cleared again! This goes home with you. | Wieder geschafft! Das nimmst du mit nach Hause. | Encore réussi ! Ceci rentre avec toi. | ¡Superado otra vez! Esto se va contigo a casa. | Completato di nuovo! Questo torna a casa con te. | Concluído de novo! Isto vai para casa com você. | Weer voltooid! Dit gaat mee naar huis. | Yine tamamlandı! Bu seninle eve geliyor.
Dialogs/Challenge_Pass_New | New! | Neu! | Nouveau ! | ¡Nuevo! | Nuovo! | Novo! | Nieuw! | Yeni!
Dialogs/Challenge_Pass_GoHome | Go home | Nach Hause | Rentrer | Volver a casa | Torna a casa | Voltar para casa | Naar huis | Eve dön
""";
}
