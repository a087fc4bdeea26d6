namespace Zarvo.Korvane;

public partial class InLevel_UIEventHandler
{
    /// <summary>Set while the currency labels change with a picture reward; reward closes clear it.</summary>
    public static bool isIllustrationChangeLabel;
}
