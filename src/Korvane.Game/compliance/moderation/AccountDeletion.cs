using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using FH = Zarvo.Korvane.Component_Vitr_FriendHub;

namespace Zarvo.Korvane;

/// <summary>The first of the account deletion's popups: what deleting means, and the way on to the code.</summary>
public sealed class Modal_iOSDeleteAccount : Popup
{
    public const string Template = "ModaliOSDeleteAccount";

    public static void RegisterTemplates()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        Modal_iOSDeleteAccountConfirm.RegisterTemplate();
        Modal_iOSDeleteAccountSuccess.RegisterTemplate();
    }

    public void OnClickConfirm()
    {
        HideAsClosed();
        PopupManager.Instance?.ShowPopup(Modal_iOSDeleteAccountConfirm.Template, PopupAdditionMode.STACK);
    }

    public void OnHide() => HideAsClosed();

    private static void Build(NodeBuilder b)
    {
        const int W = 1150, H = 860;
        var popup = D.Root<Modal_iOSDeleteAccount>(b);
        var window = D.Window(b.Node, W, H, out _);
        Localization_TextObjectToggler.Attach(D.Title(window, W, H), "Misc/Delete_Account_Title");
        D.CloseBox(window, W, H).OnClick.Add(popup.OnHide);
        FH.TermLabel(window, "Body", "Misc/Delete_Account_Desc", 38, new Vector3(0, 60, 0), W - 180, 400).Overflow = LabelOverflow.ShrinkContent;
        float y = -H / 2f + 120;
        FH.TextButton(window, "KeepButton", "Button_Green", new Vector3(-250, y, 0), 420, 130, "Misc/Delete_Account_Keep", popup.OnHide);
        FH.TextButton(window, "ConfirmButton", "Button_Red", new Vector3(250, y, 0), 420, 130, "Misc/Delete_Account_Continue", popup.OnClickConfirm);
    }
}

/// <summary>
/// The second: the player types back a four-digit code. The account is deleted on the game server first, and only
/// the server's confirmation wipes this device: a refusal, a failed call, or no server to ask (offline, no session)
/// says the deletion failed and wipes nothing, so the account never stays behind while the player is told it is
/// gone. The confirm button takes one press at a time.
/// </summary>
public sealed class Modal_iOSDeleteAccountConfirm : Popup
{
    public const string Template = "ModaliOSDeleteAccountConfirm";
    public UiLabel? _codeLabel, _descriptionLabel;
    public UiInput? _inputCode;
    public UiButton? ConfirmButton;
    public string _originalCode = "0000";
    private bool _deleting, _wasSelected;

    /// <summary>Draws the code's number, 0 to 9999 both included.</summary>
    public static Func<int> DrawCode = static () => Globals.RandomInt(0, 9999);

    /// <summary>Asks the game server to delete the account (the answer, once); false when it cannot be asked.</summary>
    public static Func<Action<bool>, bool> DeleteOnServer = DefaultDeleteOnServer;

    /// <summary>Set by the popup gallery: the flow runs to its closing popup but asks no server and wipes nothing.</summary>
    public static bool Rehearsal;

    public static void RegisterTemplate() { if (!Templates.Exists(Template)) Templates.Register(Template, Build); }

    internal static void ResetHooks()
    {
        DrawCode = static () => Globals.RandomInt(0, 9999);
        DeleteOnServer = DefaultDeleteOnServer;
    }

    public static string CodeText(int n) => Math.Clamp(n, 0, 9999).ToString(CultureInfo.InvariantCulture).PadLeft(4, '0');

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        _originalCode = CodeText(DrawCode());
        if (_codeLabel is not null) _codeLabel.Text = _originalCode;
        if (_descriptionLabel is not null) _descriptionLabel.Text = ScriptLocalization.GetOrTerm("Misc/IOS_Delete_Account_Ver39_Tips_8");
        if (_inputCode is not null)
        {
            _inputCode.Validation = InputValidation.Integer;
            _inputCode.CharacterLimit = 4;
            _inputCode.Value = "";
        }
        _deleting = false;
        _wasSelected = false;
        ModerationLook.SetUsable(ConfirmButton, true);
    }

    /// <summary>Selecting the field clears what was typed; the error text stays until the next confirm.</summary>
    public void OnSelectedInputField(bool isSelected)
    {
        if (isSelected && _inputCode is not null) _inputCode.Value = "";
    }

    protected override void Update()
    {
        if (_inputCode is null) return;
        bool selected = _inputCode.IsSelected;
        if (selected != _wasSelected) { _wasSelected = selected; OnSelectedInputField(selected); }
    }

    public void OnClickConfirm()
    {
        if (_deleting) return;
        if (!string.Equals(_inputCode?.Value, _originalCode, StringComparison.Ordinal))
        {
            if (_descriptionLabel is not null) _descriptionLabel.Text = ScriptLocalization.GetOrTerm("Script/NoPurchaseMode_IncorrectCode");
            return;
        }
        _deleting = true;
        ModerationLook.SetUsable(ConfirmButton, false);
        if (ServiceLocator.Instance.TryGetService<IApple>() is { } apple) apple.SetCredentialsRevoked(Continue);
        else Continue();
    }

    private void Continue()
    {
        if (Rehearsal)
        {
            PopupManager.Instance?.ShowPopup(new PopupDefinition(Modal_iOSDeleteAccountSuccess.Template) { ReactBackButton = false }, PopupAdditionMode.STACK);
            HideAsClosed();
            return;
        }
        bool answered = false;
        bool asked = DeleteOnServer(ok =>
        {
            if (answered) return;
            answered = true;
            EngineLog.Info("删除服务端账号: " + (ok ? "True" : "False"));
            if (ok) DeleteResult();
            else ServerRefused();
        });
        if (!asked)
        {
            EngineLog.Info("删除服务端账号: False (no game server to ask)");
            ServerRefused();
        }
    }

    private void ServerRefused()
    {
        _deleting = false;
        if (_descriptionLabel is not null) _descriptionLabel.Text = ScriptLocalization.GetOrTerm("Misc/Delete_Account_Server_Failed");
        ModerationLook.SetUsable(ConfirmButton, true);
    }

    /// <summary>Wipes every local save and setting, shows the closing popup, and freezes the game for the rest of the run.</summary>
    public void DeleteResult()
    {
        SaveLoad.DELETE_ALL_SAVES_CONFIRMED(false);
        var popups = PopupManager.Instance;
        popups?.ShowPopup(new PopupDefinition(Modal_iOSDeleteAccountSuccess.Template) { ReactBackButton = false }, PopupAdditionMode.STACK);
        if (popups is not null) popups.IsNoPopUps = true;
        Game.PausedByPlayer = true;
        if (Game.Instance is { } game) game.waitForCoreBootCompleted = false;
    }

    private static bool DefaultDeleteOnServer(Action<bool> done)
    {
        if (!BackendEndpoints.IsOnline || VxServices.nakamaSession is not { } session) return false;
        session.DeleteUser(done);
        return true;
    }

    public void OnHide() => HideAsClosed();

    private static void Build(NodeBuilder b)
    {
        const int W = 1150, H = 900;
        var popup = D.Root<Modal_iOSDeleteAccountConfirm>(b);
        var window = D.Window(b.Node, W, H, out _);
        Localization_TextObjectToggler.Attach(D.Title(window, W, H), "Misc/Delete_Account_Title");
        D.CloseBox(window, W, H).OnClick.Add(popup.OnHide);
        popup._descriptionLabel = ModerationLook.Text(window, "Description", 38, new Vector3(0, 210, 0), W - 180, 160);
        popup._codeLabel = D.Label(window, "Code", 96, ModerationLook.NameColour, new Vector3(0, 70, 0), 500, 120);
        var field = new SceneNode("InputCode", window) { LocalPosition = new Vector3(0, -80, 0) };
        var back = field.AddComponent<UiSprite>();
        back.SpriteName = "Panel_Blue"; back.Type = SpriteType.Sliced; back.Width = 420; back.Height = 120; back.Depth = 2;
        var text = D.Label(field, "Text", 72, D.Ink, Vector3.Zero, 380, 110);
        field.AddComponent<UiCollider>();
        var input = popup._inputCode = field.AddComponent<UiInput>();
        input.Label = text; input.ActiveColor = D.Ink; input.DefaultText = "____";
        popup.ConfirmButton = FH.TextButton(window, "ConfirmButton", "Button_Red", new Vector3(0, -H / 2f + 120, 0), 440, 130, "Misc/Delete_Account_Confirm", popup.OnClickConfirm);
    }
}

/// <summary>The closing popup: the account is gone; the game stays frozen behind it until the player leaves.</summary>
public sealed class Modal_iOSDeleteAccountSuccess : Popup
{
    public const string Template = "ModaliOSDeleteAccountSuccess";

    public static void RegisterTemplate() { if (!Templates.Exists(Template)) Templates.Register(Template, Build); }

    public void OnQuit() => Application.Quit();

    private static void Build(NodeBuilder b)
    {
        const int W = 1100, H = 700;
        var popup = D.Root<Modal_iOSDeleteAccountSuccess>(b);
        var window = D.Window(b.Node, W, H, out _);
        Localization_TextObjectToggler.Attach(D.Title(window, W, H), "Misc/Delete_Account_Done_Title");
        FH.TermLabel(window, "Body", "Misc/Delete_Account_Done_Desc", 40, new Vector3(0, 40, 0), W - 180, 300).Overflow = LabelOverflow.ShrinkContent;
        FH.TextButton(window, "QuitButton", "Button_Blue", new Vector3(0, -H / 2f + 110, 0), 420, 130, "Misc/Delete_Account_Quit", popup.OnQuit);
    }
}
