/*
 * Fetches the player's segments from the CRM backend, keeps the last valid answer in memory and
 * reports it to analytics. FetchUserSegments sends the user id through the adapter that Awake
 * creates, so Awake must come first. GetUserSegments only reads what the last valid fetch stored
 * and never starts one itself.
 */
using System.Text.Json;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.CRM.UserSegmentation
{
    public interface ICRMUserSegmentationService : IService
    {
        /// <summary>
        /// i_error is required and a null one throws. With a null i_success nothing is fetched and
        /// i_error is called at once.
        /// </summary>
        void FetchUserSegments(Action? i_success, Action? i_error);

        /// <summary>A copy of the segments last fetched; empty before the first fetch.</summary>
        List<string> GetUserSegments();
    }

    /// <summary>Which segments the CRM backend puts the player in, kept for the run and reported to analytics.</summary>
    public class CRMUserSegmentationService : AbstractService, ICRMUserSegmentationService, IHasServiceDependencies
    {
        public const string EventName = "segment";
        public const string EventProperty = "segments";

        [ServiceDependency(typeof(IUserService))] protected IUserService? userService;
        [ServiceDependency(typeof(IAnalyticsService))] protected IAnalyticsService? analyticsService;

        /// <summary>
        /// Null until the first valid answer. A failed or invalid fetch leaves the earlier segments
        /// in place.
        /// </summary>
        private List<string>? localUserSegmentsCache;
        private ICRMServiceAPIAdapter? adapter;
        private readonly Func<ICRMServiceAPIAdapter>? makeAdapter;

        public CRMUserSegmentationService(Func<ICRMServiceAPIAdapter>? i_makeAdapter = null) => makeAdapter = i_makeAdapter;

        public void DeclareDependencies(ServiceDependencySlots slots) =>
            slots.Add<IUserService>(s => userService = s).Add<IAnalyticsService>(s => analyticsService = s);

        public virtual void Awake() => adapter = makeAdapter?.Invoke() ?? new ZarvoCRMServiceAPIAdapter();
        public virtual void Start() { }
        public virtual void Destroy() { }

        public void FetchUserSegments(Action? i_success, Action? i_error)
        {
            if (i_error is null)
                throw global::Zarvo.Korvane.VxExceptionHelper.CreateException(global::Zarvo.Korvane.VxCoreErrors.GENERIC_EXCEPTION,
                    "CRMService.FetchUserSegments method cannot be executed! errorCallback cannot be found! [source:" + nameof(CRMUserSegmentationService) + "]");
            if (i_success is null) { i_error(); return; }
            var request = new FetchUserSegmentsRESTRequest(userService?.GetUserID());
            (adapter ?? throw new InvalidOperationException("the segmentation service is not awake")).FetchUserSegments(request, (response, _) =>
            {
                // Checked before the cache is touched, so an invalid answer cannot replace good
                // segments.
                if (!response.Validate()) { i_error(); return; }
                // A valid answer without a list clears the cache to empty.
                localUserSegmentsCache = response.UserSegments is null ? new List<string>() : new List<string>(response.UserSegments);
                // An empty list is not reported. The segments travel as one JSON string, so "a"
                // and "b" are sent as ["a","b"] in a single property.
                if (response.UserSegments is { Count: > 0 } segments && analyticsService is not null)
                    analyticsService.TrackEvent(EventName, new Dictionary<string, string> { [EventProperty] = JsonSerializer.Serialize(segments, ServicesJsonContext.Default.ListString) });
                // Called after the cache is set, so the callback can read the new segments through
                // GetUserSegments.
                i_success();
            }, (_, _) => i_error());
        }

        public List<string> GetUserSegments() => localUserSegmentsCache is null ? new List<string>() : new List<string>(localUserSegmentsCache);
    }
}
