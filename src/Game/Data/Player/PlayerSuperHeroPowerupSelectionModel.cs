/*
 * Counts how often the super-hero powerup was switched on and compares the count with a limit from
 * the data sheet settings. Ask AllowSelectSuperHero before a switch-on and report it through
 * OnSuperHeroSelect, which does not check the limit itself.
 */
using System.Text.Json.Serialization;
using Game.Core;
using Game.Data.Settings;

namespace Game.Data.Player;

public class PlayerSuperHeroPowerupSelectionData
{
    public int timesSelectedSuperHeroPowerup;
}

/// <summary>The free switch-ons of the super-hero powerup, against the trial allowance.</summary>
public class PlayerSuperHeroPowerupSelectionModel
{
    public PlayerSuperHeroPowerupSelectionData playerSuperHeroPowerupSelectionData = new();

    [JsonIgnore] public int TimesSelectedSuperHeroPowerup => playerSuperHeroPowerupSelectionData.timesSelectedSuperHeroPowerup;

    /// <summary>
    /// The comparison is strict: with a limit of 3, counts 0 to 2 allow it and 3 refuses.
    /// </summary>
    public bool AllowSelectSuperHero() =>
        TimesSelectedSuperHeroPowerup < GameController.DataSheet!.Settings.GetInt(DataSettingIdentifier.SuperHeroFreeTrials);

    public void OnSuperHeroSelect(bool wasAlreadyEnabled)
    {
        // Only a change from off to on uses up a trial; otherwise nothing is counted or saved.
        if (wasAlreadyEnabled) return;
        playerSuperHeroPowerupSelectionData.timesSelectedSuperHeroPowerup++;
        GameController.SaveLocalPlayerData();
    }

    /// <summary>
    /// Adds the counts of both sides: 1 and 2 give 3.
    /// </summary>
    public static PlayerSuperHeroPowerupSelectionModel Merge(PlayerSuperHeroPowerupSelectionModel primary, PlayerSuperHeroPowerupSelectionModel secondary) => new()
    {
        playerSuperHeroPowerupSelectionData = new PlayerSuperHeroPowerupSelectionData
        {
            timesSelectedSuperHeroPowerup = primary.TimesSelectedSuperHeroPowerup + secondary.TimesSelectedSuperHeroPowerup,
        },
    };
}
