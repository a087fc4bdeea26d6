/*
 * Gives the store sheet its pack titles and the pieces of its contents line, as one constant table
 * in the same nine-cell layout as the other text tables. Titles sit under Store/Title/ followed by
 * the pack's art name, so a title is found only if that name matches the key exactly, including
 * its odd spellings. The contents rows are patterns whose placeholders are filled with an amount,
 * or with an item and its count. TextFiles.AddTo collects terms from data table cells only for the
 * prefixes listed in TermCell, and Store/ is not one of them, so a new art name needs its row
 * added here by hand.
 */
namespace Korvane.ContentGen.Text;

/// <summary>
/// What the store sheet calls each kind of pack (one title per pack family, keyed by the pack's art name) and the
/// words of its contents line.
/// </summary>
public static class StoreProductTexts
{
    /// <summary>
    /// Packs with their own art name need their own row even when the words agree:
    /// Pack_PremiumLand, Pack_PremiumLand2 and Pack_PremiumLand3 repeat the same eight texts. That
    /// is allowed, since only terms under Obj/Chain/ must have distinct English names, but a term
    /// given twice is an error and the first row is kept. Rows about a pass use one word for it per
    /// language, such as "pase" in Spanish and "bilet" in Turkish, which PassWords.Check looks
    /// after. Contents_Item reads the same everywhere, "Egg ×3" for Egg and 3, yet all eight cells
    /// are needed because an empty or absent text is reported.
    /// </summary>
    public const string Table = """
Store/Title/Pack_GemPack | Gem pack | Edelsteinpaket | Pack de gemmes | Paquete de gemas | Pacchetto di gemme | Pacote de gemas | Edelsteenpakket | Mücevher paketi
Store/Title/Pack_CurrencyThreeChoise | Gem offer | Edelstein-Angebot | Offre de gemmes | Oferta de gemas | Offerta di gemme | Oferta de gemas | Edelsteenaanbieding | Mücevher teklifi
Store/Title/Pack_AlarmBonus | Wake-up bonus | Weckbonus | Bonus de réveil | Bonificación de despertar | Bonus risveglio | Bônus de despertar | Wekbonus | Uyanış bonusu
Store/Title/Pack_BabyRavoviduPack | Creature pack | Kreaturenpaket | Pack de créatures | Paquete de criaturas | Pacchetto creature | Pacote de criaturas | Wezenpakket | Yaratık paketi
Store/Title/Pack_BigPassCheckGoldCoupon | Big pass gold ticket | Gold-Ticket des großen Passes | Ticket doré du grand pass | Billete dorado del gran pase | Biglietto d'oro del grande pass | Bilhete dourado do grande passe | Gouden ticket van de grote pas | Büyük bilet altın kuponu
Store/Title/Pack_BigPassCheckRemainderRewards | Big pass remaining rewards | Restliche Belohnungen des großen Passes | Récompenses restantes du grand pass | Recompensas restantes del gran pase | Premi rimasti del grande pass | Recompensas restantes do grande passe | Resterende beloningen van de grote pas | Büyük biletin kalan ödülleri
Store/Title/Pack_CRMOffer | Special offer | Sonderangebot | Offre spéciale | Oferta especial | Offerta speciale | Oferta especial | Speciale aanbieding | Özel teklif
Store/Title/Pack_CRMPremiumLandOffer | Premium land offer | Premiumland-Angebot | Offre de terre premium | Oferta de tierra prémium | Offerta terra premium | Oferta de terra premium | Premiumland-aanbieding | Premium arazi teklifi
Store/Title/Pack_CloneGiftBag | Clone gift bag | Klon-Geschenktasche | Sac cadeau de clone | Bolsa de regalo de clon | Borsa regalo clone | Bolsa de presente de clone | Kloon-cadeautas | Klon hediye çantası
Store/Title/Pack_DailyPass | Daily pass | Tagespass | Pass quotidien | Pase diario | Pass giornaliero | Passe diário | Dagpas | Günlük bilet
Store/Title/Pack_DailyRandomPack | Daily pack | Tagespaket | Pack du jour | Paquete diario | Pacchetto giornaliero | Pacote diário | Dagpakket | Günlük paket
Store/Title/Pack_EnergeBooster | Energy booster | Energieschub | Boost d'énergie | Impulso de energía | Carica di energia | Impulso de energia | Energieboost | Enerji takviyesi
Store/Title/Pack_EventOffer | Event offer | Event-Angebot | Offre d'événement | Oferta del evento | Offerta evento | Oferta do evento | Evenementaanbieding | Etkinlik teklifi
Store/Title/Pack_FirstCharge | First purchase gift | Geschenk zum ersten Kauf | Cadeau du premier achat | Regalo de primera compra | Regalo del primo acquisto | Presente da primeira compra | Cadeau bij eerste aankoop | İlk alışveriş hediyesi
Store/Title/Pack_GachaStorage | Egg storage slots | Eierlager-Plätze | Places de stockage d'œufs | Espacios de almacén de huevos | Posti del deposito uova | Espaços do depósito de ovos | Eieropslagplaatsen | Yumurta deposu yerleri
Store/Title/Pack_GrowthReward | Growth pack | Wachstumspaket | Pack de croissance | Paquete de crecimiento | Pacchetto crescita | Pacote de crescimento | Groeipakket | Büyüme paketi
Store/Title/Pack_LandMarkGiftBag | Landmark gift bag | Wahrzeichen-Geschenktasche | Sac cadeau de monument | Bolsa de regalo del monumento | Borsa regalo del monumento | Bolsa de presente do monumento | Bezienswaardigheid-cadeautas | Anıt hediye çantası
Store/Title/Pack_NovicePack | Novice package | Anfängerpaket | Offre du débutant | Paquete de novato | Pacchetto principiante | Pacote de iniciante | Beginnerspakket | Acemi paketi
Store/Title/Pack_ObjectCardPointPackage | Special package | Sonderpaket | Offre spéciale | Paquete especial | Pacchetto speciale | Pacote especial | Speciaal pakket | Özel paket
Store/Title/Pack_PremiumLand | Premium land | Premiumland | Terre premium | Tierra prémium | Terra premium | Terra premium | Premiumland | Premium arazi
Store/Title/Pack_PremiumLand2 | Premium land | Premiumland | Terre premium | Tierra prémium | Terra premium | Terra premium | Premiumland | Premium arazi
Store/Title/Pack_PremiumLand3 | Premium land | Premiumland | Terre premium | Tierra prémium | Terra premium | Terra premium | Premiumland | Premium arazi
Store/Title/Pack_ProsperityCardPointPackage | Prosperity package | Wohlstandspaket | Offre prospérité | Paquete de prosperidad | Pacchetto prosperità | Pacote de prosperidade | Welvaartpakket | Refah paketi
Store/Title/Pack_ScratchCoinChest | Scratch coin chest | Rubbelmünzen-Truhe | Coffre de pièces à gratter | Cofre de monedas de rasca | Forziere di monete gratta | Baú de moedas de raspadinha | Kraskistje met munten | Kazı kazan altın sandığı
Store/Title/Pack_SeasonPass | Gold pass | Goldpass | Pass or | Pase de oro | Pass oro | Passe dourado | Goudpas | Altın bilet
Store/Title/Pack_SevenDaySignIn | Sign-in gift pack | Anmelde-Geschenkpaket | Pack cadeau de connexion | Paquete de regalo de inicio de sesión | Pacchetto regalo d'accesso | Pacote de presente de login | Aanmeldcadeaupakket | Giriş hediye paketi
Store/Title/Pack_SmallPassCheckGift | Small pass gift | Geschenk des kleinen Passes | Cadeau du petit pass | Regalo del pase pequeño | Regalo del piccolo pass | Presente do passe pequeno | Cadeau van de kleine pas | Küçük bilet hediyesi
Store/Title/Pack_SmallPassCheckGoldCoupon | Small pass gold ticket | Gold-Ticket des kleinen Passes | Ticket doré du petit pass | Billete dorado del pase pequeño | Biglietto d'oro del piccolo pass | Bilhete dourado do passe pequeno | Gouden ticket van de kleine pas | Küçük bilet altın kuponu
Store/Title/Pack_SmallPassCheckRemainderRewards | Small pass remaining rewards | Restliche Belohnungen des kleinen Passes | Récompenses restantes du petit pass | Recompensas restantes del pase pequeño | Premi rimasti del piccolo pass | Recompensas restantes do passe pequeno | Resterende beloningen van de kleine pas | Küçük biletin kalan ödülleri
Store/Title/Pack_StarterPack | Starter pack | Starterpaket | Pack de départ | Paquete de inicio | Pacchetto iniziale | Pacote inicial | Startpakket | Başlangıç paketi
Store/Title/Pack_TaskCardPointPackage | Task package | Aufgabenpaket | Offre de tâches | Paquete de tareas | Pacchetto attività | Pacote de tarefas | Takenpakket | Görev paketi
Store/Title/Pack_ThreeAndOne | Three and one gift | Drei-und-eins-Geschenk | Cadeau trois plus un | Regalo tres más uno | Regalo tre più uno | Presente três mais um | Drie-plus-één-cadeau | Üç artı bir hediyesi
Store/Title/Pack_TicketOffer | Ticket offer | Ticket-Angebot | Offre de tickets | Oferta de billetes | Offerta biglietti | Oferta de bilhetes | Ticketaanbieding | Bilet teklifi
Store/Title/Pack_TimedBundle | Limited bundle | Zeitlich begrenztes Bündel | Lot limité | Lote limitado | Pacchetto limitato | Pacote limitado | Tijdelijke bundel | Sınırlı paket
Store/Title/Pack | Pack | Paket | Pack | Paquete | Pacchetto | Pacote | Pakket | Paket
Store/Contents_Gems | {0} gems | {0} Edelsteine | {0} gemmes | {0} gemas | {0} gemme | {0} gemas | {0} edelstenen | {0} mücevher
Store/Contents_Coins | {0} coins | {0} Münzen | {0} pièces | {0} monedas | {0} monete | {0} moedas | {0} munten | {0} altın
Store/Contents_Stones | {0} stones | {0} Steine | {0} pierres | {0} piedras | {0} pietre | {0} pedras | {0} stenen | {0} taş
Store/Contents_Item | {0} ×{1} | {0} ×{1} | {0} ×{1} | {0} ×{1} | {0} ×{1} | {0} ×{1} | {0} ×{1} | {0} ×{1}
""";
}
