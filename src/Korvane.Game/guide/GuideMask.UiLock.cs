namespace Zarvo.Korvane;

/// <summary>The guide's lock on taps through UI masks, held while a reward flight or closing animation plays.</summary>
public static partial class GuideMask
{
    public static bool MaskUILock;
}
