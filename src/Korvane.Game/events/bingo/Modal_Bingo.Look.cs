using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>
/// The bingo screen's look for the event it belongs to: the decoration shown, the shifts of the card and the info
/// side, where the countdowns stand and their outline, and the tip panels' backgrounds, close mark and label outline.
/// Shifts are from the plain look's places.
/// </summary>
public readonly record struct BingoTheme(
    string Decoration, Vector3 InfoShift, Vector3 ItemShift, float CountdownShift, Vector3 CdTimeShift, Color CountdownOutline,
    string TipBG1, string TipBG2, string TipsClose, float CloseAlpha, Color TipOutline)
{
    public const string Sheep = "Sheep", Fairy = "Fairy", Summer = "Summer", HelloWeen = "HelloWeen";
    public const string FairyAtlas = "FairyAtlas", SummerAtlas = "SummerAtlas";

    /// <summary>The atlas the tip panels' sprites come from; none for the looks that use the common sprites.</summary>
    public string Atlas => Decoration is Sheep or Fairy ? FairyAtlas : Decoration == Summer ? SummerAtlas : "";

    private static readonly Color PlainOutline = Color.FromHex("20327f");
    private static readonly Vector3 Raised = new(19, 18, 0), ItemRaised = new(20, 21, 0), CdRaised = new(20, 20, 0);

    public static BingoTheme Of(SecretEventTpye kind) => kind switch
    {
        SecretEventTpye.Wilderness => Fairytale(Sheep),
        SecretEventTpye.FairyTale => Fairytale(Fairy),
        SecretEventTpye.SummerTale => new BingoTheme(Summer, Raised, ItemRaised, -11, CdRaised, Color.FromHex("784a23"),
            "lucky_water_polo_floor_1", "lucky_water_polo_floor_2", "Summer_Closure_luck_water", 0.71f, Color.FromHex("17476c")),
        SecretEventTpye.HelloWeen => new BingoTheme(HelloWeen, Raised, ItemRaised, 0, CdRaised, Color.FromHex("461973"),
            "HelloWeen_lucky_water_polo_floor_1", "HelloWeen_lucky_water_polo_floor_2", "HelloWeen_Closure_luck_water", 0.71f, Color.FromHex("470642")),
        _ => new BingoTheme("", Vector3.Zero, Vector3.Zero, 0, Vector3.Zero, PlainOutline, "Panel", "Panel", "Icon_Cross", 1, D.Ink),
    };

    private static BingoTheme Fairytale(string decoration) =>
        new(decoration, Vector3.Zero, Vector3.Zero, 0, Vector3.Zero, PlainOutline, "Fairytale_Town_lucky_water_polo_floor_1",
            "Fairytale_Town_lucky_water_polo_floor_2", "Fairytale_Town_Closure_luck_water", 1, Color.FromHex("4f0da2"));

    /// <summary>The kind of the event the card belongs to: the event level played now, else the live event's own level.</summary>
    public static SecretEventTpye CurrentKind()
    {
        if (Game.CurrentLevel?.Data.SecretEventTpye is { } here && here != SecretEventTpye.None) return here;
        return VxEventManager.eventDefinition?.GetLevelId() is { } id && LevelDataManager.Get(id) is { } level ? level.SecretEventTpye : SecretEventTpye.None;
    }
}

public sealed partial class Modal_Bingo
{
    public const string ArrowLight = "lucky_water_polo_arrow_light", ArrowPurple = "Fairytale_Town_lucky_water_polo_arrow_purple";

    /// <summary>How long the opening holds the guide mask and the back key.</summary>
    public const float PopupAnimSeconds = 1f;

    public SceneNode? Sheep, Fairy, Summer, HelloWeen, ItemBG, InfoBG;
    public UiSprite? tipsBG1, tipsBG2, TipsClose, TipsClose2;
    public UiLabel? TipsLabel1, TipsLabel2, TipsLabel3;
    public BingoTheme theme;
    private Vector3 _itemBase, _infoBase, _countdownBase, _cdTimeBase;
    private float _opening;
    private bool _maskWas, _backWas;

    /// <summary>Shows the decoration of the event's kind and moves and tints the parts it names.</summary>
    public void ApplyTheme(SecretEventTpye kind)
    {
        var t = theme = BingoTheme.Of(kind);
        P.SetActive(Sheep, t.Decoration == BingoTheme.Sheep);
        P.SetActive(Fairy, t.Decoration == BingoTheme.Fairy);
        P.SetActive(Summer, t.Decoration == BingoTheme.Summer);
        P.SetActive(HelloWeen, t.Decoration == BingoTheme.HelloWeen);
        if (ItemBG is not null) ItemBG.LocalPosition = _itemBase + t.ItemShift;
        if (InfoBG is not null) InfoBG.LocalPosition = _infoBase + t.InfoShift;
        if (countdownLabel is not null)
        {
            countdownLabel.Node.LocalPosition = _countdownBase + new Vector3(0, t.CountdownShift, 0);
            countdownLabel.Effect = LabelEffect.Outline;
            countdownLabel.EffectColor = t.CountdownOutline;
        }
        if (cdTime is not null) cdTime.LocalPosition = _cdTimeBase + t.CdTimeShift;
        // A look with its own atlas dresses the tips once the atlas is in, so they draw from its page.
        if (t.Atlas.Length == 0) ApplyTipSprites();
        else GetAtlasImage(t.Atlas, OnTipAtlas);
        foreach (var label in new[] { TipsLabel1, TipsLabel2, TipsLabel3 })
        {
            if (label is null) continue;
            label.Effect = LabelEffect.Outline;
            label.EffectColor = t.TipOutline;
            label.Color = Color.White;
        }
    }

    /// <summary>Loads an atlas by name and hands it to the callback (an empty name loads nothing).</summary>
    public static void GetAtlasImage(string atlasName, Action<NamedAtlas?> callback) => NamedAtlases.Load(atlasName, callback);

    private void OnTipAtlas(NamedAtlas? atlas)
    {
        // the screen may have gone, or moved to another look, while the atlas was drawn
        if (IsDestroyed || atlas is not null && atlas.Name != theme.Atlas) return;
        ApplyTipSprites();
    }

    private void ApplyTipSprites()
    {
        var t = theme;
        if (tipsBG1 is not null) tipsBG1.SpriteName = t.TipBG1;
        if (tipsBG2 is not null) tipsBG2.SpriteName = t.TipBG2;
        if (TipsClose is { } c1) { c1.SpriteName = t.TipsClose; c1.Color = Color.White.WithAlpha(t.CloseAlpha); }
        if (TipsClose2 is { } c2) { c2.SpriteName = t.TipsClose; c2.Color = Color.White.WithAlpha(t.CloseAlpha); }
    }

    /// <summary>The opening: the guide mask and the back key are held until it has played.</summary>
    private void SetPopupAnim()
    {
        if (_opening <= 0)
        {
            _maskWas = GuideMask.MaskUILock;
            _backWas = Game.IsOpenBackButton;
        }
        GuideMask.MaskUILock = true;
        Game.IsOpenBackButton = true;
        _opening = PopupAnimSeconds;
    }

    private void UpdateOpening()
    {
        if (_opening <= 0) return;
        _opening -= Time.UnscaledDeltaTime;
        if (_opening <= 0) EndOpening();
    }

    /// <summary>Gives back what the opening held, also when the screen goes before it has played.</summary>
    private void EndOpening()
    {
        _opening = 0;
        GuideMask.MaskUILock = _maskWas;
        Game.IsOpenBackButton = _backWas;
    }

    protected override void OnHidden()
    {
        if (_opening > 0) EndOpening();
        base.OnHidden();
    }

    // taken down without hiding (a scene switch): the held flags go back all the same
    protected override void OnDisable()
    {
        if (_opening > 0) EndOpening();
        base.OnDisable();
    }

    /// <summary>The four decorations, the card's and the info side's backdrops; the places the theme shifts from.</summary>
    private static void BuildTheme(Modal_Bingo popup, SceneNode window, SceneNode card, SceneNode info, int w, int h)
    {
        popup.ItemBG = card;
        popup.InfoBG = info;
        popup._itemBase = card.LocalPosition;
        popup._infoBase = info.LocalPosition;
        popup._countdownBase = popup.countdownLabel?.Node.LocalPosition ?? Vector3.Zero;
        popup._cdTimeBase = popup.cdTime?.LocalPosition ?? Vector3.Zero;
        var corner = new Vector3(-w / 2f + 120, h / 2f - 110, 0);
        popup.Sheep = Decoration(window, "Sheep", "Bingo_Deco_Sheep", corner);
        popup.Fairy = Decoration(window, "Fairy", "Bingo_Deco_Fairy", corner);
        popup.Summer = Decoration(window, "Summer", "Bingo_Deco_Summer", corner);
        popup.HelloWeen = Decoration(window, "HelloWeen", "Bingo_Deco_HelloWeen", corner);
    }

    private static SceneNode Decoration(SceneNode window, string name, string sprite, Vector3 at)
    {
        var s = D.Sprite(window, sprite, at, 190, 190, SpriteType.Simple, 6);
        s.Node.Name = name;
        var bob = s.Node.AddComponent<UiTweenRotation>();
        bob.From = -6; bob.To = 6; bob.Duration = 1.6f; bob.Style = TweenStyle.PingPong; bob.Ease = Ease.InOutSine;
        s.Node.SetActive(false);
        return s.Node;
    }
}

public sealed partial class Component_Vitr_BingoItem
{
    public const float CheckSeconds = 0.45f;

    /// <summary>The done look's parts: the check, and the tint over the cell.</summary>
    public UiSprite? claimedCheck, claimedObj1;
    private float _check;

    /// <summary>A cell's done look: while the card waits none; a first completion plays the check in; later it stands.</summary>
    private void SetDoneLook(bool done, bool first)
    {
        P.SetActive(claimedObj, done);
        if (!done) { _check = 0; return; }
        if (first) { _check = CheckSeconds; SampleCheck(0); return; }
        if (_check <= 0) SampleCheck(1);
    }

    private void SampleCheck(float f)
    {
        float s = Easing.Evaluate(Ease.OutBack, f);
        if (claimedCheck is not null)
        {
            claimedCheck.Node.LocalScale = new Vector3(2.2f - 1.2f * s, 2.2f - 1.2f * s, 1);
            claimedCheck.Color = Color.White.WithAlpha(Math.Clamp(f * 2, 0, 1));
        }
        if (claimedObj1 is not null) claimedObj1.Color = claimedObj1.Color.WithAlpha(0.6f * Math.Clamp(f, 0, 1));
    }

    protected override void Update()
    {
        base.Update();
        if (_check <= 0) return;
        _check -= Time.UnscaledDeltaTime;
        SampleCheck(1 - Math.Max(0, _check) / CheckSeconds);
    }
}

public sealed partial class Component_Vitr_BingoRewardItem
{
    /// <summary>A finished line's first sight: a wait, the light running along the line, then its glow.</summary>
    public const float LineWaitSeconds = 0.8f, LineGrowSeconds = 0.5f, LightSeconds = 3.58f;

    public UiSprite? line, Arrow;
    public UiTweenPosition? arrowTween;
    public float lineLength;
    private float _wait, _grow, _light;

    /// <summary>
    /// The line's look: hidden while the card waits or the line is open; at full length once its first sight has
    /// played or it was claimed; otherwise its first sight starts. The arrow points at a claimable reward in light and
    /// bobs; it is purple and still otherwise.
    /// </summary>
    private void SetLineLook(bool waiting)
    {
        bool claimable = CanRecrive && !IsReceived && !waiting;
        if (waiting || !CanRecrive) { _wait = _grow = _light = 0; LineAt(0, false); }
        else if (claimable && !IsCanRecrive) { if (_wait <= 0 && _grow <= 0) { _wait = LineWaitSeconds; LineAt(0, false); } }
        else if (_wait <= 0 && _grow <= 0) LineAt(1, true);
        bool lit = claimable && IsCanRecrive;
        if (Arrow is not null)
        {
            string name = lit ? Modal_Bingo.ArrowLight : Modal_Bingo.ArrowPurple;
            if (Arrow.SpriteName != name) Arrow.SpriteName = name;
            Arrow.Color = Color.White.WithAlpha(IsReceived && CanRecrive ? 0.6f : 1f);
        }
        if (arrowTween is not null && arrowTween.Enabled != lit) arrowTween.Enabled = lit;
        P.SetActive(canClaimGlow, lit);
    }

    private void LineAt(float f, bool shown)
    {
        if (line is null) return;
        P.SetActive(line.Node, shown && f > 0);
        float len = lineLength * Math.Clamp(f, 0, 1);
        if (IsVertical) { line.Height = Math.Max(1, (int)len); line.Node.LocalPosition = new Vector3(0, 60 + len / 2, 0); }
        else { line.Width = Math.Max(1, (int)len); line.Node.LocalPosition = new Vector3(-60 - len / 2, 0, 0); }
        float glow = _light > 0 ? 0.55f + 0.45f * MathF.Abs(MathF.Sin(_light * 5)) : 0.8f;
        line.Color = line.Color.WithAlpha(glow);
    }

    protected override void Update()
    {
        base.Update();
        float dt = Time.UnscaledDeltaTime;
        if (_wait > 0)
        {
            _wait -= dt;
            if (_wait <= 0) _grow = LineGrowSeconds;
            return;
        }
        if (_grow > 0)
        {
            _grow -= dt;
            LineAt(1 - Math.Max(0, _grow) / LineGrowSeconds, true);
            if (_grow <= 0) FirstSightPlayed();
            return;
        }
        if (_light > 0)
        {
            _light -= dt;
            LineAt(1, true);
        }
    }

    /// <summary>The line has run: the record notes its first sight (so a reopening does not play it again), and it glows.</summary>
    private void FirstSightPlayed()
    {
        if (BingoManager.ActiveRecord is { } r && Gear >= 0 && Gear < r.m_FristClaimRewards.Count) r.m_FristClaimRewards[Gear] = true;
        IsCanRecrive = true;
        _light = LightSeconds;
        SetLineLook(false);
        LineAt(1, true);
    }
}
