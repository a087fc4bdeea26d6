namespace Zarvo.Korvane;

// The guide's one-off tips and its headline, as far as the HUD uses them. The guide's own work draws them; until
// then they are plain state with "nothing shown" defaults.

/// <summary>Tips the guide showed once for the player (their flags), and the tip popup it opens.</summary>
public static class GuideTips
{
    public static readonly HashSet<string> Shown = new(StringComparer.Ordinal);

    internal static void ResetForTests() => Shown.Clear();
}

/// <summary>The guide's tip popup: a title (a text key, or an object's name), a text key and a sprite number.</summary>
public sealed class GuideTipPopupDefinition : PopupDefinition
{
    public const string Template = "GuideForTip";
    public readonly string Title, Text;
    public readonly bool TitleIsObjectName;
    public readonly int Sprite;
    /// <summary>Runs once when the tip has slid out.</summary>
    public Action? OnClose { get; init; }

    public GuideTipPopupDefinition(string title, bool titleIsObjectName, string text, int sprite) : base(Template)
    {
        Title = title; TitleIsObjectName = titleIsObjectName; Text = text; Sprite = sprite;
        SetReactBackButton(false);
    }
}

/// <summary>The guide's headline over the HUD: its challenge tip and the tap that dismisses it.</summary>
public static class HeadLineGuideTip
{
    public static bool ChallengeTipShown;
    /// <summary>What a tap on the challenge tip does (none when nothing waits for it).</summary>
    public static Action? ChallengeTipTapped;

    public static void TapChallengeTip() => ChallengeTipTapped?.Invoke();

    internal static void ResetForTests() { ChallengeTipShown = false; ChallengeTipTapped = null; }
}
