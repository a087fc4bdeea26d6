using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>The naming popup's arguments: a first creature or a rename, the creature, and who gets the new name.</summary>
public sealed class SetRavoviduNamePopupDefinition : PopupDefinition
{
    public const string Template = "ModalSetRavoviduName";
    public readonly bool IsFirstRavovidu;
    public readonly Monster? Ravovidu;
    public readonly Action<string?>? Callback;

    public SetRavoviduNamePopupDefinition(bool isFirstRavovidu, Monster? tortoise, Action<string?>? callback) : base(Template)
    {
        IsFirstRavovidu = isFirstRavovidu;
        Ravovidu = tortoise;
        Callback = callback;
    }
}

/// <summary>
/// The naming popup: the player types a first name for a creature. Names are trimmed, at most
/// <see cref="MaxNameLength"/> characters, free of symbols and of the labels' colour-markup brackets, checked by the
/// name filter, and stored in straight or curly double quotes.
/// </summary>
public sealed class Modal_SetRavoviduName : Popup
{
    public const int MaxNameLength = 20;

    public UiLabel? Header, FirstRavoviduLabel, NameInputText;
    public UiInput? Input;
    public Component_Vitr_DrawnObjectIcon? RavoviduIconObj;
    private Monster? _currentRavovidu;
    private Action<string?>? _callback;
    private PopupDefinition? _shownFor;

    public static string k_NO_NAME_FLAG => ScriptLocalization.Get("Script/TapToSetName");

    public static void Show(SetRavoviduNamePopupDefinition definition)
    {
        EggScreens.EnsureRegistered();
        PopupLayer.Ensure().Manager.ShowPopup(definition, PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Shown again after a message stacked on it: the text typed so far stays.
        bool again = ReferenceEquals(definition, _shownFor);
        _shownFor = definition;
        if (definition is not SetRavoviduNamePopupDefinition d) return;
        if (d.Ravovidu is not { } creature || creature.IsDestroyed || !creature.Verify())
        {
            GuiManager.ErrorMessage("Trying to rename a tortoise, but the tortoise is either null or destroyed.");
            return;
        }
        if (Header is not null) Header.Text = ScriptLocalization.Get(d.IsFirstRavovidu ? "Script/FirstRavovidu_Header" : "Dialogs/Modal_RenameRavovidu_Header");
        FirstRavoviduLabel?.Node.SetActive(d.IsFirstRavovidu);
        if (FirstRavoviduLabel is not null) FirstRavoviduLabel.Text = ScriptLocalization.Get("Script/FirstRavovidu_Label");
        _currentRavovidu = creature;
        _callback = d.Callback;
        if (RavoviduIconObj is not null) DrawnObject.CreateIcon_ForVitr(creature.KindName, RavoviduIconObj, false);
        if (Input is not null) Input.CharacterLimit = MaxNameLength + 2;
        if (!again) ResetInputDefaults();
    }

    private bool CreatureGone => _currentRavovidu is not { } c || c.IsDestroyed || !c.Verify();

    public void ResetInputDefaults()
    {
        string text = CreatureGone || _currentRavovidu!.FirstName.Length == 0 ? k_NO_NAME_FLAG : _currentRavovidu.FirstName;
        text = text.Trim();
        if (NameInputText is not null) NameInputText.Text = text;
        if (Input is not null) { Input.Value = text; Input.DefaultText = text; }
    }

    /// <summary>Why a typed name is refused, or null when it may be used (before the name filter).</summary>
    public static string? Refusal(string typed)
    {
        string name = Unquoted(typed.Trim());
        if (name.Length == 0) return "empty";
        if (name.Length > MaxNameLength) return "long";
        foreach (var rune in name.EnumerateRunes())
        {
            if (rune.Value is '[' or ']') return "markup";
            var cat = System.Text.Rune.GetUnicodeCategory(rune);
            bool ok = System.Text.Rune.IsLetterOrDigit(rune) || System.Text.Rune.IsWhiteSpace(rune) || cat is UnicodeCategory.ConnectorPunctuation
                or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation
                or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation;
            if (!ok) return "symbol";
        }
        return null;
    }

    /// <summary>A name in quotes: a straight double quote added in front unless it opens with one of the double quotes, and at the end unless it closes with one.</summary>
    public static string Quote(string name)
    {
        if (name.Length == 0 || name[0] is not ('"' or '\u201E' or '\u201C' or '\u201D')) name = "\"" + name;
        if (name.Length < 2 || name[^1] is not ('"' or '\u201C' or '\u201D')) name += "\"";
        return name;
    }

    private static string Unquoted(string name)
    {
        int start = 0, end = name.Length;
        if (end > 0 && name[0] is '"' or '\u201E' or '\u201C' or '\u201D') start = 1;
        if (end - start > 0 && name[end - 1] is '"' or '\u201C' or '\u201D') end--;
        return name[start..end].Trim();
    }

    public string TypedText => Input?.Value ?? NameInputText?.Text ?? "";

    public void Event_OkayPressed()
    {
        if (CreatureGone) return;
        string typed = TypedText.Trim();
        if (typed.Length == 0) return;
        var refusal = Refusal(typed);
        if (refusal == "empty") return;
        if (refusal is not null)
        {
            var d = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Dialogs/Modal_RenameRavovidu_Header"),
                ScriptLocalization.Get("Script/String_Not_Valid"), ScriptLocalization.Get("Script/Button_Okay"));
            PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
            return;
        }
        if (ProfanityCheck.IsProfane(Unquoted(typed)))
        {
            ResetInputDefaults();
            Hide(true, true, true, false, false, true);
            ProfanityCheck.ShowNameNotAllowedModal(Quote(typed));
            return;
        }
        string quoted = Quote(typed);
        var creature = _currentRavovidu!;
        if (creature.Selected) creature.SetLabel(quoted);
        creature.FirstName = quoted;
        var cb = _callback;
        _callback = null;
        HideAsAccepted();
        cb?.Invoke(quoted);
    }

    public void Event_ClosePressed()
    {
        var cb = _callback;
        _callback = null;
        HideAsClosed();
        cb?.Invoke(null);
    }
}
