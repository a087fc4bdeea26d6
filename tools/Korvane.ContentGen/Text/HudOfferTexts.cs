namespace Korvane.ContentGen.Text;

/// <summary>The captions of the HUD's activity buttons (joined into the interface table).</summary>
public static class HudOfferTexts
{
    public const string Table = """
Script/Hud_Offer | Offer | Angebot | Offre | Oferta | Offerta | Oferta | Aanbod | Teklif
Script/Hud_SpecialOffer | Special | Spezial | Spécial | Especial | Speciale | Especial | Speciaal | Özel
Script/Hud_SmallPass | Pass | Pass | Passe | Pase | Pass | Passe | Pas | Kart
Script/Hud_BigPass | Big pass | Großer Pass | Grand passe | Gran pase | Pass grande | Passe grande | Grote pas | Büyük kart
Script/Hud_Welfare | Gifts | Geschenke | Cadeaux | Regalos | Regali | Presentes | Cadeaus | Hediyeler
Script/Hud_FirstCharge | First gift | Erstgeschenk | 1er cadeau | 1.er regalo | 1° regalo | 1º presente | Eerste cadeau | İlk hediye
Script/Hud_Roulette | Roulette | Roulette | Roulette | Ruleta | Roulette | Roleta | Roulette | Rulet
Script/BigPass_Title | Big pass | Großer Pass | Grand passe | Gran pase | Pass grande | Passe grande | Grote pas | Büyük kart
Script/BigPass_GoldCoupon | Gold coupon | Goldcoupon | Coupon d'or | Cupón de oro | Buono d'oro | Cupom de ouro | Goudbon | Altın kupon
Script/BigPass_Free | Free | Gratis | Gratuit | Gratis | Gratis | Grátis | Gratis | Ücretsiz
Script/BigPass_Paid | Gold | Gold | Or | Oro | Oro | Ouro | Goud | Altın
Script/SmallPass_Gift | Gift | Geschenk | Cadeau | Regalo | Regalo | Presente | Cadeau | Hediye
Script/SmallPass_Remainder | All rewards | Alle Belohnungen | Toutes les récompenses | Todas las recompensas | Tutti i premi | Todas as recompensas | Alle beloningen | Tüm ödüller
Script/SmallPass_TopPrize | Top prize | Hauptpreis | Gros lot | Premio mayor | Primo premio | Prêmio máximo | Hoofdprijs | Büyük ödül
Script/SmallPass_Close | Close | Schließen | Fermer | Cerrar | Chiudi | Fechar | Sluiten | Kapat
Script/SmallPass_NextStage | Next stage | Nächste Stufe | Étape suivante | Siguiente etapa | Fase successiva | Próxima etapa | Volgende fase | Sonraki aşama
Script/SmallPass_NextStageRewards | The next stage pays | Die nächste Stufe bringt | L'étape suivante rapporte | La siguiente etapa da | La fase successiva dà | A próxima etapa dá | De volgende fase geeft | Sonraki aşama verir
Dialogs/Event_Reward_Popup_Unlock | Points | Punkte | Points | Puntos | Punti | Pontos | Punten | Puan
Dialogs/Paid_Icebreaking_Super_Value_5 | Value | Wert | Valeur | Valor | Valore | Valor | Waarde | Değer
""";
}
