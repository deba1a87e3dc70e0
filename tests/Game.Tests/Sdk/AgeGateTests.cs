/*
 * Tests the built-in age gate from the first start to the stored answer. The helpers configure a
 * host, initialise the SDK and hand back the gate on screen; the tests then click a range button
 * or call CheckAgeGate and look at the callback, the stored preferences and the gate object. A
 * pass stores the age range and removes the gate, while a refusal leaves it up with a message. The
 * texts come from the device's language or from a supplied configuration.
 */
using Content.Scenes;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Sdk;

namespace Game.Tests.Sdk;

public class AgeGateTests
{
    /// <summary>A start with the built-in age gate on: the screen from content, made by the SDK.</summary>
    private static SdkHost GateHost(bool block = true, int requiredAge = 12, string? dir = null) => new(f =>
    {
        f.ageGateEnabledAndroid = true;
        // With the privacy check on, a passed gate leads to the privacy question before the native
        // side starts.
        f.checkPrivacyPolicyAndroid = true;
        f.useAgeGateBuiltInScreen = true;
        f.ShouldBlock = block;
        f.MinimumAgeRequirement = requiredAge;
        // Both orientations use the same template, so the shape of the test screen does not affect
        // the result.
        f.ageGateLandscape = f.ageGatePortrait = AgeGateScreen.BuildTemplate();
    }, dir: dir);

    /// <summary>
    /// The gate is fetched after two frames, once the SDK has had time to create it. The type check
    /// also fails on null, so a gate that did not appear is reported here.
    /// </summary>
    private static AgeGateHelper Start(SdkHost sdk)
    {
        sdk.Facade.Initialize();
        sdk.Host.Step(2);
        return Assert.IsAssignableFrom<AgeGateHelper>(AgeGateHelper.Instance);
    }

    /// <summary>
    /// An unknown range falls through to the third button, so a mistyped case would quietly click
    /// 16+.
    /// </summary>
    private static Button ButtonOf(AgeGateHelper gate, string range) => range switch
    {
        AgeGateHelper.Range0To12 => gate.ageGateFirstChoiceButton!,
        AgeGateHelper.Range13To15 => gate.ageGateSecondChoiceButton!,
        _ => gate.ageGateThirdChoiceButton!,
    };

    /// <summary>
    /// A range passes when its upper age reaches the required one: 0-12 passes at 12 but not at 13,
    /// and 13-15 fails at 16. The open-ended 16+ passes even at 21. With blocking off, each listed
    /// range passes whatever the requirement.
    /// </summary>
    [Theory]
    [InlineData(true, 12, "0-12", true)]
    [InlineData(true, 13, "0-12", false)]
    [InlineData(true, 13, "13-15", true)]
    [InlineData(true, 16, "0-12", false)]
    [InlineData(true, 16, "13-15", false)]
    [InlineData(true, 16, "16+", true)]
    [InlineData(true, 21, "16+", true)]
    [InlineData(false, 16, "0-12", true)]
    [InlineData(false, 21, "13-15", true)]
    public void TheGatePassesOrBlocksByAge(bool block, int requiredAge, string range, bool passes)
    {
        using var sdk = GateHost(block, requiredAge);
        var gate = Start(sdk);
        var heard = new List<(bool, string?, bool)>();
        sdk.Sdk.AgeGateCallbacks.OnAgeGateStatus += (p, a, c) => heard.Add((p, a, c));
        sdk.Click(ButtonOf(gate, range));
        // The third value of the event is true only for a pass with 16+; a younger range can pass
        // and still report false.
        Assert.Equal(new[] { (passes, (string?)range, passes && range == "16+") }, heard);
        // Only a pass is stored. A refusal leaves both preferences at their defaults, so it is not
        // remembered as an answer.
        Assert.Equal(passes ? 1 : 0, Prefs.GetInt(CindralImplementationBase.AgeGatePassedKey));
        Assert.Equal(passes ? range : "", Prefs.GetString(CindralImplementationBase.AgeGateAgeKey));
        Assert.Equal(!passes, gate.Object.IsAlive);
        Assert.Equal(passes ? null : gate, AgeGateHelper.Instance);
        if (!passes)
        {
            Assert.False(gate.ageGateQuestion!.Object.ActiveSelf);
            Assert.True(gate.ageGateRejectMessage!.Object.ActiveSelf);
            Assert.Equal($"Sorry! You need to be at least {requiredAge} years old to play.", gate.ageGateRejectMessage.Value);
        }
    }

    [Fact]
    public void APassMovesTheStartOnAndIsHonouredOnTheNextStart()
    {
        // Both hosts share this folder, which is how the second start finds the first one's
        // answer. The random name keeps separate runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "kz-agegate-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var sdk = GateHost(dir: dir))
            {
                var gate = Start(sdk);
                sdk.Click(ButtonOf(gate, "16+"));
                sdk.Host.Step(3);
                // "16+" goes on to the privacy question, whose acceptance starts the native side.
                Assert.Equal(new[] { "checkPrivacyPolicy", "init" }, sdk.Methods.Where(m => m is "checkPrivacyPolicy" or "init"));
            }
            using (var again = GateHost(dir: dir))
            {
                bool? passed = null;
                // The listener is attached before initialising because a remembered pass is
                // reported without any screen. The variable starts as null, so an event that does
                // not come fails the check below.
                again.Sdk.AgeGateCallbacks.OnAgeGateStatus += (p, a, c) => passed = p && a == "16+" && c;
                again.Facade.Initialize();
                again.Host.StepSeconds(0.5f);
                Assert.Null(AgeGateHelper.Instance);
                Assert.Empty(SceneObject.FindAllOfType<AgeGateHelper>(includeInactive: true));
                Assert.True(passed);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The first refusal's text stays through a second one. The unknown "18+" neither passes nor
    /// closes the gate, and a valid 16+ is still accepted after refusals. The answer is stored at
    /// once, while the gate object is checked after one more frame.
    /// </summary>
    [Fact]
    public void ARefusalThenSixteenPlusPassesAndASecondRefusalKeepsTheFirstText()
    {
        using var sdk = GateHost(requiredAge: 16);
        var gate = Start(sdk);
        gate.CheckAgeGate("13-15");
        var first = gate.ageGateRejectMessage!.Value;
        gate.CheckAgeGate("0-12");
        Assert.Equal(first, gate.ageGateRejectMessage.Value);
        gate.CheckAgeGate("18+");
        Assert.True(gate.Object.IsAlive);
        gate.CheckAgeGate("16+");
        Assert.Equal("16+", Prefs.GetString(CindralImplementationBase.AgeGateAgeKey));
        sdk.Host.Step();
        Assert.False(gate.Object.IsAlive);
    }

    /// <summary>
    /// Greek and simplified Chinese show the fallback to English. The language is set before the
    /// host exists and reset in the finally block, so a failed check does not carry it into later
    /// tests.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Quantos anos você tem?")]
    [InlineData(SystemLanguage.German, "Wie alt bist du?")]
    [InlineData(SystemLanguage.Greek, "How old are you?")]
    [InlineData(SystemLanguage.ChineseSimplified, "How old are you?")]
    public void TheTextsFollowTheDevicesLanguage(SystemLanguage language, string question)
    {
        AppInfo.SystemLanguage = language;
        try
        {
            using var sdk = GateHost();
            Assert.Equal(question, Start(sdk).ageGateQuestion!.Value);
        }
        finally
        {
            AppInfo.ResetSystemLanguage();
        }
    }

    /// <summary>
    /// With the device set to Portuguese, "pt" is matched exactly, so "PT" is passed over in favour
    /// of English. A list with neither language gives an empty text, and an entry without a locale
    /// is skipped.
    /// </summary>
    public static TheoryData<string, string> Configurations => new()
    {
        { "{\"locale\":\"pt\",\"question\":\"pt?\"},{\"locale\":\"en\",\"question\":\"en?\"}", "pt?" },
        { "{\"locale\":\"PT\",\"question\":\"PT?\"},{\"locale\":\"en\",\"question\":\"en?\"}", "en?" },
        { "{\"locale\":\"fr\",\"question\":\"fr?\"}", "" },
        { "{\"question\":\"none?\"},{\"locale\":\"en\",\"question\":\"en?\"}", "en?" },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void TheLanguagesEntryElseTheEnglishOneElseEmptyTexts(string entries, string question)
    {
        AppInfo.SystemLanguage = SystemLanguage.Portuguese;
        try
        {
            using var sdk = GateHost();
            var gate = Start(sdk);
            gate.SetupAgeGateWithAgeGateConfig(new AgeGateHelper.AgeGateConfiguration { ageGates = Game.Sdk.Json.JsonHelper.getObjectFromJson<List<AgeGateHelper.AgeGate>>("[" + entries + "]") });
            Assert.Equal(question, gate.ageGateQuestion!.Value);
        }
        finally
        {
            AppInfo.ResetSystemLanguage();
        }
    }

    [Fact]
    public void AConfigurationWithoutTheSdkPartKeepsTheTemplatesTextsAndTheButtonsWork()
    {
        // This native configuration lacks the part that the gate reads. The gap must be logged as
        // an error that names it, yet the gate keeps its template texts and can still be passed.
        var native = new RecordingNative { Results = { ["getConfigAll"] = "{\"other\":{}}" } };
        using var sdk = new SdkHost(f =>
        {
            f.ageGateEnabledAndroid = true;
            f.useAgeGateBuiltInScreen = true;
            f.ageGateLandscape = AgeGateScreen.BuildTemplate();
        }, native: native);
        var gate = Start(sdk);
        Assert.Equal("How old are you?", gate.ageGateQuestion!.Value);
        Assert.Contains(sdk.Host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("androidSdkConfig"));
        gate.CheckAgeGate("16+");
        Assert.Equal(1, Prefs.GetInt(CindralImplementationBase.AgeGatePassedKey));
    }
}
