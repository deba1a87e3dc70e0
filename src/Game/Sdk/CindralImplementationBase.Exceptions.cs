using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Platform;
using Game.Sdk.Json;

namespace Game.Sdk;

// Exception reporting: once the privacy policy is accepted, every logged exception and every unhandled error
// of the process goes to the native side's crash reporting as a custom exception (name, reason, frames).
public abstract partial class CindralImplementationBase
{
    public const string FrameArgsRegex = @"\s?\(.*\)";
    public const string FrameRegexWithoutFileInfo = @"(?<class>[^\s]+)\.(?<method>[^\s\.]+)" + FrameArgsRegex;
    public const string FrameRegexWithFileInfo = FrameRegexWithoutFileInfo + @" .*[/|\\](?<file>.+):(?<line>\d+)";
    public const string MonoFilenameUnknownString = "<filename unknown>";
    public static readonly string[] StringDelimiters = { Environment.NewLine };

    private static readonly Regex WithFileInfo = new(FrameRegexWithFileInfo, RegexOptions.Compiled);
    private static readonly Regex WithoutFileInfo = new(FrameRegexWithoutFileInfo, RegexOptions.Compiled);
    private static readonly Regex DotNetLineNumber = new(@":line (\d+)", RegexOptions.Compiled);

    // One report at a time; the thread making it is kept so that a report that logs an exception itself does
    // not report again.
    private readonly object reportLock = new();
    private int reportingThread = -1;

    private bool handlersInstalled;
    private Action<LogEntry>? logHook;
    private UnhandledExceptionEventHandler? unhandledHook;

    /// <summary>Whether the crash-report hooks are installed.</summary>
    public bool ExceptionHandlersInstalled => handlersInstalled;

    /// <summary>
    /// Installs the hooks on the engine's log and the process's unhandled errors. Installed once: a second
    /// acceptance of the privacy policy does not report every exception twice.
    /// </summary>
    public void RegisterFabricExceptionHandlers()
    {
        if (handlersInstalled) return;
        handlersInstalled = true;
        logHook = entry => HandleLogEntry(entry);
        unhandledHook = HandleException;
        Log.MessageReceived += logHook;
        AppDomain.CurrentDomain.UnhandledException += unhandledHook;
    }

    private void RemoveExceptionHandlers()
    {
        if (!handlersInstalled) return;
        handlersInstalled = false;
        Log.MessageReceived -= logHook;
        AppDomain.CurrentDomain.UnhandledException -= unhandledHook;
    }

    public void HandleException(object? sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e) HandleLog(e.Message, e.StackTrace ?? "", LogLevel.Exception);
    }

    /// <summary>An engine log line of the kind exception: its first lines are the message, its "at" lines the stack.</summary>
    private void HandleLogEntry(LogEntry entry)
    {
        if (entry.Level != LogLevel.Exception) return;
        var (message, stack) = SplitLoggedException(entry.Message);
        HandleLog(message, stack, entry.Level);
    }

    /// <summary>Splits "context Type: message" plus "   at ..." lines into the message and the stack text.</summary>
    public static (string Message, string StackTrace) SplitLoggedException(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var message = new StringBuilder();
        var stack = new StringBuilder();
        foreach (var line in lines)
        {
            if (line.TrimStart().StartsWith("at ", StringComparison.Ordinal))
            {
                if (stack.Length > 0) stack.Append(Environment.NewLine);
                stack.Append(line.Trim());
            }
            else if (stack.Length == 0)
            {
                if (message.Length > 0) message.Append(' ');
                message.Append(line.Trim());
            }
        }
        return (message.ToString(), stack.ToString());
    }

    /// <summary>
    /// The log hook: only exceptions are reported, with secrets taken out, and only while this implementation's
    /// world is the running one (the log is the process's). A failing report is logged as a warning and never
    /// re-enters the hook.
    /// </summary>
    public void HandleLog(string message, string stackTrace, LogLevel kind)
    {
        int thread = Environment.CurrentManagedThreadId;
        if (kind != LogLevel.Exception || Volatile.Read(ref reportingThread) == thread) return;
        if (Owner != null && World.CurrentOrNull is { } world && !ReferenceEquals(world, Owner)) return;
        lock (reportLock)
        {
            reportingThread = thread;
            try
            {
                var parts = GetMessageParts(CrashReportFilter.Scrub(message));
                var stack = DotNetLineNumber.Replace(CrashReportFilter.Scrub(stackTrace), ":$1");
                RecordCustomException(parts[0], parts[1], stack);
            }
            catch (Exception e)
            {
                Log.Warning("CindralImplementationBase::HandleLog the crash report failed: " + e.Message);
            }
            finally
            {
                reportingThread = -1;
            }
        }
    }

    /// <summary>Name and reason: split at the first colon and trimmed; without a colon ("Exception", the message).</summary>
    public static string[] GetMessageParts(string message)
    {
        var parts = message.Split(':', 2);
        if (parts.Length == 2) return new[] { parts[0].Trim(), parts[1].Trim() };
        return new[] { "Exception", message };
    }

    /// <summary>The frames of a stack text, each {"class","method","file","line"}; empty when the first line is no frame.</summary>
    public static List<Dictionary<string, string>> ParseStackTraceString(string stackTraceString)
    {
        var frames = new List<Dictionary<string, string>>();
        var lines = (stackTraceString ?? "").Split(StringDelimiters, StringSplitOptions.None);
        if (lines.Length == 0) return frames;
        Regex pattern;
        if (WithFileInfo.Matches(lines[0]).Count == 1) pattern = WithFileInfo;
        else if (WithoutFileInfo.Matches(lines[0]).Count == 1) pattern = WithoutFileInfo;
        else return frames;
        foreach (var line in lines)
        {
            var frame = ParseFrameString(pattern, line);
            if (frame != null) frames.Add(frame);
        }
        return frames;
    }

    public static Dictionary<string, string>? ParseFrameString(Regex pattern, string frameString)
    {
        var match = pattern.Match(frameString);
        if (!match.Success || !match.Groups["class"].Success || !match.Groups["method"].Success) return null;
        var cls = match.Groups["class"].Value;
        var file = match.Groups["file"].Success ? match.Groups["file"].Value : cls;
        var line = match.Groups["line"].Success ? match.Groups["line"].Value : "0";
        if (file == MonoFilenameUnknownString)
        {
            file = cls;
            line = "0";
        }
        return new Dictionary<string, string> { ["class"] = cls, ["method"] = match.Groups["method"].Value, ["file"] = file, ["line"] = line };
    }

    /// <summary>The JSON text of the parsed frames that "recordCustomException" carries.</summary>
    public static string StackFramesJson(string stackTraceString) => JsonHelper.getJSONFromObject(ParseStackTraceString(stackTraceString));
}
