namespace Zarvo.Korvane;

/// <summary>The facts the HUD reveal reads: the guide's step and where the player is.</summary>
public readonly record struct GuideRevealPlace(
    int Step, bool HomeCamp, bool HomeArea, bool EventArea, bool ChallengeArea, bool ShowTaskArrowTip, bool AllGoalsDone,
    int Zone, int Power, bool DailyTaskUnlocked, bool RavoviduTipShown, bool FogDGone);

/// <summary>
/// What the HUD shows for a step and a place, as the guide introduces its parts one by one. A null leaves the part to
/// its own rule (or as it is).
/// </summary>
public sealed class GuideHudReveal
{
    public bool TaskArrowTip, MagicBar, UserInfo, TaskButton, GoalsPopup;
    public bool CurrencyBars, Settings, ScrollLock, ObjectScrollLock, Email, IllustrationsBook, Shop;
    public bool Storage, Friend, Clean, Welfare, FirstCharge, WorldMap, HouseWork;
    public bool? NovicePack, Passes;
    public bool VictoryChests, DailyTask, Union, Banknote;
    /// <summary>The creature book's button: hidden, or left to the book's own rule.</summary>
    public bool? CreatureBook;
    /// <summary>The union flag the reveal sets (it stays set once fog D is gone in the home camp).</summary>
    public bool UnionFlag;

    public static GuideHudReveal For(in GuideRevealPlace p, bool unionFlagBefore)
    {
        var r = new GuideHudReveal();
        int s = p.Step;
        // 1, 2: the task tip first goes, the creature-power bar comes after the first step, at home.
        r.TaskArrowTip = false;
        r.MagicBar = s > 1 && p.HomeCamp;
        // 3: the player's card, the task button and the goals popup.
        if (s > 3)
        {
            r.UserInfo = p.HomeCamp;
            if (p.ChallengeArea && s < 32) r.TaskButton = r.GoalsPopup = false;
            else
            {
                r.TaskButton = s >= 32 && !p.HomeArea && !p.AllGoalsDone && !p.EventArea;
                r.GoalsPopup = p.ChallengeArea;
            }
        }
        // 4: the task tip comes back later, outside challenges.
        if (s > 16) r.TaskArrowTip = p.ShowTaskArrowTip && !p.ChallengeArea;
        // 5: currencies, settings, locks, mail, the illustrations book and the shop.
        if (s > 19)
        {
            r.CurrencyBars = r.ScrollLock = r.IllustrationsBook = true;
            r.Settings = p.HomeCamp || p.EventArea;
            r.ObjectScrollLock = p.HomeArea || p.EventArea;
            r.Email = p.HomeArea;
            r.Shop = p.HomeArea || p.EventArea || p.Zone == 6;
        }
        // 6: the feature buttons.
        if (s > 21)
        {
            r.Storage = r.Clean = r.WorldMap = true;
            r.Friend = r.Welfare = r.HouseWork = p.HomeArea;
            r.NovicePack = p.HomeArea;
            r.FirstCharge = p.HomeCamp;
            r.Passes = null;
        }
        else r.Passes = false;      // the novice pack keeps its state (null)
        // 7: the victory chests.
        r.VictoryChests = s > 29 && !p.EventArea;
        // 8: the daily tasks, once unlocked, in the home camp.
        r.DailyTask = p.HomeCamp && p.DailyTaskUnlocked;
        // 9: the creature book and the union, at home once the camp has some power.
        r.UnionFlag = unionFlagBefore;
        if (p.HomeArea && (p.Power > GuideManager.RavoviduTipPower || p.RavoviduTipShown))
        {
            r.CreatureBook = null;
            if (p.FogDGone && p.HomeCamp) r.UnionFlag = true;
            r.Union = r.UnionFlag;
        }
        else r.CreatureBook = false;
        // 11: the banknotes belong to event areas.
        r.Banknote = p.EventArea;
        return r;
    }

    /// <summary>The facts of the HUD's place now.</summary>
    public static GuideRevealPlace PlaceNow(InLevel_UIEventHandler hud) => new(
        (int)GuideManager.Instance.CurrentGuideStep, GuidePlace.InHomeCamp(), GuidePlace.InHomeArea(), GuidePlace.InEventArea(),
        GuidePlace.InChallengeArea(), hud.isShowTaskArrowTip, Game.CurrentLevel?.Data.HasAllGoalsCompleted_InLevel ?? false,
        Game.CurrentLevel?.Data.CurrentZone ?? 0, GuideRavoviduPower.CurrentPower(),
        GuideManager.Instance.DailyTaskTipGuide || GuideManager.old_IsUnlockDailyTask, GuideManager.Instance.RavoviduTipGuide,
        GuidePlace.FogGone(FogGroupID.D));

    /// <summary>The parts the guide's reveal hid (the HUD lives on from place to place, so they stay hidden until shown).</summary>
    private static readonly HashSet<global::Korvane.Engine.SceneNode> hiddenByReveal = new();
    private static bool restoring;

    /// <summary>
    /// Shows and hides the HUD's parts for the current step. Only while the opening guide runs: a finished guide
    /// leaves every part to its own rule, except that what the guide itself hid comes back where the finished
    /// guide's reveal would show it (a guide that ends in a level has hidden the camp's friends button there). The
    /// banknote bar has no rule but this one, so it follows the place at every step, the guide over or not: a start
    /// after the guide shows it in event areas only, as the guide's own run left it.
    /// </summary>
    public static void Apply(InLevel_UIEventHandler hud)
    {
        var guide = GuideManager.Instance;
        if (guide.CurrentGuideStep == GuideStep.StepNone)
        {
            if (hud.Obj_Bar_Banknote?.Node is { IsDestroyed: false } banknotes)
            {
                bool shown = GuidePlace.InEventArea();
                hiddenByReveal.Remove(banknotes);
                if (banknotes.ActiveSelf != shown) banknotes.SetActive(shown);
            }
            if (hiddenByReveal.Count == 0) return;
            restoring = true;
            try { Show(hud, For(PlaceNow(hud), guide.HasUnionTipsGuide)); }
            finally { restoring = false; }
            hiddenByReveal.RemoveWhere(static n => n.IsDestroyed);
            return;
        }
        var r = For(PlaceNow(hud), guide.HasUnionTipsGuide);
        guide.HasUnionTipsGuide = r.UnionFlag;
        Show(hud, r);
    }

    private static void Show(InLevel_UIEventHandler hud, GuideHudReveal r)
    {
        Set(hud.Obj_TaskButtonArrowTip, r.TaskArrowTip);
        Set(hud.Obj_Bar_Magic?.Node, r.MagicBar);
        Set(hud.UserInfo_Obj, r.UserInfo);
        Set(hud.Obj_TaskButton, r.TaskButton);
        Set(hud.Obj_Bar_Coins?.Node, r.CurrencyBars);
        Set(hud.Obj_Bar_Stone?.Node, r.CurrencyBars);
        Set(hud.Obj_Bar_Premium?.Node, r.CurrencyBars);
        Set(hud.Obj_SettingButton, r.Settings);
        Set(hud.ScrollLockButton, r.ScrollLock);
        Set(hud.ObjectScrollLockButton, r.ObjectScrollLock);
        Set(hud.emailButton, r.Email);
        Set(hud.Obj_IllustratedButton, r.IllustrationsBook && HudFeatures.IllustrationsBook);
        // The shop's own UI mask shows it at the shop step, whatever the reveal says.
        if (!(GuideMask.UiMaskOver is { } over && ReferenceEquals(over, hud.UberShopButton_Obj))) Set(hud.UberShopButton_Obj, r.Shop);
        // The storage box holds the settings and the locks: hidden, its empty frame would stand there as a blank button.
        Set(hud.StorageBox_Bg?.Node.Parent, r.Storage);
        Set(hud.obj_CleanButton, r.Clean);
        Set(hud.friendButton, r.Friend);
        Set(hud.welFlakeButton, r.Welfare);
        Set(hud.FirstChargeButton, r.FirstCharge);
        Set(hud.worldMapButton, r.WorldMap);
        if (r.Passes == false) { Set(hud.SmallPassButton, false); Set(hud.BigPassButton, false); }
        Set(hud.Obj_DailyTaskButton, r.DailyTask);
        if (r.CreatureBook == false) Set(hud.Obj_RavoviduBookButton, false);
        else if (!restoring) hud.RefreshRavoviduBookButton();
        Set(hud.Obj_Bar_Banknote?.Node, r.Banknote);
    }

    private static void Set(global::Korvane.Engine.SceneNode? node, bool on)
    {
        if (node is not { IsDestroyed: false } n) return;
        if (restoring)
        {
            // Only what the reveal hid, and only to show it.
            if (on && hiddenByReveal.Remove(n) && !n.ActiveSelf) n.SetActive(true);
            return;
        }
        if (on) hiddenByReveal.Remove(n);
        else if (n.ActiveSelf) hiddenByReveal.Add(n);
        if (n.ActiveSelf != on) n.SetActive(on);
    }

    internal static void ResetForTests() => hiddenByReveal.Clear();
}
