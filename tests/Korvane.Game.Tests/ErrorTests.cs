/*
 * Checks the error repository, a static table from error code to message template, and the helper
 * that turns codes, arguments, source types and inner exceptions into final message text. The
 * table fills on Start or on the first lookup, refuses bad or repeated registrations, and is
 * shared by the whole process, so each test resets it before and after itself. Messages take the
 * form "[code] text", with the arguments or the source appended where they apply. Several cases
 * pass braces through on purpose, because player data and file paths must not be read as format
 * placeholders.
 */
namespace Zarvo.Korvane.Tests;

public sealed class ErrorTests : FrameworkTest
{
    /// <summary>
    /// The constructor runs before each test, so no codes registered by an earlier test are left
    /// when the next one begins.
    /// </summary>
    public ErrorTests() => VxErrorRepository.ResetForTests();

    public override void Dispose()
    {
        VxErrorRepository.ResetForTests();
        base.Dispose();
    }

    public static TheoryData<int, string> CoreTable => new()
    {
        { 60400001, "An error occured! Details: {0}" },
        { 60400002, "Context parameters are not configured properly for service \"{0}\"." },
        { 60400003, "Somebody is trying to access \"{0}\" but service key not found or service is not ready yet." },
        { 60400004, "Service has dependency to \"{0}\" but cannot dependent service is null or not initialized." },
        { 60400005, "Service SDK \"{0}\" is not properly configured. Breaking the service initialization." },
        { 60400006, "Service SDK sub context cannot be validated. Details: {0}" },
        { 60400007, "Cannot validate parameters passed. Details: {0}" },
        { 60400008, "Cannot validate response received." },
        { 60400009, "Service communication adapter is not ready yet for service \"{0}\"" },
        { 60400010, "An error occured during service adapter call. (details: \"{0}\")" },
        { 60400011, "An error occured during service adapter remote call. (details: \"{0}\")" },
        { 60400012, "Error occured during http adapter remote call. (details: \"{0}\")" },
        { 60400013, "An internal error occured in the service execution." },
    };

    [Theory]
    [MemberData(nameof(CoreTable))]
    public void Core_table_templates_are_exact(int code, string template) =>
        Assert.Equal(template, VxErrorRepository.GetErrorMessage(code));

    [Fact]
    public void Codes_without_templates_and_names()
    {
        // This has to come before any lookup, because the lookup below starts the repository by
        // itself.
        Assert.False(VxErrorRepository.IsStarted);
        Assert.Equal("Cannot validate response received.", VxErrorRepository.GetErrorMessage(60400008)); // starts the repository
        Assert.True(VxErrorRepository.IsStarted);
        // Starting again must be harmless: a second pass over the core table would otherwise trip
        // over its own duplicate codes.
        VxErrorRepository.Start();
        foreach (var code in new[] { 60400014, 60400015, 60400016 }) Assert.Null(VxErrorRepository.GetErrorMessage(code));
        Assert.Equal(60400014, VxCoreErrors.ERROR_REPOSITORY_CANNOT_REGISTER);
        Assert.Equal(60400015, VxCoreErrors.SERVICE_CIRCULAR_DEPENDENCY_ERROR);
        Assert.Equal(60400016, VxCoreErrors.SERVICE_DECLARATION_ERROR);
    }

    /// <summary>
    /// The first row collides with a core template, the next two have a zero code or an empty text,
    /// and 60400014 is refused as taken although a lookup gives no template for it.
    /// </summary>
    [Theory]
    [InlineData(60400001, "x", "Error code already registered...")]
    [InlineData(0, "x", "Invalid parameters...")]
    [InlineData(5, "", "Invalid parameters...")]
    [InlineData(60400014, "x", "Error code already registered...")]
    public void Register_refusals_throw_60400014(int code, string text, string reason)
    {
        VxErrorRepository.Start();
        var e = Assert.Throws<VxException>(() => VxErrorRepository.RegisterError(code, text));
        Assert.Equal(60400014, e.ErrorCode);
        Assert.Equal("[60400014] Cannot register error to repository. Reason: " + reason, e.Message);
    }

    [Fact]
    public void Code_60400014_is_refused_even_on_an_empty_repository_and_maps_stop_at_first_failure()
    {
        // Start is not called first here, so the refusal cannot come from a duplicate in an
        // already loaded table.
        Assert.Throws<VxException>(() => VxErrorRepository.RegisterError(60400014, "x"));
        Assert.Throws<VxException>(() => VxErrorRepository.RegisterError((IEnumerable<KeyValuePair<int, string>>?)null));
        // Entries register in order: 900 goes in as "a", the second 900 throws, and 901 is never
        // reached. What was added before the failure stays, so a failed map is not rolled back.
        var map = new[] { new KeyValuePair<int, string>(900, "a"), new(900, "dup"), new(901, "never") };
        Assert.Throws<VxException>(() => VxErrorRepository.RegisterError(map));
        Assert.Equal("a", VxErrorRepository.GetErrorMessage(900));
        Assert.Null(VxErrorRepository.GetErrorMessage(901));
    }

    /// <summary>
    /// The argument fills the {0} of the template and the source type's full name follows, or
    /// undefined_source when the type is null. Code 123 has no template, so both the argument and
    /// the source are dropped.
    /// </summary>
    [Theory]
    [InlineData(60400006, typeof(TimerServiceProbe), "no key", "[60400006] Service SDK sub context cannot be validated. Details: no key [source:Zarvo.Korvane.Tests.TimerServiceProbe]")]
    [InlineData(60400001, null, "disk full", "[60400001] An error occured! Details: disk full [source:undefined_source]")]
    [InlineData(123, null, "ignored", "[123] [message_not_defined]")]
    // braces in the argument and in the source are never read as a format
    [InlineData(60400001, null, "{\"a\":1}", "[60400001] An error occured! Details: {\"a\":1} [source:undefined_source]")]
    public void Messages_with_a_source_type(int code, Type? source, string arg, string expected) =>
        Assert.Equal(expected, VxExceptionHelper.CreateErrorMessage(code, source, arg));

    /// <summary>
    /// Arguments are formatted in only when the message is a valid format for them. "plain {0}"
    /// with 3 becomes "plain 3", while "needs {1}" with one argument keeps its text and lists the
    /// argument under args.
    /// </summary>
    [Theory]
    [InlineData("", new object[] { "a", "b" }, "[7]  [message_not_defined] [args:a, b]")]
    [InlineData("plain {0}", new object[] { 3 }, "[7] plain 3")]
    [InlineData("saved {\"coins\":5} to C:\\{x}", new object[0], "[7] saved {\"coins\":5} to C:\\{x}")]
    [InlineData("json {\"coins\":5}", new object[] { "p" }, "[7] json {\"coins\":5} [args:p]")]
    [InlineData("needs {1}", new object[] { "only one" }, "[7] needs {1} [args:only one]")]
    public void Caller_messages_never_throw_on_braces(string message, object[] args, string expected)
    {
        Assert.Equal(expected, VxExceptionHelper.CreateException(7, message, args).Message);
    }

    [Fact]
    public void Inner_exception_message_is_kept_verbatim_with_its_root()
    {
        // The text contains {0} and an argument is passed too, so formatting the inner message
        // would visibly change it.
        var inner = new InvalidOperationException("bad payload {\"id\":{0}}");
        var e = VxExceptionHelper.CreateException(60400010, inner, "x");
        Assert.Equal("[60400010] bad payload {\"id\":{0}} [args:x]", e.Message);
        Assert.Same(inner, e.RootException);
        Assert.Contains("\"ErrorCode\":60400010", e.vxError.ToString());
        // An opening brace without its partner is legal in an argument, since only the template is
        // parsed as a format.
        Assert.Equal("An error occured! Details: {oops", VxErrorRepository.GetErrorMessage(60400001, "{oops"));
    }
}

/// <summary>
/// Supplies nothing but a type whose full name can appear as the source of a message.
/// </summary>
internal sealed class TimerServiceProbe { }
