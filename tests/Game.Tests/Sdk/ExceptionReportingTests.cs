/*
 * Checks how a logged exception becomes a crash report: its text is split into name, reason and
 * stack frames, and login tokens are scrubbed from it. The parsing tests call
 * CindralImplementationBase directly, while others log through Log on a live SdkHost and look at
 * the crashes its device recorded. Reports flow once the privacy policy is accepted or
 * RegisterFabricExceptionHandlers is called, and they stop when the host is disposed.
 */
using System.Text.Json.Nodes;
using Engine.Platform;
using Game.Sdk;

namespace Game.Tests.Sdk;

public class ExceptionReportingTests
{
    /// <summary>
    /// Both parts are trimmed, later colons stay in the reason, and a message without a colon gets
    /// the name Exception.
    /// </summary>
    [Theory]
    [InlineData("NullReferenceException: Object reference not set", "NullReferenceException", "Object reference not set")]
    [InlineData("  Name  :  reason  ", "Name", "reason")]
    [InlineData("no colon here", "Exception", "no colon here")]
    [InlineData("A: b: c", "A", "b: c")]
    public void AMessageSplitsAtItsFirstColon(string message, string name, string reason)
    {
        Assert.Equal(new[] { name, reason }, CindralImplementationBase.GetMessageParts(message));
    }

    /// <summary>
    /// A frame without a usable path reports its class as the file and 0 as the line. Text that is
    /// not a frame gives an empty array, not an error.
    /// </summary>
    public static TheoryData<string, string> Stacks => new()
    {
        { "Game.Race.Rider.Step (System.Single dt) (at /src/Game/Race/Rider.cs:42)",
            "[{\"class\":\"Game.Race.Rider\",\"method\":\"Step\",\"file\":\"Rider.cs\",\"line\":\"42\"}]" },
        { "Game.Race.Rider.Step (System.Single dt) /src/Game/Race/Rider.cs:42",
            "[{\"class\":\"Game.Race.Rider\",\"method\":\"Step\",\"file\":\"Rider.cs\",\"line\":\"42\"}]" },
        { "Game.Race.Rider.Step (System.Single dt)",
            "[{\"class\":\"Game.Race.Rider\",\"method\":\"Step\",\"file\":\"Game.Race.Rider\",\"line\":\"0\"}]" },
        { "Game.Race.Rider.Step (System.Single dt) (at <filename unknown>:0)",
            "[{\"class\":\"Game.Race.Rider\",\"method\":\"Step\",\"file\":\"Game.Race.Rider\",\"line\":\"0\"}]" },
        { "not a frame", "[]" },
        { "", "[]" },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void StackLinesParseIntoFrames(string stack, string expected)
    {
        Assert.Equal(expected, CindralImplementationBase.StackFramesJson(stack));
    }

    [Fact]
    public void ADotNetStackKeepsItsFilesAndLines()
    {
        Exception caught;
        // Throwing is what fills in the stack trace; an exception that is only constructed has
        // none to split.
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException e) { caught = e; }
        var (message, stack) = CindralImplementationBase.SplitLoggedException("context " + caught);
        Assert.Equal("context System.InvalidOperationException: boom", message);
        var frames = JsonNode.Parse(CindralImplementationBase.StackFramesJson(stack.Replace(":line ", ":")))!.AsArray();
        Assert.Equal("ADotNetStackKeepsItsFilesAndLines", (string?)frames[0]!["method"]);
    }

    [Fact]
    public void ALoggedExceptionReachesTheCrashLogWithoutTheLoginToken()
    {
        using var sdk = new SdkHost();
        const string token = "tok-9f8e7d6c5b4a";
        // The loaded save's token is the secret the game's set-up names.
        Game.Core.GameController.PlayerData.LoginToken = token;
        sdk.Facade.StartSDK();
        sdk.Facade.Receive("PrivacyPolicyStatus", "true");
        // The token appears once behind its key and once bare, so the checks below need both ways
        // of scrubbing.
        Log.Exception(new InvalidOperationException($"request https://x/ucl?LoginToken={token}&data=1 failed, token {token}"), "WebRequest::Send ");
        Log.Error("an error line is no crash");
        Log.Warning("a warning is no crash");

        // Single also proves that the error and warning lines made no crash.
        var crash = Assert.Single(sdk.Device.Crashes);
        // The name is what comes before the first colon of the logged line.
        Assert.Equal("WebRequest", crash.name);
        Assert.Contains("InvalidOperationException", crash.reason);
        Assert.DoesNotContain(token, crash.reason);
        Assert.Contains("LoginToken=<redacted>", crash.reason);
        // The crash log is a file in the data folder, and holds no token either.
        var file = File.ReadAllText(Path.Combine(sdk.Dir, Game.Sdk.Desktop.CindralDesktopNative.FolderName, Game.Sdk.Desktop.CindralDesktopNative.CrashesFile));
        Assert.Contains("InvalidOperationException", file);
        Assert.DoesNotContain(token, file);
    }

    /// <summary>
    /// A keyed value is removed without having to match the loaded token, up to the closing quote
    /// or the next ampersand; the key and the rest of the text stay.
    /// </summary>
    [Theory]
    [InlineData("{\"LoginToken\":\"abc123\",\"x\":1}", "{\"LoginToken\":\"<redacted>\",\"x\":1}")]
    [InlineData("?LoginToken=abc%2B1&data=2", "?LoginToken=<redacted>&data=2")]
    [InlineData("nothing secret", "nothing secret")]
    public void KeyedTokensAreTakenOut(string text, string expected)
    {
        Assert.Equal(expected, CrashReportFilter.Scrub(text));
    }

    [Fact]
    public void TheLoadedSavesTokenIsTakenOutWhereverItShows()
    {
        using var b = new GameTestHost();
        // No key precedes the token here, so Scrub can only recognise it by comparing with
        // PlayerData.
        Game.Core.GameController.PlayerData.LoginToken = "save-token-123456";
        Assert.Equal("failed for <redacted> and <redacted>", CrashReportFilter.Scrub("failed for save-token-123456 and save-token-123456"));
    }

    [Fact]
    public void NothingIsReportedBeforeThePrivacyPolicyIsAccepted()
    {
        using var sdk = new SdkHost();
        Log.Exception(new InvalidOperationException("early"));
        Assert.Empty(sdk.Device.Crashes);
    }

    [Fact]
    public void AFailingReportIsAWarningAndDoesNotReenterTheHook()
    {
        var native = new ThrowingNative();
        using var sdk = new SdkHost(native: native);
        sdk.Sdk.RegisterFabricExceptionHandlers();
        Log.Exception(new InvalidOperationException("first"));
        // A second count would mean that the failure was itself reported as a crash.
        Assert.Equal(1, native.Reports);
        Assert.Contains(sdk.Host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("crash report failed"));
    }

    [Fact]
    public void TheHooksEndWithTheirRun()
    {
        // The inner block disposes the first host before the second starts, and the second
        // registers no handlers of its own.
        using (var first = new SdkHost())
        {
            first.Sdk.RegisterFabricExceptionHandlers();
        }
        using var second = new SdkHost();
        Log.Exception(new InvalidOperationException("after"));
        Assert.Empty(second.Device.Crashes);
    }

    private sealed class ThrowingNative : Game.Sdk.Native.ICindralNative
    {
        public int Reports;

        public string? Call(string method, object?[] args)
        {
            // Other calls return null so that only crash reporting fails.
            if (method != "recordCustomException") return null;
            Reports++;
            throw new InvalidOperationException("native crash reporting is down");
        }
    }
}
