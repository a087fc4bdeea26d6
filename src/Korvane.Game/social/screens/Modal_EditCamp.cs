using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The camp profile editor: the camp name friends see, the player's name, a short garden text and the camp picture
/// (the season portraits the player has won, then the twelve shipped pictures, five to a row, three rows in view),
/// with the player's tag and a copy button, the player level and the camp progress, and, once the opening guide is
/// past its first lessons, the headman's notebook. Every close saves: a name the rules refuse keeps the editor open
/// under the "not valid" popup, and a save the server refuses brings what was typed back the next time the editor
/// opens.
/// </summary>
public sealed class Modal_EditCamp : Popup
{
    public const string Template = "ModalEditCamp";
    public const int W = 1300, H = 960, NameLimit = 24, GardenLimit = 200, PerRow = 5, RowsInView = 3;

    public UiInput? CampNameInput, MyNameLabel, MyGardenLabel;
    public UiLabel? TagLabel, ErrorLabel, MyLevelLabel, MyLVProgressLabel, MyItemProgressLabel, copyLabel;
    public UiProgressBar? MyLevelProgressBar, MyItemProgressBar;
    public UiSprite? MyAvatarPicture;
    public UiButton? CopyTagButton;
    public SceneNode? mayorButton, PictureGrid, ScrollUpButton, ScrollDownButton;
    public int unLockItemCount;
    /// <summary>The picture cells in view (three rows of five), each a frame holding its picture.</summary>
    public readonly List<UiSprite> PictureFrames = new();
    private readonly List<UiSprite> _cellPictures = new();
    /// <summary>The picture choices, in the order they are offered.</summary>
    public readonly List<string> profilePics = new();
    public bool _hasLoadPicture;
    /// <summary>The chosen picture.</summary>
    public string _pictureUrl = Component_Vitr_CampProfilePic.BuiltIn(1);
    /// <summary>The list index of the chosen picture, and the first row in view.</summary>
    public int currentIndex, _firstRow;
    private bool _saving;
    /// <summary>
    /// What was typed, to bring back at the next fill: kept while the "not valid" popup covers the editor (which fills
    /// again when it comes back) and after the server refused a save. Camp name, player name, garden text, picture.
    /// </summary>
    private (string Camp, string Player, string Garden, string Picture)? _typed;

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static ISocialModuleFriendService? Service => VxFriendUtils.Service;

    /// <summary>
    /// Letters, digits and punctuation marks, at most the limit: no spaces, symbols, colons or brackets (brackets
    /// would read as colour markup), nothing profane and no web address.
    /// </summary>
    public static bool IsValidCampName(string? name)
    {
        var s = name ?? "";
        if (s.Length > NameLimit || s.Contains('[') || s.Contains(']')) return false;
        return GuideForName.IsValidCampName(s);
    }

    /// <summary>A typed name as it is saved: trimmed, line breaks removed.</summary>
    public static string Clean(string? typed) => GuideForName.CleanName(typed);

    /// <summary>The default camp name: the default-name word, "#" and a four-digit number.</summary>
    public static string DefaultCampName(int number) =>
        string.Format(CultureInfo.InvariantCulture, "{0}#{1}", ScriptLocalization.GetOrTerm("Script/Setting_Edit_Profile_Default_Name"), number);

    /// <summary>The camp progress count: whole thousands with "k" from 10000 on.</summary>
    public static string ProgressText(int count) =>
        count >= 10000 ? (count / 1000).ToString(CultureInfo.InvariantCulture) + "k" : count.ToString(CultureInfo.InvariantCulture);

    /// <summary>The camp progress: the fog goal with the most steps (the first of equals), as done so far and target.</summary>
    public static (int Done, int Target) FindMaxRavoviduPower(Level? level)
    {
        Goal? best = null;
        if (level is not null)
            foreach (var (_, goal) in level.FogGoals)
                if (goal is not null && (best is null || goal.TimesToComplete > best.TimesToComplete)) best = goal;
        return best is null ? (0, 0) : (best.TimesDoneSoFar, best.TimesToComplete);
    }

    private void GetRavoviduPowerProgress()
    {
        var (done, target) = FindMaxRavoviduPower(DrawnObject.CurrentLevel);
        unLockItemCount = done;
        if (MyItemProgressLabel is not null) MyItemProgressLabel.Text = ProgressText(done);
        if (MyItemProgressBar is not null) MyItemProgressBar.Value = target > 0 ? (float)done / target : 0;
    }

    private void FillLevel()
    {
        int level = LevelDataManager.MyCurrentLV, have = LevelDataManager.LeftLV, need = LevelDataManager.StarsNeedToLevelUp;
        if (MyLevelLabel is not null)
            MyLevelLabel.Text = ScriptLocalization.GetOrTerm("Script/Friend_Player_Level").Replace("{0}", level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (MyLVProgressLabel is not null)
            MyLVProgressLabel.Text = have.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
        if (MyLevelProgressBar is not null) MyLevelProgressBar.Value = need > 0 ? (float)have / need : 0;
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = OnExitClicked;
        _saving = false;
        ErrorLabel?.Node.SetActive(false);
        copyLabel?.Node.SetActive(false);
        var me = Service?.GetMyUserModel();
        // The fields' prompts in the language shown now (the screen may have been made in another).
        if (CampNameInput is not null) CampNameInput.DefaultText = ScriptLocalization.GetOrTerm("Script/Friend_Camp_Name_Hint");
        if (MyNameLabel is not null) MyNameLabel.DefaultText = ScriptLocalization.GetOrTerm("Script/Friend_Player_Name");
        if (MyGardenLabel is not null) MyGardenLabel.DefaultText = ScriptLocalization.GetOrTerm("Script/Friend_Garden_Hint");
        if (CampNameInput is not null)
            // Before the server has a camp name, the one the guide's naming gave it (kept in the save), else a default.
            CampNameInput.Value = me is { CampName.Length: > 0 } ? me.CampName : GuideForName.AcceptedCampName ?? DefaultCampName(Random.Shared.Next(1000, 10000));
        if (MyNameLabel is not null)
            MyNameLabel.Value = me is { UserMetaName.Length: > 0 } ? me.UserMetaName : InLevel_UIEventHandler.Current?.UserName_Label?.Text ?? "";
        if (MyGardenLabel is not null) MyGardenLabel.Value = me?.GardenContent ?? "";
        FillLevel();
        GetRavoviduPowerProgress();
        _pictureUrl = me is { ProfilePicUrl.Length: > 0 } ? me.ProfilePicUrl : Component_Vitr_CampProfilePic.BuiltIn(1);
        if (!_hasLoadPicture) LoadPictureChoices();
        ChoosePicture(_pictureUrl);
        mayorButton?.SetActive(GuideManager.Instance.currentStep > GuideStep.Step13);
        if (TagLabel is not null)
            TagLabel.Text = ScriptLocalization.GetOrTerm("Script/Friend_Your_Tag").Replace("{0}", me?.Tag ?? "", StringComparison.Ordinal);
        // The server hands out the tag with the first saved profile: until then there is none to show or copy.
        bool hasTag = me is { Tag.Length: > 0 };
        TagLabel?.Node.SetActive(hasTag);
        CopyTagButton?.Node.SetActive(hasTag);
        if (_typed is { } typed)
        {
            // Back from the "not valid" popup, or the server refused the last save: what was typed comes back.
            _typed = null;
            if (CampNameInput is not null) CampNameInput.Value = typed.Camp;
            if (MyNameLabel is not null) MyNameLabel.Value = typed.Player;
            if (MyGardenLabel is not null) MyGardenLabel.Value = typed.Garden;
            ChoosePicture(typed.Picture);
        }
    }

    private string _typedCamp = "";

    /// <summary>The camp name's typing sound, once for each change of its text.</summary>
    public void OnCampNameInputChange() => AudioManager.Play(SoundClipId.SFX_Friend_TextEntryCharacter);

    protected override void Update()
    {
        base.Update();
        if (CampNameInput is null) return;
        if (CampNameInput.Value == _typedCamp) return;
        _typedCamp = CampNameInput.Value;
        // Only the player's typing sounds; the editor filling the field does not.
        if (CampNameInput.IsSelected) OnCampNameInputChange();
    }

    /// <summary>
    /// The picture choices, once per editor: the season portraits won so far (in the order they were won), the
    /// twelve shipped pictures, then the profile's own picture when it is none of them.
    /// </summary>
    public void LoadPictureChoices()
    {
        _hasLoadPicture = true;
        profilePics.Clear();
        if (SeasonSaves.LoadPortraits()?.m_portraits is { } owned)
            foreach (var name in owned)
                if (!string.IsNullOrEmpty(name) && !profilePics.Contains(name)) AddChoice(name);
        for (int i = 1; i <= Component_Vitr_CampProfilePic.BuiltInCount; i++)
            if (!profilePics.Contains(Component_Vitr_CampProfilePic.BuiltIn(i))) AddChoice(Component_Vitr_CampProfilePic.BuiltIn(i));
        if (!profilePics.Contains(_pictureUrl)) AddChoice(_pictureUrl);
    }

    private void AddChoice(string name)
    {
        EngineLog.Info("[CAMP PROFILE] Adding picture option: " + name);
        profilePics.Add(name);
    }

    /// <summary>Picks shipped picture <paramref name="n"/>.</summary>
    public void SelectPicture(int n) => OnProfilePicChanged(Component_Vitr_CampProfilePic.BuiltIn(n));

    /// <summary>A picture cell's click: a new choice plays its sound and scrolls it into view; the chosen one again does nothing.</summary>
    public void OnProfilePicChanged(string picture)
    {
        if (string.Equals(picture, _pictureUrl, StringComparison.Ordinal)) return;
        AudioManager.Play(SoundClipId.SFX_Friend_Profile_SelectPortrait);
        ChoosePicture(picture);
    }

    private void ChoosePicture(string picture)
    {
        if (!profilePics.Contains(picture)) profilePics.Add(picture);
        _pictureUrl = picture;
        currentIndex = profilePics.IndexOf(picture);
        OnScrollCurrentPos(currentIndex);
        Component_Vitr_CampProfilePic.Apply(MyAvatarPicture, picture);
        // The HUD's own picture shows the choice at once.
        Component_Vitr_HudAvatar.Preview(picture);
    }

    public int RowCount => (profilePics.Count + PerRow - 1) / PerRow;

    /// <summary>Brings the row of choice <paramref name="index"/> into view.</summary>
    public void OnScrollCurrentPos(int index)
    {
        int row = index / PerRow;
        if (row < _firstRow) _firstRow = row;
        else if (row >= _firstRow + RowsInView) _firstRow = row - RowsInView + 1;
        ScrollTo(_firstRow);
    }

    /// <summary>Shows the rows from <paramref name="firstRow"/> on; the arrows show while more rows lie that way.</summary>
    public void ScrollTo(int firstRow)
    {
        _firstRow = Math.Clamp(firstRow, 0, Math.Max(0, RowCount - RowsInView));
        for (int i = 0; i < PictureFrames.Count; i++)
        {
            int index = _firstRow * PerRow + i;
            bool shown = index < profilePics.Count;
            PictureFrames[i].Node.SetActive(shown);
            if (!shown) continue;
            bool chosen = index == currentIndex;
            PictureFrames[i].SpriteName = chosen ? "Button_Orange" : "Panel";
            Component_Vitr_CampProfilePic.Apply(_cellPictures[i], profilePics[index]);
            Component_Vitr_CampProfilePic.SetIsActive(_cellPictures[i], chosen);
        }
        ScrollUpButton?.SetActive(_firstRow > 0);
        ScrollDownButton?.SetActive(_firstRow + RowsInView < RowCount);
    }

    /// <summary>The picture of a cell in view, or none.</summary>
    public string? PictureInCell(int cell)
    {
        int index = _firstRow * PerRow + cell;
        return cell >= 0 && cell < PictureFrames.Count && index < profilePics.Count ? profilePics[index] : null;
    }

    private void OnCellClicked(int cell)
    {
        if (PictureInCell(cell) is { } picture) OnProfilePicChanged(picture);
    }

    /// <summary>The headman's notebook, over the editor.</summary>
    public void OnMayorClicked()
    {
        VxAnalyticsHelper.SendUIEvent("CampProfile", "HeadmanNote");
        HeadmanNoteMenuPopup.Show();
    }

    public void CopyTag()
    {
        if (Service?.GetMyUserModel() is not { Tag.Length: > 0 } me) return;
        Clipboard.Text = me.Tag;
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickCopy);
        copyLabel?.Node.SetActive(true);
    }

    /// <summary>The close box and Escape: closing saves.</summary>
    public void OnExitClicked() => OnSaveClicked();

    /// <summary>
    /// Saves and closes. Names the rules refuse: the "not valid" popup over the editor, nothing sent, the editor stays
    /// open with what was typed. Otherwise the editor closes, the profile goes to the server and then the statistics.
    /// </summary>
    public void OnSaveClicked()
    {
        if (_saving) return;
        var name = Clean(CampNameInput?.Value);
        var typedPlayer = Clean(MyNameLabel?.Value);
        var player = typedPlayer.Length == 0 ? name : typedPlayer;
        var garden = (MyGardenLabel?.Value ?? "").Trim();
        if (!IsValidCampName(name) || !IsValidCampName(player))
        {
            AudioManager.Play(SoundClipId.SFX_Friend_Profile_ProfanityFound);
            ErrorLabel?.Node.SetActive(true);
            _typed = (CampNameInput?.Value ?? "", MyNameLabel?.Value ?? "", MyGardenLabel?.Value ?? "", _pictureUrl);
            ShowNotValidPopup();
            return;
        }
        HideAsClosed();
        if (Service is not { } s) { VxFriendUtils.ShowGenericError(); return; }
        _saving = true;
        AudioManager.Play(SoundClipId.SFX_Friend_Profile_Save);
        var picture = SavedPictureForm(_pictureUrl);
        var typed = (name, typedPlayer, garden, _pictureUrl);
        s.SetProfileInfo(name, picture, () =>
        {
            _saving = false;
            _typed = null;
            if (InLevel_UIEventHandler.Current?.UserName_Label is { } label) label.Text = player;
            Component_Vitr_HudAvatar.Refresh();
            VxAnalyticsHelper.SendProfileEvent(name);
            s.SetUserStats(DrawnObject.GetCampRavoviduPower(), LevelDataManager.TotalStarsEarned, GetCampScore(), FriendStats.CountDiscoveredCreatures(),
                s.GetMyUserModel()?.BestLevelId ?? "", null, null);
        }, () =>
        {
            _saving = false;
            _typed = typed;
            Component_Vitr_HudAvatar.Refresh();
            VxFriendUtils.ShowGenericError();
        }, player, garden);
    }

    /// <summary>
    /// The picture as the profile saves it: for a gold-pass player in a running season, the season address form
    /// (the content server, "/profile_pics/", the picture, ".png?" and the season), which other players see in the
    /// gold frame; otherwise the picture's name. A picture already in that form, or no known server, keeps it as it is.
    /// </summary>
    public static string SavedPictureForm(string picture)
    {
        if (!SeasonManager.CanPlaySeasonFeature || !SeasonManager.IsConfigLoaded || !SeasonManager.HasGoldPass()) return picture;
        var server = Zarvo.Framework.Services.AssetBundles.AssetBundleUtility.EndPointUrl;
        if (server.Length == 0 || picture.Contains(server, StringComparison.Ordinal) || picture.Contains(".png", StringComparison.Ordinal)) return picture;
        return server + "/profile_pics/" + picture + ".png?" + SeasonManager.GetActiveSeasonId();
    }

    /// <summary>The one-button "not valid" popup, stacked over the editor.</summary>
    public static void ShowNotValidPopup()
    {
        var d = ModalGeneric1ButtonDefinition.Create()
            .SetTexts(ScriptLocalization.GetOrTerm("Script/Setting_Edit_Profile_Title"), ScriptLocalization.GetOrTerm("Script/String_Not_Valid"))
            .SetConfirmLabel(ScriptLocalization.GetOrTerm(ModalGeneric1ButtonDefinition.OkayTerm));
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
    }

    /// <summary>The points of the camp being played, 0 away from one.</summary>
    public static int GetCampScore() => DrawnObject.CurrentLevel is { } level ? level.Points : 0;

    private static void Build(NodeBuilder b)
    {
        var (popup, window, title, _) = D.Frame<Modal_EditCamp>(b, W, H, static x => x.OnExitClicked);
        Localization_TextObjectToggler.Attach(title, "Script/Friend_Edit_Camp_Title");

        // Left: the pictures, five to a row, and the tag with its copy button.
        Component_Vitr_FriendHub.TermLabel(window, "PictureCaption", "Script/Friend_Camp_Picture", 36, new Vector3(-330, 250, 0), 560, 50);
        popup.PictureGrid = new SceneNode("Pictures", window);
        for (int i = 0; i < PerRow * RowsInView; i++)
        {
            int cell = i;
            var pos = new Vector3(-570 + (i % PerRow) * 122, 150 - (i / PerRow) * 125, 0);
            var frame = D.Sprite(popup.PictureGrid, "Panel", pos, 108, 108, SpriteType.Sliced, 3);
            frame.Node.Name = "Picture" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var pic = D.Sprite(frame.Node, Component_Vitr_CampProfilePic.DefaultPicture, Vector3.Zero, 84, 84, SpriteType.Simple, 5);
            pic.Node.Name = "ProfilePic";
            Component_Vitr_CampProfilePic.AddFrames(pic, true);
            frame.Node.AddComponent<UiCollider>();
            frame.Node.AddComponent<UiButton>().OnClick.Add(() => popup.OnCellClicked(cell));
            popup.PictureFrames.Add(frame);
            popup._cellPictures.Add(pic);
        }
        popup.ScrollUpButton = ArrowButton(window, "ScrollUpButton", "Icon_ArrowUp", new Vector3(-40, 150, 0), () => popup.ScrollTo(popup._firstRow - 1));
        popup.ScrollDownButton = ArrowButton(window, "ScrollDownButton", "Icon_ArrowDown", new Vector3(-40, -100, 0), () => popup.ScrollTo(popup._firstRow + 1));
        popup.TagLabel = D.Label(window, "MyUID", 34, D.Ink, new Vector3(-400, -250, 0), 440, 56);
        popup.CopyTagButton = Component_Vitr_FriendHub.TextButton(window, "CopyTagButton", "Button_Blue", new Vector3(-100, -250, 0), 150, 76, "Script/Friend_Copy_Button", popup.CopyTag, 28);
        popup.copyLabel = Component_Vitr_FriendHub.TermLabel(window, "copyLabel", "Script/Friend_Id_Copied", 28, new Vector3(-100, -310, 0), 240, 40);

        // Right: the picture, level and names.
        var avatarFrame = D.Sprite(window, "Panel", new Vector3(110, 225, 0), 140, 140, SpriteType.Sliced, 3);
        avatarFrame.Node.Name = "MyAvatarFrame";
        popup.MyAvatarPicture = D.Sprite(avatarFrame.Node, Component_Vitr_CampProfilePic.DefaultPicture, Vector3.Zero, 120, 120, SpriteType.Simple, 4);
        popup.MyAvatarPicture.Node.Name = "MyAvatarPicture";
        Component_Vitr_CampProfilePic.AddFrames(popup.MyAvatarPicture, false);
        // The notebook's caption runs to two lines in most languages: the button is tall and wide enough for them at
        // the save button's size.
        popup.mayorButton = Component_Vitr_FriendHub.TextButton(window, "mayorButton", "Button_Green", new Vector3(-440, -H / 2f + 110, 0), 360, 140, HeadmanNoteMenuPopup.TitleTerm, popup.OnMayorClicked).Node;
        popup.MyLevelLabel = D.Label(window, "MyLevelLabel", 36, D.Ink, new Vector3(420, 255, 0), 380, 50);
        popup.MyLevelProgressBar = Bar(window, "MyLevelProgressBar", new Vector3(420, 200, 0), 380, out popup.MyLVProgressLabel);

        Component_Vitr_FriendHub.TermLabel(window, "NameCaption", "Script/Friend_Camp_Name", 30, new Vector3(108, 100, 0), 220, 76);
        popup.CampNameInput = Field(window, "CampNameInput", new Vector3(420, 100, 0), 380, 76, NameLimit, "Script/Friend_Camp_Name_Hint");
        Component_Vitr_FriendHub.TermLabel(window, "PlayerNameCaption", "Script/Friend_Player_Name", 30, new Vector3(110, 10, 0), 200, 76);
        popup.MyNameLabel = Field(window, "MyNameLabel", new Vector3(420, 10, 0), 380, 76, NameLimit, "Script/Friend_Player_Name");
        popup.ErrorLabel = Component_Vitr_FriendHub.TermLabel(window, "NameError", "Script/Friend_Camp_Name_Invalid", 24, new Vector3(300, -55, 0), 620, 60);
        popup.ErrorLabel.Color = Color.FromHex("851205");

        Component_Vitr_FriendHub.TermLabel(window, "GardenCaption", "Script/Friend_Garden", 30, new Vector3(300, -115, 0), 620, 44);
        popup.MyGardenLabel = Field(window, "MyGardenLabel", new Vector3(300, -180, 0), 620, 80, GardenLimit, "Script/Friend_Garden_Hint");

        Component_Vitr_FriendHub.TermLabel(window, "CampProgressCaption", "Script/Friend_Camp_Progress", 30, new Vector3(150, -270, 0), 300, 76);
        popup.MyItemProgressBar = Bar(window, "MyItemProgressBar", new Vector3(450, -270, 0), 300, out popup.MyItemProgressLabel);

        Component_Vitr_FriendHub.TextButton(window, "SaveButton", "Button_Green", new Vector3(0, -H / 2f + 110, 0), 320, 110, "Script/Friend_Save_Button", popup.OnSaveClicked);
    }

    private static SceneNode ArrowButton(SceneNode parent, string name, string icon, Vector3 pos, Action click)
    {
        var back = D.Sprite(parent, "Button_Blue", pos, 70, 70, SpriteType.Sliced, 3);
        back.Node.Name = name;
        D.Sprite(back.Node, icon, Vector3.Zero, 48, 48, SpriteType.Simple, 4);
        back.Node.AddComponent<UiCollider>();
        back.Node.AddComponent<UiButton>().OnClick.Add(click);
        return back.Node;
    }

    private static UiInput Field(SceneNode parent, string name, Vector3 pos, int w, int h, int limit, string hintTerm)
    {
        var field = new SceneNode(name, parent) { LocalPosition = pos };
        var back = field.AddComponent<UiSprite>();
        back.SpriteName = "Panel_Blue"; back.Type = SpriteType.Sliced; back.Width = w; back.Height = h; back.Depth = 2;
        var text = D.Label(field, "Text", 32, D.Ink, new Vector3(-w / 2f + 16, 0, 0), w - 32, h - 12);
        text.Pivot = Pivot.Left; text.Alignment = TextAlignment.MiddleLeft;
        // Names and garden texts are players' own text: shown as typed, never read as markup.
        text.Markup = MarkupDialect.None;
        field.AddComponent<UiCollider>();
        var input = field.AddComponent<UiInput>();
        input.Label = text;
        input.ActiveColor = D.Ink;
        input.DefaultText = ScriptLocalization.GetOrTerm(hintTerm);
        input.CharacterLimit = limit;
        return input;
    }

    private static UiProgressBar Bar(SceneNode parent, string name, Vector3 pos, int w, out UiLabel label)
    {
        var bar = new SceneNode(name, parent) { LocalPosition = pos };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, w, 34, SpriteType.Sliced, 4);
        var fill = D.Sprite(bar, "Bar_Fill", Vector3.Zero, w, 34, SpriteType.Sliced, 5);
        var p = bar.AddComponent<UiProgressBar>();
        p.Background = back; p.Foreground = fill; p.Value = 0;
        label = D.Label(bar, "Label", 26, Color.White, Vector3.Zero, w, 34);
        label.Depth = 6;
        return p;
    }
}
