/*
 * Describes dialogs as plain data before they are shown: the template's name, the texts, the
 * callbacks and a few display options. Each definition passes its template name to
 * PopupDefinition, and the setters here return the definition so that calls can be chained. The
 * Presets classes and the Simple3Button family combine these setters for the common cases, often
 * one overload on top of another. Callbacks and flags are only stored here; the popup that shows
 * the definition acts on them.
 */
namespace Zarvo.Korvane;

/// <summary>The one-button notice, optionally with a focal object (and, in levels, the energy its entry costs).</summary>
public class ModalGeneric1ButtonDefinition : PopupDefinition
{
    /// <summary>
    /// The four names here are the keys that DialogTemplates.RegisterAll uses, and they lead to one
    /// builder with different flags. Both sides refer to the constants, so a name is changed in one
    /// place.
    /// </summary>
    public const string Template = "ModalDialogGeneric1Button";
    public const string FocalObjectTemplate = "ModalDialogGeneric1ButtonFocalObj";
    public const string ConfirmForwardTemplate = "ModalDialogGenericConfirmForward";
    public const string ScrollableTemplate = "ModalDialogGenericScrollableText";
    /// <summary>
    /// A key for ScriptLocalization.Get, not the text itself; the offline dialog's button uses it
    /// as well.
    /// </summary>
    public const string OkayTerm = "Script/Button_Okay";

    public string HeaderText = "";
    public string BodyText = "";
    public string ConfirmButtonLabel = "";
    /// <summary>
    /// Writes the texts again in the current language; the dialog runs it each time it is shown, so a dialog brought
    /// back after the language changed (the selector opened over it) speaks the new language.
    /// </summary>
    public Action? Translate;
    /// <summary>
    /// May stay null even with the focal-object template; SetFocalObject and the longest
    /// Simple1Button both accept null.
    /// </summary>
    public MatchObjectDefinition? FocalObjectDefinition;
    /// <summary>A plain picture above the text, for what is no object kind (a star, a currency); used without a focal object.</summary>
    public string? FocalPictureName;
    /// <summary>
    /// Shared by object and picture: SetFocalObject and SetFocalPicture both write it, so the later
    /// call decides.
    /// </summary>
    public bool ShowRaysForFocalObject;

    /// <summary>
    /// The name is taken as given, without a check that a template is registered under it. The
    /// two-button definition passes its own name through here.
    /// </summary>
    public ModalGeneric1ButtonDefinition(string blueprintName) : base(blueprintName) { }

    public static ModalGeneric1ButtonDefinition Create() => new(Template);
    public static ModalGeneric1ButtonDefinition CreateConfirmForwardButton() => new(ConfirmForwardTemplate);

    /// <summary>
    /// Replaces both texts at each call, with null becoming empty: SetTexts(null, "Hi") clears an
    /// earlier header and does not keep it.
    /// </summary>
    public ModalGeneric1ButtonDefinition SetTexts(string? header, string? body)
    {
        HeaderText = header ?? "";
        BodyText = body ?? "";
        return this;
    }

    public ModalGeneric1ButtonDefinition SetConfirmLabel(string? label)
    {
        ConfirmButtonLabel = label ?? "";
        return this;
    }

    /// <summary>Shows an object above the text; the plain notice switches to its focal-object template.</summary>
    public ModalGeneric1ButtonDefinition SetFocalObject(MatchObjectDefinition? definition, bool enableRays)
    {
        FocalObjectDefinition = definition;
        ShowRaysForFocalObject = enableRays;
        // Only the plain name is exchanged; a confirm-forward or scrollable notice keeps its
        // template. The test does not look at the definition, so a null object switches the plain
        // notice too.
        if (BlueprintName == Template) BlueprintName = FocalObjectTemplate;
        return this;
    }

    /// <summary>Shows a plain picture above the text; the plain notice switches to its focal-object template.</summary>
    public ModalGeneric1ButtonDefinition SetFocalPicture(string spriteName, bool enableRays)
    {
        FocalPictureName = spriteName;
        ShowRaysForFocalObject = enableRays;
        // After SetFocalObject the name has already changed, and this leaves it as it is. An
        // object set earlier is not cleared by the picture.
        if (BlueprintName == Template) BlueprintName = FocalObjectTemplate;
        return this;
    }

    /// <summary>
    /// The overloads build on one another: those with a backdrop flag and callbacks go through the
    /// one with three texts, so a change there reaches them as well. The focal-object,
    /// confirm-forward and scrollable presets start from a definition of their own. None of them
    /// sets Translate, so a caller whose texts must follow a language change sets it on the result.
    /// </summary>
    public static new class Presets
    {
        /// <summary>
        /// The Okay caption is looked up now, in the language current when the definition is made.
        /// </summary>
        public static ModalGeneric1ButtonDefinition Simple1Button(string header, string body) =>
            Simple1Button(header, body, ScriptLocalization.Get(OkayTerm));

        public static ModalGeneric1ButtonDefinition Simple1Button(string header, string body, string closeButtonText)
        {
            var d = Create().SetTexts(header, body).SetConfirmLabel(closeButtonText);
            return d;
        }

        public static ModalGeneric1ButtonDefinition Simple1Button(string header, string body, string closeButtonText, bool obscureScreen)
        {
            var d = Simple1Button(header, body, closeButtonText);
            d.SetShowBackDrop(obscureScreen, BackdropMode.Normal);
            return d;
        }

        /// <summary>
        /// The closing callback comes before the confirming one in the parameters. Both have the
        /// same type, so swapped arguments still compile and run at the wrong moment.
        /// </summary>
        public static ModalGeneric1ButtonDefinition Simple1Button(string header, string body, string closeButtonText, bool obscureScreen,
            Action? modalClosedCallback, Action? confirmCallback)
        {
            var d = Simple1Button(header, body, closeButtonText, obscureScreen);
            d.SetOnAccept(confirmCallback).SetOnCloseOrCancel(modalClosedCallback);
            return d;
        }

        /// <summary>The focal-object notice; its template is used even without an object.</summary>
        public static ModalGeneric1ButtonDefinition Simple1Button(string header, string body, string closeButtonText, bool obscureScreen,
            MatchObjectDefinition? focalObject, bool showSpinningRaysForFocalObject, Action? modalClosedCallback, Action? confirmCallback)
        {
            // The template is named outright because Create would give the plain one. The two
            // fields are then set directly, with the same outcome as Create followed by
            // SetFocalObject.
            var d = new ModalGeneric1ButtonDefinition(FocalObjectTemplate).SetTexts(header, body).SetConfirmLabel(closeButtonText);
            d.FocalObjectDefinition = focalObject;
            d.ShowRaysForFocalObject = showSpinningRaysForFocalObject;
            d.SetShowBackDrop(obscureScreen, BackdropMode.Normal);
            d.SetOnAccept(confirmCallback).SetOnCloseOrCancel(modalClosedCallback);
            return d;
        }

        public static ModalGeneric1ButtonDefinition ConfirmForwardButton(string header, string body, string closeButtonText, bool obscureScreen,
            Action? modalClosedCallback, Action? confirmCallback)
        {
            // Sets texts, backdrop and callbacks only; the cost and the bar of this template's
            // energy row are not filled from here.
            var d = CreateConfirmForwardButton().SetTexts(header, body).SetConfirmLabel(closeButtonText);
            d.SetShowBackDrop(obscureScreen, BackdropMode.Normal);
            d.SetOnAccept(confirmCallback).SetOnCloseOrCancel(modalClosedCallback);
            return d;
        }

        /// <summary>
        /// Meant for text that may outgrow the fixed label, since this template's body scrolls.
        /// Backdrop and callbacks stay at their defaults, and the caller can set them on the
        /// result.
        /// </summary>
        public static ModalGeneric1ButtonDefinition Scrollable1Button(string header, string body) =>
            new ModalGeneric1ButtonDefinition(ScrollableTemplate).SetTexts(header, body).SetConfirmLabel(ScriptLocalization.Get(OkayTerm));
    }
}

/// <summary>The two-button question: a green (confirm) and a red (decline) button.</summary>
public class ModalGeneric2ButtonDefinition : ModalGeneric1ButtonDefinition
{
    /// <summary>
    /// Hides the inherited constant for code in this class only. The inherited SetFocalObject still
    /// compares with the one-button name, finds no match here, and so leaves the two-button
    /// template in place.
    /// </summary>
    public new const string Template = "ModalDialogGeneric2Button";
    public const string CancelTerm = "Script/Button_Cancel";

    /// <summary>
    /// Caption of the red button; the green one uses the inherited ConfirmButtonLabel.
    /// </summary>
    public string DeclineButtonLabel = "";
    /// <summary>The red button is the cancelling one.</summary>
    public bool IsRedButtonCancel;

    public ModalGeneric2ButtonDefinition() : base(Template) { }

    /// <summary>
    /// Hides the one-button Create, so the presets of this class get a two-button definition when
    /// they call Create().
    /// </summary>
    public static new ModalGeneric2ButtonDefinition Create() => new();

    public ModalGeneric2ButtonDefinition SetDeclineLabel(string? label)
    {
        DeclineButtonLabel = label ?? "";
        return this;
    }

    public ModalGeneric2ButtonDefinition SetIsRedButtonCancel(bool value)
    {
        IsRedButtonCancel = value;
        return this;
    }

    /// <summary>
    /// Reached through ModalGeneric2ButtonDefinition.Presets; the class of the same name in the
    /// base still makes one-button notices.
    /// </summary>
    public static new class Presets
    {
        public static ModalGeneric2ButtonDefinition Simple2Button(string header, string body, string actionButtonText, bool obscureScreen,
            Action? confirmCallback, bool isRedButtonCancel)
        {
            var d = Create().SetDeclineLabel(ScriptLocalization.Get(CancelTerm)).SetIsRedButtonCancel(isRedButtonCancel);
            // SetTexts and SetConfirmLabel return the one-button type. They are therefore called
            // after the two-button setters and their result is dropped, so that d keeps its own
            // type.
            d.SetTexts(header, body).SetConfirmLabel(actionButtonText);
            d.SetOnAccept(confirmCallback);
            d.SetShowBackDrop(obscureScreen, BackdropMode.Normal);
            return d;
        }

        /// <summary>Each button runs its own callback; the closing callback runs whenever the dialog leaves the screen.</summary>
        public static ModalGeneric2ButtonDefinition Simple2Button(string header, string body, string greenButtonText, string redButtonText,
            Action? greenButtonCallback, Action? redButtonCallback, Action? closedCallback, bool closeWithExternalTap, bool obscureScreen,
            bool isRedButtonCancel)
        {
            var d = Create().SetDeclineLabel(redButtonText).SetIsRedButtonCancel(isRedButtonCancel);
            d.SetTexts(header, body).SetConfirmLabel(greenButtonText);
            // A definition knows two outcomes, accept and cancel, and IsRedButtonCancel says which
            // of them the red button stands for. With true, green is stored as accept and red as
            // cancel; with false the two change places. The flag set above and this choice must
            // come from the same value, or each button would run the other's callback.
            if (isRedButtonCancel) d.SetOnAccept(greenButtonCallback).SetOnCloseOrCancel(redButtonCallback);
            else d.SetOnAccept(redButtonCallback).SetOnCloseOrCancel(greenButtonCallback);
            d.SetOnDisappear(closedCallback);
            d.SetReactExternalTap(closeWithExternalTap);
            d.SetShowBackDrop(obscureScreen, BackdropMode.Normal);
            return d;
        }

        public static ModalGeneric2ButtonDefinition Simple2Button(string header, string body, string greenButtonText, string redButtonText,
            Action? greenButtonCallback, Action? redButtonCallback, Action? closedCallback, bool closeWithExternalTap, bool obscureScreen,
            MatchObjectDefinition? focalObject, bool showSpinningRaysForFocalObject, bool isRedButtonCancel)
        {
            var d = Simple2Button(header, body, greenButtonText, redButtonText, greenButtonCallback, redButtonCallback, closedCallback,
                closeWithExternalTap, obscureScreen, isRedButtonCancel);
            // Stores the object and the rays flag; the two-button template has its own place for
            // the object, so no other template is needed.
            d.SetFocalObject(focalObject, showSpinningRaysForFocalObject);
            return d;
        }
    }
}

/// <summary>The three-button dialog: accept, an optional cancel, and a close button unless closing is disabled.</summary>
public class ModalDialog3ButtonDef : PopupDefinition
{
    public const string Template = "ModalDialogGeneric3Button";

    /// <summary>
    /// Empty until set, and the setters store null as empty. Factories with only an accept caption
    /// leave CancelTexts empty.
    /// </summary>
    public string HeaderText = "", BodyText = "", AcceptTexts = "", CancelTexts = "";
    /// <summary>
    /// Kept apart from the closing callback of the base class: the longer Simple3Button sets all
    /// three, so accepting, cancelling and closing can each have their own action.
    /// </summary>
    public Action? AcceptCallBacks, CancelCallBacks;
    /// <summary>No close button, and the back key does nothing while this dialog is up.</summary>
    public bool DisableClose;

    public ModalDialog3ButtonDef() : base(Template) { }

    public static ModalDialog3ButtonDef Create() => new();

    public ModalDialog3ButtonDef SetTexts(string? header, string? body) { HeaderText = header ?? ""; BodyText = body ?? ""; return this; }
    /// <summary>
    /// Writes both captions, so a null cancel clears an earlier one; SetButtonText changes the
    /// accept caption alone.
    /// </summary>
    public ModalDialog3ButtonDef SetButtonTexts(string? accept, string? cancel) { AcceptTexts = accept ?? ""; CancelTexts = cancel ?? ""; return this; }
    public ModalDialog3ButtonDef SetOnCallBacks(Action? accept, Action? cancel) { AcceptCallBacks = accept; CancelCallBacks = cancel; return this; }
    public ModalDialog3ButtonDef SetButtonText(string? accept) { AcceptTexts = accept ?? ""; return this; }
    /// <summary>
    /// Leaves CancelCallBacks as it was, which is null on a new definition, whereas SetOnCallBacks
    /// overwrites both.
    /// </summary>
    public ModalDialog3ButtonDef SetOnCallBack(Action? accept) { AcceptCallBacks = accept; return this; }

    /// <summary>The block of the back key holds only while this dialog is on screen (the dialog sets and restores it).</summary>
    public ModalDialog3ButtonDef SetDisableClose(bool disable) { DisableClose = disable; return this; }

    /// <summary>
    /// Sets no closing callback; the overload with onCloseOrCancel calls this one and adds it.
    /// </summary>
    public static ModalDialog3ButtonDef Simple3Button(string header, string body, string acceptButtonText, string cancelButtonText,
        Action? acceptButtonCallback, Action? cancelButtonCallbac, bool obscureScreen)
    {
        var d = Create().SetTexts(header, body).SetButtonTexts(acceptButtonText, cancelButtonText).SetOnCallBacks(acceptButtonCallback, cancelButtonCallbac);
        d.SetShowBackDrop(obscureScreen, BackdropMode.Normal);
        return d;
    }

    public static ModalDialog3ButtonDef Simple3Button(string header, string body, string acceptButtonText, string cancelButtonText,
        Action? acceptButtonCallback, Action? cancelButtonCallbac, Action? onCloseOrCancel, bool obscureScreen)
    {
        var d = Simple3Button(header, body, acceptButtonText, cancelButtonText, acceptButtonCallback, cancelButtonCallbac, obscureScreen);
        d.SetOnCloseOrCancel(onCloseOrCancel);
        return d;
    }

    /// <summary>
    /// Touches only the accept side, so CancelTexts stays empty and CancelCallBacks null.
    /// </summary>
    public static ModalDialog3ButtonDef Simple3Button(string header, string body, string acceptButtonText, Action? acceptButtonCallback, bool obscureScreen)
    {
        var d = Create().SetTexts(header, body).SetButtonText(acceptButtonText).SetOnCallBack(acceptButtonCallback);
        d.SetShowBackDrop(obscureScreen, BackdropMode.Normal);
        return d;
    }

    /// <summary>
    /// With isDisableClose true the player is left with the accept button, as the close button and
    /// the back key are out of use. The two flags at the end are both bool, so check their order at
    /// each call: closing first, backdrop second.
    /// </summary>
    public static ModalDialog3ButtonDef Simple3OnlyOneButton(string header, string body, string acceptButtonText, Action? acceptButtonCallback,
        bool isDisableClose, bool obscureScreen)
    {
        var d = Simple3Button(header, body, acceptButtonText, acceptButtonCallback, obscureScreen);
        d.SetDisableClose(isDisableClose);
        return d;
    }
}

/// <summary>The notice that the game is offline; <see cref="Action"/> runs after it closes.</summary>
public sealed class OffLineDefinition : PopupDefinition
{
    public const string Template = "ModalDialogGenericOffLine";

    /// <summary>
    /// The field bears the name of its delegate type. In the constructor below, the parameter's
    /// type is System.Action, while the assignment writes this field. Null is accepted.
    /// </summary>
    public Action? Action;

    public OffLineDefinition(Action? action) : base(Template) => Action = action;
}

/// <summary>The update notice (soft or forced) of the game shell.</summary>
public sealed class VersionControlPopupDefinition : PopupDefinition
{
    /// <summary>
    /// DialogTemplates.RegisterAll does not cover this name, so its template has to be registered
    /// separately before the notice is shown.
    /// </summary>
    public const string Template = "ModalVersionControlPopup";

    /// <summary>
    /// True for the forced notice, false for the soft one. Both use the same template, so this flag
    /// is what tells them apart.
    /// </summary>
    public bool IsForceUpdate;

    public VersionControlPopupDefinition(bool isForceUpdate) : base(Template) => IsForceUpdate = isForceUpdate;
}
