using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>How rewards are named, drawn and merged for display.</summary>
public static class RewardDisplay
{
    public static string GetRewardName(this RewardData reward) => LocalizingStringManager.GetLangValue("Reward_" + reward.type);

    /// <summary>The amount as a row shows it: grouped thousands, nothing for the no-ads flag.</summary>
    public static string AmountText(RewardData reward) =>
        reward.type == RewardType.NoAds ? "" : reward.amount.ToString("##,##0", CultureInfo.InvariantCulture);

    /// <summary>The icon of a reward type; the no-ads flag and unknown types have a plain badge.</summary>
    public static string SpriteOf(RewardType type) => type switch
    {
        RewardType.Coin => global::Zarvo.Korvane.TileArt.Gold,
        RewardType.ItemUndo => GameItemButton.Icon(GameItemType.UNDO),
        RewardType.ItemHint => GameItemButton.Icon(GameItemType.HINT),
        RewardType.ItemShuffle => GameItemButton.Icon(GameItemType.SHUFFLE),
        RewardType.ItemStockOver => GameItemButton.Icon(GameItemType.STOCK_OVER),
        RewardType.ItemFreeTicket => global::Zarvo.Korvane.TileArt.Pic("diamond", "green"),
        _ => global::Zarvo.Korvane.TileArt.Pic("circle", "red"),
    };

    /// <summary>
    /// Rewards grouped by type, groups in the order of their first member: first every group of several (one reward
    /// with the summed amount), then every single reward as it is.
    /// </summary>
    public static List<RewardData> Merge(IReadOnlyList<RewardData?>? rewards)
    {
        var order = new List<RewardType>();
        var sums = new Dictionary<RewardType, (int count, long sum, RewardData first)>();
        if (rewards is not null)
            foreach (var r in rewards)
            {
                if (r is null) continue;
                if (sums.TryGetValue(r.type, out var g)) sums[r.type] = (g.count + 1, g.sum + r.amount, g.first);
                else { sums[r.type] = (1, r.amount, r); order.Add(r.type); }
            }
        var merged = new List<RewardData>(order.Count);
        foreach (var t in order)
            if (sums[t].count > 1) merged.Add(new RewardData(t, (int)Math.Clamp(sums[t].sum, int.MinValue, int.MaxValue)));
        foreach (var t in order)
            if (sums[t].count == 1) merged.Add(sums[t].first);
        return merged;
    }
}

/// <summary>A row of a typed reward: icon, name, amount.</summary>
public sealed class RewardItemInPopUp : Component
{
    public UiSprite iconReward = null!;
    public UiLabel txtRewardType = null!, txtAmount = null!;
    public SceneNode? IconBG;
    public RewardData? Reward { get; private set; }

    public UiSprite Icon => iconReward;

    /// <summary>Where the picture sits in the row and the box its drawn part fills.</summary>
    internal static readonly Vector3 IconAt = new(0, 30, 0);
    internal const float IconBox = 110;

    internal static RewardItemInPopUp Build(SceneNode parent, string name, Vector3 at)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        var row = n.AddComponent<RewardItemInPopUp>();
        var bg = new SceneNode("IconBG", n) { LocalPosition = new Vector3(0, 30, 0), Layer = parent.Layer };
        // The item's cell on the game's panel art, tinted lilac, as a camp object's cell is drawn.
        var bs = bg.AddComponent<UiSprite>();
        bs.SpriteName = MelvarRewardItemInPopUp.CellSprite;
        bs.Type = SpriteType.Sliced;
        bs.Color = new Color(0.85f, 0.75f, 0.95f, 1f);
        bs.Width = bs.Height = 130;
        bs.Depth = 3;
        row.IconBG = bg;
        var ic = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 30, 0), Layer = parent.Layer };
        row.iconReward = ic.AddComponent<UiSprite>();
        row.iconReward.Width = row.iconReward.Height = 110;
        row.iconReward.Depth = 4;
        // A long name (in some languages) wraps onto a second line rather than shrinking; the amount sits under it.
        row.txtRewardType = PopupParts.Label(n, "Name", new Vector3(0, -71, 0), 220, 72, 30);
        row.txtAmount = PopupParts.Label(n, "Amount", new Vector3(0, -129, 0), 190, 44, 36);
        return row;
    }

    public void SetData(RewardData reward)
    {
        Reward = reward;
        iconReward.SpriteName = RewardDisplay.SpriteOf(reward.type);
        global::Zarvo.Korvane.OpaqueArea.FitInBox(iconReward, IconAt, IconBox);
        IconBG?.SetActive(reward.type is not (RewardType.Coin or RewardType.ItemFreeTicket));
        // The name follows a language switch while the popup is open.
        LocalizingText.Show(txtRewardType, TileText.Of(() => reward.GetRewardName()));
        txtAmount.Text = RewardDisplay.AmountText(reward);
    }
}

/// <summary>A row of a main-game reward: the object's own icon on its rarity's colours, its name and amount.</summary>
public sealed class MelvarRewardItemInPopUp : Component
{
    private static readonly Color[] RarityColours = { Color.FromHex("c9c0b0"), Color.FromHex("8fd07a"), Color.FromHex("6fa8e8"), Color.FromHex("c08ae8"), Color.FromHex("f0b040") };
    public UiSprite iconReward = null!, bg = null!;
    /// <summary>The box a camp object's picture fills, and the picture shown in it.</summary>
    public global::Zarvo.Korvane.Component_Vitr_DrawnObjectIcon holder = null!;
    private SceneNode? shown;
    public UiLabel txtRewardName = null!, txtAmount = null!;
    public MelvarRewardData? Reward { get; private set; }

    public UiSprite Icon => iconReward;

    /// <summary>Where the picture sits in the row and the box its drawn part fills (inside the rarity square).</summary>
    internal static readonly Vector3 IconAt = new(0, 30, 0);
    internal const float IconBox = 112;

    /// <summary>The panel art of the object's cell.</summary>
    public const string CellSprite = "Panel";

    internal static MelvarRewardItemInPopUp Build(SceneNode parent, string name, Vector3 at)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        var row = n.AddComponent<MelvarRewardItemInPopUp>();
        var b = new SceneNode("Bg", n) { LocalPosition = new Vector3(0, 30, 0), Layer = parent.Layer };
        // The object's cell on the game's panel art, tinted with its rarity's colour (not a flat coloured square).
        row.bg = b.AddComponent<UiSprite>();
        row.bg.SpriteName = CellSprite;
        row.bg.Type = SpriteType.Sliced;
        row.bg.Width = row.bg.Height = 130;
        row.bg.Depth = 3;
        var ic = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 30, 0), Layer = parent.Layer };
        row.iconReward = ic.AddComponent<UiSprite>();
        row.iconReward.Width = row.iconReward.Height = 115;
        row.iconReward.Depth = 4;
        row.holder = global::Zarvo.Korvane.LevelScreenParts.IconHolder(n, "ObjectIcon", IconAt, (int)IconBox);
        row.holder.Node.Layer = parent.Layer;
        row.holder.Node.SetActive(false);
        // Laid out as a typed reward's row: the name at the same readable size on up to two lines, the amount under it.
        row.txtRewardName = PopupParts.Label(n, "Name", new Vector3(0, -71, 0), 220, 72, 30);
        row.txtAmount = PopupParts.Label(n, "Amount", new Vector3(0, -129, 0), 190, 44, 36);
        return row;
    }

    public void SetData(MelvarRewardData reward)
    {
        Reward = reward;
        txtAmount.Text = reward.amount.ToString(CultureInfo.InvariantCulture);
        if (shown.IsAlive()) SceneNode.Destroy(shown!);
        shown = null;
        if (global::Zarvo.Korvane.MatchObjectDefinition.Definitions.TryGetValue(reward.rewardName, out var def))
        {
            // The camp's object drawn as the camp's reward cells draw it: its drawn art fills the box.
            iconReward.Node.SetActive(false);
            holder.Node.SetActive(true);
            shown = global::Zarvo.Korvane.DrawnObject.CreateIcon_ForVitr(holder, def.BlueprintName);
            LocalizingText.Show(txtRewardName, TileText.Of(() => def.Name));
            bg.Color = RarityColours[Math.Clamp((int)(def.Rarity?.Rareness ?? 0), 0, RarityColours.Length - 1)];
        }
        else
        {
            iconReward.Node.SetActive(true);
            holder.Node.SetActive(false);
            iconReward.SpriteName = global::Zarvo.Korvane.TileArt.Pic("circle", "red");
            global::Zarvo.Korvane.OpaqueArea.FitInBox(iconReward, IconAt, IconBox);
            LocalizingText.Show(txtRewardName, reward.rewardName);
            bg.Color = RarityColours[0];
        }
    }
}

/// <summary>
/// The reward popup: the typed rewards merged by type, then the main-game rewards, one row each up to eight rows (the
/// rest were granted all the same). Coins fly from their row into the coin bar once the popup is up.
/// </summary>
public sealed class PopupRewardGet : Popup
{
    public const int maxRewardUICount = 8;
    public readonly List<RewardItemInPopUp> rewardUIList = new();
    public readonly List<MelvarRewardItemInPopUp> melvarUIList = new();
    public List<RewardData> rewards = new();
    public List<MelvarRewardData> melvarRewards = new();
    public UiButton btnClose = null!;

    internal static SceneNode Build()
    {
        // A window of the game's own look, as the level's clear window: its title on a band across the top.
        var n = PopupParts.Root<PopupRewardGet>("PopupRewardGet", Width, Height);
        var p = n.GetComponent<PopupRewardGet>()!;
        PopupParts.TitleBand(n, "Button_Blue", Width, Height, PopupParts.Text("Popup_Reward_Title", "Rewards"));
        for (int i = 0; i < maxRewardUICount; i++)
        {
            var at = RowPosition(i);
            p.rewardUIList.Add(RewardItemInPopUp.Build(n, "Reward" + i, at));
            p.melvarUIList.Add(MelvarRewardItemInPopUp.Build(n, "MelvarReward" + i, at));
        }
        p.btnClose = PopupParts.Button(n, "Ok", PopupParts.Text("Popup_Ok", "OK"), new Vector3(0, -Height / 2f + 75, 0), PopupParts.Yes);
        p.btnClose.OnClick.Add(p.OnPopupClose);
        return n;
    }

    /// <summary>The window's size: room for two lines of rewards between the title band and the button.</summary>
    private const int Width = 1000, Height = 820;

    private static Vector3 RowPosition(int i) => new(-330 + (i % 4) * 220, i < 4 ? 140 : -110, 0);

    public override void PlayOpenSound() => SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_common_popup_reward);

    public void SetPopup(RewardData reward) => SetPopup(new[] { reward }, null);

    public void SetPopup(IReadOnlyList<RewardData?>? list, IReadOnlyList<MelvarRewardData>? melvar)
    {
        rewards = RewardDisplay.Merge(list);
        melvarRewards = melvar is null ? new() : new List<MelvarRewardData>(melvar);
        int shownTyped = Math.Min(rewards.Count, maxRewardUICount);
        int shownHome = Math.Min(melvarRewards.Count, maxRewardUICount - shownTyped);
        int total = shownTyped + shownHome;
        for (int i = 0; i < maxRewardUICount; i++)
        {
            // Rows centre on the popup whatever their number.
            var at = RowPosition(i);
            int inRow = i < 4 ? Math.Min(total, 4) : total - 4;
            at.X = -(Math.Max(inRow, 1) - 1) * 110 + (i % 4) * 220;
            if (total <= 4) at.Y = 30;
            bool typed = i < shownTyped, home = !typed && i < total;
            rewardUIList[i].Node.SetActive(typed);
            melvarUIList[i].Node.SetActive(home);
            rewardUIList[i].Node.LocalPosition = at;
            melvarUIList[i].Node.LocalPosition = at;
            if (typed) rewardUIList[i].SetData(rewards[i]);
            if (home) melvarUIList[i].SetData(melvarRewards[i - shownTyped]);
        }
    }

    public override void OnOpenAnimationEnd()
    {
        var bar = CoinMainUI.Instance;
        for (int i = 0; i < rewards.Count && i < rewardUIList.Count; i++)
        {
            if (rewards[i].type != RewardType.Coin) continue;
            bar.SetActiveUI(true);
            bar.CoinUIMoveIn(0f);
            bar.SetLayer(true);
            bar.PlayEffect(rewards[i].amount, ToViewport(rewardUIList[i].Icon.Node), 0f);
        }
    }

    /// <summary>Where a popup's node stands in the viewport (0..1 from the bottom left).</summary>
    internal static Vector2 ToViewport(SceneNode node)
    {
        var cam = PopupManager.Instance.popupRoot.UiCamera;
        if (cam is null) return new Vector2(0.5f, 0.5f);
        var v = cam.WorldToViewportPoint(node.Position);
        return new Vector2(v.X, v.Y);
    }

    public override void OnCloseAnimationStart() => CoinMainUI.Instance.SetLayer(false);
}
