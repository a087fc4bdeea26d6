namespace Zarvo.Korvane;

public static partial class GuideMask
{
    /// <summary>A guide mask is up over the screen (the mask sets it while it shows).</summary>
    public static bool HasMaskNow { get; set; }
}
