using Korvane.Engine;

namespace Korvane.App;

/// <summary>The states of the development scenes that a run can wait for, read off the scene after each frame.</summary>
internal static class SceneMarks
{
    private static UiLabel? galleryStatus;

    /// <summary>After a drawn frame of the first scene.</summary>
    public static void AfterFrame(string scene)
    {
        if (scene != UiGallery.SceneName) return;
        if (galleryStatus is null)
        {
            var labels = new List<UiLabel>();
            Scenes.FindAll(labels);
            galleryStatus = labels.Find(l => l.Node.Name == "Status");
        }
        string status = galleryStatus?.Text ?? "";
        if (status.StartsWith("Play clicked", StringComparison.Ordinal)) ReadyMarks.Reach(ReadyMarks.PlayClicked);
        if (status.StartsWith("Hello, ", StringComparison.Ordinal)) ReadyMarks.Reach(ReadyMarks.NameEntered);
    }
}
