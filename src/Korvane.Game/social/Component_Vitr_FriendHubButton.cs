namespace Zarvo.Korvane;

/// <summary>Stand-in for the friend hub's gift counter and its handled gift requests.</summary>
public static class Component_Vitr_FriendHubButton
{
    public static int GiftSend;
    public static List<SaveData_FriendGiftItem> giftItems = new();

    public static void OnSave(SaveData_FriendGift s)
    {
        s.Amount = GiftSend;
        s.friendGiftItem = giftItems;
    }

    public static void OnLoad(SaveData_FriendGift s)
    {
        GiftSend = s.Amount;
        giftItems = s.friendGiftItem;
    }
}
