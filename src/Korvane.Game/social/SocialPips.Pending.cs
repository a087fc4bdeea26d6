namespace Zarvo.Korvane;

/// <summary>What the HUD's mail and friend buttons show: nothing unread until the friends work fills it.</summary>
public static class SocialPips
{
    /// <summary>Pending friend requests (the friend pip).</summary>
    public static int FriendRequests;

    /// <summary>Stored mails with a gift that the player has not viewed.</summary>
    public static int UnreadGiftMails()
    {
        int n = 0;
        foreach (var m in MailManager.SaveMails)
            if (!m.viewed && !string.IsNullOrEmpty(m.giftData)) n++;
        return n;
    }
}
