using System.Collections;
using System.Globalization;
using System.Net.Http;
using System.Text;
using System.Text.RegularExpressions;
using Korvane.Engine;
using Zarvo.Framework.Http;

namespace Zarvo.Framework.VxAnalytics.SDK;

/// <summary>Posts events and attributions; each request is a routine on the client's scene adapter, answered on the main thread.</summary>
public static partial class HTTPAdapter
{
    public const string FailureLine = "[GA, HTTP] There was an error sending event, event will be buffered in local storage. Details: ";

    public static void SendEvent(SceneAdapter adapter, GAConfig config, Event ev, Action onSuccess, Action onFailure) =>
        adapter.AttachTasklet(Request(config.AnalyticsEndpoint, ev.ToJson(), onSuccess, onFailure));

    public static void SendAttribution(SceneAdapter adapter, GAConfig config, Event ev, Action onSuccess, Action onFailure) =>
        adapter.AttachTasklet(Request(config.AttributionEndPoint, ev.ToJson(), onSuccess, onFailure));

    /// <summary>One POST with no time limit; success is no transport error and a body of exactly "ok".</summary>
    public static IEnumerator Request(string url, string postData, Action onSuccess, Action onFailure)
    {
        if (!HttpAdapterBaseImpl.IsSendable(url))
        {
            EngineLog.Warning(FailureLine + HttpAdapterBaseImpl.NoAddressMessage + " Code: 0");
            onFailure();
            yield break;
        }
        var op = WebRequest.Send(HttpMethod.Post, url, Encoding.UTF8.GetBytes(postData), null, TimeSpan.Zero, null);
        while (!op.IsDone) yield return null;
        if (op.Error == WebError.None && op.Text == "ok")
        {
            onSuccess();
            yield break;
        }
        var details = op.ErrorMessage ?? (op.Error == WebError.None ? "unexpected answer" : op.Error.ToString());
        EngineLog.Warning(FailureLine + details + " Code: " + GetStatusCode(op).ToString(CultureInfo.InvariantCulture));
        onFailure();
    }

    [GeneratedRegex(@"^HTTP/\d+\.\d+ (\d{3})")]
    private static partial Regex StatusLine();

    /// <summary>The response's status code from its status line; 0 for a response without headers or status line.</summary>
    public static int GetStatusCode(WebRequestOperation response)
    {
        if (response.Headers.Count == 0) return 0;
        var line = response.Headers.TryGetValue("STATUS", out var s) ? s
            : response.StatusCode > 0 ? "HTTP/1.1 " + response.StatusCode.ToString("000", CultureInfo.InvariantCulture) : null;
        return GetStatusCode(line);
    }

    public static int GetStatusCode(string? statusLine)
    {
        if (statusLine is null) return 0;
        var m = StatusLine().Match(statusLine);
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }
}
