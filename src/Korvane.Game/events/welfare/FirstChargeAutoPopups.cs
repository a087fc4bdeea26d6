using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The first-purchase window's own openings by the automatic popups, at home and only while its HUD button shows.
/// At the day login: every day of the offer while bundles remain, unless the pack is bought or the HUD button has
/// opened the window in this run; after an offer that ended unbought, once more at the next day login, and the day
/// login after that takes the button away for good. On the main screen: once after a player who never paid closed
/// the gem shop or first paid (clearing both marks), and once when the first daily task's day reward has been
/// claimed while bundles remain.
/// </summary>
public static class FirstChargeAutoPopups
{
    public const string DayLoginEntry = "FirstChargeDayLogin", MainUiEntry = "FirstChargeMainUI";
    public const string FirstDailyTaskKey = "IsFirstDailyTaskComplete";

    /// <summary>Opens the window (a test records it instead).</summary>
    public static Action Open = static () => Component_Vitr_FirstCharge.Show();
    /// <summary>The window opens by itself only at home with the feature built.</summary>
    public static Func<bool> AtHome = static () => HudFeatures.FirstCharge && InLevel_UIEventHandler.InHome;
    /// <summary>The first daily task's day reward has been claimed (the daily tasks' answer by default).</summary>
    public static Func<bool> FirstDailyTaskAllReward = static () => DailyTaskPopup.isFirstDailyTaskAllReward;

    /// <summary>The HUD button opened the window in this run: the day login leaves it then.</summary>
    public static bool OpenedByButton;
    // The day login that showed the window once more after the offer ended (a later one takes the button away).
    private static string? s_lastShowingDay;

    /// <summary>The preference: the window has opened for the first daily task's reward (saved at once).</summary>
    public static bool IsFirstDailyTaskComplete
    {
        get => Preferences.GetInt(FirstDailyTaskKey, 0) != 0;
        set { Preferences.SetInt(FirstDailyTaskKey, value ? 1 : 0); Preferences.Save(); }
    }

    public static void Register()
    {
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.DayLogin,
            new AutoPopupEntry(DayLoginEntry, DayLoginDue, ShowAtDayLogin) { Kind = AutoPopupKind.Sale });
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.MainUI,
            new AutoPopupEntry(MainUiEntry, MainUiDue, ShowOnMainUi) { Kind = AutoPopupKind.Sale });
        Component_Vitr_PremiumCurrencyMenuNew.FirstCloseWithoutPurchase -= OnGemShopFirstClosed;
        Component_Vitr_PremiumCurrencyMenuNew.FirstCloseWithoutPurchase += OnGemShopFirstClosed;
    }

    private static void OnGemShopFirstClosed() => FirstChargeManager.DontBuyPremium = true;

    /// <summary>The window may open by itself here and now: the table is in, the player is at home and its button shows.</summary>
    private static bool MayOpen() => FirstChargeManager.firstChargeDatas.Count > 0 && AtHome() && FirstChargeManager.CanShowFirstChargeButton;

    /// <summary>
    /// Whether the day login shows the window. The day login after its last showing for an ended offer raises the
    /// mark that takes the button away, and shows nothing.
    /// </summary>
    public static bool DayLoginDue()
    {
        if (FirstChargeManager.firstChargeDatas.Count == 0 || !AtHome()) return false;
        if (FirstChargeManager.IsBuyFirstChargePack || !FirstChargeManager.CanShowFirstChargeButton) return false;
        if (FirstChargeManager.OfferRunning) return FirstChargeManager.BundlesRemain && !OpenedByButton;
        if (!FirstChargeManager.IsFirstCanShow) return true;
        if (!FirstChargeManager.IsFirstLogin && s_lastShowingDay != OperationalActivityPopupManager.DayLoginDay)
        {
            FirstChargeManager.IsFirstLogin = true;
            WelfareSave.Save();
            Component_Vitr_FirstCharge.RefreshFirstChargeCanReceiveCount();
            InLevel_UIEventHandler.Current?.RefreshFirstChargeButton();
        }
        return false;
    }

    private static void ShowAtDayLogin()
    {
        if (!FirstChargeManager.OfferRunning && !FirstChargeManager.IsFirstCanShow)
        {
            FirstChargeManager.IsFirstCanShow = true;
            s_lastShowingDay = OperationalActivityPopupManager.DayLoginDay;
            WelfareSave.Save();
        }
        Open();
    }

    /// <summary>Whether the main screen shows the window: after the gem shop's first close or the first payment, or the first daily task's reward.</summary>
    public static bool MainUiDue()
    {
        if (!MayOpen()) return false;
        if (FirstChargeManager.DontBuyPremium || FirstChargeManager.IsFirstBePayUser) return true;
        return FirstChargeManager.BundlesRemain && !IsFirstDailyTaskComplete && FirstDailyTaskAllReward();
    }

    private static void ShowOnMainUi()
    {
        if (FirstChargeManager.DontBuyPremium || FirstChargeManager.IsFirstBePayUser)
            FirstChargeManager.DontBuyPremium = FirstChargeManager.IsFirstBePayUser = false;
        else IsFirstDailyTaskComplete = true;
        Open();
    }

    internal static void ResetForTests()
    {
        Open = static () => Component_Vitr_FirstCharge.Show();
        AtHome = static () => HudFeatures.FirstCharge && InLevel_UIEventHandler.InHome;
        FirstDailyTaskAllReward = static () => DailyTaskPopup.isFirstDailyTaskAllReward;
        OpenedByButton = false;
        s_lastShowingDay = null;
    }
}
