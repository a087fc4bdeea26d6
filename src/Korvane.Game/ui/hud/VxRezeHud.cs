using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The advisor on the HUD (the "rezeHud" button): its face shows an expression for a few seconds with the
/// expression's voice, then goes back to normal. An advisor hidden at the time (as it is in levels) comes up for as
/// long as the face shows, so a worried look while enemies attack is seen.
/// </summary>
public sealed class VxRezeHud : Component
{
    public enum Expression { Normal = 0, Happy = 1, Excited = 2, Worried = 3, Surprised = 4, Impressed = 5 }

    /// <summary>How long an expression stays on the face, in unscaled seconds.</summary>
    public const float k_expressionSeconds = 3f;
    public const string k_faceNode = "Face";

    /// <summary>The face sprite of each expression; the normal face is the one the HUD was built with.</summary>
    public static string? FaceSprite(Expression e) => e switch
    {
        Expression.Worried => "Icon_Bolt",
        Expression.Happy or Expression.Excited => "Icon_Star",
        Expression.Surprised or Expression.Impressed => "Icon_Gem",
        _ => null,
    };

    public Expression Current { get; private set; }
    private float shownFor;
    private bool raised;
    private string? normalFace;
    // A worried advisor's button turns alarm red, so its bolt does not read as the energy button's.
    public const string k_worriedButton = "Button_Red";
    private string? normalButton;

    /// <summary>The advisor of the HUD that is up now, its component made on first use; none without a HUD.</summary>
    public static VxRezeHud? OfHud()
    {
        if (InLevel_UIEventHandler.Current?.rezeHud is not { IsDestroyed: false } node) return null;
        return node.GetComponent<VxRezeHud>() ?? node.AddComponent<VxRezeHud>();
    }

    /// <summary>
    /// Shows <paramref name="expression"/> on the HUD's advisor when <paramref name="chance"/> is at least a draw of
    /// the shared random in [0, 1]; true when it was shown. Nothing (and no draw) without a HUD.
    /// </summary>
    public static bool SetExpression(Expression expression, float chance)
    {
        if (OfHud() is not { } advisor) return false;
        if (!Globals.Chance(chance)) return false;
        advisor.Show(expression);
        return true;
    }

    public void Show(Expression expression)
    {
        var face = Face();
        normalFace ??= face?.SpriteName;
        Current = expression;
        shownFor = expression == Expression.Normal ? 0f : k_expressionSeconds;
        if (face is not null)
        {
            face.SpriteName = FaceSprite(expression) ?? normalFace ?? face.SpriteName;
        }
        if (Node.GetComponent<UiSprite>() is { } button)
        {
            normalButton ??= button.SpriteName;
            button.SpriteName = expression == Expression.Worried ? k_worriedButton : normalButton ?? button.SpriteName;
        }
        if (expression != Expression.Normal && !Node.ActiveSelf)
        {
            raised = true;
            Node.SetActive(true);
        }
        if (expression == Expression.Normal && raised)
        {
            raised = false;
            Node.SetActive(false);
        }
        PlayRandomSound(expression);
    }

    /// <summary>A random clip of the expression's voice; the normal face has none.</summary>
    public static void PlayRandomSound(Expression expression)
    {
        SoundBundleId? bundle = expression switch
        {
            Expression.Happy => SoundBundleId.SFX_Bundle_Reze_Happy,
            Expression.Excited => SoundBundleId.SFX_Bundle_Reze_Excited,
            Expression.Worried => SoundBundleId.SFX_Bundle_Reze_Worried,
            Expression.Surprised => SoundBundleId.SFX_Bundle_Reze_Surprised,
            Expression.Impressed => SoundBundleId.SFX_Bundle_Reze_Impressed,
            _ => null,
        };
        if (bundle is { } b) AudioManager.Play(b, SoundBundleMode.Random);
    }

    private UiSprite? Face() => Node.Find(k_faceNode)?.GetComponent<UiSprite>();

    protected override void Update()
    {
        if (shownFor <= 0) return;
        shownFor -= Time.UnscaledDeltaTime;
        if (shownFor <= 0) Show(Expression.Normal);
    }
}
