using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The camp profile editor: the camp name friends see and the camp picture (twelve, five to a row), with the
/// player's tag and a copy button. A name the rules refuse, or a save the server refuses, keeps what was typed.
/// </summary>
public sealed class Modal_EditCamp : Popup
{
    public const string Template = "ModalEditCamp";
    public const int W = 1300, H = 960, NameLimit = 24;

    public UiInput? CampNameInput;
    public UiLabel? TagLabel, ErrorLabel;
    public readonly List<UiSprite> PictureFrames = new();
    public int SelectedPicture = 1;
    private bool _saving;

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static ISocialModuleFriendService? Service => VxFriendUtils.Service;

    /// <summary>Letters, digits, inner spaces, apostrophes, hyphens and exclamation marks; no brackets, colons or addresses.</summary>
    public static bool IsValidCampName(string? name)
    {
        var s = (name ?? "").Trim();
        if (s.Length is 0 or > NameLimit) return false;
        char prev = ' ';
        foreach (char c in s)
        {
            bool ok = char.IsLetterOrDigit(c) || c is '\'' or '-' or '!' || (c == ' ' && prev != ' ');
            if (!ok) return false;
            prev = c;
        }
        return true;
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = HideAsClosed;
        _saving = false;
        ErrorLabel?.Node.SetActive(false);
        var me = Service?.GetMyUserModel();
        if (CampNameInput is not null && me is { CampName.Length: > 0 }) CampNameInput.Value = me.CampName;
        SelectPicture(Component_Vitr_CampProfilePic.Number(me?.ProfilePicUrl));
        if (TagLabel is not null)
            TagLabel.Text = ScriptLocalization.GetOrTerm("Script/Friend_Your_Tag").Replace("{0}", me?.Tag ?? "", StringComparison.Ordinal);
    }

    public void SelectPicture(int n)
    {
        SelectedPicture = Math.Clamp(n, 1, PictureFrames.Count == 0 ? 12 : PictureFrames.Count);
        for (int i = 0; i < PictureFrames.Count; i++) PictureFrames[i].SpriteName = i + 1 == SelectedPicture ? "Button_Orange" : "Panel";
    }

    public void CopyTag()
    {
        if (Service?.GetMyUserModel() is { Tag.Length: > 0 } me) Clipboard.Text = me.Tag;
    }

    public void OnSaveClicked()
    {
        if (_saving || Service is not { } s || CampNameInput is null) return;
        var name = CampNameInput.Value.Trim();
        if (!IsValidCampName(name))
        {
            ErrorLabel?.Node.SetActive(true);
            return;
        }
        _saving = true;
        AudioManager.Play(SoundClipId.SFX_Friend_Profile_Save);
        s.SetProfileInfo(name, "Profile_picture_" + SelectedPicture.ToString(CultureInfo.InvariantCulture), () =>
        {
            _saving = false;
            HideAsClosed();
        }, () =>
        {
            // What was typed stays in the field.
            _saving = false;
            VxFriendUtils.ShowGenericError();
        });
    }

    private static void Build(NodeBuilder b)
    {
        var popup = D.Root<Modal_EditCamp>(b);
        var window = D.Window(b.Node, W, H, out _);
        var title = D.Title(window, W, H);
        Localization_TextObjectToggler.Attach(title, "Script/Friend_Edit_Camp_Title");
        D.CloseBox(window, W, H).OnClick.Add(popup.HideAsClosed);

        Component_Vitr_FriendHub.TermLabel(window, "NameCaption", "Script/Friend_Camp_Name", 38, new Vector3(-380, 250, 0), 400, 60);
        var field = new SceneNode("CampNameInput", window) { LocalPosition = new Vector3(160, 250, 0) };
        var back = field.AddComponent<UiSprite>();
        back.SpriteName = "Panel_Blue"; back.Type = SpriteType.Sliced; back.Width = 640; back.Height = 90; back.Depth = 2;
        var text = D.Label(field, "Text", 40, D.Ink, new Vector3(-300, 0, 0), 600, 80);
        text.Pivot = Pivot.Left; text.Alignment = TextAlignment.MiddleLeft;
        field.AddComponent<UiCollider>();
        var input = popup.CampNameInput = field.AddComponent<UiInput>();
        input.Label = text;
        input.ActiveColor = D.Ink;
        input.DefaultText = ScriptLocalization.GetOrTerm("Script/Friend_Camp_Name_Hint");
        input.CharacterLimit = NameLimit;
        popup.ErrorLabel = Component_Vitr_FriendHub.TermLabel(window, "NameError", "Script/Friend_Camp_Name_Invalid", 30, new Vector3(160, 185, 0), 900, 44);
        popup.ErrorLabel.Color = Color.FromHex("851205");

        Component_Vitr_FriendHub.TermLabel(window, "PictureCaption", "Script/Friend_Camp_Picture", 38, new Vector3(0, 135, 0), 900, 50);
        for (int i = 0; i < 12; i++)
        {
            int n = i + 1;
            var pos = new Vector3(-440 + (i % 5) * 220, 50 - (i / 5) * 150, 0);
            var frame = D.Sprite(window, "Panel", pos, 140, 140, SpriteType.Sliced, 3);
            frame.Node.Name = "Picture" + n;
            var pic = D.Sprite(frame.Node, "Icon_Star", Vector3.Zero, 110, 110, SpriteType.Simple, 4);
            Component_Vitr_CampProfilePic.Apply(pic, "Profile_picture_" + n);
            frame.Node.AddComponent<UiCollider>();
            frame.Node.AddComponent<UiButton>().OnClick.Add(() => popup.SelectPicture(n));
            popup.PictureFrames.Add(frame);
        }
        popup.TagLabel = D.Label(window, "TagLabel", 36, D.Ink, new Vector3(-300, -H / 2f + 110, 0), 520, 60);
        Component_Vitr_FriendHub.TextButton(window, "CopyTagButton", "Button_Blue", new Vector3(20, -H / 2f + 110, 0), 160, 80, "Script/Friend_Copy_Button", popup.CopyTag, 30);
        Component_Vitr_FriendHub.TextButton(window, "SaveButton", "Button_Green", new Vector3(390, -H / 2f + 110, 0), 300, 110, "Script/Friend_Save_Button", popup.OnSaveClicked);
    }
}
