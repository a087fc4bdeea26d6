using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The lobby's ranking: a list kept on this device only (placeholder rows and the player's own row, all at 0), read
/// from the tile record. A saved list longer than the list's size is cut to it, with a report.
/// </summary>
public static class RankingRules
{
    public const int MaxRows = 100;

    /// <summary>The rows in display order (by value, lowest first); absent rows dropped, a list over the size cut.</summary>
    public static List<RankData> Rows(PlayerDataManager pd)
    {
        var rows = pd.GetRankingList();
        rows.RemoveAll(static r => r is null);
        if (rows.Count > MaxRows)
        {
            pd.Log($"[Woolstack] The saved ranking holds {rows.Count} rows; the first {MaxRows} are kept.");
            rows.RemoveRange(MaxRows, rows.Count - MaxRows);
        }
        rows.Sort(static (a, b) => a.value.CompareTo(b.value));
        return rows;
    }
}

/// <summary>One ranking row: rank, nickname and value.</summary>
public sealed class RankingSlot : DynamicScrollItem<RankData>
{
    public const string SLOT_NAME = "RankingSlot";
    public UiLabel rankTxt = null!, nickTxt = null!, valueTxt = null!;
    private UiSprite bg = null!;

    public override void Refresh() => SetRankData(index + 1, data);

    public void SetRankData(int rank, RankData row)
    {
        rankTxt.Text = rank.ToString(CultureInfo.InvariantCulture);
        // The rows standing in for players not met yet carry the game's own name for them, shown in the player's language.
        bool standIn = row.uid == 0 && row.nick == PlayerDataManager.RankPlaceholderNick;
        LocalizingText.Show(nickTxt, standIn ? PopupParts.Text("Ranking_Placeholder_Nick", PlayerDataManager.RankPlaceholderNick) : (TileText)row.nick);
        valueTxt.Text = row.value.ToString(CultureInfo.InvariantCulture);
        bool mine = row.uid != 0 && row.uid == PlayerDataManager.Instance.UID;
        bg.Color = mine ? Color.FromHex("c8e6a0") : Color.FromHex("f3dcb8");
    }

    internal static SceneNode Build()
    {
        var n = new SceneNode(SLOT_NAME);
        var s = n.AddComponent<RankingSlot>();
        // The row on the game's panel art, tinted: the player's own row green, the others sand.
        s.bg = n.AddComponent<UiSprite>();
        s.bg.SpriteName = "Panel";
        s.bg.Type = SpriteType.Sliced;
        s.bg.Width = 860;
        s.bg.Height = 90;
        s.bg.Depth = 3;
        s.rankTxt = PopupParts.Label(n, "Rank", new Vector3(-340, 0, 0), 140, 70, 40);
        s.nickTxt = PopupParts.Label(n, "Nick", new Vector3(0, 0, 0), 480, 70, 40);
        s.valueTxt = PopupParts.Label(n, "Value", new Vector3(340, 0, 0), 140, 70, 40);
        s.rankTxt.Depth = s.nickTxt.Depth = s.valueTxt.Depth = 5;
        return n;
    }
}

public sealed class RankingScroll : DynamicScroll<RankData>
{
    public static readonly NodeBlueprint slotBlueprint = new(RankingSlot.SLOT_NAME, RankingSlot.Build);
}

/// <summary>The local ranking list: every row, scrolled so row 20 starts the view.</summary>
public sealed class PopupRankingList : Popup
{
    public const int FocusItem = 20;
    public RankingScroll listView = null!;
    public List<RankData> rows = new();

    protected override void Update() => TileListView.KeepAbove(listView.view, canvas);

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupRankingList>("PopupRankingList", 960, 1200);
        var p = n.GetComponent<PopupRankingList>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_Ranking_Title", "Local ranking"));
        var close = PopupParts.Close(n);
        close.OnClick.Add(p.OnPopupClose);
        p.listView = TileListView.Make<RankingScroll, RankData>(n, new Vector3(0, -70, 0), 920, 940, 10);
        return n;
    }

    public override void OnPopupOpen()
    {
        TileListView.KeepAbove(listView.view, canvas);
        rows = RankingRules.Rows(PlayerDataManager.Instance);
        listView.SetScroll(rows, RankingScroll.slotBlueprint, new Vector2(860, 90));
        TileListView.MatchLayer(listView.view, Node);
        SetFocus(FocusItem);
    }

    public void SetFocus(int index) => listView.MoveScrollByIndex(index, MoveScrollIndexType.First);
}

/// <summary>The lobby's ranking button: opens the list when no popup is up.</summary>
public sealed class RankingButton : Component, IUiClickHandler
{
    public void OnClick()
    {
        var m = PopupManager.Instance;
        if (m.GetCurrentPopup() is not null) return;
        LobbyExtras.Register(m.popupList);
        m.Open(E_Popup.PopupRankingList);
    }
}

/// <summary>Why a nickname is refused; none when it is kept.</summary>
public enum NicknameRefusal { None, Empty, TooLong, BadWord }

/// <summary>
/// The nickname check: the typed text is trimmed, must not be empty, is at most <see cref="MaxLength"/> characters,
/// and is refused when the bad-word table or the game's name filter finds a bad word in it (in any case, anywhere).
/// </summary>
public static class NicknameRules
{
    public const int MaxLength = 16;

    /// <summary>The game's name filter; tests set their own.</summary>
    public static Func<string, bool> IsProfane { get; set; } = static s => global::Zarvo.Korvane.ProfanityCheck.IsProfane(s);

    public static NicknameRefusal Check(string? typed, IEnumerable<string> badWords, out string name)
    {
        name = (typed ?? "").Trim();
        if (name.Length == 0) return NicknameRefusal.Empty;
        if (name.Length > MaxLength) return NicknameRefusal.TooLong;
        var lower = name.ToLowerInvariant();
        foreach (var w in badWords)
        {
            var word = (w ?? "").Trim().ToLowerInvariant();
            if (word.Length > 0 && lower.Contains(word, StringComparison.Ordinal)) return NicknameRefusal.BadWord;
        }
        return IsProfane(name) ? NicknameRefusal.BadWord : NicknameRefusal.None;
    }
}

/// <summary>The nickname popup: a field the player types in and OK; a refused name shows the notice and the popup stays.</summary>
public sealed class PopupNickname : Popup
{
    public UiInput inputField = null!;
    public UiButton okBtn = null!;
    public readonly List<string> badWords = new();

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupNickname>("PopupNickname", 1000, 640);
        var p = n.GetComponent<PopupNickname>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_Nickname_Title", "Your nickname"));
        var field = new SceneNode("Input", n) { LocalPosition = new Vector3(0, 40, 0) };
        var fs = field.AddComponent<UiSprite>();
        // The field on the game's panel art, as the main game's text fields are.
        fs.SpriteName = "Panel";
        fs.Type = SpriteType.Sliced;
        fs.Color = Color.White;
        fs.Width = 760;
        fs.Height = 110;
        fs.Depth = 1;
        field.AddComponent<UiCollider>();
        var label = PopupParts.Label(field, "Text", Vector3.Zero, 720, 90, 48);
        label.Depth = 2;
        p.inputField = field.AddComponent<UiInput>();
        p.inputField.Label = label;
        p.inputField.DefaultText = PopupParts.Text("Popup_Nickname_Hint", "Type a nickname");
        p.inputField.DefaultColor = new Color(0.55f, 0.5f, 0.45f, 1f);
        p.inputField.ActiveColor = PopupParts.Ink;
        p.inputField.CharacterLimit = NicknameRules.MaxLength + 8;
        p.okBtn = PopupParts.Button(n, "Ok", PopupParts.Text("Popup_Ok", "OK"), new Vector3(-160, -200, 0), PopupParts.Yes);
        p.okBtn.OnClick.Add(() => p.OnClickOk());
        PopupParts.Button(n, "Close", PopupParts.Text("Popup_Close", "Close"), new Vector3(160, -200, 0), PopupParts.No).OnClick.Add(p.OnPopupClose);
        p.badWords.Clear();
        foreach (var w in SpecDataManager.specData.specBadWord) if (w is not null) p.badWords.Add(w.word);
        return n;
    }

    public override void OnPopupOpen()
    {
        var nick = PlayerDataManager.Instance.GetNickName();
        if (!string.IsNullOrEmpty(nick)) inputField.Value = nick;
    }

    /// <summary>Keeps a good name (saved at once) and closes; a refused one shows the notice and stays.</summary>
    public bool OnClickOk()
    {
        if (NicknameRules.Check(inputField.Value, badWords, out var name) != NicknameRefusal.None)
        {
            PopupManager.Instance.Open<PopupNotice>(E_Popup.PopupNotice)?.SetNoticeDescByKey("BadWord");
            return false;
        }
        var pd = PlayerDataManager.Instance;
        pd.SetNickname(name);
        pd.SaveData();
        OnPopupClose();
        return true;
    }
}

/// <summary>
/// The lobby's additions: the ranking popup's template, the skin and mission popups (only the popup gallery opens
/// those, under slots of their own past the game's popup types), and the missions' event route.
/// </summary>
public static class LobbyExtras
{
    public const E_Popup SelectTileArt = (E_Popup)101, SelectBackground = (E_Popup)102, UnlockTileArt = (E_Popup)103,
        UnlockBackground = (E_Popup)104, Nickname = (E_Popup)105, Mission = (E_Popup)106;

    public static void Register(PopupList list)
    {
        if (list.dicPopupList.ContainsKey(E_Popup.PopupRankingList)) return;
        list.Add(E_Popup.PopupRankingList, PopupRankingList.Build);
        list.Add(E_Popup.PopupNeedLevelAlert, PopupNeedLevelAlert.Build);
        list.Add(SelectTileArt, PopupSelectTileArt.Build);
        list.Add(SelectBackground, PopupSelectBackground.Build);
        list.Add(UnlockTileArt, PopupUnlockTileArt.Build);
        list.Add(UnlockBackground, PopupUnlockBackground.Build);
        list.Add(Nickname, PopupNickname.Build);
        list.Add(Mission, PopupMission.Build);
        list.Add(E_Popup.PopupUnlockMelvar, PopupUnlockMelvar.Build);
    }

    public static void Install(PlayerDataManager pd)
    {
        Register(PopupManager.Instance.popupList);
        MissionManager.Install(pd);
        SkinDataManager.CheckSelection(pd);
    }
}
