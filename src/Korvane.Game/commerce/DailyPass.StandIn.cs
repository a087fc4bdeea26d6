namespace Zarvo.Korvane;

/// <summary>A premium pack as the daily pass offers it (stand-in until the packs land: its id only).</summary>
/// <summary>The premium pack the daily pass sells is a row of the premium catalogue.</summary>

/// <summary>The daily pass's purchase confirmation, over the special backdrop.</summary>
public sealed class DailyPassConfirmDefinition : PopupDefinition
{
    public const string Template = "ModalConfirmDailyPass";
    public readonly PremiumCurrencyPackDefinition? Pack;

    public DailyPassConfirmDefinition(PremiumCurrencyPackDefinition? pack) : base(Template)
    {
        Pack = pack;
        SetShowBackDrop(true, BackdropMode.Special);
    }
}
