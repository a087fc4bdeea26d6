namespace Zarvo.Korvane;

public partial class DrawnObject
{
    /// <summary>A sell value set at run time (a loot orb pays for its contents), replacing the definition's.</summary>
    public bool m_hasDynamicSellValue;
    public int m_dynamicSellValue;

    public void SetDynamicSellValue(int coinAmount)
    {
        m_hasDynamicSellValue = true;
        m_dynamicSellValue = coinAmount;
    }
}
