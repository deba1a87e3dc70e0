/*
 * Runs the SDK's start from the facade through to the calls that reach the desktop device, and
 * checks which calls go out and in what order. Most tests set flags in SdkHost's configure
 * callback, subscribe to callbacks, call Initialize or Receive, step frames and then read the
 * device's recent calls. Answers and saved preferences have to be in place before Initialize,
 * because the start asks for them and carries on from what it gets. The last tests cover the frame
 * rate samples that the facade gathers while frames run and reports as recordFPSValue.
 */
using Engine.Platform;
using Game.Sdk;
using Game.Sdk.Desktop;

namespace Game.Tests.Sdk;

public class StartUpTests
{
    /// <summary>
    /// Writes the call log as one line to compare with the table: a call without arguments is its
    /// bare name, one with arguments reads like init(false,true).
    /// </summary>
    private static string Calls(SdkHost sdk) =>
        string.Join(" ", sdk.Device.RecentCalls.Select(c => c.Method + (c.Args.Length == 0 ? "" : "(" + NativeArgsText(c.Args) + ")")));

    /// <summary>
    /// Null and bool have cases of their own because ToString would throw on null and would give
    /// True rather than true.
    /// </summary>
    private static string NativeArgsText(object?[] args) => string.Join(",", args.Select(a => a switch { null => "null", bool b => b ? "true" : "false", _ => a.ToString() }));

    /// <summary>The start per facade flags, with the stand-in's answers (age "16+" unless the row says otherwise), until it settles.</summary>
    [Theory]
    [InlineData(false, false, false, "16+", "setPluginInformation(Motorix,4.2.1) init(false,false) registerDevice(GooglePlay)")]
    [InlineData(false, false, true, "16+", "setPluginInformation(Motorix,4.2.1) init(false,true) registerDevice(GooglePlay)")]
    [InlineData(false, true, false, "16+", "setPluginInformation(Motorix,4.2.1) checkPrivacyPolicy init(true,false) registerDevice(GooglePlay) registerDevice(GooglePlay)")]
    [InlineData(true, true, false, "16+", "setPluginInformation(Motorix,4.2.1) checkAgeGate(false,12) checkPrivacyPolicy init(true,false) registerDevice(GooglePlay) registerDevice(GooglePlay)")]
    [InlineData(true, true, false, "13-15", "setPluginInformation(Motorix,4.2.1) checkAgeGate(false,12) init(false,true) registerDevice(GooglePlay)")]
    [InlineData(true, false, false, "16+", "setPluginInformation(Motorix,4.2.1) checkAgeGate(false,12) init(false,true) registerDevice(GooglePlay)")]
    public void TheStartRunsExactlyOneFirstStepAndTheAnswersCarryItOn(bool ageGate, bool privacy, bool coppa, string age, string expected)
    {
        // In the rows, init(true,false) follows an accepted privacy question and comes with a
        // second registerDevice. An age of 13-15 skips that question and gives init(false,true),
        // and so does an age gate with no privacy question after it, even for 16+.
        using var sdk = new SdkHost(f => { f.ageGateEnabledAndroid = ageGate; f.checkPrivacyPolicyAndroid = privacy; f.COPPAEnabled = coppa; });
        sdk.Device.RunCommand(new[] { "age", age });
        int adsReady = 0;
        sdk.Sdk.AdvertisementCallbacks.OnAdsInitialized += () => adsReady++;
        sdk.Facade.Initialize();
        // The answers arrive over later frames, so the log is complete only after some steps.
        sdk.Host.Step(5);
        Assert.Equal(expected, Calls(sdk));
        Assert.Equal(1, adsReady);
        // The crash hooks depend on the privacy question being both asked and accepted; an age of
        // 13-15 never gets that far.
        Assert.Equal(privacy && age == "16+", sdk.Sdk.ExceptionHandlersInstalled);
        Assert.Equal(Cindral.ObjectName, sdk.Facade.Name);
    }

    [Fact]
    public void ARefusedPrivacyPolicyLeavesTheNativeSideUnstarted()
    {
        // A facade left at its defaults asks the privacy question, so no flag is set here.
        using var sdk = new SdkHost();
        sdk.Device.RunCommand(new[] { "privacy", "refuse" });
        bool? answer = null;
        sdk.Sdk.PrivacyPolicyCallbacks.OnPrivacyPolicyStatus += a => answer = a;
        sdk.Facade.Initialize();
        sdk.Host.Step(3);
        // The answer is nullable and Assert.False fails on null, so this also proves that the
        // refusal was raised to the subscriber.
        Assert.False(answer);
        Assert.DoesNotContain("init", sdk.Methods);
        Assert.False(sdk.Sdk.ExceptionHandlersInstalled);
    }

    [Theory]
    [InlineData(" TRUE ", true)]
    [InlineData("false", false)]
    [InlineData("yes", null)]
    [InlineData("1", null)]
    public void ThePrivacyAnswerIsABooleanWord(string word, bool? raised)
    {
        // Case and surrounding spaces do not matter, but words other than true and false are
        // dropped: for "yes" or "1" the callback is not raised and answer stays null.
        using var sdk = new SdkHost();
        bool? answer = null;
        sdk.Sdk.PrivacyPolicyCallbacks.OnPrivacyPolicyStatus += a => answer = a;
        sdk.Facade.Receive("PrivacyPolicyStatus", word);
        Assert.Equal(raised, answer);
        // A null compares unequal to true, so init is expected for the accepted answer alone.
        Assert.Equal(raised == true, sdk.Methods.Contains("init"));
    }

    [Fact]
    public void AcceptingTwiceStartsTwiceButInstallsTheCrashHooksOnce()
    {
        // Each accepted answer brings one init and two registerDevice calls, hence 2 and 4 after
        // two answers.
        using var sdk = new SdkHost();
        sdk.Facade.StartSDK();
        sdk.Facade.Receive("PrivacyPolicyStatus", "true");
        sdk.Facade.Receive("PrivacyPolicyStatus", "true");
        Assert.Equal(2, sdk.Methods.Count(m => m == "init"));
        Assert.Equal(4, sdk.Methods.Count(m => m == "registerDevice"));

        sdk.Device.Mode = CindralNativeMode.Normal;
        // Crash hooks installed twice would record this one exception twice, so a single crash
        // shows a single installation.
        Log.Exception(new InvalidOperationException("twice?"));
        Assert.Single(sdk.Device.Crashes);
    }

    [Fact]
    public void InitializeRunsOncePerRun()
    {
        using var sdk = new SdkHost();
        sdk.Facade.Initialize();
        sdk.Facade.Initialize();
        Assert.Equal(1, sdk.Methods.Count(m => m == "setPluginInformation"));
        Assert.Equal(1, sdk.Methods.Count(m => m == "checkPrivacyPolicy"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("com.example.kz", true)]
    public void ThePackageNameIsSentOnlyWhenSet(string? name, bool sent)
    {
        // Null and the empty string both count as no package name, and then the call is left out
        // altogether.
        using var sdk = new SdkHost(f => f.CustomPackageName = name);
        sdk.Facade.Initialize();
        Assert.Equal(sent, sdk.Methods.Contains("setApplicationPackageName"));
    }

    [Fact]
    public void ASavedBuiltInPrivacyAnswerIsReportedAgainATenthOfASecondLater()
    {
        // No template is given, yet the start works, because a saved answer means that the screen
        // need not be built.
        using var sdk = new SdkHost(f => f.usePrivacyPolicyBuiltInScreen = true);
        Prefs.SetInt(CindralImplementationBase.PrivacyPolicyStatusKey, 1);
        bool? answer = null;
        sdk.Sdk.PrivacyPolicyCallbacks.OnPrivacyPolicyStatus += a => answer = a;
        sdk.Facade.Initialize();
        // Three frames at about 60 a second are 0.05 seconds, short of the delay; the 0.1 seconds
        // stepped afterwards take the clock past it.
        sdk.Host.Step(3);
        Assert.Null(answer);
        sdk.Host.StepSeconds(0.1f);
        Assert.True(answer);
        // With the built-in screen the native side starts without its own privacy dialog.
        Assert.Contains(sdk.Device.RecentCalls, c => c.Method == "init" && Equals(c.Args[0], false));
    }

    [Fact]
    public void ASavedBuiltInAgeGatePassWithoutAnAgeStartsInCoppaMode()
    {
        // The saved pass holds no age, so it is reported as passed with the youngest range, 0-12,
        // and init gets true as its second argument.
        using var sdk = new SdkHost(f => { f.ageGateEnabledAndroid = true; f.useAgeGateBuiltInScreen = true; });
        Prefs.SetInt(CindralImplementationBase.AgeGatePassedKey, 1);
        var heard = new List<string>();
        sdk.Sdk.AgeGateCallbacks.OnAgeGateStatus += (passed, age, check) => heard.Add($"{passed} {age} {check}");
        sdk.Facade.Initialize();
        sdk.Host.StepSeconds(0.2f);
        Assert.Equal(new[] { "True 0-12 False" }, heard);
        Assert.Contains(sdk.Device.RecentCalls, c => c.Method == "init" && Equals(c.Args[0], false) && Equals(c.Args[1], true));
    }

    [Fact]
    public void ABuiltInScreenWithoutItsTemplateFailsTheStart()
    {
        // With neither a saved answer nor a template the screen cannot be built. The exception
        // reaches the caller, and the native privacy dialog is not used in its place.
        using var sdk = new SdkHost(f => f.usePrivacyPolicyBuiltInScreen = true);
        Assert.Throws<NullReferenceException>(() => sdk.Facade.Initialize());
        Assert.DoesNotContain("checkPrivacyPolicy", sdk.Methods);
    }

    [Fact]
    public void WithoutAFacadeTheStartSettingsFailWithTheSdkObjectsName()
    {
        // A plain TestHost has a world but no SDK object, so reading the static setting finds no
        // facade to take it from.
        using var host = new TestHost();
        var e = Assert.Throws<NullReferenceException>(() => Cindral.CheckPrivacyPolicy);
        Assert.Equal("Could not find a gameobject in the scene named \"CindralSDK\".", e.Message);
    }

    [Fact]
    public void TheFrameRateIsSampledFourTimesASecondAndReportedEveryTenSeconds()
    {
        using var sdk = new SdkHost();
        sdk.Host.StepSeconds(9.9f);
        // Four samples a second over 9.9 seconds make about 39; the range leaves room because a
        // sample closes on a whole frame, a little after its quarter second.
        Assert.InRange(sdk.Facade.calculatedFPSList.Count, 36, 40);
        Assert.All(sdk.Facade.calculatedFPSList, f => Assert.InRange(f, 59.0, 61.0));
        Assert.DoesNotContain("recordFPSValue", sdk.Methods);
        sdk.Host.StepSeconds(0.2f);
        var report = Assert.Single(sdk.Device.RecentCalls, c => c.Method == "recordFPSValue");
        Assert.InRange((double)report.Args[0]!, 59.5, 60.5);
        // The report at ten seconds empties the list, so at most the one sample taken since then
        // is left.
        Assert.InRange(sdk.Facade.calculatedFPSList.Count, 0, 1);
    }

    [Fact]
    public void AFrameRateReportAllocatesNothingAndIsReadBackAsItsNumber()
    {
        // Reported every ten seconds, also on an idle menu: the call log keeps the number unboxed.
        using var sdk = new SdkHost();
        // Running past ten seconds lets one ordinary report go out first, so one-time allocations
        // are over before the measurement. That is why two reports are counted below.
        sdk.Host.StepSeconds(10.2f);
        sdk.Facade.calculatedFPSList.Clear();
        // A single sample makes the mean known: 58.24 is rounded to one decimal and sent as 58.2.
        sdk.Facade.calculatedFPSList.Add(58.24);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sdk.Facade.RecordFPSValue();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        var reports = sdk.Device.RecentCalls.Where(c => c.Method == "recordFPSValue").ToList();
        Assert.Equal(2, reports.Count);
        Assert.Equal(58.2, Assert.IsType<double>(Assert.Single(reports[1].Args)));
        Assert.EndsWith("recordFPSValue(58.2)", reports[1].ToString());
        Assert.Equal(58.2, sdk.Device.State.lastFps);
        Assert.Equal(2, sdk.Device.State.fpsReports);
    }

    [Fact]
    public void AReportWithoutSamplesSendsNothing()
    {
        using var sdk = new SdkHost();
        // Emptied by hand, so that the result does not depend on samples taken while the host was
        // set up.
        sdk.Facade.calculatedFPSList.Clear();
        sdk.Facade.RecordFPSValue();
        Assert.DoesNotContain("recordFPSValue", sdk.Methods);
    }

    /// <summary>
    /// With game time stopped no report empties the samples: the list stays within its room while the report, once
    /// time runs again, is the mean of every sample taken, summed in order.
    /// </summary>
    [Fact]
    public void SamplesWhileGameTimeIsStoppedStayBoundedAndAllCountInTheReport()
    {
        using var sdk = new SdkHost();
        var facade = sdk.Facade;
        facade.calculatedFPSList.Clear();
        var samples = new List<double>();
        // The fixed seed gives the same frame lengths, between 0.002 and 0.052 seconds, on each
        // run.
        var random = new Random(7);
        while (samples.Count < 1000)
        {
            // Uneven frames, so that the samples differ and the order of their sum shows.
            facade.MeasureFrameRate(0.002f + (float)random.NextDouble() * 0.05f);
            // The frame counter returns to zero when a sample closes, and the new sample is then
            // last in the list, even if earlier ones have been taken out to keep it short.
            if (facade.frameCount == 0) samples.Add(facade.calculatedFPSList[^1]);
        }
        // A thousand samples were taken, so room for at most 64 shows that the list does not grow
        // with them.
        Assert.InRange(facade.calculatedFPSList.Capacity, 1, 64);
        Assert.True(samples.Distinct().Count() > 10);
        // Added in the order taken, since floating-point sums can depend on order and the result
        // has to match the facade's.
        double sum = 0;
        foreach (var sample in samples) sum += sample;

        facade.RecordFPSValue();
        // The first report used up the samples, so this one has nothing to send and a single
        // report is expected.
        facade.RecordFPSValue();
        var reports = sdk.Device.RecentCalls.Where(c => c.Method == "recordFPSValue").ToList();
        Assert.Equal(Math.Round(sum / samples.Count, 1, MidpointRounding.ToEven), (double)Assert.Single(reports).Args[0]!);
        Assert.Empty(facade.calculatedFPSList);

        // The host's frames with game time stopped keep no more either.
        Engine.Core.Time.TimeScale = 0f;
        // Thirty seconds at four samples a second would be about 120 entries, enough to outgrow 64
        // if they were all kept.
        sdk.Host.StepSeconds(30f);
        Engine.Core.Time.TimeScale = 1f;
        Assert.InRange(facade.calculatedFPSList.Capacity, 1, 64);
    }

    [Fact]
    public void TheFrameRateReportPausesWithGameTime()
    {
        using var sdk = new SdkHost();
        Engine.Core.Time.TimeScale = 0f;
        // Twelve seconds would include a report if game time were running.
        sdk.Host.StepSeconds(12f);
        Assert.DoesNotContain("recordFPSValue", sdk.Methods);
        Engine.Core.Time.TimeScale = 1f;
    }
}
