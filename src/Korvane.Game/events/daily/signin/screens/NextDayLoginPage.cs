/*
 * Runs the next-day reward page on top of Component_Vitr_NextDayLogin, which holds the creature
 * progress, the waiting time and the claim itself, while LevelData names the rewards. Build makes
 * the nodes, and Open sets the claim time, fills the page through SetUpInfo and resets the timers.
 * From then on Update polls twice a second to refresh the clock, mask and lock. The claim button
 * accepts taps even when locked: ClaimRewards then shows a floating hint, which Update moves and
 * removes again.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>
/// The next-day reward's page: the two rewards, a step for each creature the target asks for, the clock to the
/// claim, and the claim button (locked, with a hint, until both the creatures and the waiting days are there).
/// </summary>
public sealed class NextDayLoginPage : WelfarePage
{
    /// <summary>
    /// Number of step sprites that Build makes, and so the upper limit SetUpInfo puts on the
    /// target.
    /// </summary>
    public const int MaxSteps = 10;
    public UiLabel? TimeLabel, Reward1CountLabel, Reward2CountLabel, Reward1Name, Reward2Name, describeLabel, floatLabel;
    public Component_Vitr_DrawnObjectIcon? Reward1, Reward2;
    public SceneNode? lockIcon, ClockIcon, OkayButtonMask;
    public readonly List<UiSprite> _listItemCount = new();
    /// <summary>
    /// Seconds until the next clock refresh. Setting it to 0 makes the next Update refresh at once,
    /// as Open and ShowFlaotLabel do.
    /// </summary>
    private float secondTimer;
    /// <summary>
    /// The seconds now written on the clock. Open puts it back to -1, so a value left from the last
    /// showing does not suppress the first write.
    /// </summary>
    private long shownSeconds = -1;

    public override void Open()
    {
        // The value is discarded, so the line counts only for what the getter does when read; it
        // comes ahead of SetUpClaimTime and the fill.
        _ = Component_Vitr_NextDayLogin.NextDayClaim;
        Component_Vitr_NextDayLogin.SetUpClaimTime();
        SetUpInfo();
        secondTimer = 0;
        shownSeconds = -1;
        // Clears a hint that was cut short when the page closed; otherwise its label could
        // reappear with the description still hidden.
        hintLeft = 0;
        P.SetActive(floatLabel?.Node, false);
        P.SetActive(describeLabel?.Node, true);
    }

    public void SetUpInfo()
    {
        string r1 = LevelData.k_nextDayLoginReward1, r2 = LevelData.k_nextDayLoginReward2;
        if (Reward1CountLabel is not null) Reward1CountLabel.Text = "x" + LevelData.k_nextDayLoginReward1Count.ToString(CultureInfo.InvariantCulture);
        if (Reward2CountLabel is not null) Reward2CountLabel.Text = "x" + LevelData.k_nextDayLoginReward2Count.ToString(CultureInfo.InvariantCulture);
        if (Reward1 is not null && r1.Length > 0) SignInPages.ShowIcon(Reward1, r1);
        if (Reward2 is not null && r2.Length > 0) SignInPages.ShowIcon(Reward2, r2);
        if (Reward1Name is not null) Reward1Name.Text = SignInPages.NameOf(r1);
        if (Reward2Name is not null) Reward2Name.Text = SignInPages.NameOf(r2);
        bool complete = Component_Vitr_NextDayLogin.NextDayComplete;
        // The target is capped at ten because no more sprites exist to show it.
        int creatures = Component_Vitr_NextDayLogin.CreatureCount(), target = Math.Min(MaxSteps, LevelData.k_nextTargetCount);
        for (int i = 0; i < _listItemCount.Count; i++)
        {
            _listItemCount[i].Node.SetActive(i < target);
            // Completion lights all the shown steps whatever the present count. Otherwise, with a
            // target of 5 and 2 creatures, steps 0 and 1 are white, 2 to 4 are dimmed and the rest
            // are hidden.
            _listItemCount[i].Color = complete || i < creatures ? Color.White : new Color(0.55f, 0.6f, 0.7f, 0.6f);
        }
        // The missing count is used twice: ForCount picks the wording by it, then Term writes it
        // into the {0} of that wording.
        if (describeLabel is not null)
            describeLabel.Text = complete
                ? SignInPages.Term("Dialogs/LandMark_Repair_Building_Tips_3", 0)
                : SignInPages.Term(ScriptLocalization.ForCount("Dialogs/Second_Day_Ver43_Tips_1", Component_Vitr_NextDayLogin.CreaturesMissing), Component_Vitr_NextDayLogin.CreaturesMissing);
        P.SetActive(lockIcon, !Component_Vitr_NextDayLogin.NextDayClaim);
    }

    /// <summary>
    /// Two gates: a locked reward only brings up the hint, and a claim the component refuses ends
    /// without sound or close. The close callback comes last, when the claim is done and the pip
    /// has been updated.
    /// </summary>
    public void ClaimRewards()
    {
        if (!Component_Vitr_NextDayLogin.NextDayClaim) { ShowFlaotLabel(); return; }
        if (!Component_Vitr_NextDayLogin.ClaimRewards()) return;
        AudioManager.Play(SoundClipId.SFX_StarImpact);
        InLevel_UIEventHandler.Current?.WelflakeIconGreenPip();
        CloseCallBack?.Invoke();
    }

    /// <summary>The locked button's hint: raise the creatures first, or wait for the clock.</summary>
    /// <summary>A reward's tap: its detail card with its count.</summary>
    public void ShowInfoForBonusItem1() => ShowInfo(LevelData.k_nextDayLoginReward1, LevelData.k_nextDayLoginReward1Count);
    public void ShowInfoForBonusItem2() => ShowInfo(LevelData.k_nextDayLoginReward2, LevelData.k_nextDayLoginReward2Count);

    private static void ShowInfo(string name, int count)
    {
        // Currencies and unnamed rewards have no detail card, so their tap does nothing.
        if (name.Length == 0 || GeneralRewardPopup.IsCurrencyIcon(name)) return;
        Game.ShowInfoForBonusItem(name, count, (int)ActivityType.NextDay, false);
    }

    public void ShowFlaotLabel()
    {
        if (floatLabel is null) return;
        floatLabel.Text = Component_Vitr_NextDayLogin.NextDayComplete
            ? SignInPages.Term("Dialogs/Return_Reward_Tips_6")
            : SignInPages.Term("Dialogs/Cure_The_Dry_Land_First");
        floatLabel.Node.SetActive(true);
        // Back to the starting height, so a second tap during the rise starts the hint over. At 40
        // units a second for 2 seconds it climbs from -160 to about -80, across the description at
        // -130.
        floatLabel.Node.LocalPosition = new Vector3(0, -160, 0);
        // the hint rises through the description's line: the description steps aside while it shows
        P.SetActive(describeLabel?.Node, false);
        secondTimer = 0;
        hintLeft = 2f;
    }

    /// <summary>
    /// Seconds the hint still has to show; 0 or less means none is running.
    /// </summary>
    private float hintLeft;

    protected override void Update()
    {
        if (hintLeft > 0)
        {
            hintLeft -= Time.DeltaTime;
            if (floatLabel is not null) floatLabel.Node.LocalPosition += new Vector3(0, 40 * Time.DeltaTime, 0);
            // Sits inside the running check, so the labels are swapped back once, on the frame the
            // time runs out.
            if (hintLeft <= 0) { P.SetActive(floatLabel?.Node, false); P.SetActive(describeLabel?.Node, true); }
        }
        secondTimer -= Time.DeltaTime;
        if (secondTimer > 0) return;
        secondTimer = 0.5f;
        // The cast drops the fraction: 59.9 seconds left show as 59, and the clock icon disappears
        // during the last part-second.
        long seconds = (long)Component_Vitr_NextDayLogin.SecondsLeft();
        if (seconds != shownSeconds && TimeLabel is not null)
        {
            shownSeconds = seconds;
            TimeLabel.Text = SeasonPassHudRules.FormatTime(TimeSpan.FromSeconds(seconds));
        }
        // Read again at each refresh, so the mask and lock go away within half a second of the
        // reward becoming claimable, without the page being reopened.
        bool claim = Component_Vitr_NextDayLogin.NextDayClaim;
        P.SetActive(OkayButtonMask, !claim);
        P.SetActive(lockIcon, !claim);
        P.SetActive(ClockIcon, seconds > 0);
    }

    public static WelfarePage Build(SceneNode parent)
    {
        var n = new SceneNode("NextDayLoginPage", parent);
        var page = n.AddComponent<NextDayLoginPage>();
        float top = SignInPages.H / 2f;
        var title = D.Label(n, "Title", 46, D.Ink, new Vector3(0, top - 60, 0), SignInPages.W - 100, 70);
        Localization_TextObjectToggler.Attach(title, "Script/NextDay_Title");
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -240 : 240;
            var back = D.Sprite(n, "Panel_Blue", new Vector3(x, 150, 0), 320, 300, SpriteType.Sliced, 3);
            back.Node.Name = "Reward" + (i + 1) + "Back";
            back.Node.AddComponent<UiCollider>();
            back.Node.AddComponent<UiButton>().OnClick.Add(i == 0 ? page.ShowInfoForBonusItem1 : page.ShowInfoForBonusItem2);
            var icon = P.IconHolder(n, "Reward" + (i + 1), new Vector3(x, 170, 0), 180, 6);
            var count = P.CountLabel(n, "Reward" + (i + 1) + "CountLabel", 36, new Vector3(x + 100, 70, 0), 100, 50, 8);
            var name = D.Label(n, "Reward" + (i + 1) + "Name", 28, Color.White, new Vector3(x, 30, 0), 300, 40);
            name.Depth = 7;
            if (i == 0) { page.Reward1 = icon; page.Reward1CountLabel = count; page.Reward1Name = name; }
            else { page.Reward2 = icon; page.Reward2CountLabel = count; page.Reward2Name = name; }
        }
        var steps = new SceneNode("Steps", n) { LocalPosition = new Vector3(0, -60, 0) };
        for (int i = 0; i < MaxSteps; i++)
        {
            // Centres ten steps 80 apart, from x = -360 to 360. A smaller target hides steps from
            // the right end, so those shown keep their places and start at the left.
            var s = D.Sprite(steps, "Icon_Bolt", new Vector3((i - (MaxSteps - 1) / 2f) * 80, 0, 0), 64, 64, SpriteType.Simple, 5);
            s.Node.Name = "Step" + (i + 1);
            page._listItemCount.Add(s);
        }
        page.describeLabel = D.Label(n, "Describe", 32, D.Ink, new Vector3(0, -130, 0), 1000, 50);
        page.ClockIcon = D.Sprite(n, "Icon_Clock", new Vector3(-150, -210, 0), 60, 60, SpriteType.Simple, 5).Node;
        page.TimeLabel = D.Label(n, "TimeLabel", 40, D.Ink, new Vector3(20, -210, 0), 300, 60);
        var claim = D.Button(n, "ClaimButton", "Button_Green", new Vector3(0, -320, 0), 420, 110, out var caption);
        Localization_TextObjectToggler.Attach(caption, "Dialogs/Messaging_Claim");
        claim.OnClick.Add(page.ClaimRewards);
        // The mask gets a sprite but no collider or button here, so taps go on to the claim button
        // and a locked reward can still explain itself.
        var mask = D.Sprite(claim.Node, "Button_Blue", Vector3.Zero, 420, 110, SpriteType.Sliced, 6);
        mask.Color = new Color(0.3f, 0.3f, 0.3f, 0.55f);
        mask.Node.Name = "OkayButtonMask";
        page.OkayButtonMask = mask.Node;
        page.lockIcon = D.Sprite(claim.Node, "Icon_Lock", new Vector3(-170, 0, 0), 60, 60, SpriteType.Simple, 8).Node;
        page.floatLabel = D.Label(n, "FloatLabel", 32, new Color(0.9f, 0.3f, 0.2f, 1), new Vector3(0, -160, 0), 900, 50);
        page.floatLabel.Depth = 12;
        page.floatLabel.Node.SetActive(false);
        return page;
    }
}
