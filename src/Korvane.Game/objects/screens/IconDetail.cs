using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The detail popup of an object kind opened from its icon: the kind shown large over its name and description.
/// It stacks over the screen that showed the icon, which comes back when it closes.
/// </summary>
public sealed class DrawnobjectDetailViewDef : ModalGeneric1ButtonDefinition
{
    public readonly MatchObjectDefinition Kind;

    public DrawnobjectDetailViewDef(MatchObjectDefinition kind) : base(FocalObjectTemplate)
    {
        Kind = kind;
        HeaderText = kind.InfoPanelHeadlineText;
        BodyText = kind.DescriptionShort_Base;
        ConfirmButtonLabel = ScriptLocalization.Get(OkayTerm) is { Length: > 0 } ok && ok != OkayTerm ? ok : "Okay";
        FocalObjectDefinition = kind;
        ShowRaysForFocalObject = true;
        SetShowBackDrop(true, BackdropMode.Normal);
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
