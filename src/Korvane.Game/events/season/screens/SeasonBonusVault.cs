/*
 * Runs the bonus vault panel of the season pass, the card for a single bonus reward, and the popup
 * data for a tapped reward. Each Build makes a node tree, fills the component's fields and wires
 * the clicks; SetBonusVault then hands over the screen and the reward list. RefreshBonusVault asks
 * SeasonManager again for quest progress, gold pass and vault content, and redraws from the
 * answers. A claim first copies the vault's content, then sends the vault off, opens the claim
 * popup and later draws the copied rewards in it. Taps on a vault slot and on the card both go
 * through SeasonRewardInfo.For, and a null from it means no popup.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The bonus vault at the end of the season pass: what each bonus reward put into it, the texts for where the player
/// stands, the full mark, the gold pass lock (it opens the gold pass offer) and the claim that sends the vault's
/// chest to the camp. Once every bonus quest is done and the vault is emptied, a thank-you replaces it.
/// </summary>
public sealed class Component_Kesh_ModalSeasonPassBonusVault : Component
{
    public const string ChestIcon = "BonusVault_Chest";
    /// <summary>
    /// CreateIconsDelay runs from the claim to CreateIcons, and IconFadeDelay from there to the
    /// fade. The icons therefore begin to show 1 + 1.5 = 2.5 after the claim and are solid at 3.
    /// </summary>
    public const float CreateIconsDelay = 1f, IconFadeDelay = 1.5f, IconFadeDuration = 0.5f;

    public List<SeasonBonusQuestRewardData> bonusRewards = new();
    /// <summary>
    /// The copy taken at the last claim, which CreateIcons and the popup's title count from. The
    /// panel's own slots read the live content from SeasonManager instead.
    /// </summary>
    public List<int> bonusVaultContent = new();
    public ModalSeasonPass? modalSeasonPassReference;

    public SceneNode? VaultContainer, ClaimedContainer, GoldPassContainer, FullIndicator, InfoBox, ClaimButton, Content;
    public UiLabel? InfoText, GoldPassInfoText, BottomInfoText, Title;
    /// <summary>
    /// Slot i of rewardIcons, slot i of rewardCountTexts and entry i of bonusRewards belong
    /// together. Build makes both arrays the same length, while the reward list may be shorter or
    /// longer.
    /// </summary>
    public SeasonRewardIcon[] rewardIcons = [];
    public UiLabel[] rewardCountTexts = [];

    /// <summary>What the panel says: the info box's term (none hides it, and then the gold pass line may show) and the bottom line's.</summary>
    public readonly record struct VaultTexts(string? Info, bool GoldPassInfo, string? Bottom);

    /// <summary>
    /// Info and GoldPassInfo exclude each other, because their boxes sit at the same place in the
    /// panel. The gold pass line shows in one case: gold owned, all quests done, bonus quests still
    /// open. Without gold, finishing the bonus quests moves desc4 from the info box to the bottom
    /// line and puts the congratulation in its place.
    /// </summary>
    public static VaultTexts TextsFor(bool gold, bool allQuests, bool allBonus)
    {
        const string desc1 = "Script/Bonus_Vault/Desc_1", desc2 = "Script/Bonus_Vault/Desc_2", desc4 = "Script/Bonus_Vault/Desc_4", congrats = "Script/Bonus_Vault/Congrats";
        if (!allQuests) return new(desc1, false, desc2);
        if (gold) return allBonus ? new(congrats, false, desc2) : new(null, true, null);
        return allBonus ? new(congrats, false, desc4) : new(desc4, false, desc2);
    }

    /// <summary>How many times a reward sits in the vault, counted by the reward's own id.</summary>
    public static int CountOf(List<int>? content, int rewardId)
    {
        // No content counts as an empty vault. Duplicates are meaningful: content 3, 5, 3 gives 2
        // for id 3 and 0 for id 4.
        if (content is null) return 0;
        int n = 0;
        foreach (var id in content) if (id == rewardId) n++;
        return n;
    }

    /// <summary>The vault is full once the last bonus quest's reward went in.</summary>
    public static bool IsFull(int completedBonusQuests) => completedBonusQuests >= SeasonSaveData.MaxBonusQuests;

    /// <summary>
    /// The list is kept by reference, not copied, so later changes to it by the caller show up at
    /// the next refresh. A null list becomes an empty one, which hides all the slots.
    /// </summary>
    public void SetBonusVault(ModalSeasonPass screen, List<SeasonBonusQuestRewardData>? rewards)
    {
        modalSeasonPassReference = screen;
        bonusRewards = rewards ?? new();
        RefreshBonusVault();
    }

    /// <summary>
    /// The order matters: UpdateTexts switches the info box and bottom line on, and
    /// UpdateFullIndicator may switch them off again for the claim button. Run the other way round,
    /// the bottom line would lie over the button.
    /// </summary>
    public void RefreshBonusVault()
    {
        UpdateTexts();
        UpdateGoldPassContainer();
        UpdateFullIndicator();
        UpdateBonusVaultContent();
        // Content still held keeps the vault on screen even after the last bonus quest, so that it
        // can be claimed. Only all quests done together with an empty vault leads to the
        // thank-you.
        bool held = SeasonManager.GetBonusVaultContent() is { Count: > 0 };
        if (!SeasonManager.DidCompleteAllBonusQuests() || held)
        {
            // UpdateFullIndicator goes by the completed count and does not look at the content, so
            // a button it switched on is taken back here when there is nothing to claim.
            if (!held) ClaimButton?.SetActive(false);
            ClaimedContainer?.SetActive(false);
            VaultContainer?.SetActive(true);
        }
        else
        {
            VaultContainer?.SetActive(false);
            ClaimedContainer?.SetActive(true);
        }
    }

    /// <summary>
    /// Sets both visibility and text, since the labels are reused from one state to the next. A
    /// null term hides its label and also clears the old text.
    /// </summary>
    public void UpdateTexts()
    {
        var t = TextsFor(SeasonManager.HasGoldPass(), SeasonManager.DidCompleteAllQuests(), SeasonManager.DidCompleteAllBonusQuests());
        InfoBox?.SetActive(t.Info is not null);
        if (InfoText is not null) InfoText.Text = t.Info is null ? "" : ScriptLocalization.GetOrTerm(t.Info);
        GoldPassInfoText?.Node.SetActive(t.GoldPassInfo);
        if (GoldPassInfoText is not null) GoldPassInfoText.Text = ScriptLocalization.GetOrTerm("Script/Bonus_Vault/Desc_2");
        BottomInfoText?.Node.SetActive(t.Bottom is not null);
        if (BottomInfoText is not null) BottomInfoText.Text = t.Bottom is null ? "" : ScriptLocalization.GetOrTerm(t.Bottom);
        // The panel's title counts completed bonus quests, whereas the claim popup's title counts
        // the entries really held in the vault.
        if (Title is not null) Title.Text = VaultTitle(SeasonManager.GetCompletedBonusQuestCount());
    }

    /// <summary>"Bonus vault 7/20": the vault's name with how many of its rewards it holds.</summary>
    public static string VaultTitle(int held) =>
        ScriptLocalization.GetOrTerm("Script/Season/UI/Vault").Replace("{0}", held.ToString(CultureInfo.InvariantCulture)
            + "/" + SeasonSaveData.MaxBonusQuests.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// The lock depends on the gold pass alone, so it stays up over a full vault until the pass is
    /// owned.
    /// </summary>
    public void UpdateGoldPassContainer() => GoldPassContainer?.SetActive(!SeasonManager.HasGoldPass());

    /// <summary>
    /// The claim button is switched off first, because it may still be on from an earlier refresh.
    /// It comes back only when the vault is full and the gold pass is owned; a full vault without
    /// the pass shows just the full mark.
    /// </summary>
    public void UpdateFullIndicator()
    {
        ClaimButton?.SetActive(false);
        bool full = IsFull(SeasonManager.GetCompletedBonusQuestCount());
        FullIndicator?.SetActive(full);
        if (full && SeasonManager.HasGoldPass()) ActivateClaimButton();
    }

    /// <summary>
    /// The button shares its position with the bottom line, so that line has to go when the button
    /// appears. The info box is hidden too, even if UpdateTexts has just put the congratulation in
    /// it.
    /// </summary>
    public void ActivateClaimButton()
    {
        InfoBox?.SetActive(false);
        BottomInfoText?.Node.SetActive(false);
        ClaimButton?.SetActive(true);
    }

    /// <summary>
    /// Walks the slots, not the rewards: with 5 slots and 3 rewards, slots 3 and 4 are hidden, and
    /// rewards beyond the last slot are not drawn here.
    /// </summary>
    public void UpdateBonusVaultContent()
    {
        var content = SeasonManager.GetBonusVaultContent();
        bool allQuests = SeasonManager.DidCompleteAllQuests();
        for (int i = 0; i < rewardIcons.Length; i++)
        {
            var reward = i < bonusRewards.Count ? bonusRewards[i] : null;
            rewardIcons[i].Node?.SetActive(reward is not null);
            if (i < rewardCountTexts.Length) rewardCountTexts[i].Node.SetActive(reward is not null);
            if (reward is null) continue;
            // The picture comes from the inner Reward's id, but the count below uses the bonus
            // entry's own Id, which is what the vault content lists. The two must not be swapped.
            rewardIcons[i].Show(reward.Reward?.Id, reward.Reward?.Type ?? SeasonQuestRewardType.CampObject, 1f);
            int n = CountOf(content, reward.Id);
            if (i < rewardCountTexts.Length) rewardCountTexts[i].Text = n > 0 ? "x" + n.ToString(CultureInfo.InvariantCulture) : "";
            // A reward in the vault is solid. One that is missing is dimmed to half only once all
            // regular quests are done; before that its alpha is left as Show set it.
            if (n > 0) SetBonusVaultContentIconAlpha(i, 1f);
            else if (allQuests) SetBonusVaultContentIconAlpha(i, 0.5f);
        }
    }

    /// <summary>
    /// An index outside the slots is ignored.
    /// </summary>
    public void SetBonusVaultContentIconAlpha(int iconIndex, float alpha)
    {
        if (iconIndex >= 0 && iconIndex < rewardIcons.Length) rewardIcons[iconIndex].SetAlpha(alpha);
    }

    /// <summary>
    /// The pass screen is asked to hide before the offer is pushed, so the offer comes up after it
    /// instead of on top of it.
    /// </summary>
    public void OnGoldLockClicked()
    {
        modalSeasonPassReference?.HideAsClosed();
        VxAnalyticsHelper.SendUIEvent("SeasonPass", "GoldRewardLock");
        PopupManager.Instance?.ShowPopup(ModalSeasonPurchase.Template, PopupAdditionMode.STACK);
    }

    /// <summary>
    /// The index is checked against the rewards, not the slots, and an entry without a Reward does
    /// nothing at all. A type that For answers with null, such as a boost, plays the sound but
    /// opens no popup.
    /// </summary>
    public void OnRewardClicked(int rewardIndex)
    {
        if (rewardIndex < 0 || rewardIndex >= bonusRewards.Count || bonusRewards[rewardIndex].Reward is not { } reward) return;
        AudioManager.Play(SoundClipId.SFX_WheelCollectNormalReward);
        if (SeasonRewardInfo.For(reward, isGold: true) is { } d) PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);
    }

    public void OnBonusVaultClaimClicked()
    {
        VxAnalyticsHelper.SendUIEvent("SeasonPass", "ClaimSeasonBonusVault");
        // Copied before the vault is sent, as sending may empty the live list. The title and the
        // icons drawn later both need what was held at the moment of the click.
        bonusVaultContent = SeasonManager.GetBonusVaultContent() is { } c ? new List<int>(c) : new List<int>();
        SeasonManager.TryToSendSeasonBonusVaultToGarden(SeasonManager.GetActiveSeasonId(), true);
        Component_Kesh_SeasonPassHUD.Instance?.RefreshState();
        AudioManager.Play(SoundClipId.SFX_Zari_TapGiveButton);
        // The template has to be registered before ShowPopup can ask for this popup.
        ModalSeasonCampObjectClaimed.RegisterTemplate();
        // The popup is titled with the vault it empties, as full as it was claimed.
        string title = VaultTitle(bonusVaultContent.Count);
        PopupManager.Instance?.ShowPopup(new CampObjectClaimedDefinition(title, "", Color.White, "", ScriptLocalization.GetOrTerm("Script/Season/Reward/Claimobject"), 1, ChestIcon, false),
            PopupAdditionMode.STACK);
        // The vault form and the icons are set up only if the popup handed back really is the
        // claim popup; with another one, or none, the claim itself still stands.
        if (PopupManager.Instance?.GetPopup()?.Popup is ModalSeasonCampObjectClaimed popup)
        {
            popup.ShowBonusVaultForm();
            // The delayed call runs on unscaled time, so a changed game time scale does not hold
            // it up. The popup may be closed in the meantime, which CreateIcons checks for itself.
            Tweens.DelayedCall(CreateIconsDelay, () => CreateIcons(popup), unscaled: true);
        }
        // The screen behind the popup reloads its data last, after the vault has been sent.
        modalSeasonPassReference?.SetupData();
    }

    /// <summary>The claimed vault's rewards appear under its chest in the claim popup, each with its count, fading in.</summary>
    public void CreateIcons(ModalSeasonCampObjectClaimed popup)
    {
        // This runs late, from the delayed call, so the popup may already be destroyed or have no
        // container.
        if (popup.IsDestroyed || popup.VaultContentContainer is not { } container) return;
        // Clears what an earlier call left. Going from the end keeps the remaining indexes right
        // if a child leaves the container as it is destroyed.
        for (int i = container.ChildCount - 1; i >= 0; i--) SceneNode.Destroy(container.GetChild(i));
        // The kinds held are counted before anything is placed, because the row can only be
        // centred once its length is known.
        int shown = 0;
        for (int i = 0; i < bonusRewards.Count; i++) if (CountOf(bonusVaultContent, bonusRewards[i].Id) > 0) shown++;
        int at = 0;
        for (int i = 0; i < bonusRewards.Count; i++)
        {
            int n = CountOf(bonusVaultContent, bonusRewards[i].Id);
            if (n <= 0) continue;
            // The position uses at, the running number among the shown rewards, not i, so skipped
            // rewards leave no gap. Three shown stand at -120, 0 and 120, two at -60 and 60.
            var item = new SceneNode("VaultItem" + i.ToString(CultureInfo.InvariantCulture), container) { LocalPosition = new Vector3((at - (shown - 1) / 2f) * 120, 0, 0) };
            at++;
            var icon = SeasonRewardIcon.Build(item, new Vector3(0, 10, 0), 100, 6);
            icon.Show(bonusRewards[i].Reward?.Id, bonusRewards[i].Reward?.Type ?? SeasonQuestRewardType.CampObject, 1f);
            var label = D.Label(item, "Count", 30, Color.White, new Vector3(30, -40, 0), 90, 40);
            label.Effect = LabelEffect.Outline; label.EffectColor = Color.FromHex("6a3c00"); label.Depth = 8;
            label.Text = "x" + n.ToString(CultureInfo.InvariantCulture);
            // Everything starts invisible, since the fades below only begin after IconFadeDelay
            // and the items would otherwise be seen at full strength until then.
            icon.SetAlpha(0);
            label.Alpha = 0;
            Tweens.Fade(label, 1f, IconFadeDuration).SetDelay(IconFadeDelay).SetUnscaled();
            // An icon may have a Picture, a Host or both, so each one present gets its own fade
            // with the same timing as the count label.
            if (icon.Picture is { } picture) Tweens.Fade(picture, 1f, IconFadeDuration).SetDelay(IconFadeDelay).SetUnscaled();
            if (icon.Host is { } host) Tweens.Fade(host, 1f, IconFadeDuration).SetDelay(IconFadeDelay).SetUnscaled();
        }
    }

    // ------------------------------------------------------------ template

    internal static Component_Kesh_ModalSeasonPassBonusVault Build(SceneNode parent, Vector3 at, int w, int h, int holders)
    {
        var n = new SceneNode("BonusVault", parent) { LocalPosition = at };
        var v = n.AddComponent<Component_Kesh_ModalSeasonPassBonusVault>();
        var content = new SceneNode("Content", n);
        v.Content = content;
        var vault = new SceneNode("VaultContainer", content);
        v.VaultContainer = vault;
        var back = D.Sprite(vault, "Panel_Blue", Vector3.Zero, w, h, SpriteType.Sliced, 1);
        back.Color = new Color(0.75f, 0.62f, 0.95f, 1f);
        v.Title = D.Label(vault, "Title", 44, Color.White, new Vector3(0, h / 2f - 50, 0), w - 200, 64);
        v.Title.Effect = LabelEffect.Outline; v.Title.EffectColor = Color.FromHex("3a1e6a"); v.Title.Depth = 4;
        D.Sprite(vault, "Icon_Offer", new Vector3(-w / 2f + 110, h / 2f - 70, 0), 120, 120, SpriteType.Simple, 3);
        var full = new SceneNode("FullIndicator", vault) { LocalPosition = new Vector3(w / 2f - 120, h / 2f - 55, 0) };
        D.Sprite(full, "Button_Red", Vector3.Zero, 170, 60, SpriteType.Sliced, 4);
        var fullText = D.Label(full, "Text", 32, Color.White, new Vector3(0, 3, 0), 160, 50);
        fullText.Depth = 5;
        fullText.Text = ScriptLocalization.GetOrTerm("Script/Bonus_Vault/Full");
        v.FullIndicator = full;
        var icons = new SeasonRewardIcon[holders];
        var counts = new UiLabel[holders];
        int perRow = Math.Min(holders, 8);
        // Slots are at most 150 apart and move closer when the panel is narrow. For w = 1200, 8
        // holders give 1080 / 8 = 135, while 5 would give 216 and are held to 150, with centres
        // from -300 to 300. The cast makes it a float division, so 0 holders do not throw.
        float step = Math.Min(150, (w - 120) / (float)perRow);
        for (int i = 0; i < holders; i++)
        {
            var cell = new Vector3((i - (perRow - 1) / 2f) * step, 70, 0);
            D.Sprite(vault, "Panel", cell, (int)step - 14, 130, SpriteType.Sliced, 2).Color = new Color(1f, 0.97f, 0.9f, 1f);
            icons[i] = SeasonRewardIcon.Build(vault, cell + new Vector3(0, 8, 0), 96, 4);
            counts[i] = D.Label(vault, "Count" + i.ToString(CultureInfo.InvariantCulture), 30, Color.White, cell + new Vector3(28, -44, 0), 90, 40);
            counts[i].Effect = LabelEffect.Outline; counts[i].EffectColor = Color.FromHex("3a1e6a"); counts[i].Depth = 6;
            // A for loop has one i shared by all its lambdas, so without this copy each button
            // would pass the value i has after the loop, and OnRewardClicked would get the wrong
            // index.
            int index = i;
            var hit = new SceneNode("RewardButton" + i.ToString(CultureInfo.InvariantCulture), vault) { LocalPosition = cell };
            // An invisible widget of the cell's size takes the tap, so the whole cell responds and
            // not just the icon.
            var area = hit.AddComponent<UiWidget>();
            area.Width = (int)step - 14; area.Height = 130; area.Depth = 7;
            hit.AddComponent<UiCollider>();
            hit.AddComponent<UiButton>().OnClick.Add(() => v.OnRewardClicked(index));
        }
        v.rewardIcons = icons;
        v.rewardCountTexts = counts;
        var info = new SceneNode("InfoBox", vault) { LocalPosition = new Vector3(0, -60, 0) };
        D.Sprite(info, "Panel", Vector3.Zero, w - 160, 80, SpriteType.Sliced, 2).Color = new Color(1f, 1f, 1f, 0.85f);
        v.InfoText = D.Label(info, "Text", 30, D.Ink, Vector3.Zero, w - 200, 74);
        v.InfoText.Depth = 4;
        v.InfoBox = info;
        // Placed exactly where the info box is, which works because TextsFor never asks for both.
        v.GoldPassInfoText = D.Label(vault, "GoldPassInfo", 30, Color.White, new Vector3(0, -60, 0), w - 200, 74);
        v.BottomInfoText = D.Label(vault, "BottomInfo", 28, Color.White, new Vector3(0, -150, 0), w - 200, 60);
        // Lies on the bottom line's place; ActivateClaimButton hides that line when it shows this
        // button.
        var claim = D.Button(vault, "ClaimButton", "Button_Green", new Vector3(0, -150, 0), 340, 100, out var claimText);
        claimText.Text = ScriptLocalization.GetOrTerm("Script/Season/UI/Claim");
        claim.OnClick.Add(v.OnBonusVaultClaimClicked);
        v.ClaimButton = claim.Node;
        var goldLock = new SceneNode("GoldPassContainer", vault) { LocalPosition = new Vector3(w / 2f - 110, -150, 0) };
        var lockButton = D.Button(goldLock, "GoldLock", "Button_Orange", Vector3.Zero, 150, 100, out var lockText);
        lockText.Text = "";
        D.Sprite(lockButton.Node, "Icon_Lock", Vector3.Zero, 70, 70, SpriteType.Simple, 6);
        lockButton.OnClick.Add(v.OnGoldLockClicked);
        v.GoldPassContainer = goldLock;
        var claimed = new SceneNode("ClaimedContainer", content);
        D.Sprite(claimed, "Panel_Blue", Vector3.Zero, w, h, SpriteType.Sliced, 1).Color = new Color(0.75f, 0.62f, 0.95f, 1f);
        D.Sprite(claimed, "Icon_Check", new Vector3(0, 60, 0), 160, 160, SpriteType.Simple, 3);
        var thanks = D.Label(claimed, "Text", 40, Color.White, new Vector3(0, -90, 0), w - 200, 100);
        thanks.Effect = LabelEffect.Outline; thanks.EffectColor = Color.FromHex("3a1e6a"); thanks.Depth = 4;
        thanks.Text = ScriptLocalization.GetOrTerm("Script/Bonus_Vault/Claimed");
        v.ClaimedContainer = claimed;
        // The thank-you starts hidden, so the vault is what shows until the first refresh decides.
        claimed.SetActive(false);
        return v;
    }
}

/// <summary>The active bonus quest's reward, shown beside the vault while bonus quests run; a tap tells what it is.</summary>
public sealed class Component_Kesh_ModalSeasonPassBonusRewardItem : Component
{
    /// <summary>
    /// The empty default keeps the field non-null until Build puts the real icon in.
    /// </summary>
    public SeasonRewardIcon iconGoldenLargeReward = new();
    public ModalSeasonPass? modalSeasonPassReference;
    public SeasonBonusQuestRewardData? seasonBonusQuestRewardData;

    public void SetBonusRewardItem(ModalSeasonPass screen, SeasonBonusQuestRewardData? reward)
    {
        modalSeasonPassReference = screen;
        RefreshBonusRewardItem(reward);
    }

    /// <summary>
    /// A null entry, or one without a Reward, hides the icon and skips Show. The entry is stored in
    /// either case, so a tap afterwards finds no reward and does nothing.
    /// </summary>
    public void RefreshBonusRewardItem(SeasonBonusQuestRewardData? reward)
    {
        seasonBonusQuestRewardData = reward;
        iconGoldenLargeReward.Node?.SetActive(reward?.Reward is not null);
        if (reward?.Reward is { } r) iconGoldenLargeReward.Show(r.Id, r.Type, 1f);
    }

    /// <summary>
    /// Uses the reward stored by the last refresh and follows the same path as a vault slot: the
    /// sound first, then a popup if For knows the type.
    /// </summary>
    public void OnRewardClicked()
    {
        if (seasonBonusQuestRewardData?.Reward is not { } reward) return;
        AudioManager.Play(SoundClipId.SFX_WheelCollectNormalReward);
        if (SeasonRewardInfo.For(reward, isGold: true) is { } d) PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);
    }

    internal static Component_Kesh_ModalSeasonPassBonusRewardItem Build(SceneNode parent, Vector3 at)
    {
        var n = new SceneNode("BonusRewardItem", parent) { LocalPosition = at };
        var item = n.AddComponent<Component_Kesh_ModalSeasonPassBonusRewardItem>();
        var back = D.Sprite(n, "Panel", Vector3.Zero, 200, 260, SpriteType.Sliced, 1);
        back.Color = Color.FromHex("ffd84a");
        D.Label(n, "Caption", 26, Color.FromHex("6a3c00"), new Vector3(0, 100, 0), 190, 44).Text = ScriptLocalization.GetOrTerm("Script/Bonus_Vault/Next");
        item.iconGoldenLargeReward = SeasonRewardIcon.Build(n, new Vector3(0, -10, 0), 150, 3);
        // Widget, collider and button sit on the card's root node with the panel's 200 by 260
        // size, so the whole card can be tapped.
        var area = n.AddComponent<UiWidget>();
        area.Width = 200; area.Height = 260; area.Depth = 5;
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(item.OnRewardClicked);
        return item;
    }
}

/// <summary>The information popup of a season reward, as the reward rows and the vault open it.</summary>
public static class SeasonRewardInfo
{
    /// <summary>
    /// Wood takes the stone term. The last arm serves Gem, but also catches any other type, so a
    /// new currency needs its own arm or it will carry the premium name.
    /// </summary>
    public static string CurrencyTitle(SeasonQuestRewardType type) => type switch
    {
        SeasonQuestRewardType.Coin => "Script/Currency_Coins_Plural",
        SeasonQuestRewardType.Wood => "Script/Currency_Stone_Plural",
        _ => "Script/Currency_Premium_Plural",
    };

    /// <summary>
    /// Any type other than the speed and compass boosts gets the storage title; BoostDescription
    /// falls back the same way, so the two have to be kept in step.
    /// </summary>
    public static string BoostTitle(SeasonQuestRewardType type) => type switch
    {
        SeasonQuestRewardType.SpeedBoost => "Script/Season/Tooltip/Speedboost",
        SeasonQuestRewardType.CompassBoost => "Script/Season/Tooltip/Compassboost",
        _ => "Script/Season/Tooltip/Doublestorage",
    };

    /// <summary>
    /// A missing or empty description gives an empty text instead of looking up an empty term;
    /// ForBoost relies on that to tell whether the reward has words of its own.
    /// </summary>
    private static string Body(SeasonQuestRewardData reward) =>
        reward.Description is { Length: > 0 } term ? ScriptLocalization.GetOrTerm(term) : "";

    /// <summary>The reward's information popup; a boost is told by the buff popup only where its levels are known (none here).</summary>
    public static SeasonRewardDefinition? For(SeasonQuestRewardData reward, bool isGold)
    {
        // A missing id becomes an empty string because the lookup needs a non-null key. When no
        // definition is found def is null, and the id itself then stands in for the name.
        string id = reward.Id ?? "";
        MatchObjectDefinition.Definitions.TryGetValue(id, out var def);
        switch (reward.Type)
        {
            case SeasonQuestRewardType.Portrait:
                return new SeasonRewardDefinition(id, def?.Name ?? id, "Portrait", Body(reward), isGold, reward.Type);
            case SeasonQuestRewardType.CampObject:
                // The rarity is optional: without one the subtext is empty and keeps its default
                // colour, otherwise it shows the rarity's name in the rarity's own colour.
                var d = new SeasonRewardDefinition(id, def?.Name ?? id, def?.Rarity is { } r ? Component_Vitr_BringHomeMenuItem.RarityName(r) : "", Body(reward), isGold, reward.Type);
                if (def?.Rarity is { } rarity) d.SetSubtextColor(rarity.TextColor);
                return d;
            case SeasonQuestRewardType.Coin or SeasonQuestRewardType.Wood or SeasonQuestRewardType.Gem:
                // Currencies need no definition: the title comes from the type and the subtext is
                // the plain amount, so 500 coins read "500".
                return new SeasonRewardDefinition(id, ScriptLocalization.GetOrTerm(CurrencyTitle(reward.Type)), reward.Amount.ToString(CultureInfo.InvariantCulture), Body(reward), isGold, reward.Type);
            default:
                // Callers must expect null here; boosts end up in this arm, and ForBoost builds
                // their popup data instead.
                return null;
        }
    }

    /// <summary>A boost reward told with the boost before it and after it, in percent.</summary>
    public static SeasonBuffRewardDefinition ForBoost(SeasonQuestRewardData reward, int before, bool isGold)
    {
        // The reward's amount is added to what the player had before: before = 10 and Amount = 20
        // show "+10%" going to "+30%".
        string to = "+" + (before + reward.Amount).ToString(CultureInfo.InvariantCulture) + "%";
        // Without a description of its own the boost says what it does.
        string body = Body(reward) is { Length: > 0 } own ? own : ScriptLocalization.GetOrTerm(BoostDescription(reward.Type)).Replace("{0}", to, StringComparison.Ordinal);
        return new(reward.Type, reward.Id ?? "", ScriptLocalization.GetOrTerm(BoostTitle(reward.Type)), body, "+" + before.ToString(CultureInfo.InvariantCulture) + "%", to, isGold);
    }

    /// <summary>
    /// These terms may hold a "{0}", which ForBoost fills with the new total, not with the amount
    /// gained. A reward's own description is used without that replacement.
    /// </summary>
    public static string BoostDescription(SeasonQuestRewardType type) => type switch
    {
        SeasonQuestRewardType.SpeedBoost => "Script/Season/Tooltip/Speeddesc",
        SeasonQuestRewardType.CompassBoost => "Script/Season/Tooltip/Compassdesc",
        _ => "Script/Season/Tooltip/Storagedesc",
    };
}
