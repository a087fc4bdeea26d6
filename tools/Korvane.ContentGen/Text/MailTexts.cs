namespace Korvane.ContentGen.Text;

/// <summary>The mail popup, the notification reminders' switch and the purchase refusal of a blocked address.</summary>
public static class MailTexts
{
    public const string Table = """
Script/Mail_Title | Mail | Post | Courrier | Correo | Posta | Correio | Post | Posta
Script/Mail_Empty | No mail right now. | Gerade keine Post. | Pas de courrier pour l'instant. | No hay correo por ahora. | Nessuna posta al momento. | Nenhum correio agora. | Op dit moment geen post. | Şu anda posta yok.
Script/Mail_Receive | Receive | Annehmen | Recevoir | Recibir | Ricevi | Receber | Ontvangen | Al
Script/Mail_Claimed | Claimed | Erhalten | Reçu | Recibido | Ricevuto | Recebido | Ontvangen | Alındı
""";
}
