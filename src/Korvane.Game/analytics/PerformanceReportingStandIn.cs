using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>Frame rate and memory sampling; a stand-in that samples nothing until the performance report lands.</summary>
public sealed class PerformanceReportingService : StandInService, IPerformanceReportingService { }
