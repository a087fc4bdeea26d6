using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>Small pieces that the code-built popups share: a panel, a label and a button on generated art.</summary>
internal static class PopupParts
{
    public static readonly Color Card = Color.FromHex("fff4e0");
    public static readonly Color Ink = Color.FromHex("4a3222");
    public static readonly Color Yes = Color.FromHex("6cbf4a");
    public static readonly Color No = Color.FromHex("d9644a");

    /// <summary>A term: its translation, or our own text while the tables do not carry it yet; a label given it follows the language.</summary>
    public static TileText Text(string key, string fallback) => new(key, fallback);

    public static SceneNode Root<T>(string name, int width, int height) where T : Popup, new()
    {
        var n = new SceneNode(name);
        n.AddComponent<UiPanel>();
        var bg = n.AddComponent<UiSprite>();
        bg.Sprite = Sprites.White;
        bg.Type = SpriteType.Simple;
        bg.Color = Card;
        bg.Width = width;
        bg.Height = height;
        n.AddComponent<UiCollider>();
        var p = n.AddComponent<T>();
        p.size = new Vector2(width, height);
        Framed(n, width, height);
        return n;
    }

    public static UiLabel Label(SceneNode parent, string name, Vector3 at, int width, int height, int fontSize = 44)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at };
        var l = n.AddComponent<UiLabel>();
        l.Width = width;
        l.Height = height;
        l.FontSize = fontSize;
        l.Color = Ink;
        l.Depth = 2;
        return l;
    }

    /// <summary>A coloured button lightens under the pointer and darkens when pressed, keeping its white text readable.</summary>
    public static void Tint(UiButton b, Color color)
    {
        b.Hover = Color.Lerp(color, Color.White, 0.2f);
        b.Pressed = Color.Lerp(color, Color.Black, 0.25f);
    }

    /// <summary>
    /// Dresses a popup's root as a framed window: the root's plain card becomes the game's sliced cream panel, with a
    /// soft shadow under it.
    /// </summary>
    public static void Framed(SceneNode root, int width, int height)
    {
        var bg = root.GetComponent<UiSprite>()!;
        bg.SpriteName = "Panel";
        bg.Type = SpriteType.Sliced;
        bg.Color = Color.White;
        var shadow = global::Zarvo.Korvane.DialogTemplates.Sprite(root, "Panel", new Vector3(10, -14, 0), width, height, SpriteType.Sliced, -1);
        shadow.Node.Name = "Shadow";
        shadow.Color = new Color(0, 0, 0, 0.28f);
    }

    /// <summary>A coloured band across the top of a framed window, with its title in white over a soft shadow.</summary>
    public static UiLabel TitleBand(SceneNode parent, string band, int width, int height, TileText text)
    {
        var b = global::Zarvo.Korvane.DialogTemplates.Sprite(parent, band, new Vector3(0, height / 2f - 95, 0), width - 90, 130, SpriteType.Sliced, 1);
        b.Node.Name = "TitleBand";
        var title = Label(parent, "Title", new Vector3(0, height / 2f - 92, 0), width - 200, 100, 60);
        title.Color = Color.White;
        title.Effect = LabelEffect.Shadow;
        title.EffectDistance = new Vector2(3, 3);
        title.EffectColor = new Color(0, 0, 0, 0.45f);
        LocalizingText.Show(title, text);
        return title;
    }

    /// <summary>A framed window's title on the game's blue band across its top, sized by the window's own frame.</summary>
    public static UiLabel Titled(SceneNode root, TileText text, string band = "Button_Blue")
    {
        var frame = root.GetComponent<UiSprite>()!;
        return TitleBand(root, band, frame.Width, frame.Height, text);
    }

    /// <summary>
    /// A gauge on the game's bar art, as the camp's meters are drawn: the frame, and over it the fill in the given tint,
    /// filled from the left by its <see cref="UiSprite.FillAmount"/>. Returns the fill.
    /// </summary>
    public static UiSprite Gauge(SceneNode parent, string name, Vector3 at, int width, int height, Color tint, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        var back = global::Zarvo.Korvane.DialogTemplates.Sprite(n, "Bar_Frame", Vector3.Zero, width, height, SpriteType.Sliced, depth);
        back.Node.Name = "Back";
        var fill = global::Zarvo.Korvane.DialogTemplates.Sprite(n, "Bar_Fill", Vector3.Zero, width, height, SpriteType.Filled, depth + 1);
        fill.Node.Name = "Fill";
        fill.FillDirection = FillDirection.Horizontal;
        fill.Color = tint;
        fill.FillAmount = 0;
        return fill;
    }

    /// <summary>A button on one of the game's sliced button sprites ("Button_Green", "Button_Red", ...), its caption in white.</summary>
    public static UiButton SlicedButton(SceneNode parent, string name, TileText text, Vector3 at, string sprite, int width = 400, int height = 130)
    {
        var b = global::Zarvo.Korvane.DialogTemplates.Button(parent, name, sprite, at, width, height, out var caption);
        LocalizingText.Show(caption, text);
        caption.FontSize = 46;
        return b;
    }

    /// <summary>
    /// A button on the game's sliced button art, its caption in white over a soft shadow: green for yes, red for no,
    /// blue for the rest.
    /// </summary>
    public static UiButton Button(SceneNode parent, string name, TileText text, Vector3 at, Color color)
    {
        var b = global::Zarvo.Korvane.DialogTemplates.Button(parent, name, ButtonArt(color), at, 260, 100, out var caption);
        caption.FontSize = 42;
        LocalizingText.Show(caption, text);
        return b;
    }

    /// <summary>The sliced button art that stands for one of the popups' colours.</summary>
    public static string ButtonArt(Color color) => color == Yes ? "Button_Green" : color == No ? "Button_Red" : "Button_Blue";

    /// <summary>The window's close button: the game's cross on the window's top right corner.</summary>
    public static UiButton Close(SceneNode window)
    {
        var frame = window.GetComponent<UiSprite>()!;
        return Close(window, new Vector3(frame.Width / 2f - 40, frame.Height / 2f - 40, 0));
    }

    public static UiButton Close(SceneNode window, Vector3 at)
    {
        var n = new SceneNode("Close", window) { LocalPosition = at, Layer = window.Layer };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "Icon_Cross";
        s.Width = s.Height = 112;
        s.Depth = 5;
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.9f, 0.9f, 1);
        return b;
    }
}

/// <summary>A question with yes and no.</summary>
public sealed class PopupAsk : Popup
{
    public const string QuitKey = "Popup_Ask_Quit_Application";
    public Action? yesAction, noAction;
    public bool closePopupWhenYes = true, closePopupWhenNo = true;
    public UiLabel textDesc = null!;
    public UiButton buttonYes = null!, buttonNo = null!;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupAsk>("PopupAsk", 900, 560);
        var p = n.GetComponent<PopupAsk>()!;
        p.textDesc = PopupParts.Label(n, "Desc", new Vector3(0, 80, 0), 800, 260);
        p.buttonYes = PopupParts.Button(n, "Yes", PopupParts.Text("Popup_Yes", "Yes"), new Vector3(160, -180, 0), PopupParts.Yes);
        p.buttonNo = PopupParts.Button(n, "No", PopupParts.Text("Popup_No", "No"), new Vector3(-160, -180, 0), PopupParts.No);
        p.buttonYes.OnClick.Add(p.OnYes);
        p.buttonNo.OnClick.Add(p.OnNo);
        return n;
    }

    public void SetAskSetting(string key, bool closePopupWhenYes, bool closePopupWhenNo, Action? yesAction, Action? noAction, bool useCancelButton)
    {
        this.closePopupWhenYes = closePopupWhenYes;
        this.closePopupWhenNo = closePopupWhenNo;
        this.yesAction = yesAction;
        this.noAction = noAction;
        LocalizingText.Show(textDesc, TileText.Of(() => LocalizingStringManager.GetLangValue(key)));
        buttonNo.Node.SetActive(useCancelButton);
        buttonYes.Node.LocalPosition = new Vector3(useCancelButton ? 160 : 0, -180, 0);
    }

    public void OnYes()
    {
        if (closePopupWhenYes) OnPopupClose();
        yesAction?.Invoke();
    }

    public void OnNo()
    {
        if (closePopupWhenNo) OnPopupClose();
        noAction?.Invoke();
    }
}

/// <summary>A message with one button.</summary>
public sealed class PopupNotice : Popup
{
    public UiLabel textDesc = null!;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupNotice>("PopupNotice", 900, 520);
        var p = n.GetComponent<PopupNotice>()!;
        p.textDesc = PopupParts.Label(n, "Desc", new Vector3(0, 70, 0), 800, 260);
        PopupParts.Button(n, "Ok", PopupParts.Text("Popup_OK", "OK"), new Vector3(0, -170, 0), PopupParts.Yes).OnClick.Add(p.OnPopupClose);
        return n;
    }

    public void SetNoticeDescByKey(string key) => LocalizingText.Show(textDesc, TileText.Of(() => LocalizingStringManager.GetLangValue(key)));
    public void SetNoticeDesc(TileText text) => LocalizingText.Show(textDesc, text);
}

/// <summary>
/// The full-bar message: neither the back key nor the back block closes it, and it closes itself after its time
/// whether or not something was opened over it, so the result and revive flow never waits on the stack.
/// </summary>
public sealed class PopupFullBlockMsg : Popup
{
    public const float ShowSeconds = 1.7f;
    public UiLabel textDesc = null!;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupFullBlockMsg>("PopupFullBlockMsg", 900, 260);
        var p = n.GetComponent<PopupFullBlockMsg>()!;
        p.canBackButtonClose = false;
        p.useBackBlockClose = false;
        p.textDesc = PopupParts.Label(n, "Desc", Vector3.Zero, 800, 200);
        return n;
    }

    public override void OnPopupOpen()
    {
        LocalizingText.Show(textDesc, PopupParts.Text("Popup_Block_Full", "The bar is full!"));
        SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_block_full_alert);
        int opening = ++openings;
        // On the shared runner: a popup opened over this one switches it off, and the timer must still run.
        Run.RunDelay(ShowSeconds, () => TimedClose(opening));
    }

    private int openings;

    private void TimedClose(int opening)
    {
        var m = PopupManager.Instance;
        if (opening != openings || IsDestroyed || !m.openedPopupList.Contains(this)) return;
        var ev = closeEvent;
        m.CloseThis(this, true);
        ev?.Invoke();
    }
}

/// <summary>A short message at a target that rises one unit over a second and goes away (not pooled).</summary>
public sealed class UIToastMessage : Component
{
    public const string AllLevelsKey = "Toast_All_Level_Complete";
    public const string TipsKey = "Melvar_Ver54_Tips_24";
    public UiLabel text = null!;

    internal static SceneNode Build()
    {
        var n = new SceneNode("Toast");
        var panel = n.AddComponent<UiPanel>();
        panel.Depth = PopupManager.LayerBase + 1000;
        var bg = n.AddComponent<UiSprite>();
        bg.Sprite = Sprites.White;
        bg.Color = new Color(0, 0, 0, 0.7f);
        bg.Width = 700;
        bg.Height = 90;
        var t = n.AddComponent<UIToastMessage>();
        t.text = PopupParts.Label(n, "Text", Vector3.Zero, 680, 80, 38);
        t.text.Color = Color.White;
        return n;
    }

    public static Vector3 StartOffset(string? key) => key switch
    {
        AllLevelsKey => new Vector3(0, 5, 0),
        TipsKey => new Vector3(-2, 0, 0),
        _ => Vector3.Zero,
    };

    public void Show(string message, Vector3 offset)
    {
        text.Text = message;
        Node.LocalPosition = offset;
        StartRoutine(Rise(offset));
    }

    private IEnumerator Rise(Vector3 start)
    {
        float t = 0;
        var parentScale = Node.Parent?.LossyScale.Y is > 0 and var s ? s : 1f;
        while (t < 1f)
        {
            yield return null;
            t += Time.UnscaledDeltaTime;
            Node.LocalPosition = start + new Vector3(0, Math.Min(t, 1f) / parentScale, 0);
        }
        SceneNode.Destroy(Node);
    }
}
