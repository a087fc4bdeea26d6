namespace Korvane.ContentGen.Text;

/// <summary>The illustrations book's and the discovery popup's texts, in the interface table's form (joined into it).</summary>
public static class IllustrationsBookTexts
{
    public const string Table = """
Script/Egg | Egg | Ei | Œuf | Huevo | Uovo | Ovo | Ei | Yumurta
Script/HeroItem | Wonder | Wunder | Merveille | Maravilla | Meraviglia | Maravilha | Wonder | Harika
Script/WorkCapacity | Camp actions | Lageraktionen | Actions au camp | Acciones en el campamento | Azioni al campo | Ações no acampamento | Kampacties | Kamp eylemleri
Script/Info_ObjectDiscovered | {0} discovered! | {0} entdeckt! | {0} découvert ! | ¡{0} descubierto! | {0} scoperto! | {0} descoberto! | {0} ontdekt! | {0} keşfedildi!
Script/Discovery_YouDiscovered | You discovered something new! | Du hast etwas Neues entdeckt! | Tu as découvert quelque chose ! | ¡Has descubierto algo nuevo! | Hai scoperto qualcosa di nuovo! | Você descobriu algo novo! | Je hebt iets nieuws ontdekt! | Yeni bir şey keşfettin!
Script/Discovery_TapToOpen | Tap to open | Tippen zum Öffnen | Touche pour ouvrir | Toca para abrir | Tocca per aprire | Toque para abrir | Tik om te openen | Açmak için dokun
Dialogs/Discovery_NewTitle | New discovery! | Neue Entdeckung! | Nouvelle découverte ! | ¡Nuevo descubrimiento! | Nuova scoperta! | Nova descoberta! | Nieuwe ontdekking! | Yeni keşif!
Dialogs/Discovery_ChainInfoTitle | Merge chain | Vereinigungskette | Chaîne de fusion | Cadena de fusión | Catena di fusione | Cadeia de fusão | Samenvoegketen | Birleştirme zinciri
Dialogs/Book_Page_0 | Creatures | Wesen | Créatures | Criaturas | Creature | Criaturas | Wezens | Yaratıklar
Dialogs/Book_Page_1 | Buildings | Gebäude | Bâtiments | Edificios | Edifici | Construções | Gebouwen | Binalar
Dialogs/Book_Page_2 | Crafts | Handwerk | Artisanat | Artesanía | Artigianato | Artesanato | Ambacht | Zanaat
Dialogs/Book_Page_3 | Treasures | Schätze | Trésors | Tesoros | Tesori | Tesouros | Schatten | Hazineler
Dialogs/Book_Discovered | Opened | Geöffnet | Ouverts | Abiertos | Aperti | Abertos | Geopend | Açılan
Dialogs/Book_NewEntries | New | Neu | Nouveaux | Nuevos | Nuovi | Novos | Nieuw | Yeni
Dialogs/Book_FindNew | Next new | Nächstes Neues | Nouveau suivant | Siguiente nuevo | Prossimo nuovo | Próximo novo | Volgende nieuwe | Sonraki yeni
Dialogs/Book_Back | Back | Zurück | Retour | Atrás | Indietro | Voltar | Terug | Geri
Dialogs/Book_TapToOpen | Tap the chest to open it | Tippe auf die Truhe, um sie zu öffnen | Touche le coffre pour l'ouvrir | Toca el cofre para abrirlo | Tocca il forziere per aprirlo | Toque no baú para abri-lo | Tik op de kist om hem te openen | Açmak için sandığa dokun
Dialogs/Book_WonderUnknown | A wonder waits at the end of this chain | Am Ende dieser Kette wartet ein Wunder | Une merveille attend au bout de cette chaîne | Una maravilla espera al final de esta cadena | Una meraviglia attende alla fine di questa catena | Uma maravilha espera no fim desta cadeia | Aan het eind van deze keten wacht een wonder | Bu zincirin sonunda bir harika bekliyor
""";
}
