using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The camp profile editor: the camp name friends see, the player's name, a short garden text and the camp picture
/// (twelve, five to a row), with the player's tag and a copy button, the player level and the camp progress. Every
/// close saves: a name the rules refuse keeps the editor open under the "not valid" popup, and a save the server
/// refuses brings what was typed back the next time the editor opens.
/// </summary>
public sealed class Modal_EditCamp : Popup
{
    public const string Template = "ModalEditCamp";
    public const int W = 1300, H = 960, NameLimit = 24, GardenLimit = 200;

    public UiInput? CampNameInput, MyNameLabel, MyGardenLabel;
    public UiLabel? TagLabel, ErrorLabel, MyLevelLabel, MyLVProgressLabel, MyItemProgressLabel, copyLabel;
    public UiProgressBar? MyLevelProgressBar, MyItemProgressBar;
    public UiSprite? MyAvatarPicture;
    public UiButton? CopyTagButton;
    public int unLockItemCount;
    public readonly List<UiSprite> PictureFrames = new();
    public int SelectedPicture = 1;
    private bool _saving;
    /// <summary>
    /// What was typed, to bring back at the next fill: kept while the "not valid" popup covers the editor (which fills
    /// again when it comes back) and after the server refused a save. Camp name, player name, garden text, picture.
    /// </summary>
    private (string Camp, string Player, string Garden, int Picture)? _typed;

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
        if (CampNameInput is not null)
            // Before the server has a camp name, the one the guide's naming gave it (kept in the save), else a default.
            CampNameInput.Value = me is { CampName.Length: > 0 } ? me.CampName : GuideForName.AcceptedCampName ?? DefaultCampName(Random.Shared.Next(1000, 10000));
        if (MyNameLabel is not null)
            MyNameLabel.Value = me is { UserMetaName.Length: > 0 } ? me.UserMetaName : InLevel_UIEventHandler.Current?.UserName_Label?.Text ?? "";
        if (MyGardenLabel is not null) MyGardenLabel.Value = me?.GardenContent ?? "";
        FillLevel();
        GetRavoviduPowerProgress();
        SelectPicture(Component_Vitr_CampProfilePic.Number(me?.ProfilePicUrl));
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
            SelectPicture(typed.Picture);
        }
    }

    public void SelectPicture(int n)
    {
        SelectedPicture = Math.Clamp(n, 1, PictureFrames.Count == 0 ? 12 : PictureFrames.Count);
        for (int i = 0; i < PictureFrames.Count; i++) PictureFrames[i].SpriteName = i + 1 == SelectedPicture ? "Button_Orange" : "Panel";
        var picture = "Profile_picture_" + SelectedPicture.ToString(CultureInfo.InvariantCulture);
        Component_Vitr_CampProfilePic.Apply(MyAvatarPicture, picture);
        // The HUD's own picture shows the choice at once.
        Component_Vitr_HudAvatar.Preview(picture);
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
            _typed = (CampNameInput?.Value ?? "", MyNameLabel?.Value ?? "", MyGardenLabel?.Value ?? "", SelectedPicture);
            ShowNotValidPopup();
            return;
        }
        HideAsClosed();
        if (Service is not { } s) { VxFriendUtils.ShowGenericError(); return; }
        _saving = true;
        AudioManager.Play(SoundClipId.SFX_Friend_Profile_Save);
        int picture = SelectedPicture;
        var typed = (name, typedPlayer, garden, picture);
        s.SetProfileInfo(name, "Profile_picture_" + picture.ToString(CultureInfo.InvariantCulture), () =>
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
        var popup = D.Root<Modal_EditCamp>(b);
        var window = D.Window(b.Node, W, H, out _);
        var title = D.Title(window, W, H);
        Localization_TextObjectToggler.Attach(title, "Script/Friend_Edit_Camp_Title");
        D.CloseBox(window, W, H).OnClick.Add(popup.OnExitClicked);

        // Left: the pictures, five to a row, and the tag with its copy button.
        Component_Vitr_FriendHub.TermLabel(window, "PictureCaption", "Script/Friend_Camp_Picture", 36, new Vector3(-330, 250, 0), 560, 50);
        for (int i = 0; i < 12; i++)
        {
            int n = i + 1;
            var pos = new Vector3(-570 + (i % 5) * 122, 150 - (i / 5) * 125, 0);
            var frame = D.Sprite(window, "Panel", pos, 108, 108, SpriteType.Sliced, 3);
            frame.Node.Name = "Picture" + n;
            var pic = D.Sprite(frame.Node, "Icon_Star", Vector3.Zero, 84, 84, SpriteType.Simple, 4);
            Component_Vitr_CampProfilePic.Apply(pic, "Profile_picture_" + n);
            frame.Node.AddComponent<UiCollider>();
            frame.Node.AddComponent<UiButton>().OnClick.Add(() => popup.SelectPicture(n));
            popup.PictureFrames.Add(frame);
        }
        popup.TagLabel = D.Label(window, "MyUID", 34, D.Ink, new Vector3(-400, -250, 0), 440, 56);
        popup.CopyTagButton = Component_Vitr_FriendHub.TextButton(window, "CopyTagButton", "Button_Blue", new Vector3(-100, -250, 0), 150, 76, "Script/Friend_Copy_Button", popup.CopyTag, 28);
        popup.copyLabel = Component_Vitr_FriendHub.TermLabel(window, "copyLabel", "Script/Friend_Id_Copied", 28, new Vector3(-100, -310, 0), 240, 40);

        // Right: the picture, level and names.
        var avatarFrame = D.Sprite(window, "Panel", new Vector3(110, 225, 0), 140, 140, SpriteType.Sliced, 3);
        avatarFrame.Node.Name = "MyAvatarFrame";
        popup.MyAvatarPicture = D.Sprite(avatarFrame.Node, "Icon_Star", Vector3.Zero, 120, 120, SpriteType.Simple, 4);
        popup.MyAvatarPicture.Node.Name = "MyAvatarPicture";
        popup.MyLevelLabel = D.Label(window, "MyLevelLabel", 36, D.Ink, new Vector3(420, 255, 0), 380, 50);
        popup.MyLevelProgressBar = Bar(window, "MyLevelProgressBar", new Vector3(420, 200, 0), 380, out popup.MyLVProgressLabel);

        Component_Vitr_FriendHub.TermLabel(window, "NameCaption", "Script/Friend_Camp_Name", 30, new Vector3(110, 100, 0), 200, 50);
        popup.CampNameInput = Field(window, "CampNameInput", new Vector3(420, 100, 0), 380, 76, NameLimit, "Script/Friend_Camp_Name_Hint");
        Component_Vitr_FriendHub.TermLabel(window, "PlayerNameCaption", "Script/Friend_Player_Name", 30, new Vector3(110, 10, 0), 200, 50);
        popup.MyNameLabel = Field(window, "MyNameLabel", new Vector3(420, 10, 0), 380, 76, NameLimit, "Script/Friend_Player_Name");
        popup.ErrorLabel = Component_Vitr_FriendHub.TermLabel(window, "NameError", "Script/Friend_Camp_Name_Invalid", 24, new Vector3(300, -55, 0), 620, 60);
        popup.ErrorLabel.Color = Color.FromHex("851205");

        Component_Vitr_FriendHub.TermLabel(window, "GardenCaption", "Script/Friend_Garden", 30, new Vector3(300, -115, 0), 620, 44);
        popup.MyGardenLabel = Field(window, "MyGardenLabel", new Vector3(300, -180, 0), 620, 80, GardenLimit, "Script/Friend_Garden_Hint");

        Component_Vitr_FriendHub.TermLabel(window, "CampProgressCaption", "Script/Friend_Camp_Progress", 30, new Vector3(150, -270, 0), 300, 50);
        popup.MyItemProgressBar = Bar(window, "MyItemProgressBar", new Vector3(450, -270, 0), 300, out popup.MyItemProgressLabel);

        Component_Vitr_FriendHub.TextButton(window, "SaveButton", "Button_Green", new Vector3(0, -H / 2f + 110, 0), 320, 110, "Script/Friend_Save_Button", popup.OnSaveClicked);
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
