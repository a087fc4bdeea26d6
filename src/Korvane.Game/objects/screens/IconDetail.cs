using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The detail card of an object kind, opened from its icon or a reward cell: the kind shown large over its name and
/// description (the toolkit layout, or with <see cref="isKesh"/> the canvas layout). It stacks over the screen that
/// showed the icon, which comes back when it closes.
/// </summary>
public sealed class DrawnobjectDetailViewDef : ModalGeneric1ButtonDefinition
{
    public new const string Template = "DrawnobjectDetailPopup";
    public const string KeshTemplate = "DrawnobjectDetailPopup_Kesh";

    public readonly MatchObjectDefinition Kind;
    public readonly string name;
    public RarityID id;
    public readonly bool isKesh, IsOpenSpriteMask;
    /// <summary>Runs with true when the card closes.</summary>
    public Action<bool>? onOpenSpecialEffect;

    public DrawnobjectDetailViewDef(string name) : this(name, false, false) { }

    public DrawnobjectDetailViewDef(string name, bool isKesh, bool isOpenSpriteMask)
        : this(MatchObjectDefinition.Definitions.TryGetValue(name ?? "", out var k) && k is not null ? k : new MatchObjectDefinition { BlueprintName = name ?? "" }, isKesh, isOpenSpriteMask) { }

    public DrawnobjectDetailViewDef(MatchObjectDefinition kind) : this(kind, false, false) { }

    public DrawnobjectDetailViewDef(MatchObjectDefinition kind, bool isKesh, bool isOpenSpriteMask) : base(isKesh ? KeshTemplate : Template)
    {
        this.isKesh = isKesh;
        IsOpenSpriteMask = isOpenSpriteMask;
        name = kind.BlueprintName;
        id = kind.Rarity?.Rareness ?? RarityID.NONE;
        Kind = kind;
        HeaderText = kind.InfoPanelHeadlineText;
        BodyText = kind.DescriptionShort_Base;
        ConfirmButtonLabel = ScriptLocalization.Get(OkayTerm) is { Length: > 0 } ok && ok != OkayTerm ? ok : "Okay";
        FocalObjectDefinition = kind;
        ShowRaysForFocalObject = true;
        SetShowBackDrop(true, BackdropMode.Normal);
    }

    public DrawnobjectDetailViewDef OnCallBack(Action<bool>? effect)
    {
        onOpenSpecialEffect = effect;
        return this;
    }
}

/// <summary>Where icon details go (replaceable in tests).</summary>
public static class IconDetail
{
    public static Action<PopupDefinition> Show = Stack;

    /// <summary>Early in the guide a tap on an icon shows the guide's headline tip instead (the HUD completes it).</summary>
    public static Action ShowGuideTip = LogGuideTip;

    private static void Stack(PopupDefinition d) => PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);
    private static void LogGuideTip() => EngineLog.Info("[Icon] The guide's headline tip would show.");

    public static void RestoreDefaults()
    {
        Show = Stack;
        ShowGuideTip = LogGuideTip;
    }
}
