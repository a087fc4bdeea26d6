namespace Korvane.ContentGen.Text;

/// <summary>
/// The texts of the HUD's ways out and their reasons: the leave dialog inside a level and why the level options'
/// way home is greyed, in the interface table's form.
/// </summary>
public static class HudGateTexts
{
    public const string Table = """
Script/Android_BackExitConfirm_Body_Level | Your progress here is saved before the game closes. | Dein Fortschritt hier wird gespeichert, bevor das Spiel schließt. | Ta progression ici est sauvegardée avant la fermeture du jeu. | Tu progreso aquí se guarda antes de cerrar el juego. | I tuoi progressi qui vengono salvati prima che il gioco si chiuda. | Seu progresso aqui é salvo antes de o jogo fechar. | Je voortgang hier wordt opgeslagen voordat het spel sluit. | Oyun kapanmadan önce buradaki ilerlemen kaydedilir.
Dialogs/LevelOptions_CampLocked | Visit your camp from the world map first. | Besuche dein Lager zuerst über die Weltkarte. | Visite d'abord ton camp depuis la carte du monde. | Visita primero tu campamento desde el mapa del mundo. | Visita prima il tuo accampamento dalla mappa del mondo. | Visite primeiro seu acampamento pelo mapa-múndi. | Bezoek je kamp eerst via de wereldkaart. | Önce kampını dünya haritasından ziyaret et.
""";
}
