/*
 * Checks the ready-made dialogs with one, two and three buttons, the purchase confirmation and the
 * offline notice. Each test builds a definition, brings it up through the manager and then presses
 * a button or the back key, comparing texts, visible parts and the callbacks that ran. The
 * definition's template name decides which dialog component is built, and the component needs the
 * definition class that belongs to it. Game, Currencies and GrowthRewardManager are static, so a
 * test sets the values it depends on before the dialog is shown.
 */
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Popups;

public sealed class PopupDialogTests : PopupTest
{
    /// <summary>
    /// Shows the definition on top, steps one frame and returns the head popup as T. The type must
    /// match exactly, so a subclass of T fails here too.
    /// </summary>
    private T Show<T>(PopupDefinition d) where T : Popup
    {
        Manager.ShowPopup(d, PopupAdditionMode.STACK);
        host.Step();
        return Assert.IsType<T>(Head);
    }

    [Fact]
    public void Definitions_start_with_the_defaults()
    {
        var d = PopupDefinition.Create("X");
        Assert.Equal((true, true, false, PopupDefinition.BackdropMode.Normal), (d.ReactBackButton, d.ShowBackDrop, d.ReactExternalTap, d.BackdropColourMode));
        Assert.True(d.OnAccept is null && d.OnCloseOrCancel is null && d.OnDisappear is null && d.OnBackButton is null);
        Assert.Equal(("", ""), (d.HeaderTextOverride, d.BodyTextOverride));
    }

    /// <summary>
    /// Stone keeps the purchase dialog although purchases are off, while premium currency in the
    /// same state gets a notice with one button. The template name is enough to tell which was
    /// chosen.
    /// </summary>
    [Theory]
    [InlineData(CurrencyID.Stone, false, ModalConfirmPurchaseDefinition.Template)]
    [InlineData(CurrencyID.Premium, true, ModalConfirmPurchaseDefinition.Template)]
    [InlineData(CurrencyID.Premium, false, ModalGeneric1ButtonDefinition.Template)]
    public void Purchase_confirmation_turns_into_the_no_purchase_notice_only_for_premium_currency(CurrencyID currency, bool purchases, string template)
    {
        Game.CanMakePurchase = purchases;
        bool ran = false;
        // Both callbacks set the same flag, so the check after pressing the notice's button proves
        // that neither was carried over into it.
        var d = PopupDefinition.Presets.PurchaseConfirmation("H", "B", currency, 5, true, null, false, () => ran = true, 0, () => ran = true);
        Assert.Equal(template, d.BlueprintName);
        if (d is ModalGeneric1ButtonDefinition notice)
        {
            Assert.Equal(("Purchases are off", "Okay"), (notice.HeaderText, notice.ConfirmButtonLabel));
            Show<Component_Vitr_ModalDialog1ButtonPlain>(notice).MainButtonPressed();
            Assert.False(ran);
        }
        else Assert.False(d.ReactExternalTap);
        // The starter pack asks only whether purchases are allowed.
        var pack = PopupDefinition.Presets.StarterPackPurchaseConfirmation("H", "B", "$1", true, null, false, null, null);
        // In the Stone row the two presets part ways: the currency purchase is still offered, but
        // the starter pack becomes the notice because purchases are off.
        Assert.Equal(purchases ? ModalConfirmStarterPackDefinition.Template : ModalGeneric1ButtonDefinition.Template, pack.BlueprintName);
    }

    /// <summary>
    /// Each row holds a name, a definition, and the expected template, button label and backdrop;
    /// the texts are "h" and "b" throughout. Setting a focal object or picture turns a plain
    /// definition into the focal template, but a forward definition keeps its own. The focal preset
    /// uses the focal template even when the object is null.
    /// </summary>
    public static TheoryData<string, ModalGeneric1ButtonDefinition, string, string, bool> Presets()
    {
        Action confirm = () => { }, closed = () => { };
        var berry = new MatchObjectDefinition { BlueprintName = "Berry_2" };
        return new()
        {
            { "simple", ModalGeneric1ButtonDefinition.Presets.Simple1Button("h", "b"), ModalGeneric1ButtonDefinition.Template, "Okay", true },
            { "label", ModalGeneric1ButtonDefinition.Presets.Simple1Button("h", "b", "Go"), ModalGeneric1ButtonDefinition.Template, "Go", true },
            { "no backdrop", ModalGeneric1ButtonDefinition.Presets.Simple1Button("h", "b", "Go", false), ModalGeneric1ButtonDefinition.Template, "Go", false },
            { "callbacks", ModalGeneric1ButtonDefinition.Presets.Simple1Button("h", "b", "Go", true, closed, confirm), ModalGeneric1ButtonDefinition.Template, "Go", true },
            { "focal without object", ModalGeneric1ButtonDefinition.Presets.Simple1Button("h", "b", "Go", true, null, false, closed, confirm), ModalGeneric1ButtonDefinition.FocalObjectTemplate, "Go", true },
            { "focal", ModalGeneric1ButtonDefinition.Presets.Simple1Button("h", "b", "Go", true, berry, true, closed, confirm), ModalGeneric1ButtonDefinition.FocalObjectTemplate, "Go", true },
            { "forward", ModalGeneric1ButtonDefinition.Presets.ConfirmForwardButton("h", "b", "Go", true, closed, confirm), ModalGeneric1ButtonDefinition.ConfirmForwardTemplate, "Go", true },
            { "forward with object", (ModalGeneric1ButtonDefinition)ModalGeneric1ButtonDefinition.CreateConfirmForwardButton().SetTexts("h", "b").SetConfirmLabel("Go").SetFocalObject(berry, false), ModalGeneric1ButtonDefinition.ConfirmForwardTemplate, "Go", true },
            { "scrollable", ModalGeneric1ButtonDefinition.Presets.Scrollable1Button("h", "b"), ModalGeneric1ButtonDefinition.ScrollableTemplate, "Okay", true },
            { "plain turned focal", ModalGeneric1ButtonDefinition.Create().SetTexts("h", "b").SetConfirmLabel("Go").SetFocalObject(berry, true), ModalGeneric1ButtonDefinition.FocalObjectTemplate, "Go", true },
            { "picture", ModalGeneric1ButtonDefinition.Create().SetTexts("h", "b").SetConfirmLabel("Go").SetFocalPicture("Icon_Star", true), ModalGeneric1ButtonDefinition.FocalObjectTemplate, "Go", true },
        };
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void One_button_presets_show_their_template_texts_and_button(string what, ModalGeneric1ButtonDefinition d, string template, string label, bool backdrop)
    {
        _ = what;
        Assert.Equal(template, d.BlueprintName);
        var dialog = Show<Component_Vitr_ModalDialog1ButtonPlain>(d);
        Assert.Equal(dialog.Node.Name, template);
        Assert.Equal(("h", label), (dialog.Header!.Text, dialog.Button!.Text));
        // Only the end of the body is compared, so a template may put something in front of the
        // text.
        Assert.EndsWith("b", dialog.Body!.Text);
        Assert.Equal(backdrop, BackdropShown);
        bool focal = d.FocalObjectDefinition is not null || d.FocalPictureName is not null;
        // The rays need both something to show and the definition's own flag, so the picture and
        // object rows differ from the focal row without an object. Templates without rays or an
        // icon skip the check.
        if (dialog.SpinningRays is { } rays) Assert.Equal(focal && d.ShowRaysForFocalObject, rays.ActiveSelf);
        if (dialog.DrawnFocalObject is { } icon) Assert.Equal(focal ? 1 : 0, icon.Node.ChildCount);
    }

    [Fact]
    public void One_button_dialog_closes_by_button_as_accepted_and_by_back_key_as_cancelled_keeping_the_callers_disappear()
    {
        // This definition is never shown. It only supplies callbacks that log under the label "n",
        // which are handed to the notice below.
        var d = Def(ModalGeneric1ButtonDefinition.Template, "n");
        var notice = ModalGeneric1ButtonDefinition.Presets.Simple1Button("h", "b");
        notice.SetOnAccept(d.OnAccept).SetOnCloseOrCancel(d.OnCloseOrCancel).SetOnDisappear(d.OnDisappear);
        var berry = new MatchObjectDefinition { BlueprintName = "Berry_2" };
        notice.SetFocalObject(berry, true);
        var dialog = Show<Component_Vitr_ModalDialog1ButtonPlain>(notice);
        Assert.Equal(1, dialog.DrawnFocalObject!.Node.ChildCount);
        dialog.MainButtonPressed();
        host.Step();
        Assert.Equal(new[] { "disappear n", "accept n" }, log);
        // Closing also removes the drawn focal object, so the dialog does its own clearing in
        // addition to running the caller's disappear callback.
        Assert.Equal(0, dialog.DrawnFocalObject.Node.ChildCount);
        Assert.Equal((SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random), PlayedBundles[^1]);

        // The same definition again: one disappear callback, not two.
        log.Clear();
        // The same definition object is reused on purpose: if showing it added another disappear
        // callback each time, the log would hold "disappear n" twice.
        var again = Show<Component_Vitr_ModalDialog1ButtonPlain>(notice);
        Assert.True(again.IsVisible);
        PressBack();
        Assert.Equal(new[] { "disappear n", "cancel n" }, log);
    }

    /// <summary>
    /// Energy equal to the cost is enough, as the row with 5 and 5 shows; only the row with cost 5
    /// and energy 3 is short.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(5, 3, false)]
    [InlineData(5, 5, true)]
    [InlineData(0, 4, true)]
    public void The_energy_label_is_short_only_when_energy_is_below_the_cost(int cost, int energy, bool enough)
    {
        var level = new Level("L");
        level.Data.ChapterChildren.Add(new LevelData());
        level.Data.ChapterChildren.Add(new LevelData { EnergyCost = cost });
        // Selects the second chapter child, the one with the cost, because zones count from zero.
        level.CurrentZone = 1;
        Game.CurrentLevel = level;
        Currencies.CurrencyAmounts[CurrencyID.Energy] = energy;
        Currencies.ForceSetCurrencyCap(CurrencyID.Energy, 10);
        var dialog = Show<Component_Vitr_ModalDialog1ButtonPlain>(ModalGeneric1ButtonDefinition.Presets.ConfirmForwardButton("h", "b", "Go", true, null, null));
        Assert.Equal(enough, dialog.ShowsEnoughEnergy);
        // With energy 3 and a cap of 10 the slider label reads "3/10" and the bar stands at 0.3.
        // The cap is set above for this reason.
        Assert.Equal((cost.ToString(), energy + "/10"), (dialog.EnergyLabel!.Text, dialog.EnergySliderLabel!.Text));
        Assert.Equal(energy / 10f, dialog.EnergyProgressBar!.Value, 3);
        dialog.MainButtonPressed();
        // The cost is noted on every press, also in the row where energy is short: the button
        // itself does not refuse.
        Assert.Equal(cost, GrowthRewardManager.CostEnergy);
    }

    /// <summary>
    /// The third row presses the back key with redCancels set, and it then has the effect of the
    /// red button.
    /// </summary>
    [Theory]
    [InlineData(true, "green", "green", "red")]
    [InlineData(true, "red", "red", "red")]
    [InlineData(true, "back", "red", "red")]
    [InlineData(false, "green", "green", "green")]
    [InlineData(false, "red", "red", "green")]
    public void Two_button_dialog_runs_each_buttons_callback_and_always_the_closing_one(bool redCancels, string press, string ran, string backRuns)
    {
        var calls = new List<string>();
        var d = ModalGeneric2ButtonDefinition.Presets.Simple2Button("h", "b", "Yes", "No", () => calls.Add("green"), () => calls.Add("red"),
            () => calls.Add("closed"), false, true, redCancels);
        var dialog = Show<Component_Vitr_ModalDialog2ButtonPlain>(d);
        // Button carries the declining label and ButtonActionLabel the confirming one.
        // MainButtonPressed nevertheless runs the green callback, the one paired with "Yes".
        Assert.Equal(("No", "Yes"), (dialog.Button!.Text, dialog.ButtonActionLabel!.Text));
        Assert.False(dialog.LineIcon!.ActiveSelf);
        if (press == "green") dialog.MainButtonPressed();
        else if (press == "red") dialog.RedButtonPressed();
        else PressBack();
        // The closing callback comes first and the button's own second, so a button callback can
        // rely on the closing one having run.
        Assert.Equal(new[] { "closed", ran }, calls);
        _ = backRuns;
    }

    [Fact]
    public void Two_button_dialog_with_a_focal_object_moves_its_body_below_it()
    {
        var berry = new MatchObjectDefinition { BlueprintName = "Berry_2" };
        var d = ModalGeneric2ButtonDefinition.Presets.Simple2Button("h", "body", "Yes", "No", null, null, null, true, true, berry, false, true);
        Assert.Equal(ModalGeneric2ButtonDefinition.Template, d.BlueprintName);
        Assert.True(d.ReactExternalTap);
        var dialog = Show<Component_Vitr_ModalDialog2ButtonPlain>(d);
        // With a focal object the text goes to the lower label and the upper one is emptied, which
        // leaves room for the picture. The line icon, hidden in the plain form, is shown as well.
        Assert.Equal(("", "body"), (dialog.Body!.Text, dialog.BodyBottom!.Text));
        Assert.True(dialog.LineIcon!.ActiveSelf);
        // The short form takes only the confirming label and fills in "Cancel" for the other
        // button.
        var simple = ModalGeneric2ButtonDefinition.Presets.Simple2Button("h", "b", "Do", false, null, true);
        Assert.Equal(("Cancel", "Do", false), (simple.DeclineButtonLabel, simple.ConfirmButtonLabel, simple.ShowBackDrop));
    }

    [Fact]
    public void Three_button_dialog_accept_runs_the_accept_callbacks_and_cancel_the_cancel_ones()
    {
        var calls = new List<string>();
        // Builds a new definition for each of the three dialogs. SetOnAccept does not return the
        // three-button type, so the result is converted back, and a failed conversion throws
        // instead of passing null on.
        ModalDialog3ButtonDef Make() => ModalDialog3ButtonDef.Simple3Button("h", "b", "Yes", "No", () => calls.Add("accept button"),
            () => calls.Add("cancel button"), () => calls.Add("close or cancel"), true).SetOnAccept(() => calls.Add("accepted")) as ModalDialog3ButtonDef ?? throw new InvalidOperationException();
        var dialog = Show<Component_Vitr_ModalDialog3ButtonPlain>(Make());
        Assert.True(dialog.cancelButton!.Node.ActiveSelf && dialog.closeButton!.Node.ActiveSelf && dialog.closeBackGround!.Node.ActiveSelf);
        Assert.False(dialog.DisableCloseArea!.ActiveSelf);
        dialog.AcceptButtonEvent();
        // Accepting runs the button's callback before the definition's own, and the
        // close-or-cancel callback stays out of it.
        Assert.Equal(new[] { "accept button", "accepted" }, calls);
        calls.Clear();
        Show<Component_Vitr_ModalDialog3ButtonPlain>(Make()).CancelButtonEvent();
        Assert.Equal(new[] { "cancel button", "close or cancel" }, calls);
        calls.Clear();
        Show<Component_Vitr_ModalDialog3ButtonPlain>(Make()).CloseButtonEvent();
        // The close button runs only the shared callback. The cancel button, checked just before,
        // runs its own callback first and then the shared one.
        Assert.Equal(new[] { "close or cancel" }, calls);
        var acceptOnly = Show<Component_Vitr_ModalDialog3ButtonPlain>(ModalDialog3ButtonDef.Simple3Button("h", "b", "Ok", null, true));
        Assert.False(acceptOnly.cancelButton!.Node.ActiveSelf);
        // An ordinary dialog sits at sorting order 0 and depth 31; the one that cannot be closed
        // is raised to 10 and 71.
        Assert.Equal((0, 31), (acceptOnly.panel!.SortingOrder, acceptOnly.panel.Depth));
    }

    [Fact]
    public void A_dialog_that_cannot_be_closed_blocks_the_back_key_only_while_it_is_up()
    {
        var d = ModalDialog3ButtonDef.Simple3OnlyOneButton("h", "b", "Update", null, true, true);
        // Creating the definition must not block the back key yet. The switch, where true means
        // blocked, turns on only when the dialog is shown.
        Assert.False(Game.IsOpenBackButton);
        var dialog = Show<Component_Vitr_ModalDialog3ButtonPlain>(d);
        Assert.False(dialog.closeButton!.Node.ActiveSelf || dialog.closeBackGround!.Node.ActiveSelf);
        // The area that swallows taps is active here, the reverse of the closable dialog, where it
        // is off and the close button and background are on.
        Assert.True(dialog.DisableCloseArea!.ActiveSelf);
        Assert.Equal((10, 71), (dialog.panel!.SortingOrder, dialog.panel.Depth));
        PressBack();
        Assert.Same(dialog, Head);
        Assert.True(Game.IsOpenBackButton);

        // Covered by a notice, the back key works for the notice; the blocked dialog comes back blocking again.
        Manager.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button("n", "b"), PopupAdditionMode.STACK);
        Assert.False(Game.IsOpenBackButton);
        PressBack();
        Assert.Same(dialog, Head);
        Assert.True(Game.IsOpenBackButton);
        dialog.AcceptButtonEvent();
        // Accepting is the way out of this dialog and must release the block; left on, the switch
        // would stop the back key for every later popup.
        Assert.False(Game.IsOpenBackButton);
        Assert.Equal(0, Manager.ActivitiesPopupCount);
    }

    [Fact]
    public void The_offline_notice_runs_its_action_after_it_has_closed()
    {
        // Starts at −1, which no count can be, so that an action that never ran is told apart from
        // one that ran with an empty queue.
        int queuedWhenRun = -1;
        var dialog = Show<Component_Vitr_ModalDialogGenericOffLine>(new OffLineDefinition(() => queuedWhenRun = Manager.ActivitiesPopupCount));
        dialog.HideClick();
        // Zero means that the notice had already left the manager when its action ran, so the
        // action may bring up another popup without the notice in its way.
        Assert.Equal(0, queuedWhenRun);
    }

    [Fact]
    public void A_dialog_given_another_definition_class_is_reported_and_not_brought_up()
    {
        // The template name is that of the two-button dialog, but the definition is of the base
        // class and lacks its button data. The popup becomes the head, yet it stays invisible and
        // the mismatch is reported.
        Manager.ShowPopup(new PopupDefinition(ModalGeneric2ButtonDefinition.Template), PopupAdditionMode.STACK);
        Assert.False(Head.IsVisible);
        Assert.Contains(Reported(), m => m.Contains("two-button dialog needs"));
    }
}
