/*
 * Checks the local save file and the data kept beside it: defaults of a fresh save, what is
 * written and read back, damaged or unwritable files, the cached data sheet, and the flag and
 * guest name of the profile. Tests that need files create a GameTestHost, lay out the files and
 * only then read GameTestHost.Save or Sheet, since that first access loads them. Relaunch drops
 * the loaded objects, so the next access reads the files again. Saving is refused until
 * didPlayTutorial is true, so tests that write a save set it first. DirectSaveBytesTests compares
 * the written file byte by byte.
 */
using Engine.Core;
using Game.Screens.Menu;
using Engine.Platform;
using Game.Core;
using Game.Data.Manager;
using Game.Data.Player;

namespace Game.Tests.Player;

public class SaveFileTests
{
    [Fact]
    public void FreshSaveHasItsDefaultsAndTheFirstRunUnlocks()
    {
        using var host = new GameTestHost();
        var save = GameTestHost.Save;
        var sheet = GameTestHost.Sheet;
        Assert.Equal(AppInfo.Version, save.PlayerDataGameVersion);
        Assert.Equal("", save.LoginToken);
        Assert.False(save.didPlayTutorial);
        Assert.Equal((1f, 1f, 1, -1, -1), (save.musicVolume, save.sfxVolume, save.selectedLevelIndex, save.DaynumberDailyChallenge, save.PreviewPackToShowIndex));
        Assert.Equal(new[] { 5, 5, 5, 8, 10, 10, 15, 15, 5, 20, 5 }, new[] { save.Ride1_ads, save.Ride2_ads, save.Ride3_ads, save.Ride4_ads, save.Ride5_ads,
            save.Ride6_ads, save.Ride7_ads, save.Ride8_ads, save.Ride9_ads, save.Ride10_ads, save.Ride11_ads });
        Assert.Equal(Sex.Unknown, save.FirstChosenCharacterSex);
        Assert.Equal((1, 0, 0), (save.Experience.PreviousLevel, save.Experience.PreviousMilestone, save.Experience.data.experience));

        foreach (var character in sheet.Characters.GetUnlockedByDefault()) Assert.True(save.CharacterUnlocks.IsOwned(character.identifier), character.identifier);
        foreach (var ride in sheet.Rides.GetUnlockedByDefault()) Assert.True(save.RideUnlocks.OwnsRide(ride.identifier), ride.identifier);
        Assert.NotEmpty(save.RideUnlocks.playerRideUnlocks);
        // With nothing chosen yet, the selection falls on the first available character of the
        // sheet.
        Assert.Equal(sheet.Characters.AvailableCharacters[0].identifier, save.CharacterSkinSelections.GetSelectedIdentifier());
        Assert.NotEqual("", save.RideSkinSelections.GetSelectedIdentifier());

        // Loading alone must not write a save. The folder may exist as long as it is empty, and it
        // is tested first because GetFiles throws on a missing folder.
        Assert.False(Directory.Exists(host.Folder["Player"]) && Directory.GetFiles(host.Folder["Player"]).Length > 0);
        Assert.Equal(sheet.versionNumber.ToString(), File.ReadAllText(host.Folder["data/datasheetVersion.txt"]).TrimStart('\uFEFF'));
        Assert.True(File.Exists(host.Folder["data/datasheet_parsed.txt"]));
    }

    [Fact]
    public void SaveIsRefusedWhileTheTutorialStillHasToPlay()
    {
        using var host = new GameTestHost();
        Assert.False(GameController.SaveLocalPlayerData());
        bool? uploaded = null;
        GameController.SaveOnlinePlayerData(r => uploaded = r);
        // No frame is stepped here, so the refusal must call back before SaveOnlinePlayerData
        // returns. A callback that never came would leave null, which Assert.False rejects as
        // well.
        Assert.False(uploaded);
        Assert.False(File.Exists(host.SaveFile));
    }

    [Fact]
    public void SavedStateReadsBackEqualAndRunTimeStateStartsOver()
    {
        using var host = new GameTestHost();
        var save = GameTestHost.Save;
        save.didPlayTutorial = true;
        save.Currencies.AddGold(250, "r", "l", saveAutomatically: false);
        save.LevelScores.GetById(3).highScore = 1234;
        save.WorldmapUnlocks.GetById(3).isUnlocked = true;
        save.CooldownTimes.SetCooldown("x", new DateTime(2026, 1, 2));
        save.Powerups.AddPowerupCount("PU_Shield", 3, "r", "l", saveAutomatically: false);
        save.navigateToToken = NavigateToType.Store;
        save.controlType!.value = PlayerControlType.Tilt;
        // Setting the value of controlType must also update activeControlType, because that is the
        // one written to the file.
        Assert.Equal(PlayerControlType.Tilt, save.activeControlType);
        Assert.True(GameController.SaveLocalPlayerData());

        var bytes = File.ReadAllBytes(host.SaveFile);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var text = host.ReadSave();
        // Pins the order of the first keys as well as their values, so moving or renaming a saved
        // member fails here. Enums are stored as numbers: Tilt appears as 1.
        Assert.StartsWith("{\"PlayerDataGameVersion\":\"" + AppInfo.Version + "\",\"LoginToken\":\"\",\"activeControlType\":1,\"TryOuts\":{\"data\":[]", text);
        Assert.DoesNotContain("navigateToToken", text);
        Assert.DoesNotContain("controlType\"", text.Replace("activeControlType\"", ""));
        Assert.Contains("\"Currencies\":{\"currencyData\":{\"goldAmount\":250,\"diamondAmount\":0,\"latestUpdateTimeUTC\":", text);
        Assert.Contains("{\"levelIdentifier\":3,\"highScore\":1234,\"fastestTime\":0,\"didCollectDiamond\":false,\"levelFinishedBefore\":false,\"starsGained\":0,\"previousStarsGained\":0,\"starsUnlocked\":false}", text);
        Assert.Matches("\\{\"identifier\":\"RI_[A-Za-z0-9_]+\",\"statOneUpgradeCounter\":0,\"statTwoUpgradeCounter\":0,\"statThreeUpgradeCounter\":0,\"statFourUpgradeCounter\":0\\}", text);
        // The 2 is Sex.Unknown, the default of a fresh save, so renumbering that enum would change
        // the meaning of existing saves.
        Assert.EndsWith("\"FirstChosenCharacterSex\":2,\"ShouldAwardConsumables\":false,\"purchasedAnyIAP\":false}", text);

        GameTestHost.Relaunch();
        var again = GameTestHost.Save;
        Assert.NotSame(save, again);
        Assert.Equal(NavigateToType.None, again.navigateToToken);
        Assert.Equal(PlayerControlType.Tilt, again.controlType!.value);
        // Writing the loaded save again must give the same text, which catches any saved field
        // that is lost or altered on the way, not just those set above.
        Assert.Equal(text, JsonUtil.ToJson(again));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void SaveHoldingTheLoginTokenIsReadableByItsOwnerOnly()
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        using var host = new GameTestHost();
        host.WriteSave("{\"didPlayTutorial\":true}");
        // Starts from a file that its group and others can read (rw-r--r--). The save must narrow
        // an existing file to rw-------, so setting the mode only when a file is created would not
        // pass.
        File.SetUnixFileMode(host.SaveFile, (UnixFileMode)0b110_100_100);
        GameTestHost.Save.LoginToken = "secret-token";
        Assert.True(GameController.SaveLocalPlayerData());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(host.SaveFile));
    }

    /// <summary>
    /// Defaults hold at every depth: Ride4_ads takes 2 from the file while its neighbours keep 5
    /// and 20, and Experience keeps PreviousLevel 1 although its object is present with only data
    /// inside. A missing version counts as the running one, and an unknown key is ignored.
    /// </summary>
    [Fact]
    public void MissingKeysKeepTheirDefaults()
    {
        using var host = new GameTestHost();
        host.WriteSave("{\"didPlayTutorial\":true,\"Ride4_ads\":2,\"Experience\":{\"data\":{\"experience\":7}},\"unknownKey\":5}");
        var save = GameTestHost.Save;
        Assert.Equal(AppInfo.Version, save.PlayerDataGameVersion);
        Assert.Equal((5, 2, 20), (save.Ride1_ads, save.Ride4_ads, save.Ride10_ads));
        Assert.Equal((7, 1), (save.Experience.data.experience, save.Experience.PreviousLevel));
        Assert.True(save.didPlayTutorial);
    }

    /// <summary>
    /// Three ways for the whole text to be unusable: cut off in the middle, an array where an
    /// object is expected, and the same key twice. A single field of the wrong kind is handled
    /// differently and does not cost the player the save.
    /// </summary>
    [Theory]
    [InlineData("{\"didPlayTutorial\":tru", false)]
    [InlineData("[1,2,3]", true)]
    [InlineData("{\"didPlayTutorial\":true,\"didPlayTutorial\":false}", false)]
    public void UnreadableSaveIsKeptAsideAFreshSaveIsUsedAndThePlayerIsTold(string content, bool popupCanShow)
    {
        using var host = new GameTestHost();
        // Has to come before Save is read, because the notice is raised during loading and needs a
        // popup controller by then.
        if (popupCanShow) SceneManager.LoadScene(Content.Scenes.PopupScene.Name, LoadSceneMode.Additive);
        host.WriteSave(content);
        var save = GameTestHost.Save;
        Assert.False(save.didPlayTutorial);
        Assert.Contains(host.Host.Errors, e => e.Message.StartsWith("DataManager::LoadLocalPlayerData - the save file could not be read", StringComparison.Ordinal));
        // The bad file is gone from its usual place and its content survives under another name,
        // so the next save cannot overwrite what might still be recovered.
        Assert.False(File.Exists(host.SaveFile));
        var kept = Assert.Single(Directory.GetFiles(host.Folder["Player"], "PlayerData.corrupt-*.txt"));
        Assert.Equal(content, File.ReadAllText(kept).TrimStart('\uFEFF'));
        var shown = PopupController.Instance is { } c ? new[] { c.ActiveIdentifier }.Concat(c.QueuedIdentifiers).Where(id => !string.IsNullOrEmpty(id)).ToArray() : Array.Empty<string?>();
        Assert.Equal(popupCanShow ? new[] { DataManager.UnreadableSavePopup } : Array.Empty<string>(), shown);
        Assert.Equal(popupCanShow ? 0 : 1, host.Log.Count(e => e.Message == DataManager.UnreadableSaveMessage));
    }

    /// <summary>Saves that once were thrown away whole for one field of the wrong kind: the key, its value, the place the warning names.</summary>
    [Theory]
    [InlineData("timesApplicationStarted", "\"lots\"", "timesApplicationStarted")]
    [InlineData("Currencies", "{\"currencyData\":{\"goldAmount\":\"12345\",\"diamondAmount\":40}}", "Currencies.currencyData.goldAmount")]
    [InlineData("Currencies", "[1,2]", "Currencies")]
    [InlineData("didPlayTutorial", "\"yes\"", "didPlayTutorial")]
    [InlineData("LevelScores", "{\"levelScores\":[7,{\"levelIdentifier\":3,\"highScore\":1e99}]}", "LevelScores.levelScores[0]")]
    [InlineData("musicVolume", "{}", "musicVolume")]
    public void AFieldOfTheWrongKindKeepsItsDefaultAndTheRestOfTheSaveStays(string key, string value, string place)
    {
        using var host = new GameTestHost();
        var save = new System.Text.Json.Nodes.JsonObject
        {
            ["didPlayTutorial"] = true, ["timesApplicationStarted"] = 9, ["Ride4_ads"] = 2,
            ["Experience"] = System.Text.Json.Nodes.JsonNode.Parse("{\"data\":{\"experience\":70}}"),
            ["Currencies"] = System.Text.Json.Nodes.JsonNode.Parse("{\"currencyData\":{\"goldAmount\":500,\"diamondAmount\":40}}"),
        };
        // Replaces a good value or adds a key that was not there. In the Currencies cases the text
        // "12345" is not converted, so gold falls to 0 while the 40 diamonds beside it stay; an
        // array in place of the object loses both.
        save[key] = System.Text.Json.Nodes.JsonNode.Parse(value);
        host.WriteSave(save.ToJsonString());

        var loaded = GameTestHost.Save;
        // The repair happens within the loaded save, so no copy is set aside and no load error is
        // logged, only a warning that names the exact place.
        Assert.Empty(Directory.GetFiles(host.Folder["Player"], "PlayerData.corrupt-*"));
        Assert.DoesNotContain(host.Host.Errors, e => e.Message.StartsWith("DataManager::LoadLocalPlayerData", StringComparison.Ordinal));
        Assert.Contains(host.Host.Log, e => e.Level == LogLevel.Warning && e.Message.StartsWith(PlayerDataRepair.LogPrefix + place + " was of the wrong kind", StringComparison.Ordinal));
        Assert.Equal((2, 70), (loaded.Ride4_ads, loaded.Experience.data.experience));
        // "yes" is not read as true: the field falls back to its default, false.
        Assert.Equal(key == "didPlayTutorial" ? false : true, loaded.didPlayTutorial);
        Assert.Equal(key == "timesApplicationStarted" ? 0 : 9, loaded.timesApplicationStarted);
        // The balances survive every field but their own.
        Assert.Equal(key == "Currencies" ? (0, value.StartsWith('[') ? 0 : 40) : (500, 40), (loaded.Currencies.Gold, loaded.Currencies.Diamonds));
    }

    [SkippableTheory]
    [InlineData("a folder where the save goes")]
    [InlineData("a read-only save folder")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ASaveThatCannotBeWrittenTellsThePlayerOnceAndLogsNoFault(string what)
    {
        bool readOnly = what == "a read-only save folder";
        Skip.If(readOnly && (OperatingSystem.IsWindows() || Environment.UserName == "root"), "folder modes do not bind the superuser");
        using var host = new GameTestHost();
        SceneManager.LoadScene(Content.Scenes.PopupScene.Name, LoadSceneMode.Additive);
        // The save is loaded while the folder is still usable, so only writing can fail
        // afterwards.
        var save = GameTestHost.Save;
        save.didPlayTutorial = true;
        Directory.CreateDirectory(host.Folder["Player"]);
        if (readOnly) File.SetUnixFileMode(host.Folder["Player"], UnixFileMode.UserRead | UnixFileMode.UserExecute);
        else Directory.CreateDirectory(host.SaveFile);
        try
        {
            // Three attempts fail in a row: a direct save, a queued one that runs while the host
            // steps, and another direct one. They must lead to a single popup and no logged
            // exception.
            Assert.False(GameController.SaveLocalPlayerData());
            save.Currencies.AddGold(10, "r", "l", saveAutomatically: false);
            DataManager.QueuePlayerDataSave(save);
            host.Step(10);
            Assert.False(GameController.SaveLocalPlayerData());

            var c = PopupController.Instance!;
            var shown = new[] { c.ActiveIdentifier }.Concat(c.QueuedIdentifiers).Where(id => !string.IsNullOrEmpty(id)).ToArray();
            Assert.Equal(new[] { DataManager.SaveNotWritablePopup }, shown);
            Assert.DoesNotContain(host.Host.Log, e => e.Level == LogLevel.Exception);
        }
        finally
        {
            // Restores write access even when an assertion fails, since the files in the folder
            // could not be deleted without it.
            if (readOnly) File.SetUnixFileMode(host.Folder["Player"], UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void SheetCacheIsUsedOnlyWhenNewerThanTheBuiltInSheet()
    {
        using var host = new GameTestHost();
        int builtIn = GameTestHost.Sheet.versionNumber;
        var cached = GameTestHost.Sheet;
        cached.versionNumber = builtIn + 4;
        cached.identifier = "from-cache";
        // Writes the altered sheet and its version to the cache. With a version 4 above the
        // built-in one it must win on the next launch, and the changed identifier shows which
        // sheet was loaded.
        GameController.DataManager.TestSaveDatasheet();

        GameTestHost.Relaunch();
        Assert.Equal("from-cache", GameTestHost.Sheet.identifier);

        // Only the version file is changed; the cached sheet still says "from-cache". An equal
        // version is not newer, so the built-in sheet is used.
        File.WriteAllText(host.Folder["data/datasheetVersion.txt"], builtIn.ToString());
        GameTestHost.Relaunch();
        Assert.Equal(builtIn, GameTestHost.Sheet.versionNumber);
        Assert.NotEqual("from-cache", GameTestHost.Sheet.identifier);
    }

    /// <summary>
    /// The flags are compared as numbers, so an enum member that moves to another value fails here.
    /// </summary>
    [Theory]
    [InlineData(GameType.BrenvoltZorra, 118)]
    [InlineData(GameType.Ostra, 126)]
    [InlineData(GameType.Original, 127)]
    public void UnsetFlagIsTheEditionsOwn(GameType edition, int flag)
    {
        Assert.Equal(flag, (int)UserProfileModel.EditionFlag(edition));
    }

    [Fact]
    public void FreshProfileStoresTheRunningEditionsFlag()
    {
        using var host = new GameTestHost();
        var profile = GameTestHost.Save.userProfileModel;
        // The order of these checks matters. The stored field is None until the FlagIdentifier
        // property is read; that read fills in the edition's flag and stores it, so the field
        // holds 118 afterwards.
        Assert.Equal(Game.Data.SheetAssets.CountryIdentifier.None, profile.flagIdentifier);
        Assert.Equal(118, (int)profile.FlagIdentifier);
        Assert.Equal(118, (int)profile.flagIdentifier);
        Assert.Equal(UserProfileModel.GuestName(profile.CindralUserId), profile.GetUserName());
        Assert.Matches("^Guest [0-9a-f]{8}$", profile.GetUserName());
    }

    [Fact]
    public void TheUserNameFollowsTheUserIdAndAFlagOfNoCountryIsNone()
    {
        using var host = new GameTestHost();
        var profile = GameTestHost.Save.userProfileModel;
        // The first id comes back at the end, to show that the name is worked out again after each
        // change of id and not left over from an earlier one.
        foreach (var (id, name) in new[] { ("desktop-3f9a1c2b44d0", "Guest 3f9a1c2b"), ("abc", "Guest abc"), ("", "Guest"), ("desktop-3f9a1c2b44d0", "Guest 3f9a1c2b") })
        {
            profile.CindralUserId = id;
            Assert.Equal(name, profile.GetUserName());
            // Two reads must return the same string object, so the name is kept and not built anew
            // on each call.
            Assert.Same(profile.GetUserName(), profile.GetUserName());
        }

        var country = (Game.Data.SheetAssets.CountryIdentifier)118;
        Assert.NotNull(UserProfileModel.GetFlag(country));
        Assert.Same(UserProfileModel.GetFlag(country), UserProfileModel.GetFlag(country));
        // A number that belongs to no country gives null and does not throw, so callers have to
        // expect a missing flag.
        Assert.Null(UserProfileModel.GetFlag((Game.Data.SheetAssets.CountryIdentifier)9999));
    }

    /// <summary>
    /// The name is "Guest" and the first eight characters of the id, after a leading "desktop-" is
    /// dropped: "desktop-3f9a1c2b44d0" gives "3f9a1c2b". A shorter id is used whole, and an empty
    /// one leaves just "Guest". If nothing follows the prefix, the prefix itself is kept. The game
    /// and the backend each have their own method for this, so a change to one must be made in the
    /// other.
    /// </summary>
    [Theory]
    [InlineData("desktop-3f9a1c2b44d0", "Guest 3f9a1c2b")]
    [InlineData("3f9a1c2b-44d0-11ee", "Guest 3f9a1c2b")]
    [InlineData("abc", "Guest abc")]
    [InlineData("desktop-", "Guest desktop-")]
    [InlineData("", "Guest")]
    public void TheGuestNameIsReadableAndTheBackendNamesThePlayerAlike(string userId, string name)
    {
        Assert.Equal(name, UserProfileModel.GuestName(userId));
        Assert.Equal(name, global::Backend.DailyChallengeService.PlayerName(userId));
    }
}

/// <summary>A direct save is written from a buffer kept between saves: the file holds exactly the save's text, with its byte-order mark.</summary>
public class DirectSaveBytesTests
{
    /// <summary>
    /// The long text mixes characters of two and four UTF-8 bytes with a quote and a backslash that
    /// JSON must escape, so a length counted in characters instead of bytes would cut the file
    /// short.
    /// </summary>
    [Fact]
    public void EachDirectSaveWritesExactlyItsOwnText()
    {
        using var host = new GameTestHost();
        var save = GameTestHost.Save;
        save.didPlayTutorial = true;
        var mark = new System.Text.UTF8Encoding(true).GetPreamble();
        // A long text first, then a short one: the kept buffer must not leave the first one's tail in the file.
        foreach (var text in new[] { new string('\u00e9', 4000) + "\"\\ \U0001F600", "short" })
        {
            save.previousRandomPowerupIdentifier = text;
            Assert.True(GameController.SaveLocalPlayerData());
            // The expected bytes are built apart from the kept buffer, and comparing the whole
            // file catches a missing mark, a cut end or leftover bytes.
            var expected = mark.Concat(System.Text.Encoding.UTF8.GetBytes(DataManager.ToSaveJson(save))).ToArray();
            Assert.Equal(expected, File.ReadAllBytes(host.SaveFile));
        }
    }
}
