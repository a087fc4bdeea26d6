/*
 * Pairs numeric season error codes with text templates, keyed by the same constants, so a new code
 * needs both a constant and a map entry. The context strings stand apart: no template or key
 * depends on them.
 */
namespace Zarvo.Framework.Services.Season;

/// <summary>
/// The season's error vocabulary: two contexts and the codes with their texts. Nothing in the season flow raises
/// them yet; <see cref="SendErrorMessage"/> reports nothing.
/// </summary>
public static class Error
{
    public const string CONTEXT_CONFIG = "season_config";
    public const string CONTEXT_PROGRESS = "season_progress";

    /// <summary>
    /// The codes run from 10000000 to 10000008 and must stay distinct, because each is a key in the
    /// map below.
    /// </summary>
    public const int MOCK_ERROR = 10000000;
    public const int NUID_RETRIEVAL_FAIL = 10000001;
    public const int MAIN_CONFIG_FETCH_FAIL = 10000002;
    public const int MAIN_CONFIG_EMPTY = 10000003;
    public const int MAIN_CONFIG_ERROR = 10000004;
    public const int SEASON_CONFIG_FETCH_FAIL = 10000005;
    public const int SEASON_CONFIG_EMPTY = 10000006;
    public const int SEASON_CONFIG_ERROR = 10000007;
    public const int UPDATE_NON_EXISTING_QUEST = 10000008;

    /// <summary>
    /// Index initialisers let a repeated key silently replace the earlier text instead of throwing.
    /// Placeholders follow string.Format numbering, so argument order matters: formatting the last
    /// template with 7 yields "quest id: 7".
    /// </summary>
    public static readonly IReadOnlyDictionary<int, string> ERROR_MESSAGE_MAP = new Dictionary<int, string>
    {
        [MOCK_ERROR] = "This is a test error sent from {0} on {1} with a random int {2}",
        [NUID_RETRIEVAL_FAIL] = "Couldn't retrieve NUID",
        [MAIN_CONFIG_FETCH_FAIL] = "Main config fetch failed due to the live-ops backend, code: {0}, message: {1}",
        [MAIN_CONFIG_EMPTY] = "Main config is empty. Please check your live-ops configuration",
        [MAIN_CONFIG_ERROR] = "Main config response has errors. Please check your live-ops configuration",
        [SEASON_CONFIG_FETCH_FAIL] = "Season config fetch failed due to the live-ops backend, code: {0}, message: {1}",
        [SEASON_CONFIG_EMPTY] = "Season config is empty. Please check your live-ops configuration",
        [SEASON_CONFIG_ERROR] = "Season config response has errors. Please check your live-ops configuration",
        [UPDATE_NON_EXISTING_QUEST] = "Trying to update a quest (quest id: {0}) which is not in season config. Please check your live-ops configuration",
    };

    /// <summary>
    /// The discarded tuple reads no map entry and formats nothing, so an unknown code or too few
    /// arguments raises no exception here.
    /// </summary>
    public static void SendErrorMessage(string context, int errorCode, params object[] args) { _ = (context, errorCode, args); }
}
