/*
 * Checks that the game still boots when one JSON file in the desktop SDK's device folder is
 * damaged. Both theories plant a single file through the host's callback and then boot to the
 * menu, but they expect opposite outcomes. A file with nulls or wrongly typed values inside yields
 * warnings, no error and no copy. A file that is refused as a whole yields exactly one error and
 * one copy kept aside.
 */
using Engine.Platform;
using Game.Sdk.Desktop;
using Game.Services.RemoteConfig;

namespace Game.Tests.Sdk;

/// <summary>The stand-in's own files are read as the save is: repaired where they can be, kept aside where they cannot.</summary>
public class DeviceFileRepairTests
{
    /// <summary>The smallest files that once stopped every start: null lists and ids, values of the wrong kind.</summary>
    public static TheoryData<string, string> RepairableFiles => new()
    {
        { CindralDesktopNative.CatalogueFile, "{\"packages\":null}" },
        { CindralDesktopNative.CatalogueFile, "{\"promotions\":[null],\"missions\":{\"a\":1},\"splashScreens\":[{\"type\":null}]}" },
        { CindralDesktopNative.StateFile, "{\"userId\":null}" },
        { CindralDesktopNative.StateFile, "{\"inventory\":null,\"wallet\":{\"gold\":null}}" },
        { CindralDesktopNative.StateFile, "{\"userId\":5,\"privValue\":\"two\",\"wallet\":[1,2]}" },
        { CindralDesktopNative.GameDataFile, "{\"currencies\":null,\"items\":[null]}" },
        { CindralDesktopNative.EventsFile, "[null,{\"name\":null,\"time\":\"x\"}]" },
    };

    [Theory]
    [MemberData(nameof(RepairableFiles))]
    public void ARepairableDeviceFileStillBootsToTheMenuWithWarningsOnly(string file, string content)
    {
        using var b = new GameTestHost(dir => Write(dir, file, content));
        b.BootToMenu();
        b.Host.Step(120);
        Assert.Empty(b.Host.Errors);
        // The prefix includes the file name, so a warning about some other file does not satisfy
        // this.
        Assert.Contains(b.Host.Log, e => e.Level == LogLevel.Warning && e.Message.StartsWith("CindralDesktopNative::Read " + file, StringComparison.Ordinal));
        // A repaired file is not set aside, so no copy of it may appear.
        Assert.Empty(Directory.GetFiles(Path.Combine(b.Dir, CindralDesktopNative.FolderName), file + ".corrupt-*"));
    }

    /// <summary>
    /// Duplicate keys, a root of the wrong kind and truncated JSON are refused as a whole; wrong
    /// values deeper inside, as in RepairableFiles, are not.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { CindralDesktopNative.RemoteConfigFile, "{\"quick_screen_flow\":true,\"quick_screen_flow\":false}" },
        { CindralDesktopNative.RemoteConfigFile, "[1]" },
        { CindralDesktopNative.CatalogueFile, "{\"packages\":[],\"packages\":[]}" },
        { CindralDesktopNative.StateFile, "{\"userId\":\"a\",\"userId\":\"b\"}" },
        { CindralDesktopNative.StateFile, "{\"privValue\": 2," },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableDeviceFileIsKeptAsideOnceAndDefaultsServe(string file, string content)
    {
        using var b = new GameTestHost(dir => Write(dir, file, content));
        b.BootToMenu();
        // Every remote-config read after the first finds no file any more: the defaults answer, nothing more is logged.
        for (int i = 0; i < 5; i++) Assert.True(FirebaseRemoteConfigUtil.GetBool("quick_screen_flow", true));
        b.Host.Step(60);

        var folder = Path.Combine(b.Dir, CindralDesktopNative.FolderName);
        // One error in total, though the boot, five config reads and sixty steps could each have
        // met the file again.
        var error = Assert.Single(b.Host.Errors);
        Assert.StartsWith("CindralDesktopNative::", error.Message);
        Assert.Contains(file, error.Message);
        var kept = Assert.Single(Directory.GetFiles(folder, file + ".corrupt-*"));
        // The copy must hold the planted text unchanged, so that nothing in the file is lost.
        Assert.Equal(content, File.ReadAllText(kept));
    }

    private static void Write(string dir, string file, string content)
    {
        // CreateDirectory also succeeds when the folder already exists.
        var folder = Directory.CreateDirectory(Path.Combine(dir, CindralDesktopNative.FolderName)).FullName;
        File.WriteAllText(Path.Combine(folder, file), content);
    }
}
