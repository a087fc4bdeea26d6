namespace Zarvo.Woolstack;

/// <summary>
/// The mini-game's first load of its tables: the table set (shipped tables merged with the stored copy), then the
/// options, the level table and the texts built from it, and last the merged set stored for the next start.
/// </summary>
public static class TileDataLoad
{
    /// <summary>Runs the first load from the content folder; returns every problem reported on the way.</summary>
    public static List<string> Run(string contentRoot)
    {
        var reports = new List<string>();
        var report = SpecDataManager.Report;
        var mapReport = MapDataManager.Report;
        SpecDataManager.Report = m => { reports.Add(m); report(m); };
        MapDataManager.Report = m => { reports.Add(m); mapReport(m); };
        var areaReport = WorldMapAreas.Report;
        WorldMapAreas.Report = m => { reports.Add(m); areaReport(m); };
        try
        {
            SpecDataManager.LoadSpecData(contentRoot);
            Build();
            WorldMapAreas.Load(contentRoot, PlayerDataManager.GetMaxWorldAreaID());
            SpecDataManager.SaveSpecData();
            GameTimeTicker.StartTimer();
        }
        finally
        {
            SpecDataManager.Report = report;
            MapDataManager.Report = mapReport;
            WorldMapAreas.Report = areaReport;
        }
        return reports;
    }

    /// <summary>Builds the managers from the set in use, options first so the level table sees its maximum.</summary>
    public static void Build()
    {
        OptionDataManager.InitOption();
        MapDataManager.Clear();
        MapDataManager.InitMapDataList(SpecDataManager.specData.specMap);
        LocalizingStringManager.InitLocalizing();
    }
}
