/*
 * Picks the name of an iOS signing profile from an edition and a build kind. The flag chooses
 * between two switches, one for development and one for release, and each returns one constant per
 * edition. It holds no state and does not read KZConstants.GAME_TYPE, so the caller passes the
 * edition in.
 */
namespace Game.Core.Constants;

public static class GameTypeExtensions
{
    private const string PROVISIONING_DEVELOP_ORIGINAL = "kz-original-development";
    private const string PROVISIONING_DEVELOP_OSTRA = "kz-ostra-development";
    private const string PROVISIONING_DEVELOP_BRENVOLT = "kz-brenvolt-development";
    private const string PROVISIONING_RELEASE_ORIGINAL = "kz-original-distribution";
    private const string PROVISIONING_RELEASE_OSTRA = "kz-ostra-distribution";
    private const string PROVISIONING_RELEASE_BRENVOLT = "kz-brenvolt-distribution";

    /// <summary>The iOS signing profile of the edition, for development or release builds.</summary>
    public static string GetIOSProvisioningProfile(this GameType gameType, bool develop)
    {
        if (develop)
        {
            // A value outside the named editions, such as (GameType)3, throws rather than
            // borrowing another edition's profile; a new edition needs an arm here and in the
            // release switch.
            return gameType switch
            {
                GameType.Original => PROVISIONING_DEVELOP_ORIGINAL,
                GameType.Ostra => PROVISIONING_DEVELOP_OSTRA,
                GameType.BrenvoltZorra => PROVISIONING_DEVELOP_BRENVOLT,
                _ => throw new ArgumentException(string.Format("trying to GetIOSProvisioningProfile_Develop with invalid gamemode {0}", gameType)),
            };
        }
        return gameType switch
        {
            GameType.Original => PROVISIONING_RELEASE_ORIGINAL,
            GameType.Ostra => PROVISIONING_RELEASE_OSTRA,
            GameType.BrenvoltZorra => PROVISIONING_RELEASE_BRENVOLT,
            _ => throw new ArgumentException(string.Format("trying to GetIOSProvisioningProfile_Release with invalid gamemode {0}", gameType)),
        };
    }
}
