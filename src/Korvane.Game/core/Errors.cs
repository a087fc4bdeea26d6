using System.Text;
using System.Text.Json;

namespace Zarvo.Korvane;

/// <summary>A framework error: code, sub-code, message, detail and the exception behind it.</summary>
public readonly struct VxError
{
    public int ErrorCode { get; init; }
    public int SubErrorCode { get; init; }
    public string? ErrorMessage { get; init; }
    public string? DetailMessage { get; init; }
    public Exception? RootException { get; init; }

    /// <summary>The five members as one JSON object; the root exception is written as its type and message.</summary>
    public override string ToString()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(ErrorCode), ErrorCode);
            w.WriteNumber(nameof(SubErrorCode), SubErrorCode);
            w.WriteString(nameof(ErrorMessage), ErrorMessage);
            w.WriteString(nameof(DetailMessage), DetailMessage);
            if (RootException is null) w.WriteNull(nameof(RootException));
            else w.WriteString(nameof(RootException), RootException.GetType().FullName + ": " + RootException.Message);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>An exception that carries a framework error code.</summary>
public class VxException : Exception
{
    public VxError vxError { get; }

    public int ErrorCode => vxError.ErrorCode;
    public Exception? RootException => vxError.RootException;

    public VxException(int code, string? message, Exception? rootException)
        : base(message, rootException)
    {
        vxError = new VxError { ErrorCode = code, SubErrorCode = 0, ErrorMessage = message, DetailMessage = null, RootException = rootException };
    }

    public VxException(VxError error)
        : base(error.ErrorMessage, error.RootException)
    {
        vxError = error with { SubErrorCode = 0 };
    }
}

/// <summary>The core error codes and their message templates.</summary>
public static class VxCoreErrors
{
    public const int GENERIC_EXCEPTION = 60400001;
    public const int SERVICE_PARAMETERS_ARE_NOT_SET_IN_CONTEXT = 60400002;
    public const int SERVICE_NOT_INITIALIZED_OR_NOT_FOUND = 60400003;
    public const int SERVICE_DEPENDENCY_NOT_INITIALIZED_OR_NOT_FOUND = 60400004;
    public const int SDK_NOT_CONFIGURED_PROPERLY_TO_RUN = 60400005;
    public const int SDK_SUB_CONTEXT_CANNOT_BE_VALIDATED = 60400006;
    public const int PARAMETERS_NULL_OR_CANNOT_BE_VALIDATED = 60400007;
    public const int RESPONSE_NULL_OR_CANNOT_BE_VALIDATED = 60400008;
    public const int SERVICE_SDK_COMM_ADAPTER_IS_NOT_READY = 60400009;
    public const int SERVICE_SDK_COMM_ADAPTER_ERROR = 60400010;
    public const int SERVICE_SDK_COMM_ADAPTER_REMOTE_ERROR = 60400011;
    public const int HTTP_ADAPTER_EXCEPTION = 60400012;
    public const int SERVICE_INTERNAL_ERROR = 60400013;
    public const int ERROR_REPOSITORY_CANNOT_REGISTER = 60400014;
    public const int SERVICE_CIRCULAR_DEPENDENCY_ERROR = 60400015;
    public const int SERVICE_DECLARATION_ERROR = 60400016;

    /// <summary>The codes that have a template, in registration order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<int, string>> ERROR_MESSAGE_MAP = new KeyValuePair<int, string>[]
    {
        new(GENERIC_EXCEPTION, "An error occured! Details: {0}"),
        new(SERVICE_PARAMETERS_ARE_NOT_SET_IN_CONTEXT, "Context parameters are not configured properly for service \"{0}\"."),
        new(SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, "Somebody is trying to access \"{0}\" but service key not found or service is not ready yet."),
        new(SERVICE_DEPENDENCY_NOT_INITIALIZED_OR_NOT_FOUND, "Service has dependency to \"{0}\" but cannot dependent service is null or not initialized."),
        new(SDK_NOT_CONFIGURED_PROPERLY_TO_RUN, "Service SDK \"{0}\" is not properly configured. Breaking the service initialization."),
        new(SDK_SUB_CONTEXT_CANNOT_BE_VALIDATED, "Service SDK sub context cannot be validated. Details: {0}"),
        new(PARAMETERS_NULL_OR_CANNOT_BE_VALIDATED, "Cannot validate parameters passed. Details: {0}"),
        new(RESPONSE_NULL_OR_CANNOT_BE_VALIDATED, "Cannot validate response received."),
        new(SERVICE_SDK_COMM_ADAPTER_IS_NOT_READY, "Service communication adapter is not ready yet for service \"{0}\""),
        new(SERVICE_SDK_COMM_ADAPTER_ERROR, "An error occured during service adapter call. (details: \"{0}\")"),
        new(SERVICE_SDK_COMM_ADAPTER_REMOTE_ERROR, "An error occured during service adapter remote call. (details: \"{0}\")"),
        new(HTTP_ADAPTER_EXCEPTION, "Error occured during http adapter remote call. (details: \"{0}\")"),
        new(SERVICE_INTERNAL_ERROR, "An internal error occured in the service execution."),
    };
}

/// <summary>The process-wide table of error codes and message templates.</summary>
public static class VxErrorRepository
{
    internal const string InvalidParametersReason = "Cannot register error to repository. Reason: Invalid parameters...";
    internal const string AlreadyRegisteredReason = "Cannot register error to repository. Reason: Error code already registered...";

    private static readonly Dictionary<int, string> errorRepo = new();
    private static bool flagStarted;
    private static readonly object gate = new();

    public static bool IsStarted { get { lock (gate) return flagStarted; } }

    /// <summary>Registers the core table once; later calls do nothing.</summary>
    public static void Start()
    {
        lock (gate)
        {
            if (flagStarted) return;
            foreach (var (code, message) in VxCoreErrors.ERROR_MESSAGE_MAP)
                if (!errorRepo.ContainsKey(code)) errorRepo[code] = message;
            flagStarted = true;
        }
    }

    public static void RegisterError(int code, string? message)
    {
        if (code < 1 || string.IsNullOrEmpty(message))
            throw VxExceptionHelper.CreateException(VxCoreErrors.ERROR_REPOSITORY_CANNOT_REGISTER, InvalidParametersReason);
        lock (gate)
        {
            if (code == VxCoreErrors.ERROR_REPOSITORY_CANNOT_REGISTER || errorRepo.ContainsKey(code))
                throw VxExceptionHelper.CreateException(VxCoreErrors.ERROR_REPOSITORY_CANNOT_REGISTER, AlreadyRegisteredReason);
            errorRepo[code] = message;
        }
    }

    /// <summary>Registers each entry in order; the first failing entry throws and stops the rest.</summary>
    public static void RegisterError(IEnumerable<KeyValuePair<int, string>>? map)
    {
        var entries = map?.ToList();
        if (entries is null || entries.Count == 0)
            throw VxExceptionHelper.CreateException(VxCoreErrors.ERROR_REPOSITORY_CANNOT_REGISTER, InvalidParametersReason);
        foreach (var (code, message) in entries) RegisterError(code, message);
    }

    public static string? GetErrorMessage(int code)
    {
        Start();
        lock (gate) return errorRepo.TryGetValue(code, out var t) ? t : null;
    }

    /// <summary>The template formatted with the arguments. A template that does not fit them is returned unformatted.</summary>
    public static string? GetErrorMessage(int code, params object?[]? args)
    {
        var template = GetErrorMessage(code);
        if (template is null || args is null || args.Length == 0) return template;
        return VxExceptionHelper.SafeFormat(template, args);
    }

    /// <summary>Forgets every code and the started flag.</summary>
    internal static void ResetForTests()
    {
        lock (gate) { errorRepo.Clear(); flagStarted = false; }
    }
}

/// <summary>Builds framework exceptions with a uniform message text.</summary>
public static class VxExceptionHelper
{
    /// <summary>
    /// "[code] template [source:Type]". Only the template is formatted with the arguments; the source name is
    /// appended afterwards and never read as a format.
    /// </summary>
    public static string CreateErrorMessage(int code, Type? sourceType, params object?[]? args)
    {
        var template = VxErrorRepository.GetErrorMessage(code);
        if (template is null) return "[" + code + "] [message_not_defined]";
        var body = args is { Length: > 0 } ? SafeFormat(template, args) : template;
        var source = sourceType is null ? " [source:undefined_source]" : " [source:" + sourceType.FullName + "]";
        return "[" + code + "] " + body + source;
    }

    /// <summary>
    /// "[code] message". A message is formatted with the arguments when there are any; a message whose braces do
    /// not fit them (JSON, paths) is kept as it is and the arguments are listed after it.
    /// </summary>
    public static string CreateErrorMessage(int code, string? message, params object?[]? args)
    {
        if (string.IsNullOrEmpty(message)) return "[" + code + "]  [message_not_defined] " + getArgsStr(args);
        var body = args is { Length: > 0 } ? SafeFormat(message, args) : message;
        return "[" + code + "] " + body;
    }

    public static string getArgsStr(object?[]? args)
    {
        if (args is null || args.Length == 0) return "";
        return "[args:" + string.Join(", ", args.Select(a => a?.ToString() ?? "")) + "]";
    }

    public static VxException CreateException(int code, Type? sourceType, params object?[]? args) =>
        new(code, CreateErrorMessage(code, sourceType, args), null);

    /// <summary>The inner exception's message is foreign text: it is never read as a format.</summary>
    public static VxException CreateException(int code, Exception innerException, params object?[]? args)
    {
        var inner = innerException?.Message;
        string text = string.IsNullOrEmpty(inner)
            ? CreateErrorMessage(code, (string?)null, args)
            : "[" + code + "] " + inner + (args is { Length: > 0 } ? " " + getArgsStr(args) : "");
        return new VxException(code, text, innerException);
    }

    public static VxException CreateException(int code, string? message, params object?[]? args) =>
        new(code, CreateErrorMessage(code, message, args), null);

    /// <summary>string.Format that never throws: a text that does not fit its arguments comes back with them listed.</summary>
    internal static string SafeFormat(string text, object?[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args); }
        catch (FormatException) { return text + " " + getArgsStr(args); }
    }
}
