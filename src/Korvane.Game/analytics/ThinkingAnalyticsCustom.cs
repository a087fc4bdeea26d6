namespace Zarvo.Korvane;

/// <summary>Stand-in for the game-analytics events until analytics lands: it keeps what was sent.</summary>
public static partial class ThinkingAnalyticsCustom
{
    public const string EVENT_CLONEGIFT_BALLOON = "clonegift_balloon";
    public const string EVENT_CLONEGIFT_POPUP = "clonegift_popup";
    public const string EVENT_CLONEGIFT_POS_CAMP = "camp";
    public const string EVENT_CLONEGIFT_POS_BOOK = "book";

    public sealed record CloneGiftEvent(string EventName, string GiftBagId, string TargetBlueprint, string TriggerPosition, string Extra1, string Extra2);

    public static readonly List<CloneGiftEvent> SentCloneGiftEvents = new();

    /// <summary>How many new users were registered this run (the user service reports each).</summary>
    public static int Registrations { get; private set; }

    /// <summary>Reports a newly made user to the game analytics.</summary>
    public static void Register() => Registrations++;

    public static void TriggerCloneGift(string eventName, string giftBagId, string targetBlueprint, string triggerPosition, string extra1, string extra2) =>
        SentCloneGiftEvents.Add(new CloneGiftEvent(eventName, giftBagId, targetBlueprint, triggerPosition, extra1, extra2));
}
