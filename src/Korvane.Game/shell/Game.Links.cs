using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The game's pages outside the game: its social pages, the hints page, the privacy policy. Each address is a setting
/// of the installation with the game's own page as its default. Offline, or when the desktop cannot open the link,
/// the player is told so in the game, with the address to open later.
/// </summary>
public static class OutsideLinks
{
    public const string FacebookSetting = "facebook_page_url", DiscordSetting = "discord_page_url", RedditSetting = "reddit_page_url",
        TwitterSetting = "twitter_page_url", HintsSetting = "hints_page_url";
    public const string OfflineTitleTerm = "Script/Dialog_Offline_Title", OfflineBodyTerm = "Script/Setting_Link_Offline_Body";
    public const string FailedTitleTerm = "Script/Setting_Link_Failed_Title", FailedBodyTerm = "Script/Setting_Link_Failed_Body";

    public static string FacebookPage => KorvaneSettings.Current.Get(FacebookSetting, "https://korvane.example/community");
    public static string DiscordPage => KorvaneSettings.Current.Get(DiscordSetting, "https://korvane.example/discord");
    public static string RedditPage => KorvaneSettings.Current.Get(RedditSetting, "https://korvane.example/reddit");
    public static string TwitterPage => KorvaneSettings.Current.Get(TwitterSetting, "https://korvane.example/news");
    public static string HintsPage => KorvaneSettings.Current.Get(HintsSetting, "https://korvane.example/hints");
    /// <summary>The privacy policy the consent dialogs open too.</summary>
    public static string PrivacyPolicyPage => Zarvo.Framework.Services.Compliance.ComplianceServiceConsts.Urls.PRIVACY_POLICY;

    /// <summary>Whether a page outside the game can be reached: a network and a server to play with.</summary>
    public static Func<bool> IsReachable { get; set; } = static () => Network.Reachability != NetworkReachability.NotReachable && BackendEndpoints.IsOnline;

    /// <summary>Opens the link in the system's browser or mail program; true when it was handed over.</summary>
    public static bool Open(string url)
    {
        if (!IsReachable())
        {
            Notice(OfflineTitleTerm, OfflineBodyTerm, url);
            return false;
        }
        if (Application.OpenUrl(url)) return true;
        Notice(FailedTitleTerm, FailedBodyTerm, url);
        return false;
    }

    private static void Notice(string titleTerm, string bodyTerm, string url)
    {
        // A mail link shows the mailbox alone, without its subject and body.
        string shown = url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? url[7..].Split('?')[0] : url;
        string body = ScriptLocalization.Get(bodyTerm).Replace("{0}", shown, StringComparison.Ordinal);
        PopupManager.Instance?.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(titleTerm), body), PopupAdditionMode.STACK);
    }
}

public partial class Game
{
    /// <summary>Opens the game's community page.</summary>
    public static void OnJumpFaceBook() => OutsideLinks.Open(OutsideLinks.FacebookPage);
}
