/*
 * Turns log calls into formatted lines for the engine log, filtered through a tree of categories.
 * A LogWriter from VxLogger finds its Logger through Logger.Factory; Logger.Log checks the level,
 * packs a LogData and hands it to the nearest appender up the tree, whose formatter builds the
 * text. The tree is static and shared: treeLock guards its maps, while levels, appenders and the
 * formatter's colour are read and set outside that lock. A level or appender set on one node also
 * applies to descendants that have none of their own on the way up.
 */
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Levels of the logger tree; a higher number is more verbose.</summary>
public enum LogLevel { OFF = 0, FATAL = 10, ERROR = 20, WARN = 30, INFO = 40, DEBUG = 50, TRACE = 60, CUSTOM = 70, ALL = 100 }

public static class LogLevelExtension
{
    /// <summary>
    /// Compares the numbers, equality included: ERROR (20) against WARN (30) gives true, INFO (40)
    /// against WARN gives false. Logger.IsLoggable relies on this order of operands, message level
    /// on the left and threshold on the right.
    /// </summary>
    public static bool IsLessSpecificThan(this LogLevel level, LogLevel other) => level <= other;
    /// <summary>
    /// The mirror comparison, also inclusive, so two equal levels satisfy both methods.
    /// </summary>
    public static bool IsMoreSpecificThan(this LogLevel level, LogLevel other) => level >= other;
}

public static class LoggerConsts
{
    public const string SDK_VERSION = "0.0";
}

[AttributeUsage(AttributeTargets.All)]
public sealed class LoggingCategory : Attribute { }

/// <summary>
/// Each option has its own bit, so values combine with | and are tested with &amp;; DEFAULT is 8 |
/// 32 = 40, and the next free bit is 64. Category, level and time are left out on request, so NONE
/// prints all three, given a time format that is not empty.
/// </summary>
[Flags]
public enum FormatOptions
{
    NONE = 0,
    HANDLE_EXCEPTIONS_MANUALLY = 1,
    DONT_LOG_CATEGORY_NAMES = 2,
    DONT_LOG_TIME = 4,
    COLORIZE_IF_SUPPORTS = 8,
    DONT_LOG_LEVEL = 16,
    SHORTEN_LOG_LEVEL = 32,
    DEFAULT = COLORIZE_IF_SUPPORTS | SHORTEN_LOG_LEVEL,
}

/// <summary>One message on its way to an appender.</summary>
public sealed class LogData
{
    public LogLevel Level;
    public object? Message;
    /// <summary>
    /// Must not be null, because the formatter reads its Length. Logger.Log supplies an empty array
    /// when there are no arguments and has already taken a trailing exception out.
    /// </summary>
    public object?[] Args = Array.Empty<object?>();
    public DateTime Time;
    public string Category = "";
    public string FullCategoryName = "";
    public Exception? Exception;

    public bool Dump()
    {
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "LogData(Level={0}, Message={1}, Args={2}, Time={3}, Category={4}, FullCategoryName={5}, Exception={6})",
            Level, Message, string.Join(", ", Args), Time, Category, FullCategoryName, Exception));
        return true;
    }
}

public interface IFormatter
{
    FormatOptions Options { get; }
    string TimeFormat { get; }
    /// <summary>
    /// Null and empty differ for GamixFormatter: null falls back to the colour of the level, an
    /// empty string switches the markup off. DefaultFormatter.Build does not read it.
    /// </summary>
    string? Colorize { get; set; }
    string Build(LogData data);
}

public abstract class Formatter : IFormatter
{
    protected readonly FormatOptions _options;
    protected readonly string _timeFormat;
    protected string? _colorize;

    protected Formatter(FormatOptions options, string timeFormat, string? colorize)
    {
        _options = options;
        _timeFormat = timeFormat ?? "";
        _colorize = colorize;
    }

    public FormatOptions Options => _options;
    public string TimeFormat => _timeFormat;
    public string? Colorize { get => _colorize; set => _colorize = value; }
    public abstract string Build(LogData data);
}

/// <summary>"[Vx] [Category] [W] [2024-03-02 14:05:09] message".</summary>
public class DefaultFormatter : Formatter
{
    /// <summary>
    /// A composite format with the time as argument 0, not a bare date pattern. A custom value
    /// without a {0:...} placeholder would print the same fixed text on each line.
    /// </summary>
    public const string DEFAULT_TIME_FORMAT = "{0:yyyy-MM-dd HH:mm:ss}";

    public DefaultFormatter(FormatOptions options = FormatOptions.DEFAULT, string timeFormat = DEFAULT_TIME_FORMAT, string? colorize = null)
        : base(options, timeFormat, colorize) { }

    public override string Build(LogData data)
    {
        var sb = new System.Text.StringBuilder("[Vx]");
        if ((_options & FormatOptions.DONT_LOG_CATEGORY_NAMES) == 0)
            sb.Append(" [").Append(data.FullCategoryName).Append(']');
        if ((_options & FormatOptions.DONT_LOG_LEVEL) == 0)
        {
            // Shortening keeps the first letter of the enum name, so WARN becomes "W" and TRACE
            // becomes "T". A renamed or added level should keep that letter distinct.
            var name = data.Level.ToString();
            sb.Append(" [").Append((_options & FormatOptions.SHORTEN_LOG_LEVEL) != 0 ? name[..1] : name).Append(']');
        }
        if ((_options & FormatOptions.DONT_LOG_TIME) == 0 && !string.IsNullOrEmpty(_timeFormat))
        {
            // string.Format finishes before Append is called, so a bad time format leaves nothing
            // half-written in the builder and the fallback can add the invariant date instead.
            try { sb.Append(string.Format(CultureInfo.InvariantCulture, " [" + _timeFormat + "]", data.Time)); }
            catch (FormatException) { sb.Append(" [").Append(data.Time.ToString(CultureInfo.InvariantCulture)).Append(']'); }
        }
        sb.Append(' ').Append(MessageText(data));
        // Adds the exception's type and message, not its stack trace. With
        // HANDLE_EXCEPTIONS_MANUALLY set it is left out here, and GamixAppender.Write passes the
        // exception object to the engine log instead, so it is reported by one route or the other.
        if ((_options & FormatOptions.HANDLE_EXCEPTIONS_MANUALLY) == 0 && data.Exception is { } e)
            sb.Append(" (").Append(e.GetType().FullName).Append(": ").Append(e.Message).Append(')');
        return sb.ToString();
    }

    /// <summary>The message formatted with its arguments; text that does not fit them is written as it is.</summary>
    internal static string MessageText(LogData data)
    {
        var text = data.Message?.ToString() ?? "";
        // Text without arguments bypasses string.Format, so braces in it are plain characters:
        // "{x}" is written as "{x}".
        if (data.Args.Length == 0) return text;
        // "{0} of {1}" with a single argument makes string.Format throw; the raw text then goes
        // out followed by the argument list, so no information is lost to a wrong placeholder.
        try { return string.Format(CultureInfo.InvariantCulture, text, data.Args); }
        catch (FormatException) { return text + " " + VxExceptionHelper.getArgsStr(data.Args); }
    }
}

/// <summary>Adds the engine console's colour markup to the plain line.</summary>
public class GamixFormatter : DefaultFormatter
{
    public const string DEFAULT_MOCK_LOG_COLOR = "#ff00ffff";
    public const string NO_COLOR = "";
    public const string COLOR_RED = "#ff0000ff";
    public const string COLOR_GREEN = "#00ff00ff";
    public const string COLOR_BLUE = "#0000ffff";
    public const string COLOR_YELLOW = "#ffff00ff";
    public const string COLOR_PINK = "#ff1493ff";
    public const string COLOR_ORANGE = "#ff8c00ff";
    public const string COLOR_CYAN = "#00ffffff";
    public const string COLOR_WHITE = "#ffffffff";
    public const string COLOR_OLIVE = "#808000ff";
    public const string COLOR_LIME = "#00ff00ff";

    /// <summary>
    /// OFF and ALL have no entry because they are thresholds, not message levels. A level missing
    /// from this map gets NO_COLOR and is printed without markup.
    /// </summary>
    private static readonly Dictionary<LogLevel, string> _colorLogLevelMap = new()
    {
        [LogLevel.FATAL] = COLOR_RED, [LogLevel.ERROR] = COLOR_RED, [LogLevel.WARN] = COLOR_YELLOW, [LogLevel.INFO] = COLOR_CYAN,
        [LogLevel.DEBUG] = COLOR_GREEN, [LogLevel.TRACE] = COLOR_ORANGE, [LogLevel.CUSTOM] = COLOR_WHITE,
    };

    public GamixFormatter(FormatOptions options = FormatOptions.DEFAULT, string timeFormat = DEFAULT_TIME_FORMAT, string? colorize = null)
        : base(options, timeFormat, colorize) { }

    public override string Build(LogData data)
    {
        var line = base.Build(data);
        if ((_options & FormatOptions.COLORIZE_IF_SUPPORTS) == 0) return line;
        // An explicit colour wins over the level's colour. With _colorize null, a WARN line is
        // wrapped in "<color=#ffff00ff>" and "</color>"; with _colorize empty, the length test
        // below returns the plain line.
        var color = _colorize ?? (_colorLogLevelMap.TryGetValue(data.Level, out var c) ? c : NO_COLOR);
        return color.Length == 0 ? line : "<color=" + color + ">" + line + "</color>";
    }
}

public interface IAppender
{
    IFormatter? Formatter { get; }
    void Write(LogData data);
}

public abstract class Appender : IAppender
{
    protected readonly IFormatter? _formatter;
    protected Appender(IFormatter? formatter) => _formatter = formatter;
    public IFormatter? Formatter => _formatter;
    public abstract void Write(LogData data);
}

/// <summary>Writes formatted lines to the engine log.</summary>
public class GamixAppender : Appender
{
    /// <summary>
    /// A null formatter is replaced by a new GamixFormatter, so _formatter is never null in this
    /// class; the null-forgiving operators in Write depend on that.
    /// </summary>
    public GamixAppender(IFormatter? formatter = null)
        : base(formatter ?? new GamixFormatter(FormatOptions.DEFAULT, DefaultFormatter.DEFAULT_TIME_FORMAT, null)) { }

    public override void Write(LogData data)
    {
        string line;
        // A formatter that throws must not swallow the message, so a simpler line is put together
        // by hand, with the reason at its end.
        try { line = _formatter!.Build(data); }
        catch (Exception e) { line = "[Vx] [" + data.FullCategoryName + "] " + (data.Message?.ToString() ?? "") + " (log formatting failed: " + e.Message + ")"; }
        // The engine log is called through three severities here, so INFO, DEBUG, TRACE and CUSTOM
        // all arrive as Info; the exact level survives only in the text of the line.
        switch (data.Level)
        {
            case LogLevel.FATAL or LogLevel.ERROR: EngineLog.Error(line); break;
            case LogLevel.WARN: EngineLog.Warning(line); break;
            default: EngineLog.Info(line); break;
        }
        // This is the other half of HANDLE_EXCEPTIONS_MANUALLY: the formatter left the exception
        // out of the line, so it follows as a separate entry with the category as context.
        if ((_formatter!.Options & FormatOptions.HANDLE_EXCEPTIONS_MANUALLY) != 0 && data.Exception is { } ex)
            EngineLog.Exception(ex, data.FullCategoryName);
    }
}

public class DefaultAppender : GamixAppender
{
    public DefaultAppender(IFormatter? formatter = null) : base(formatter) { }
}

/// <summary>Writes each record to every appender of its list, in order. It has no formatter of its own.</summary>
public class AppenderArray : Appender
{
    private readonly List<IAppender> _appenderList;

    /// <summary>
    /// The given list is kept, not copied, so later changes to it by the caller take effect. The
    /// base receives a null formatter, which is why LogWriter.Log has to test for null before it
    /// sets a colour.
    /// </summary>
    public AppenderArray(List<IAppender>? appenders = null) : base(null) => _appenderList = appenders ?? new List<IAppender>();

    public IList<IAppender> Appenders => _appenderList;

    public override void Write(LogData data)
    {
        // Iterates over a copy, so an appender that adds to or removes from the list while writing
        // does not break the enumeration; the change counts from the next record.
        foreach (var a in _appenderList.ToArray()) a.Write(data);
    }
}

/// <summary>A node of the category tree rooted at "Global". Levels and appenders are inherited downwards.</summary>
public sealed class Logger
{
    public const LogLevel DEFAULT_LOG_LEVEL = LogLevel.WARN;
    public const string GLOBAL_NAME = "Global";

    /// <summary>
    /// Guards _globalInstance, _loggers and the _children maps. It is reentrant, which Global
    /// needs: it holds the lock while Factory.Create takes it again.
    /// </summary>
    private static readonly object treeLock = new();
    private static Logger? _globalInstance;
    /// <summary>
    /// Holds the loggers created without a parent, Global among them. Other nodes live in the
    /// _children map of their parent.
    /// </summary>
    private static readonly Dictionary<string, Logger> _loggers = new();

    private readonly Logger? _parent;
    private readonly string _category;
    private readonly Dictionary<string, Logger> _children;
    private readonly string _fullCategoryName;
    private IAppender? _appender;
    private LogLevel? _level;

    /// <summary>
    /// Does not register the new node in its parent's map; Factory.Create does that. Code that
    /// calls this constructor directly gets a logger that inherits from the parent but is not found
    /// by name.
    /// </summary>
    public Logger(string category, Logger? parent, Dictionary<string, Logger>? children)
    {
        _category = category;
        _parent = parent;
        _children = children ?? new Dictionary<string, Logger>();
        if (parent is not null)
        {
            // Global is left out of full names: "Shop" directly under Global stays "Shop", and
            // "Offers" under that becomes "Shop.Offers".
            bool parentIsGlobal = parent._parent is null && parent._category == GLOBAL_NAME;
            _fullCategoryName = parentIsGlobal || string.IsNullOrEmpty(parent._fullCategoryName)
                ? category
                : parent._fullCategoryName + "." + category;
        }
        else
        {
            _fullCategoryName = category;
            // A node without a parent has nothing to inherit, so it starts with its own level and
            // appender. Nodes with a parent leave both null and fall through to their ancestors.
            _level = DEFAULT_LOG_LEVEL;
            _appender = new DefaultAppender();
        }
    }

    public static Logger Global
    {
        get
        {
            lock (treeLock) return _globalInstance ??= Factory.Create(GLOBAL_NAME, null);
        }
    }

    public string Category => _category;
    public string FullCategoryName => _fullCategoryName;
    public Logger? Parent => _parent;
    /// <summary>
    /// Returns a snapshot taken under the lock, so a caller can enumerate it while other threads
    /// add categories.
    /// </summary>
    public IEnumerable<Logger> Children { get { lock (treeLock) return _children.Values.ToArray(); } }

    /// <summary>The effective level: the own level, else the nearest ancestor's, else WARN.</summary>
    public LogLevel Level
    {
        get
        {
            for (var l = this; l is not null; l = l._parent)
                if (l._level is { } v) return v;
            // Reached when even the root has no level, which happens after its OwnLevel was set to
            // null.
            return DEFAULT_LOG_LEVEL;
        }
        set => _level = value;
    }

    /// <summary>The level set on this logger itself; null to inherit.</summary>
    public LogLevel? OwnLevel { get => _level; set => _level = value; }

    /// <summary>The own appender, else the nearest ancestor's.</summary>
    public IAppender? Appender
    {
        get
        {
            for (var l = this; l is not null; l = l._parent)
                if (l._appender is { } a) return a;
            return null;
        }
        set => _appender = value;
    }

    /// <summary>
    /// OFF and ALL are refused as message levels; OFF (0) would otherwise pass each threshold. As
    /// thresholds they work by number: OFF blocks FATAL (10), and ALL (100) lets CUSTOM (70)
    /// through.
    /// </summary>
    public bool IsLoggable(LogLevel level) => level is not (LogLevel.OFF or LogLevel.ALL) && level.IsLessSpecificThan(Level);

    public void Log(LogLevel level, object? message, params object?[]? args)
    {
        if (!IsLoggable(level)) return;
        args ??= Array.Empty<object?>();
        Exception? exception = null;
        // A trailing exception is split from the format arguments, so the message needs no
        // placeholder for it: ("Load {0}", "a", ex) yields Args ["a"] and Exception ex. The slice
        // is a new array, and the caller's array stays as it was.
        if (args.Length > 0 && args[^1] is Exception e)
        {
            exception = e;
            args = args[..^1];
        }
        // Null when no node up to the root has an appender; the record is then dropped silently.
        var appender = Appender;
        if (appender is null) return;
        var data = new LogData
        {
            Level = level, Message = message, Args = args, Time = LocalNow(), Category = _category,
            FullCategoryName = _fullCategoryName, Exception = exception,
        };
        try { appender.Write(data); }
        catch (Exception ex)
        {
            // Logging never throws into the caller; the raw text still reaches the engine log.
            EngineLog.Error("[Vx] [" + _fullCategoryName + "] " + (message?.ToString() ?? "") + " (log write failed: " + ex.Message + ")");
        }
    }

    public void Fatal(object? message, params object?[]? args) => Log(LogLevel.FATAL, message, args);
    public void Error(object? message, params object?[]? args) => Log(LogLevel.ERROR, message, args);
    public void Warn(object? message, params object?[]? args) => Log(LogLevel.WARN, message, args);
    public void Info(object? message, params object?[]? args) => Log(LogLevel.INFO, message, args);
    public void Debug(object? message, params object?[]? args) => Log(LogLevel.DEBUG, message, args);
    public void Trace(object? message, params object?[]? args) => Log(LogLevel.TRACE, message, args);
    public void Custom(object? message, params object?[]? args) => Log(LogLevel.CUSTOM, message, args);

    private static DateTime LocalNow()
    {
        // A failing clock must not cost the message, so the record is stamped with the Unix epoch
        // instead.
        try { return Clock.LocalNow.DateTime; } catch { return DateTime.UnixEpoch; }
    }

    /// <summary>Forgets the whole tree (tests).</summary>
    internal static void ResetForTests()
    {
        // Loggers already handed out keep working but belong to the old tree. The new generation
        // number tells each LogWriter to look its logger up again.
        lock (treeLock) { _loggers.Clear(); _globalInstance = null; TreeGeneration++; }
    }

    /// <summary>Goes up each time the tree is forgotten, so a writer kept in a static finds its logger in the new tree.</summary>
    internal static int TreeGeneration { get; private set; }

    public static class Factory
    {
        public static Logger Create(string categoryName) => Create(categoryName, Global);

        /// <summary>Finds or makes the logger of a dotted category under the parent ("Shop.Offers": Shop, then Offers).</summary>
        public static Logger Create(string categoryName, Logger? parent)
        {
            ArgumentNullException.ThrowIfNull(categoryName);
            // Lookup and insertion share one lock, so two threads asking for the same category get
            // the same node. "Shop.Offers" takes two passes: the dot at 4 gives head "Shop" and
            // rest "Offers", then "Offers" has no dot and is returned as the leaf.
            lock (treeLock)
            {
                var name = categoryName;
                while (true)
                {
                    int dot = name.IndexOf('.');
                    var map = parent is null ? _loggers : parent._children;
                    // A dot at position 0 does not split, so ".Shop" is a single name with its dot
                    // kept.
                    if (dot >= 1)
                    {
                        var head = name[..dot];
                        var rest = name[(dot + 1)..];
                        // Refuses a trailing dot, as in "Shop.", before the node for the head is
                        // made. In "A.B." the node A already exists by the time this throws.
                        if (rest.Length == 0) throw new ArgumentException("Invalid category. Sub category cannot be empty.", nameof(categoryName));
                        if (!map.TryGetValue(head, out var node)) map[head] = node = new Logger(head, parent, new Dictionary<string, Logger>());
                        parent = node;
                        name = rest;
                        continue;
                    }
                    if (!map.TryGetValue(name, out var leaf)) map[name] = leaf = new Logger(name, parent, new Dictionary<string, Logger>());
                    return leaf;
                }
            }
        }

        /// <summary>A new root logger that no map holds.</summary>
        public static Logger Detached(string categoryName) => new(categoryName, null, new Dictionary<string, Logger>());
    }
}

/// <summary>The logging front end that code keeps, one per class or category.</summary>
public sealed class LogWriter
{
    /// <summary>
    /// The numbers must match those of the outer LogLevel, because Log and IsLoggable cast one to
    /// the other by value. Critical (20) thus becomes ERROR and Verbose (60) becomes TRACE.
    /// </summary>
    public enum LogLevel { Fatal = 10, Critical = 20, Warning = 30, Info = 40, Debug = 50, Verbose = 60, Custom = 70 }

    private readonly string _category;
    private Logger _resolved;
    private int _generation;

    public LogWriter(string i_category)
    {
        _category = i_category;
        // Read before the lookup, so a reset between the two lines leaves an outdated number and
        // the next use resolves again.
        _generation = Logger.TreeGeneration;
        _resolved = Resolve(i_category);
    }

    /// <summary>
    /// Global needs its own branch: Factory.Create("Global") would make a child of that name below
    /// the root instead of returning the root.
    /// </summary>
    private static Logger Resolve(string category) => category == Logger.GLOBAL_NAME ? Logger.Global : Logger.Factory.Create(category);

    private Logger _logger
    {
        get
        {
            if (_generation != Logger.TreeGeneration)
            {
                _resolved = Resolve(_category);
                _generation = Logger.TreeGeneration;
            }
            return _resolved;
        }
    }

    public Logger Logger => _logger;

    /// <summary>Logs at a level with a colour (null clears it). The colour belongs to the shared formatter.</summary>
    public void Log(LogLevel i_logLevel, object? i_message, string? i_color = null)
    {
        // The colour is set before the write because the formatter reads it while building the
        // line. It is set even if the level is then filtered out, and the shortcut methods pass
        // null, which brings back the colours by level.
        var formatter = _logger.Appender?.Formatter;
        if (formatter is not null) formatter.Colorize = i_color;
        // No arguments are passed on, so braces in the message are written as they are.
        _logger.Log((global::Zarvo.Korvane.LogLevel)(int)i_logLevel, i_message);
    }

    /// <summary>Whether a message at the level would be written: a caller skips building a text no one reads.</summary>
    public bool IsLoggable(LogLevel i_logLevel) => _logger.IsLoggable((global::Zarvo.Korvane.LogLevel)(int)i_logLevel);

    public void Fatal(object? i_message) => Log(LogLevel.Fatal, i_message);
    public void Critical(object? i_message) => Log(LogLevel.Critical, i_message);
    public void Warning(object? i_message) => Log(LogLevel.Warning, i_message);
    public void Info(object? i_message) => Log(LogLevel.Info, i_message);
    public void Debug(object? i_message) => Log(LogLevel.Debug, i_message);
    public void Verbose(object? i_message) => Log(LogLevel.Verbose, i_message);
}

/// <summary>Hands out log writers by category or class.</summary>
public static class VxLogger
{
    public const string DEFAULT_MOCK_LOG_COLOR = "#ff00ffff";
    public const string COLOR__RED = "#ff0000ff";
    public const string COLOR__GREEN = "#00ff00ff";
    public const string COLOR__BLUE = "#0000ffff";
    public const string COLOR__YELLOW = "#ffff00ff";
    public const string COLOR__PINK = "#ff1493ff";
    public const string COLOR__ORANGE = "#ff8c00ff";

    public static LogWriter GetLogWriter(string i_category) => new(i_category);

    /// <summary>
    /// A full name contains dots and so becomes a path of nodes, one per namespace part, whose
    /// levels can be set as a group. The short name gives one node under Global, shared by classes
    /// of the same name. FullName is null for some generic types, hence the fallback.
    /// </summary>
    public static LogWriter GetLogWriter(Type i_type, bool i_useFullClassname = false) =>
        GetLogWriter(i_useFullClassname ? i_type.FullName ?? i_type.Name : i_type.Name);

    public static LogWriter GetLogWriter<T>(bool i_useFullClassname = false) => GetLogWriter(typeof(T), i_useFullClassname);

    public static void SetFilterRule(string i_rule) { _ = i_rule; }
}
