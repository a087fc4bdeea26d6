/*
 * Builds and fills a confirmation popup for one creature and passes the answer on through the way
 * it closes. EnsureTemplate registers the screen under the name that WakeRavoviduDefinition hands
 * to its base, so it has to run before that screen is needed. Init then takes the creature from
 * the definition and fills the icon and body text. Both buttons only call Hide; the waking itself
 * is left to the opener.
 */
using Zarvo.Korvane.Components;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Asks to show the wake-up popup for one creature.</summary>
public sealed class WakeRavoviduDefinition : PopupDefinition
{
    public const string Template = "ModalWakeRavovidu";
    public const string BodyTerm = "Script/RV_Wake_GetDialog_Body_2";
    public const string BodyFallback = "Wake {0}? It comes out with {1} actions.";

    public Monster Monster;

    public WakeRavoviduDefinition(Monster monster) : base(Template) => Monster = monster;
}

/// <summary>A small confirmation that shows one creature with its name and work capacity; the opener hears the choice on close.</summary>
public sealed class Component_WakeRavovidu : Popup
{
    public Component_Vitr_UITransition? transition;
    public UiLabel? ravoviduDescriptionLabel;
    public Component_Vitr_DrawnObjectIcon? ravoviduIcon;
    public UiLabel? Header;

    /// <summary>The body text for a creature: its name (its kind's when it has none) and its definition's capacity.</summary>
    public static string BodyFor(Monster monster)
    {
        string format = ScriptLocalization.Get(WakeRavoviduDefinition.BodyTerm);
        // An empty lookup result counts as a missing translation.
        if (format.Length == 0) format = WakeRavoviduDefinition.BodyFallback;
        string name = monster.FirstName.Length > 0 ? monster.FirstName : monster.Definition?.Name ?? monster.KindName;
        // {0} is the name and {1} the capacity, 0 without a MonsterDef: "Momo" with 3 gives "Wake
        // Momo? It comes out with 3 actions." under the fallback text. A translation that uses {2}
        // or has a stray brace throws FormatException, and the fallback replaces it.
        try { return string.Format(CultureInfo.InvariantCulture, format, name, monster.MonsterDef?.WorkCapacity ?? 0); }
        catch (FormatException) { return string.Format(CultureInfo.InvariantCulture, WakeRavoviduDefinition.BodyFallback, name, monster.MonsterDef?.WorkCapacity ?? 0); }
    }

    public override void Init(PopupDefinition definition)
    {
        // Another definition type or a null creature skips the filling, but base.Init still runs.
        if (definition is WakeRavoviduDefinition wake && wake.Monster is { } monster)
        {
            if (ravoviduIcon is { } icon) DrawnObject.CreateIcon_ForVitr(icon, monster.KindName);
            if (ravoviduDescriptionLabel is { } label) label.Text = BodyFor(monster);
        }
        base.Init(definition);
    }

    /// <summary>
    /// Confirm and cancel differ only in the first argument, false here and true for cancel, so
    /// keep the other five in step.
    /// </summary>
    public void OnConfirm() => Hide(false, true, true, false, false, true);
    public void OnCancel() => Hide(true, true, true, false, false, true);

    /// <summary>Registers the popup's screen template once.</summary>
    public static void EnsureTemplate()
    {
        if (Templates.Exists(WakeRavoviduDefinition.Template)) return;
        Templates.Register(WakeRavoviduDefinition.Template, b =>
        {
            var popup = DialogTemplates.Root<Component_WakeRavovidu>(b);
            popup.transition = b.Node.GetComponent<Component_Vitr_UITransition>();
            const int w = 900, h = 820;
            var window = DialogTemplates.Window(b.Node, w, h, out _);
            popup.Header = DialogTemplates.Title(window, w, h);
            popup.Header.Text = "Wake up?";
            // Closing by the box counts as a cancel.
            DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.OnCancel);
            (popup.ravoviduIcon, _) = DialogTemplates.FocalObject(window, new Vector3(0, 90, 0), 260);
            popup.ravoviduDescriptionLabel = DialogTemplates.Label(window, "Body", 42, DialogTemplates.Ink, new Vector3(0, -130, 0), w - 140, 150);
            // Centres 360 apart and widths of 320 leave a gap of 40 between the two buttons.
            DialogTemplates.Button(window, "Confirm", "Button_Green", new Vector3(-180, -300, 0), 320, 130, out var yes).OnClick.Add(popup.OnConfirm);
            yes.Text = "Wake";
            DialogTemplates.Button(window, "Cancel", "Button_Red", new Vector3(180, -300, 0), 320, 130, out var no).OnClick.Add(popup.OnCancel);
            no.Text = "Not now";
        });
    }
}
