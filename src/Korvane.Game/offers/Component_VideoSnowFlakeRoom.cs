using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>The snowflake room's definition: the tapped snowflake.</summary>
public sealed class VideoSnowFlakeRoomDefinition(DrawnObject snowFlake) : PopupDefinition(Component_VideoSnowFlakeRoom.Template)
{
    public DrawnObject SnowFlake { get; } = snowFlake;
}

/// <summary>One reward cell of the snowflake room: icon, count, name and its watch button.</summary>
public sealed class Component_VideoSnowFlakeItem : Component
{
    public Component_Vitr_DrawnObjectIcon? icon;
    public UiLabel? rewardCount, rewardName, watchRV;
    public UiButton? rvButton;
    public UiSprite? iconBg, iconBg_Rhombus, iconRarity, iconLiht, rvSprite;

    /// <summary>Room the watch label keeps beside the video mark inside the button.</summary>
    public const float WatchLabelMargin = 55f;
    public Action<string, int>? Event_rewardCallBack;
    public string RewardName = "";
    public int RewardCount;

    public void SetInfo(MatchObjectDefinition? def, string blueprint, int count, Action<string, int> callback)
    {
        RewardName = blueprint;
        RewardCount = count;
        Event_rewardCallBack = callback;
        if (rewardCount is not null) rewardCount.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
        if (rewardName is not null) rewardName.Text = def?.Name ?? blueprint;
        if (icon is not null && def is not null) DrawnObject.CreateIcon_ForVitr(blueprint, icon, false);
        SetRarity(def?.Rarity?.Rareness ?? RarityID.Common);
        if (watchRV is not null)
        {
            watchRV.Text = Component_VideoSnowFlakeRoom.Text("Dialogs/Watch_Short_Video", "Watch video");
            FitWatchLabel();
        }
    }

    /// <summary>The reward's rarity: back, rhombus, frame and light.</summary>
    public void SetRarity(RarityID rarity)
    {
        if (iconBg is not null) iconBg.SpriteName = Pick(Rarity.ExchangeBgSpriteRarity, rarity);
        if (iconRarity is not null) iconRarity.SpriteName = Pick(Rarity.RaritySpriteIconBGName, rarity);
        if (iconBg_Rhombus is not null && Rarity.SnowFlakeRoomTextureRarityColor.TryGetValue(rarity, out var tc)) iconBg_Rhombus.Color = tc.ToColor();
        if (iconLiht is not null && Rarity.TabLightRarityColor.TryGetValue(rarity, out var lc)) iconLiht.Color = lc.ToColor() * new Color(1, 1, 1, 0.6f);
    }

    private static string Pick(Dictionary<RarityID, string> names, RarityID rarity) =>
        names.TryGetValue(rarity, out var n) ? n : names[RarityID.Common];

    /// <summary>
    /// The watch label beside the video mark: a text wider than the button's room (its width less the mark and the
    /// margin) shrinks into that room; a shorter one keeps its own size.
    /// </summary>
    public void FitWatchLabel()
    {
        if (watchRV is null || rvButton is null) return;
        float room = (rvButton.Node.GetComponent<UiSprite>()?.Width ?? 0) - (rvSprite?.Width ?? 0) - WatchLabelMargin;
        watchRV.Overflow = LabelOverflow.ResizeFreely;
        if (room > 0 && watchRV.PrintedSize.X > room)
        {
            watchRV.Overflow = LabelOverflow.ShrinkContent;
            watchRV.Width = (int)room;
        }
    }

    public void Event_ClickWatch() => Event_rewardCallBack?.Invoke(RewardName, RewardCount);
}

/// <summary>
/// The video snowflake's room: three rewards, each for one rewarded video. The offer is drawn once per snowflake and
/// shown again on reopening; a watched video pays the chosen reward at the camera centre and the snowflake is gone;
/// a skipped or failed video pays nothing, says so, and the room stays open.
/// </summary>
public sealed class Component_VideoSnowFlakeRoom : Popup
{
    public const string Template = "Modal_VideoSnowFlakeRoom";
    public const string NoRewardText = "The video did not finish: no reward.";

    public Component_VideoSnowFlakeItem[] VideoItems = new Component_VideoSnowFlakeItem[3];
    public UiLabel? UnclaimedTime, Header, Status;
    public DrawnObject? Obj;
    public List<string> keyDatas = new();
    public List<VideoSnowFlakeData> snowFlakeDatas = new();
    private bool secret;

    private static Component_VideoSnowFlakeRoom? s_open;

    /// <summary>Whether an object lies on a living cell of the board (undiscovered rewards need one there).</summary>
    public static Func<string, bool> OnBoard = DefaultOnBoard;

    internal static void ResetOnBoardForTests() => OnBoard = DefaultOnBoard;

    public static bool IsOpenFor(DrawnObject o) => s_open is { IsDestroyed: false, IsVisible: true } r && ReferenceEquals(r.Obj, o);

    /// <summary>The snowflake left: its open room closes, so nothing can be claimed for it.</summary>
    public static void CloseFor(DrawnObject o)
    {
        if (IsOpenFor(o)) s_open!.ClickOnClose();
    }

    public static int IsVideoRandomRefresh
    {
        get => Preferences.GetInt(VxPlayer.RandomRefreshKey, 0);
        set { Preferences.SetInt(VxPlayer.RandomRefreshKey, value); Preferences.Save(); }
    }

    public static int IsVideoRandomRefreshInSecret
    {
        get => Preferences.GetInt(VxPlayer.RandomRefreshSecretKey, 0);
        set { Preferences.SetInt(VxPlayer.RandomRefreshSecretKey, value); Preferences.Save(); }
    }

    internal static string Text(string term, string fallback)
    {
        var t = ScriptLocalization.Get(term);
        return string.IsNullOrEmpty(t) ? fallback : t;
    }

    /// <summary>The tap behaviour of the snowflake: opens its room in place of the current popup.</summary>
    public static void Show(DrawnObject? snowFlake)
    {
        if (snowFlake is null) return;
        Register();
        if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.ShowPopup(new VideoSnowFlakeRoomDefinition(snowFlake), PopupAdditionMode.REPLACE);
        // The room just shown holds the snowflake tapped, whatever it was opened for before.
        if (s_open is { IsDestroyed: false, IsVisible: true } room) room.GetDrawnObject(snowFlake);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        s_open = this;
        Obj = (definition as VideoSnowFlakeRoomDefinition)?.SnowFlake;
        if (Header is not null) Header.Text = Text("Dialogs/VideoSnowFlake_Title", "Snowflake gift");
        if (Status is not null) Status.Text = "";
        Fill(Game.InAnEventArea);
    }

    public DrawnObject? GetDrawnObject(DrawnObject? o) => Obj = o;

    /// <summary>Draws the offer when none is drawn for this snowflake yet, then fills the cells.</summary>
    public void Fill(bool inEventArea)
    {
        secret = inEventArea;
        snowFlakeDatas = secret ? VideoSnowFlakeManager.VideoSnowFlakeInSecretDatas : VideoSnowFlakeManager.VideoSnowFlakeDatas;
        keyDatas = new List<string>();
        if (!secret && IsVideoRandomRefresh == 0)
        {
            GetVideoReward(snowFlakeDatas, keyDatas, false);
            RandomReward(keyDatas, VxPlayer.RVSnowFlakeCurrentReward ??= new List<string>(), null);
            if (keyDatas.Count > 0) IsVideoRandomRefresh = 1;
        }
        else if (secret && IsVideoRandomRefreshInSecret == 0)
        {
            GetVideoReward(snowFlakeDatas, keyDatas, true);
            RandomReward(keyDatas, VxPlayer.RVSnowFlakeCurrentRewardInSecret ??= new List<string>(), VideoSnowFlakeManager.SecretFallback);
            IsVideoRandomRefreshInSecret = 1;
        }
        var offer = secret ? VxPlayer.RVSnowFlakeCurrentRewardInSecret : VxPlayer.RVSnowFlakeCurrentReward;
        for (int i = 0; i < VideoItems.Length; i++)
        {
            var cell = VideoItems[i];
            if (cell is null) continue;
            bool has = offer is not null && i < offer.Count;
            cell.Node.SetActive(has);
            if (!has) continue;
            string name = offer![i];
            int count = 1;
            foreach (var row in snowFlakeDatas) if (row.Reward == name) count = row.Count;
            cell.SetInfo(MatchObjectDefinition.Definitions.GetValueOrDefault(name), name, count, secret ? ShowVideoRewardSecret : ShowVideoReward);
        }
        if (UnclaimedTime is not null)
        {
            var t = Text("Dialogs/Watch_Short_Video_Next_SnoyFlower", "Missed, the next snowflake comes in {0}");
            var wait = Timer.GetEnergyCountDownString(MissWaitMinutes(secret) * 60.0);
            UnclaimedTime.Text = t.Contains("{0}", StringComparison.Ordinal) ? t.Replace("{0}", wait, StringComparison.Ordinal) : t + " " + wait;
        }
        if (offer is not { Count: > 0 } && Status is not null) Status.Text = Text("Dialogs/VideoSnowFlake_Empty", "No gift today: come back later.");
    }

    /// <summary>The wait a miss would bring now.</summary>
    public static int MissWaitMinutes(bool secret)
    {
        if (VxPlayer.IsUnpaidUser) return Globals.RVWaitTimeUnpaid;
        int misses = secret ? VxPlayer.SecretRVSnowFlakeUnclaimedCount : VxPlayer.RVSnowFlakeUnclaimedCount;
        return Globals.baseRVWaitTime * Math.Min(misses + 1, Math.Max(1, Globals.MaxRVWaitTime));
    }

    /// <summary>The eligible rewards, each once, in table order: known objects, undiscovered ones only when on the board.</summary>
    public static void GetVideoReward(List<VideoSnowFlakeData> rows, List<string> keyDatas, bool secretArea)
    {
        foreach (var row in rows)
        {
            if (keyDatas.Contains(row.Reward)) continue;
            if (!MatchObjectDefinition.Definitions.TryGetValue(row.Reward, out var def)) continue;
            var state = secretArea ? def.SecretDiscoveryState : def.DiscoveryState;
            if (state == DiscoveryItemStateID.Undiscovered && !OnBoard(row.Reward)) continue;
            keyDatas.Add(row.Reward);
        }
    }

    /// <summary>
    /// Draws three: with fewer than three eligible, any (repeats possible); with three or more, three different. No
    /// eligible reward gives the fallback (the secret areas') or an empty offer (home: the room says so, no reward).
    /// </summary>
    public static void RandomReward(List<string> eligible, List<string> offer, string[]? fallback)
    {
        offer.Clear();
        if (eligible.Count == 0)
        {
            if (fallback is not null) offer.AddRange(fallback);
            return;
        }
        for (int i = 0; i < 3; i++)
        {
            if (eligible.Count < 3) { offer.Add(eligible[Globals.RandomInt(0, eligible.Count - 1)]); continue; }
            string pick;
            do pick = eligible[Globals.RandomInt(0, eligible.Count - 1)]; while (offer.Contains(pick));
            offer.Add(pick);
        }
    }

    private static bool DefaultOnBoard(string blueprint)
    {
        if (!Board.Exists || Board.Instance is not { } board) return false;
        foreach (var cell in board.LivingCells) if (cell.Occupant is { } o && o.BlueprintName == blueprint) return true;
        return false;
    }

    public void ShowVideoReward(string blueprint, int count) => Claim(blueprint, count, false);
    public void ShowVideoRewardSecret(string blueprint, int count) => Claim(blueprint, count, true);

    private void Claim(string blueprint, int count, bool inSecret)
    {
        var snowFlake = Obj;
        string tag = inSecret ? VxAds.TagSnowFlakeSecret : VxAds.TagSnowFlake;
        if (Status is not null) Status.Text = "";
        VxAds.ShowRewardedVideo(tag, (t, ok) =>
        {
            if (t != tag) return;
            if (!ok)
            {
                if (Status is not null && !IsDestroyed) Status.Text = Text("Dialogs/Watch_Short_Video_Failed", NoRewardText);
                return;
            }
            // The snowflake must still be here: one that flew off was counted as a miss and pays nothing.
            if (snowFlake is not { IsDestroyed: false } || snowFlake.MatchState == MatchStateID.Death || !ReferenceEquals(Obj, snowFlake)) return;
            Paid(snowFlake, blueprint, count, inSecret);
        });
    }

    private void Paid(DrawnObject snowFlake, string blueprint, int count, bool inSecret)
    {
        if (snowFlake.GetComponent<Component_VideoSnowFlake>() is { } flying) flying.Claimed = true;
        snowFlake.DestroyDrawnObject_Immediate(DeathReasonID.Tapped);
        var orb = DrawnObject.CreateRewardInCameraCenter(blueprint, count);
        ClickOnClose();
        if (orb?.Root is { } root) CameraManager.Instance?.SetFollowTarget(root, true, false);
        AudioManager.Play(SoundClipId.SFX_StarImpact);
        RecordClaim(inSecret);
        ThinkingAnalyticsCustom.GetVideoSnowFlakeStage(blueprint);
        // The reward and the day's snowflake counts are kept at once (a restart finds both).
        SaveNow();
    }

    /// <summary>A claim's counts: the next snowflake waits by the claim rule, misses start over, a new offer next time.</summary>
    public static void RecordClaim(bool inSecret)
    {
        if (inSecret)
        {
            VxPlayer.IsSecretRvSnowFlakeClaim = true;
            VxPlayer.SecretRVSnowFlakeCount++;
            VxPlayer.SecretRVSnowFlakeUnclaimedCount = 0;
            VxPlayer.GetSnowFlakeClaimedIncreaseTimeSecret();
            VxPlayer.GetSnowFLakeUnClaimedIncreaseTimeSecret();
            IsVideoRandomRefreshInSecret = 0;
        }
        else
        {
            VxPlayer.IsRvSnowFlakeClaim = true;
            VxPlayer.RVSnowFlakeCount++;
            VxPlayer.RVSnowFlakeUnclaimedCount = 0;
            VxPlayer.GetSnowFlakeClaimedIncreaseTime();
            VxPlayer.GetSnowFLakeUnClaimedIncreaseTime();
            IsVideoRandomRefresh = 0;
        }
        VxPlayer.isSnowFlakeCreate = false;
        VxPlayer.IsSecretSnowFlakeCreate = false;
    }

    /// <summary>Saves the place with the paid reward and the counts (tests replace it).</summary>
    public static Action SaveNow = static () => { if (CampSession.Current is { } s) s.SaveNow("video snowflake"); };

    public void ClickOnClose()
    {
        if (ReferenceEquals(s_open, this)) s_open = null;
        HideAsClosed();
    }

    // ---- template ----

    public static void Register()
    {
        if (Templates.Exists(Template)) return;
        Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        const int w = 1400, h = 860;
        var (popup, window, title, _) = DialogTemplates.Frame<Component_VideoSnowFlakeRoom>(b, w, h, static x => x.ClickOnClose);
        popup.Header = title;
        for (int i = 0; i < 3; i++)
        {
            var x = (i - 1) * 420f;
            var cellNode = new SceneNode("VideoItem" + i.ToString(CultureInfo.InvariantCulture), window) { LocalPosition = new Vector3(x, 10, 0) };
            var item = cellNode.AddComponent<Component_VideoSnowFlakeItem>();
            item.iconBg = DialogTemplates.Sprite(cellNode, "Panel_Blue", new Vector3(0, 10, 0), 360, 440, SpriteType.Sliced, 2);
            item.iconRarity = DialogTemplates.Sprite(cellNode, "Item_Level_E", new Vector3(0, 110, 0), 250, 250, SpriteType.Sliced, 3);
            item.iconLiht = DialogTemplates.Sprite(cellNode, "Fx_Sparkle", new Vector3(0, 110, 0), 240, 240, SpriteType.Simple, 4);
            item.iconBg_Rhombus = DialogTemplates.Sprite(cellNode, "Panel", new Vector3(0, 232, 0), 40, 40, SpriteType.Sliced, 6);
            item.iconBg_Rhombus.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            var iconNode = new SceneNode("Icon", cellNode) { LocalPosition = new Vector3(0, 110, 0) };
            var host = iconNode.AddComponent<UiSpriteHost>();
            host.Width = 220; host.Height = 220; host.Depth = 5;
            item.icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
            item.rewardCount = DialogTemplates.Label(cellNode, "Count", 44, Color.White, new Vector3(110, -20, 0), 140, 60);
            item.rewardCount.Effect = LabelEffect.Shadow; item.rewardCount.EffectDistance = new Vector2(2, 2); item.rewardCount.EffectColor = new Color(0, 0, 0, 0.5f);
            item.rewardName = DialogTemplates.Label(cellNode, "Name", 34, DialogTemplates.Ink, new Vector3(0, -70, 0), 330, 60);
            item.rvButton = DialogTemplates.Button(cellNode, "WatchButton", "Button_Green", new Vector3(0, -150, 0), 320, 110, out var watch);
            item.watchRV = watch;
            item.rvSprite = DialogTemplates.Sprite(item.rvButton.Node, "Icon_Video", new Vector3(-110, 0, 0), 70, 70, SpriteType.Simple, 6);
            watch.Node.LocalPosition = new Vector3(35, watch.Node.LocalPosition.Y, 0);
            item.rvButton.OnClick.Add(item.Event_ClickWatch);
            popup.VideoItems[i] = item;
        }
        popup.UnclaimedTime = DialogTemplates.Label(window, "UnclaimedTime", 34, DialogTemplates.Ink, new Vector3(0, -h / 2f + 130, 0), w - 160, 60);
        popup.Status = DialogTemplates.Label(window, "Status", 36, Color.FromHex("b3261e"), new Vector3(0, -h / 2f + 70, 0), w - 160, 60);
    }
}
