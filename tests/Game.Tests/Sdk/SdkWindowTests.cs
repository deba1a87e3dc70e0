using Content.Scenes;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Sdk;
using Game.Services.Privacy;
using Raylib = Raylib_cs.Raylib;

namespace Game.Tests.Sdk;

public class SdkWindowTests
{
    private static string ShotPath(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    private static void Shoot(WindowHost host, string path)
    {
        host.ScreenshotPath = path;
        host.Run(1);
        Assert.True(File.Exists(path), "no screenshot at " + path);
    }

    /// <summary>The number of distinct colours in a sparse grid over the image.</summary>
    private static int Colours(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var seen = new HashSet<uint>();
            for (int y = 0; y < image.Height; y += 16)
                for (int x = 0; x < image.Width; x += 16)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A 1280x720 window with an SDK facade set up by the test; the test skips without a display.</summary>
    private sealed class SdkWindow : IDisposable
    {
        public WindowHost Host { get; }
        public Cindral Facade { get; }
        private readonly string dir;

        private SdkWindow(WindowHost host, Cindral facade, string dir) => (Host, Facade, this.dir) = (host, facade, dir);

        public static SdkWindow Open(string title, Action<Cindral> configure)
        {
            Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display: the window test runs under xvfb-run");
            var dir = Path.Combine(Path.GetTempPath(), "kz-sdk-window-" + Guid.NewGuid().ToString("N"));
            Log.ConsoleEnabled = false;
            WindowHost host;
            try
            {
                host = new WindowHost(title, 1280, 720, dir);
            }
            catch (WindowUnavailableException e)
            {
                Log.ConsoleEnabled = true;
                Skip.If(true, "no window: " + e.Message);
                throw;
            }
            Cindral facade = null!;
            host.World.Deferred(() =>
            {
                facade = new SceneObject(Cindral.ObjectName).AddComponent<Cindral>();
                facade.initializeOnAwake = false;
                configure(facade);
            });
            return new SdkWindow(host, facade, dir);
        }

        public void Dispose()
        {
            Host.Dispose();
            Log.ConsoleEnabled = true;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void TheAgeGateAndTheAdPanelShowInTheWindow()
    {
        using var window = SdkWindow.Open("SDK screens", facade =>
        {
            facade.ageGateEnabledAndroid = true;
            facade.useAgeGateBuiltInScreen = true;
            facade.ShouldBlock = true;
            facade.MinimumAgeRequirement = 16;
            facade.ageGateLandscape = AgeGateScreen.BuildTemplate();
        });
        var host = window.Host;
        window.Facade.Initialize();
        host.Run(5);
        var gate = Assert.IsAssignableFrom<AgeGateHelper>(AgeGateHelper.Instance);
        var shown = ShotPath("sdk-age-gate.png");
        Shoot(host, shown);
        Assert.True(Colours(shown) > 4, "the age gate shows nothing");

        gate.CheckAgeGate(AgeGateHelper.Range13To15);
        host.Run(2);
        Shoot(host, ShotPath("sdk-age-gate-refused.png"));
        Assert.Equal("Sorry! You need to be at least 16 years old to play.", gate.ageGateRejectMessage!.Value);

        gate.CheckAgeGate(AgeGateHelper.Range16Plus);
        host.Run(3);
        Assert.Null(AgeGateHelper.Instance);

        Cindral.Instance.PlayRewardVideo("Selection Screen", null);
        host.Run(90);
        Assert.NotNull(Cindral.Instance.DesktopNative!.AdPanel);
        var ad = ShotPath("sdk-ad-panel.png");
        Shoot(host, ad);
        Assert.True(Colours(ad) > 4, "the ad panel shows nothing");
    }

    [SkippableFact]
    public void TheConsentScreenShowsItsPanelsInTheWindow()
    {
        using var window = SdkWindow.Open("consent screen", facade =>
        {
            facade.checkPrivacyPolicyAndroid = true;
            facade.usePrivacyPolicyBuiltInScreen = true;
            facade.privacyPolicyLandscape = PrivacyPolicyScreen.BuildTemplate();
        });
        var host = window.Host;
        window.Facade.Initialize();
        host.Run(5);
        var screen = Assert.IsAssignableFrom<PrivacyPolicyHelper>(PrivacyPolicyHelper.Instance);
        var main = ShotPath("consent-main.png");
        Shoot(host, main);
        Assert.True(Colours(main) > 4, "the consent screen shows nothing");

        screen.ShowSettingsScreen(0);
        var settings = ShotPath("consent-settings.png");
        Shoot(host, settings);
        Assert.True(Colours(settings) > 4, "the consent settings show nothing");

        screen.ShowInfoScreen();
        Shoot(host, ShotPath("consent-info.png"));
        screen.InfoAccepted();
        host.Run(2);
        Assert.Null(PrivacyPolicyHelper.Instance);
    }
}
