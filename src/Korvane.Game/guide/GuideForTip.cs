namespace Zarvo.Korvane;

// Stand-in: the per-kind texts of the one-time guide tips, written by the global values loader; the guide
// subsystem absorbs them when it lands.
public partial class GuideForTip
{
    public static string merge = "";
    public static string collect = "";
    public static string superMerge = "";
    public static string experienceOverflow = "";
    public static string goods = "";
    public static string landMarkRepair = "";
    public static string landMarkCollect = "";
    public static string landMarkRepairMaterial = "";
    public static string scorchedSoilBanner = "";
    public static string holyWaterBanner = "";
    public static string evilFlameBanner = "";
    public static string burningTreeBanner = "";
    public static string fireJarBanner = "";
    public static string randomSupportPointBanner = "";
    public static string defendSupportPointBanner = "";
    public static string fountainBanner = "";
    public static string HopeOfFlower = "";
    public static string Syntaxis = "";
    public static string Stormbottle = "";
    public static string TransferBook = "";
}
