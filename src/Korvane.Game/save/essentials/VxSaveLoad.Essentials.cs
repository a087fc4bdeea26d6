namespace Zarvo.Korvane;

// Typed loads of the essential files of the settings, the metrics, the discovery states, the purchases, the tips and the mail.
public static partial class VxSaveLoad
{
    public static SaveData_Settings? LoadSettings() => HasGameData(SETTINGS) ? Load<SaveData_Settings>(SETTINGS) : null;
    public static SaveData_InnerMetrics? LoadMetrics() => HasGameData(METRICS) ? Load<SaveData_InnerMetrics>(METRICS) : null;
    public static SaveData_ObjectDefState? LoadObjectStates() => HasGameData(OBJECT_STATES) ? Load<SaveData_ObjectDefState>(OBJECT_STATES) : null;
    public static SaveData_Tutorial? LoadTutorial() => HasGameData(TUTORIAL) ? Load<SaveData_Tutorial>(TUTORIAL) : null;
    public static SaveData_Mail? LoadMail() => HasGameData(MAIL) ? Load<SaveData_Mail>(MAIL) : null;
    public static SaveData_RavoviduBook? LoadRavoviduBook() => HasGameData(RAVOVIDU_BOOK) ? Load<SaveData_RavoviduBook>(RAVOVIDU_BOOK) : null;

    /// <summary>Imports the stored purchase counts into the purchase history; the record itself is dropped.</summary>
    public static void LoadPurchaseHistory()
    {
        if (HasGameData(PURCHASE_HISTORY)) Load<SaveData_PurchaseHistory>(PURCHASE_HISTORY);
    }
}
