namespace Zarvo.Korvane;

/// <summary>One mail of the inbox as the game holds it; the gift stays its JSON text until the mail feature reads it.</summary>
public sealed class MailStatus
{
    public string? id;
    public bool viewed, received;
    public long timeout;
    public string? giftData;

    public SaveData_MailStatus GetSaveDataObject() => new() { m_id = id, m_viewed = viewed, m_received = received, m_timeout = timeout, m_giftData = giftData };
}

/// <summary>Stand-in for the mail manager: the inbox statuses and the ids of expired mails.</summary>
public static class MailManager
{
    public static readonly List<MailStatus> SaveMails = new();
    public static List<string> ExpireMails = new();
}
