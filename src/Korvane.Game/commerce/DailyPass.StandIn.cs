namespace Zarvo.Korvane;

/// <summary>A premium pack as the daily pass offers it (stand-in until the packs land: its id only).</summary>
public sealed record PremiumPackDefinition(string Id);

/// <summary>The daily pass's purchase confirmation, over the special backdrop.</summary>
public sealed class DailyPassConfirmDefinition : PopupDefinition
{
    public const string Template = "ModalConfirmDailyPass";
    public readonly PremiumPackDefinition? Pack;

    public DailyPassConfirmDefinition(PremiumPackDefinition? pack) : base(Template)
    {
        Pack = pack;
        SetShowBackDrop(true, BackdropMode.Special);
    }
}
