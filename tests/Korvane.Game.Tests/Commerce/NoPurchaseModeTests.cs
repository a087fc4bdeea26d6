/*
 * Checks the mode that blocks purchases, from the popup that switches it to its effect on spending
 * and its saved form. The constructor replaces the toggle popup's random source with a queue, so
 * each test knows the code it must type. OpenToggle fills that queue, shows the popup and returns
 * it; the test then sets the input and calls TryEnterValidCode. The mode itself lives in Game,
 * where the popups, Currencies and the settings record meet it.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Commerce;

/// <summary>
/// The no-purchase mode: the typed code (with or without spaces, not with a fifth digit, a wrong entry retiring
/// the old code), the entry popup's two faces, what the mode blocks, and the mode kept by the settings record.
/// </summary>
public sealed class NoPurchaseModeTests : CurrencyTest
{
    private readonly PopupLayer layer;
    private readonly Queue<int> draws = new();

    public NoPurchaseModeTests()
    {
        Scenes.Register("NoPurchaseProbe", _ => { });
        Scenes.LoadScene("NoPurchaseProbe");
        Host.Step();
        Game.ResetPopupStateForTests();
        layer = PopupLayer.Ensure();
        DialogTemplates.RegisterAll();
        NoPurchaseModeScreens.RegisterTemplates();
        // Once the queue is empty each draw gives the upper bound, so a code nobody queued reads
        // 9999.
        Modal_NoPurchaseModeToggle.RandomInt = (min, max) => draws.Count > 0 ? draws.Dequeue() : max;
        Host.Step();
    }

    public override void Dispose()
    {
        // The source is static and the replacement holds this instance's queue, so it must be put
        // back or later popups would go on drawing from it.
        Modal_NoPurchaseModeToggle.RandomInt = Globals.RandomInt;
        Game.ResetPopupStateForTests();
        base.Dispose();
    }

    /// <summary>
    /// The digits are queued first because the popup draws its code while opening. Digits beyond
    /// the first four wait for the next code.
    /// </summary>
    private Modal_NoPurchaseModeToggle OpenToggle(params int[] digits)
    {
        foreach (var d in digits) draws.Enqueue(d);
        layer.Manager.ShowPopup(Modal_NoPurchaseModeToggle.Template, PopupAdditionMode.STACK);
        Host.Step();
        return Assert.IsType<Modal_NoPurchaseModeToggle>(layer.Manager.CurrentlyShowingPopup);
    }

    [Theory]
    [InlineData("1947", true)]
    [InlineData("1 9 4 7", true)]
    [InlineData(" 19 47 ", true)]
    [InlineData("19475", false)]
    [InlineData("194", false)]
    [InlineData("", false)]
    public void TypingTheShownDigitsSwitchesTheMode(string typed, bool switched)
    {
        var popup = OpenToggle(1, 9, 4, 7);
        Assert.Equal("1947", popup.m_code);
        Assert.Equal("1 9 4 7", popup.m_codeLabel!.Text);

        // Spaces are ignored, so " 19 47 " counts as 1947, but "19475" is refused and not cut down
        // to its first four digits.
        popup.m_input!.Value = typed;
        popup.TryEnterValidCode();

        Assert.Equal(switched, Game.NoPurchaseModeOn);
        Assert.Equal(!switched, Game.CanMakePurchase);
    }

    [Fact]
    public void AWrongEntryDrawsANewCodeAndRetiresTheOldOne()
    {
        // Eight digits make two codes: 1947 at opening and 2205 after the first wrong entry.
        var popup = OpenToggle(1, 9, 4, 7, 2, 2, 0, 5);

        popup.m_input!.Value = "0000";
        popup.TryEnterValidCode();
        Assert.Equal("2205", popup.m_code);
        Assert.Equal("", popup.m_input.Value);
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/NoPurchaseMode_IncorrectCode"), popup.m_bodyLabel!.Text);

        popup.m_input.Value = "1947";
        popup.TryEnterValidCode();
        Assert.False(Game.NoPurchaseModeOn);
        // Typing the retired 1947 counts as another wrong entry. The queue is now empty, so the
        // third code is 9999.
        Assert.Equal("9999", popup.m_code);

        popup.m_input.Value = "9999";
        popup.TryEnterValidCode();
        Assert.True(Game.NoPurchaseModeOn);
    }

    [Fact]
    public void TheRightCodeTurnsTheModeOffAgain()
    {
        Game.NoPurchaseModeOn = true;
        var popup = OpenToggle(3, 3, 3, 3);
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/NoPurchaseMode_Disable"), popup.m_headerLabel!.Text);

        popup.m_input!.Value = "3333";
        popup.TryEnterValidCode();

        Assert.False(Game.NoPurchaseModeOn);
        Assert.True(Game.CanMakePurchase);
    }

    [Theory]
    [InlineData(false, "[2f9f08]", "Script/On", "Script/Button_Disable")]
    [InlineData(true, "[d9180e]", "Script/Off", "Script/Button_Enable")]
    public void TheEntryPopupSaysWhetherPurchasesAreOn(bool modeOn, string colour, string word, string button)
    {
        // Set before the popup is shown, which then describes purchases and not the mode: mode on
        // reads as purchases off.
        Game.NoPurchaseModeOn = modeOn;

        layer.Manager.ShowPopup(Modal_NoPurchaseModeEntry.Template, PopupAdditionMode.STACK);
        Host.Step();
        var entry = Assert.IsType<Modal_NoPurchaseModeEntry>(layer.Manager.CurrentlyShowingPopup);

        Assert.Contains(colour + ScriptLocalization.GetOrTerm(word), entry.m_currentSettingLabel!.Text, StringComparison.Ordinal);
        Assert.Equal(ScriptLocalization.GetOrTerm(button), entry.m_toggleButtonText!.Text);
        entry.TogglePressed();
        Host.Step();
        Assert.IsType<Modal_NoPurchaseModeToggle>(layer.Manager.CurrentlyShowingPopup);
    }

    [Fact]
    public void WithTheModeOnGemsCannotBeSpentWhateverTheBalance()
    {
        Set(CurrencyID.Premium, 500);
        Game.NoPurchaseModeOn = true;

        Assert.False(Currencies.CanAfford(CurrencyID.Premium, 10));
        Assert.False(Currencies.TryCharge(CurrencyID.Premium, 10));
        // The callback would empty the balance if it were attached. OnAccept is null and the 500
        // stay, so the confirmation offers no way to spend.
        var confirm = PopupDefinition.Presets.PurchaseConfirmation("t", "b", CurrencyID.Premium, 10, true, null, false, () => Set(CurrencyID.Premium, 0), -1, null);
        Assert.IsNotType<ModalConfirmPurchaseDefinition>(confirm);
        Assert.Null(confirm.OnAccept);
        Assert.Equal(500, Balance(CurrencyID.Premium));

        Game.NoPurchaseModeOn = false;
        Assert.True(Currencies.CanAfford(CurrencyID.Premium, 10));
    }

    [Fact]
    public void TheModeSurvivesARestartThroughTheSettingsRecord()
    {
        Game.NoPurchaseModeOn = true;
        var saved = SaveData_Settings.GetSaveDataObject();

        // Switched off after the record was taken, so only the record can bring the mode back.
        Game.NoPurchaseModeOn = false;
        SaveData_Settings.InitSettingsFromSaveData(saved);

        Assert.True(Game.NoPurchaseModeOn);
        Assert.False(Game.CanMakePurchase);
    }
}
