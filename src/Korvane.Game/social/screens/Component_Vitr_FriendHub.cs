using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>The friend screens' templates: the hub registers itself with its tabs.</summary>
public static class FriendScreens
{
    public static void RegisterAll()
    {
        Component_Vitr_FriendHub.RegisterTemplate();
        Modal_EditCamp.RegisterTemplate();
        SleepRoom.ShowFriendsHub = Component_Vitr_FriendHubButton.OnFriendButtonClicked;
        FriendCampVisit.Install();
    }
}

/// <summary>
/// The friend hub: three tabs (friends, inbox, find friends), an online and an offline panel, the two invite buttons,
/// the rule pages about the friend creature and the tip with the creatures that get the energy of collected gifts.
/// Offline (no server, no network, or not signed in) it opens at once on its offline panel and starts a sign-in for
/// the next showing.
/// </summary>
public sealed class Component_Vitr_FriendHub : Popup
{
    public const string Template = InLevel_UIEventHandler.FriendHubTemplate;
    public const int W = 1600, H = 1000;
    public const float InviteCountDelay = 5f;

    public SceneNode? OfflineMode, OnlineMode, LowerPanelContainer, rulePopup, partTip;
    public UiSprite? FriendTabSelected, InboxTabSelected, FindFriendsSelected;
    public Component_Vitr_FriendsTab? FriendsTab;
    public Component_Vitr_InboxTab? InboxTab;
    public Component_Vitr_FindFriendsTab? FindFriendsTab;
    public UiButton? leftButton, rightButton;
    public readonly List<SceneNode> ruleObjs = new();
    public readonly List<UiSprite> dotObjs = new();
    public readonly List<UiLabel> partIcon = new();
    public Component_Vitr_SocialRavoviduProgress? SocialRavoviduProgress;
    public int _tabIndex = -1;
    public int currentPage;

    /// <summary>A friend creature from the invite reward waits in the store orb.</summary>
    public bool isStoreOrb;

    /// <summary>The best creatures last chosen, for the tip and the inbox's energy.</summary>
    public readonly List<Monster> ThreeBestMonsters = new();

    private float _inviteDelay = -1;

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static ISocialModuleFriendService? Service => VxFriendUtils.Service;

    /// <summary>Connected, signed in and holding the player's model.</summary>
    public static bool IsOnline() => VxFriendUtils.IsConnectionActive() && Service is { } s && s.IsAuthenticated() && s.GetMyUserModel() is not null;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = OnCloseClicked;
        rulePopup?.SetActive(false);
        partTip?.SetActive(false);
        if (IsOnline())
        {
            OfflineMode?.SetActive(false);
            OnlineMode?.SetActive(true);
            UpdateSocialInvitesUI();
            if (_tabIndex != 0) OnFriendsTabClicked();
            else FriendsTab?.Refresh();
            FindFriendsTab?.Refresh();
            SetPartMonsters();
        }
        else
        {
            OnlineMode?.SetActive(false);
            OfflineMode?.SetActive(true);
            if (Service is { } s && !s.IsAuthenticated()) s.Authenticate(null);
        }
        OnUpdatePage(currentPage);
        if (IsOnline()) Service?.GetRequestsList(r => InboxTab?.OnResponse(r), () => InboxTab?.ShowErrorMessage());
    }

    private void ShowTab(int index)
    {
        FriendsTab?.Node.SetActive(index == 0);
        InboxTab?.Node.SetActive(index == 1);
        FindFriendsTab?.Node.SetActive(index == 2);
        FriendTabSelected?.Node.SetActive(index == 0);
        InboxTabSelected?.Node.SetActive(index == 1);
        FindFriendsSelected?.Node.SetActive(index == 2);
        LowerPanelContainer?.SetActive(index == 0);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
        _tabIndex = index;
    }

    public void OnFriendsTabClicked()
    {
        if (_tabIndex == 0) return;
        FriendsTab?.TurnEditModeOff();
        ShowTab(0);
        FriendsTab?.Refresh();
    }

    public void OnInboxTabClicked()
    {
        if (_tabIndex == 1) return;
        ShowTab(1);
        // After a collect-all the hub steps aside for the energy it gave.
        if (InboxTab is { } inbox) inbox._onGiftCollectedCallback ??= OnInboxTabGiftCollected;
    }

    public void OnFindFriendsTabClicked()
    {
        if (_tabIndex == 2) return;
        ShowTab(2);
        FindFriendsTab?.Refresh();
    }

    public void OnInboxTabGiftCollected(object? giftObj) => OnCloseClicked();

    /// <summary>The close: a friend creature waiting in the store orb is handed out instead of a plain close.</summary>
    public void OnCloseClicked()
    {
        bool orb = isStoreOrb || (FriendsTab?.isStoreOrb ?? false) || (SocialRavoviduProgress?.isStoreOrb ?? false);
        if (orb && StoreOrb.Instance is { } o)
        {
            isStoreOrb = false;
            if (SocialRavoviduProgress is not null) SocialRavoviduProgress.isStoreOrb = false;
            if (FriendsTab is not null) FriendsTab.isStoreOrb = false;
            o.ClickLootOrb();
            return;
        }
        HideAsClosed();
    }

    // ---- invites -----------------------------------------------------------------------------------------------

    /// <summary>The desktop has no share sheet: the invite text goes to the clipboard, and a note says so.</summary>
    public void OnSendInviteClicked()
    {
        AudioManager.Play(SoundClipId.SFX_Friend_TapInvite);
        var tag = Service?.GetMyUserModel()?.Tag ?? "";
        var text = ScriptLocalization.GetOrTerm("Script/Friend_Email_Body").Replace("{0}", tag, StringComparison.Ordinal)
            .Replace("{1}", KorvaneAppConfig.FRIENDS_INVITE_URL, StringComparison.Ordinal);
        VxNativeShare.Share(text);
        ShowCopied();
        _inviteDelay = InviteCountDelay;
    }

    public void OnFacebookClicked()
    {
        AudioManager.Play(SoundClipId.SFX_Friend_TapInvite);
        var fb = Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<IFacebook>();
        fb?.SendAppRequest(ScriptLocalization.GetOrTerm("Script/Friend_Email_Subject"), null, null, null, null,
            ids => VxAnalyticsHelper.SendFriendInviteEvent("facebook", ids), null);
    }

    /// <summary>What the Facebook invite is for, in a one-button dialog over the hub.</summary>
    public void OnFacebookInfoClicked()
    {
        var d = ModalGeneric1ButtonDefinition.Create()
            .SetTexts(ScriptLocalization.GetOrTerm("Dialogs/Facebook_Info_Title"), ScriptLocalization.GetOrTerm("Dialogs/Facebook_Info_Desc"))
            .SetConfirmLabel(ScriptLocalization.GetOrTerm(ModalGeneric1ButtonDefinition.OkayTerm));
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
    }

    public UiLabel? CopiedLabel;
    public SceneNode? CopiedNote;
    private float _copiedFor;

    /// <summary>A short note over the hub that the text is on the clipboard.</summary>
    public void ShowCopied()
    {
        CopiedNote?.SetActive(true);
        _copiedFor = 2.5f;
    }

    protected override void Update()
    {
        if (_copiedFor > 0)
        {
            _copiedFor -= global::Korvane.Engine.Time.UnscaledDeltaTime;
            if (_copiedFor <= 0) CopiedNote?.SetActive(false);
        }
        if (_inviteDelay < 0) return;
        _inviteDelay -= global::Korvane.Engine.Time.UnscaledDeltaTime;
        if (_inviteDelay > 0) return;
        _inviteDelay = -1;
        VxAnalyticsHelper.SendFriendInviteEvent("native_message", null);
        Service?.SocialInviteSent(ok => { if (ok) UpdateSocialInvitesUI(); });
        UpdateSocialInvitesUI();
    }

    /// <summary>The invites towards the friend creature; with four the creature is claimed into the store orb.</summary>
    public void UpdateSocialInvitesUI() => SocialRavoviduProgress?.UpdateUI();

    // ---- rule pages ------------------------------------------------------------------------------------------

    public void OpenRulePopup()
    {
        rulePopup?.SetActive(true);
        OnUpdatePage(0);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
    }

    public void CloseRulePopup()
    {
        rulePopup?.SetActive(false);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
    }

    /// <summary>Next or previous page, kept within the first and the last.</summary>
    public void OnUpdatePage(bool right) => OnUpdatePage(Math.Clamp(currentPage + (right ? 1 : -1), 0, Math.Max(ruleObjs.Count - 1, 0)));

    public void OnUpdatePage(int page)
    {
        currentPage = page;
        for (int i = 0; i < ruleObjs.Count; i++) ruleObjs[i].SetActive(i == page);
        for (int i = 0; i < dotObjs.Count; i++) dotObjs[i].SpriteName = i == page ? "Button_Orange" : "Button_Blue";
        leftButton?.Node.SetActive(page > 0);
        rightButton?.Node.SetActive(page < ruleObjs.Count - 1);
    }

    // ---- best creatures ----------------------------------------------------------------------------------------

    /// <summary>The camp's creatures of the highest fit state by work capacity, at most three.</summary>
    public List<Monster> SetPartMonsters()
    {
        ThreeBestMonsters.Clear();
        ThreeBestMonsters.AddRange(BestCreatures(Monster.Monsters));
        return ThreeBestMonsters;
    }

    public static List<Monster> BestCreatures(IEnumerable<Monster> all)
    {
        var list = new List<Monster>();
        foreach (var m in all) if (m is not null && !m.IsDestroyed && m.MonsterFitState == MonsterFitStateID.Highest) list.Add(m);
        // A stable order: equal capacities keep the camp's order.
        var ordered = list.Select((m, i) => (m, i)).OrderByDescending(p => p.m.MonsterDef?.WorkCapacity ?? 0).ThenBy(p => p.i).Select(p => p.m).ToList();
        if (ordered.Count > 3) ordered.RemoveRange(3, ordered.Count - 3);
        return ordered;
    }

    /// <summary>The tip: one slot per best creature, a chain shown once.</summary>
    public void ShowPartMonsters()
    {
        SetPartMonsters();
        foreach (var slot in partIcon) slot.Node.SetActive(false);
        var chains = new HashSet<string>();
        int shown = 0;
        for (int k = 0; k < Math.Min(partIcon.Count, ThreeBestMonsters.Count); k++)
        {
            var m = ThreeBestMonsters[k];
            var chain = m.Definition?.EnglishChainName ?? "";
            if (!chains.Add(chain)) continue;
            partIcon[k].Node.SetActive(true);
            partIcon[k].Text = m.Definition?.Name ?? m.Name;
            shown++;
        }
        if (shown == 0 && partIcon.Count > 0)
        {
            partIcon[0].Node.SetActive(true);
            partIcon[0].Text = ScriptLocalization.GetOrTerm("Script/Friend_Tip_NoCreatures");
        }
        partTip?.SetActive(true);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
    }

    public void ClosePartMonsters()
    {
        partTip?.SetActive(false);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
    }

    // ---- template ----------------------------------------------------------------------------------------------

    internal static readonly string[] RuleTerms = { "Script/Friend_Rule_Page_1", "Script/Friend_Rule_Page_2", "Script/Friend_Rule_Page_3" };

    internal static UiButton TextButton(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, string term, Action click, int size = 40)
    {
        var b = D.Button(parent, name, sprite, pos, w, h, out var caption);
        caption.FontSize = size;
        Localization_TextObjectToggler.Attach(caption, term);
        b.OnClick.Add(click);
        return b;
    }

    internal static UiLabel TermLabel(SceneNode parent, string name, string term, int size, Vector3 pos, int w, int h)
    {
        var l = D.Label(parent, name, size, D.Ink, pos, w, h);
        Localization_TextObjectToggler.Attach(l, term);
        return l;
    }

    private static void Build(NodeBuilder b)
    {
        var (popup, window, title, _) = D.Frame<Component_Vitr_FriendHub>(b, W, H, static x => x.OnCloseClicked);
        Localization_TextObjectToggler.Attach(title, "Script/Friend_Hub_Title");
        TextButton(window, "RulesButton", "Button_Orange", new Vector3(-W / 2f + 110, H / 2f - 95, 0), 110, 110, "Script/Friend_Rules_Button", popup.OpenRulePopup, 56);

        // Offline: one honest panel, nothing waits.
        var offline = popup.OfflineMode = new SceneNode("OfflineMode", window);
        D.Sprite(offline, "Panel_Blue", new Vector3(0, -40, 0), W - 200, H - 340, SpriteType.Sliced, 1).Color = new Color(1, 1, 1, 0.35f);
        D.Sprite(offline, "Icon_Heart", new Vector3(0, 150, 0), 170, 170, SpriteType.Simple, 3).Color = new Color(0.6f, 0.6f, 0.6f, 1);
        TermLabel(offline, "OfflineTitle", "Script/Friend_Offline_Title", 54, new Vector3(0, 0, 0), W - 300, 80);
        TermLabel(offline, "OfflineBody", "Script/Friend_Offline_Body", 40, new Vector3(0, -120, 0), W - 340, 160);

        var online = popup.OnlineMode = new SceneNode("OnlineMode", window);
        float tabY = H / 2f - 230;
        var tabs = new (string Name, string Term, Action Click)[]
        {
            ("FriendsTabButton", "Script/Friend_Tab_Friends", popup.OnFriendsTabClicked),
            ("InboxTabButton", "Script/Friend_Tab_Inbox", popup.OnInboxTabClicked),
            ("FindFriendsTabButton", "Script/Friend_Tab_Find", popup.OnFindFriendsTabClicked),
        };
        var highlights = new UiSprite[3];
        for (int i = 0; i < tabs.Length; i++)
        {
            var pos = new Vector3(-W / 2f + 200 + i * 320, tabY, 0);
            highlights[i] = D.Sprite(online, "Button_Orange", pos, 316, 116, SpriteType.Sliced, 3);
            highlights[i].Node.Name = tabs[i].Name + "_Selected";
            highlights[i].Node.SetActive(false);
            var t = TextButton(online, tabs[i].Name, "Button_Blue", pos, 300, 100, tabs[i].Term, tabs[i].Click, 38);
            t.Node.GetComponent<UiSprite>()!.Depth = 4;
        }
        popup.FriendTabSelected = highlights[0];
        popup.InboxTabSelected = highlights[1];
        popup.FindFriendsSelected = highlights[2];

        // Invites: the share text and Facebook, with the progress towards the friend creature.
        var invites = new SceneNode("Invites", online) { LocalPosition = new Vector3(W / 2f - 260, tabY, 0) };
        TextButton(invites, "SendInviteButton", "Button_Green", new Vector3(-100, 0, 0), 190, 100, "Script/Friend_Invite_Button", popup.OnSendInviteClicked, 36);
        TextButton(invites, "FacebookButton", "Button_Blue", new Vector3(100, 0, 0), 190, 100, "Script/Friend_Facebook_Button", popup.OnFacebookClicked, 36);
        TextButton(invites, "FacebookInfoButton", "Button_Orange", new Vector3(225, 40, 0), 56, 56, "Script/Friend_Rules_Button", popup.OnFacebookInfoClicked, 34);
        popup.SocialRavoviduProgress = Component_Vitr_SocialRavoviduProgress.Build(online, new Vector3(-300, -H / 2f + 90, 0));
        var copiedRoot = new SceneNode("CopiedRoot", window);
        copiedRoot.AddComponent<UiPanel>().Depth = D.PanelDepth + 12;
        var copied = D.Sprite(copiedRoot, "Button_Green", new Vector3(0, -H / 2f + 60, 0), 760, 80, SpriteType.Sliced, 30);
        copied.Node.Name = "CopiedNote";
        popup.CopiedLabel = TermLabel(copied.Node, "CopiedLabel", "Script/Friend_Invite_Copied", 36, Vector3.Zero, 720, 70);
        popup.CopiedLabel.Color = Color.White;
        popup.CopiedLabel.Depth = 31;
        copied.Node.SetActive(false);
        popup.CopiedLabel = null;
        popup.CopiedNote = copied.Node;

        var page = new SceneNode("Tabs", online) { LocalPosition = new Vector3(0, -110, 0) };
        popup.FriendsTab = Component_Vitr_FriendsTab.Build(page, popup);
        popup.InboxTab = Component_Vitr_InboxTab.Build(page, popup);
        popup.FindFriendsTab = Component_Vitr_FindFriendsTab.Build(page, popup);
        popup.LowerPanelContainer = popup.FriendsTab.LowerPanel;
        popup.InboxTab.Node.SetActive(false);
        popup.FindFriendsTab.Node.SetActive(false);

        // The creature tip.
        TextButton(online, "CreatureTipButton", "Button_Orange", new Vector3(-W / 2f + 110, -H / 2f + 80, 0), 110, 100, "Script/Friend_Tip_Button", popup.ShowPartMonsters, 50);
        var tip = popup.partTip = new SceneNode("PartTip", window);
        tip.AddComponent<UiPanel>().Depth = D.PanelDepth + 10; // over the lists' own panels
        D.Sprite(tip, "Panel", Vector3.Zero, 900, 560, SpriteType.Sliced, 20).Node.AddComponent<UiCollider>().BlocksPointer = true;
        var tipTitle = TermLabel(tip, "TipTitle", "Script/Friend_Tip_Title", 44, new Vector3(0, 200, 0), 820, 120);
        tipTitle.Depth = 21;
        for (int i = 0; i < 3; i++)
        {
            var slot = D.Label(tip, "partIcon" + i, 40, D.Ink, new Vector3(0, 70 - i * 80, 0), 800, 70);
            slot.Depth = 21;
            popup.partIcon.Add(slot);
        }
        var tipClose = TextButton(tip, "TipClose", "Button_Green", new Vector3(0, -200, 0), 300, 100, "Script/Button_Okay", popup.ClosePartMonsters);
        tipClose.Node.GetComponent<UiSprite>()!.Depth = 21; tipClose.Node.Find("Caption")!.GetComponent<UiLabel>()!.Depth = 22;
        tip.SetActive(false);

        // The rule pages with their dots and arrows.
        var rules = popup.rulePopup = new SceneNode("RulePopup", window);
        rules.AddComponent<UiPanel>().Depth = D.PanelDepth + 10;
        D.Sprite(rules, "Panel", Vector3.Zero, 1480, 720, SpriteType.Sliced, 20).Node.AddComponent<UiCollider>().BlocksPointer = true;
        for (int i = 0; i < RuleTerms.Length; i++)
        {
            var p = new SceneNode("RulePage" + i, rules);
            var head = TermLabel(p, "Title", "Script/Friend_Rule_Title_" + (i + 1), 50, new Vector3(0, 240, 0), 1000, 80);
            head.Depth = 21;
            // The body keeps clear of the page arrows at the sides, taking the height between the title and the dots.
            var body = TermLabel(p, "Body", RuleTerms[i], 40, new Vector3(0, 10, 0), 800, 360);
            body.Depth = 21;
            popup.ruleObjs.Add(p);
            var dot = D.Sprite(rules, "Button_Blue", new Vector3(-60 + i * 60, -200, 0), 36, 36, SpriteType.Sliced, 21);
            dot.Node.Name = "Dot" + i;
            popup.dotObjs.Add(dot);
        }
        popup.leftButton = D.Button(rules, "LeftButton", "Button_Blue", new Vector3(-470, 0, 0), 100, 120, out var lc);
        lc.Text = "<"; lc.FontSize = 60;
        popup.leftButton.OnClick.Add(() => popup.OnUpdatePage(false));
        popup.rightButton = D.Button(rules, "RightButton", "Button_Blue", new Vector3(470, 0, 0), 100, 120, out var rc);
        rc.Text = ">"; rc.FontSize = 60;
        popup.rightButton.OnClick.Add(() => popup.OnUpdatePage(true));
        foreach (var btn in new[] { popup.leftButton, popup.rightButton })
        {
            btn.Node.GetComponent<UiSprite>()!.Depth = 21;
            btn.Node.Find("Caption")!.GetComponent<UiLabel>()!.Depth = 22;
        }
        var close = TextButton(rules, "RuleClose", "Button_Green", new Vector3(0, -290, 0), 300, 100, "Script/Button_Okay", popup.CloseRulePopup);
        close.Node.GetComponent<UiSprite>()!.Depth = 21; close.Node.Find("Caption")!.GetComponent<UiLabel>()!.Depth = 22;
        rules.SetActive(false);
    }
}

/// <summary>A send intent as the system share sheet takes it: its action, its MIME type and its extras.</summary>
public sealed class ShareIntent
{
    public const string ACTION_SEND = "android.intent.action.SEND";
    public const string EXTRA_TEXT = "android.intent.extra.TEXT";

    public string Action = "";
    public string Type = "";
    public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);

    public ShareIntent setAction(string action) { Action = action; return this; }
    public ShareIntent setType(string type) { Type = type; return this; }
    public ShareIntent putExtra(string name, string value) { Extras[name] = value; return this; }

    /// <summary>A chooser around the intent, with its heading (empty: the system's own).</summary>
    public static ShareChooser createChooser(ShareIntent target, string title) => new(target, title);
}

public sealed record ShareChooser(ShareIntent Target, string Title);

/// <summary>Where a chooser is started: the platform's current activity.</summary>
public interface IShareActivity
{
    void startActivity(ShareChooser chooser);
}

/// <summary>
/// The desktop's share sheet: it has no messaging apps to choose from, so the intent's text goes to the clipboard,
/// and the friend hub says so.
/// </summary>
public sealed class ClipboardShareActivity : IShareActivity
{
    public void startActivity(ShareChooser chooser)
    {
        if (chooser.Target.Action == ShareIntent.ACTION_SEND && chooser.Target.Extras.TryGetValue(ShareIntent.EXTRA_TEXT, out var text)) Clipboard.Text = text;
    }
}

/// <summary>
/// The system share sheet with a plain text: a send intent of type "text/plain" carrying the text, in a chooser with
/// an empty heading, started from the current activity. Nothing is answered: the game never learns what the player did.
/// </summary>
public static class VxNativeShare
{
    public static IShareActivity CurrentActivity = new ClipboardShareActivity();

    /// <summary>The last chooser started (tests read it).</summary>
    public static ShareChooser? LastChooser { get; private set; }


    public static void Share(string text)
    {
        var intent = new ShareIntent().setAction(ShareIntent.ACTION_SEND).setType("text/plain").putExtra(ShareIntent.EXTRA_TEXT, text ?? "");
        var chooser = ShareIntent.createChooser(intent, "");
        LastChooser = chooser;
        try { CurrentActivity.startActivity(chooser); }
        catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Warning("[Share] The share sheet did not open: " + e.Message); }
    }
}
