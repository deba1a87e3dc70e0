using Engine.UI;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Identifiers;
using Game.Data.Store;
using Game.Race.Controller;

namespace Game.Screens.Race.Powerups;

/// <summary>The rules on a powerup that the powerup screens and the reward displays share.</summary>
public static class PowerupTypeExtensions
{
    public const string SuperHeroRideIdentifier = KZConstants.SUPERHERO_BOY_RIDE_IDENTIFIER;

    /// <summary>Whether the race has the powerup switched on (false outside a race).</summary>
    public static bool IsActivate(this PowerupType type)
    {
        var race = LevelManager.Instance;
        return type switch
        {
            PowerupType.Shield => race != null && race.shieldIsActive,
            PowerupType.CoinDoubler => race != null && race.coinDoublerIsActive,
            PowerupType.SuperHero => race != null && race.superHeroPowerupIsActive,
            _ => throw new MissingMemberException(string.Format("HasPurchased for PowerupType {0} not found.", type)),
        };
    }

    /// <summary>The powerup's row of the current data sheet, or null.</summary>
    public static DataPowerup? GetPowerupData(this PowerupType type) => GameController.DataSheet?.Powerups.GetPowerup(type);

    /// <summary>Daily modes offer only the coin doubler; normal races all three (no superhero for a superhero already selected); other modes none.</summary>
    public static bool ShouldShowInPowerupView(this PowerupType type, GameMode mode)
    {
        if (GameController.IsDailyMode(mode)) return type == PowerupType.CoinDoubler;
        if (mode != GameMode.Normal) return false;
        if (type == PowerupType.SuperHero)
        {
            var selected = GameController.PlayerData.CharacterSkinSelections.GetSelectedIdentifier();
            return selected != KZConstants.SUPERHERO_BOY_IDENTIFIER && selected != KZConstants.SUPERHERO_GIRL_IDENTIFIER;
        }
        return type is PowerupType.Shield or PowerupType.CoinDoubler;
    }

    public static Sprite? GetPowerupSprite(this PowerupType type) => type switch
    {
        PowerupType.Shield => KZConstants.GAME_TYPE switch
        {
            GameType.Original => PowerupImageReferencer.ShieldImage,
            GameType.Ostra => PowerupImageReferencer.ShieldImageOstra,
            _ => PowerupImageReferencer.ShieldImageBZ,
        },
        PowerupType.SuperHero => GameController.PlayerData.CharacterSkinSelections.GetSelectedSex() == Sex.Male
            ? PowerupImageReferencer.SuperHeroImage_Boy
            : PowerupImageReferencer.SuperHeroImage_Girl,
        PowerupType.CoinDoubler => PowerupImageReferencer.CoinDoublerImage,
        _ => throw new MissingMemberException(string.Format("Powerup image for PowerupType {0} not found.", type)),
    };

    /// <summary>The player has one in stock (or, for the superhero, owns its ride).</summary>
    public static bool IsFree(this PowerupType type)
    {
        var save = GameController.PlayerData;
        return type switch
        {
            PowerupType.Shield or PowerupType.CoinDoubler => save.Powerups.GetById(type.GetIdentifier()).powerupAmount > 0,
            PowerupType.SuperHero => save.Powerups.GetById(type.GetIdentifier()).powerupAmount > 0 || save.RideUnlocks.OwnsRide(SuperHeroRideIdentifier),
            _ => throw new MissingMemberException(string.Format("IsFree for PowerupType {0} not found.", type)),
        };
    }

    /// <summary>Whether the powerup can still be had for an ad, diamonds or gold (the superhero only for its free trials).</summary>
    public static bool HasTrialUsesLeft(this PowerupType type) => type switch
    {
        PowerupType.Shield or PowerupType.CoinDoubler => true,
        PowerupType.SuperHero => GameController.PlayerData.PlayerSuperHeroPowerupSelection.AllowSelectSuperHero(),
        _ => throw new MissingMemberException(string.Format("HasTrialUsesLeft for PowerupType {0} not found.", type)),
    };

    public static bool IsAvailableWithRewardedAd(this PowerupType type) => LevelManager.Instance is { } race && race.RewardedAdPowerupType == type;

    public static bool IsPurchasableWithDiamonds(this PowerupType type) => LevelManager.Instance is { } race && race.PurchasableWithDiamonds == type;

    public static bool IsPurchasableWithGold(this PowerupType type) => LevelManager.Instance is { } race && race.PurchasableWithGold == type;
}
