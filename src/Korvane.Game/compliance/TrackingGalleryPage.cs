/*
 * Lists popups for a gallery as a name, a caption and an action that opens each one.
 */
namespace Zarvo.Korvane;

/// <summary>The popup gallery's page of the tracking prompts and the Facebook friend picker.</summary>
public static class TrackingGalleryPage
{
    /// <summary>
    /// The actions are lambdas, so building the list opens nothing; the friend picker gets two
    /// made-up friends and its result is discarded.
    /// </summary>
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("tracking-general", "Tracking prompt", () => iOS14TrackingPopupManager.Show_iOSTracking_Popup_A_General("", "")),
        ("tracking-cloud", "Tracking prompt (cloud)", () => iOS14TrackingPopupManager.Show_iOSTracking_Popup_A_Cloud("", "")),
        ("tracking-native", "Tracking question", () => iOS14TrackingPopupManager.ShowFakeNativePopup()),
        ("facebook-picker", "Facebook invite", () => Modal_FriendPicker.Ask([new FBUser(null, null, "Bo Green", "fb-2", null, null), new FBUser(null, null, "Cy [c]Kay", "fb-3", null, null)], _ => { })),
    ];
}
