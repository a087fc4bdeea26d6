namespace Zarvo.Korvane;

public partial class DrawnObject
{
    /// <summary>A sell value set at run time (a loot orb pays for its contents), replacing the definition's.</summary>
    public bool m_hasDynamicSellValue;
    public int m_dynamicSellValue;

    /// <summary>
    /// What selling the object pays: nothing outside home and event areas; else the run-time value when set, else the
    /// definition's here or in an event area.
    /// </summary>
    public int SellValue => !InHomeOrEventArea ? 0 : m_hasDynamicSellValue ? m_dynamicSellValue : Definition?.GetSellValue(Game.InAnEventArea) ?? 0;

    public void SetDynamicSellValue(int coinAmount)
    {
        m_hasDynamicSellValue = true;
        m_dynamicSellValue = coinAmount;
    }
}
