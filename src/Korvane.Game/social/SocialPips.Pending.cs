namespace Zarvo.Korvane;

/// <summary>What the HUD's mail and friend buttons show: nothing unread until the friends work fills it.</summary>
public static class SocialPips
{
    /// <summary>Pending friend requests (the friend pip).</summary>
    public static int FriendRequests;

    /// <summary>Switched-on mails that the player has not viewed (the mail dot).</summary>
    public static int UnreadGiftMails() => MailManager.UnviewedCount();
}
