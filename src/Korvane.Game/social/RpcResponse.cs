using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The framework's reply codes of the social module. The game's procedures choose their own success code.</summary>
public enum RpcResponseCode
{
    NotAuthenticated = -999,
    InvalidSession = -998,
    InvalidResponse = -997,
    PermissionDenied = -996,
    DenNameNotUnique = -995,
    DenFull = -994,
    NetworkNotReachable = -2,
    UnknownError = -1,
    Undefined = 0,
    Success = 1,
}

/// <summary>
/// The reply envelope of the account-level procedures (unlink, social map, delete user): "status_code" and an
/// optional "payload". Which code means success is the procedure's own; the callers compare <see cref="status_code"/>.
/// </summary>
public sealed class RpcResponse
{
    public int status_code;
    public JsonNode? payload;

    public RpcResponse(int statusCode, JsonNode? payload) { status_code = statusCode; this.payload = payload; }

    /// <summary>The envelope of a reply text; null when it is not an object with an integer "status_code".</summary>
    public static RpcResponse? Read(string? text) =>
        VxNakamaFriendApi.Response.Read(text) is { } r ? new RpcResponse(r.status_code, r.payload) : null;

    /// <summary>The status as one of the framework's codes; any other code is logged and reads as undefined.</summary>
    public RpcResponseCode ResponseCode
    {
        get
        {
            var code = (RpcResponseCode)status_code;
            if (Enum.IsDefined(code)) return code;
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[Nakama] Undefined response code: {0}", status_code));
            return RpcResponseCode.Undefined;
        }
    }
}
