namespace Korvane.ContentGen.Text;

/// <summary>The HUD's creature-group texts (a creature joins its group, a new leader), in the interface table's form.</summary>
public static class HudCreatureTexts
{
    public const string Table = """
Dialogs/Resident_Complex_Tips_1 | Joined its group! | Der Gruppe beigetreten! | A rejoint son groupe ! | ¡Se unió a su grupo! | Si è unito al gruppo! | Entrou no grupo! | Bij de groep gekomen! | Grubuna katıldı!
Dialogs/Resident_Complex_Tips_3 | New group leader! | Neue Gruppenführung! | Nouveau chef de groupe ! | ¡Nuevo líder del grupo! | Nuovo capogruppo! | Novo líder do grupo! | Nieuwe groepsleider! | Yeni grup lideri!
""";
}
