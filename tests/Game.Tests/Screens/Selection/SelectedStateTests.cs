/*
 * Checks the shared selection state behind the menu, SelectedRideStats and SelectedCharacter,
 * without opening any screen. Each test loads the data with its own GameTestHost, writes
 * identifiers or save values, and then reads the observable values back or counts their change
 * events.
 */
using Game.Core;
using Game.Data.Upgrades;
using Game.Screens.Menu;

namespace Game.Tests.Screens.Selection;

public class SelectedStateTests
{
    [Fact]
    public void AnUnknownRideShowsTheFirstRideAndTheSameRideAgainChangesNothing()
    {
        using var host = new GameTestHost(loadData: true);
        var first = GameTestHost.Sheet.Rides.AvailableRides[0].identifier;
        int changes = 0;
        SelectedRideStats.Identifier.onValueChange += (_, _) => changes++;
        SelectedRideStats.Identifier.value = "RI_NoSuchRide";
        Assert.Equal(first, SelectedRideStats.Identifier.value);
        Assert.Equal(UpgradeModel.GetPlayerUpgradeRecord(first, StatType.Speed).upgradeLevel, SelectedRideStats.SpeedLevel.value.upgradeLevel);
        // The counter is cleared after the fallback to the first ride, so only the repeated
        // assignment below is measured.
        changes = 0;
        SelectedRideStats.Identifier.value = first;
        Assert.Equal(0, changes);
    }

    [Fact]
    public void ARefreshDeliversOneChangeToEachStatAndTheLockOnlyWhenItFlips()
    {
        using var host = new GameTestHost(loadData: true);
        var stats = new[] { StatType.Acceleration, StatType.Speed, StatType.Balance, StatType.Boost };
        var counts = new int[4];
        for (int i = 0; i < 4; i++)
        {
            // Each handler needs its own copy. A for loop has one shared variable, which would be
            // 4 by the time the handlers run, outside the array.
            int index = i;
            SelectedRideStats.GetRecordForStat(stats[i]).onValueChange += (_, _) => counts[index]++;
        }
        int locks = 0;
        SelectedRideStats.Locked.onValueChange += (_, _) => locks++;
        SelectedRideStats.Refresh();
        // Each stat reports once although no ride was changed, whereas the lock stays silent
        // because its value is the same.
        Assert.Equal(new[] { 1, 1, 1, 1 }, counts);
        Assert.Equal(0, locks);
        SelectedRideStats.Identifier.value = "RI_Surfboard_Skin01"; // not owned
        Assert.Equal(1, locks);
        Assert.True(SelectedRideStats.Locked.value);
    }

    [Fact]
    public void ASaveNamingAnUnknownCharacterStartsOnTheFirstCharacter()
    {
        using var host = new GameTestHost(loadData: true);
        GameController.PlayerData.CharacterSkinSelections.mainSelectedSkin = new Game.Data.Player.PlayerSkinSelection("CH_Gone_Skin09");
        // The unknown name in the save is not returned; reading the identifier gives the first
        // available character instead.
        Assert.Equal(GameTestHost.Sheet.Characters.AvailableCharacters[0].identifier, SelectedCharacter.Identifier.value);
        SelectedCharacter.Identifier.value = "CH_AlsoGone";
        Assert.Equal(GameTestHost.Sheet.Characters.AvailableCharacters[0].identifier, SelectedCharacter.Identifier.value);
    }

    [Fact]
    public void PreviewingALockedCharacterAfterAnOwnedOneTurnsTheLockOnAndSaves()
    {
        using var host = new GameTestHost(loadData: true);
        GameController.PlayerData.didPlayTutorial = true; // the tutorial keeps the save from being written
        var owned = GameController.PlayerData.CharacterSkinSelections.GetSelectedIdentifier();
        var locked = GameTestHost.Sheet.Characters.AvailableCharacters.First(c => !GameController.PlayerData.CharacterUnlocks.IsOwned(c.identifier)).identifier;
        SelectedCharacter.Identifier.value = owned;
        Assert.False(SelectedCharacter.Locked.value);
        var file = host.SaveFile;
        // Any file written earlier is removed, so finding one at the end proves that selecting the
        // locked character wrote it.
        if (File.Exists(file)) File.Delete(file);
        SelectedCharacter.Identifier.value = locked;
        Assert.True(SelectedCharacter.Locked.value);
        Assert.True(File.Exists(file), "the save was not written");
    }
}
