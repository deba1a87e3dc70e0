/*
 * Maps a ride identifier to a numbered countdown in the player's save. TryGetField searches the
 * running edition's list and turns the position into a field number, which GetVideosLeft and
 * SetVideosLeft then translate to the matching save property. The editions share the same
 * properties, so a number means a ride only together with its edition.
 */
using Game.Core.Constants;
using Game.Data.Player;

namespace Game.Screens.Menu.Selection;

/// <summary>
/// The rides of each edition that unlock after a series of watched videos. Each one counts down its own save
/// field (<c>Ride1_ads</c> .. <c>Ride11_ads</c>): the videos still needed.
/// </summary>
public static class CountedVideoRides
{
    /// <summary>
    /// Equals the length of the longest list and the highest number the two accessors accept; a
    /// twelfth ride would get a field they reject.
    /// </summary>
    public const int FieldCount = 11;

    /// <summary>
    /// Position decides which counter a ride uses, so reordering or inserting entries would hand
    /// existing progress to another ride.
    /// </summary>
    private static readonly string[] Original =
    {
        "RI_SwimmingTube_Skin07", "RI_Bananaboat_Skin01", "RI_SwimmingTube_Skin09", "RI_Surfboard_Skin01", "RI_Dolphin_Skin01",
        "RI_Shark_Skin01", "RI_Jetski_Skin02", "RI_Surfboard_Skin04", "RI_SwimmingTube_giraffe2", "RI_AirplaneOstra", "RI_SwimmingTube_tiger",
    };

    /// <summary>
    /// Ten rides, so field 11 is not reached in this edition.
    /// </summary>
    private static readonly string[] Ostra =
    {
        "RI_Skateboard_Skin02", "RI_Skateboard_Skin05", "RI_Skateboard_Skin03", "RI_Scooter_Skin01", "RI_Scooter_Skin03",
        "RI_Hovercraft_Skin03", "RI_Cars_Skin01", "RI_Bus_Skin01", "RI_RaceCar_Skin01", "RI_MonsterTruck_Skin02",
    };

    /// <summary>
    /// The same identifier can sit elsewhere per edition: RI_Skateboard_Skin02 is field 5 here but
    /// field 1 in Ostra.
    /// </summary>
    private static readonly string[] BrenvoltZorra =
    {
        "RI_Shark", "RI_Dog", "RI_Donut", "RI_Mermaid", "RI_Skateboard_Skin02",
        "RI_Trex", "RI_Dolphin", "RI_Broom", "RI_Trex_Fire", "RI_GreenTank_Gold",
    };

    /// <summary>The counted rides of an edition, in field order (field n is index n - 1).</summary>
    public static IReadOnlyList<string> For(GameType edition) => edition switch
    {
        GameType.Original => Original,
        GameType.Ostra => Ostra,
        _ => BrenvoltZorra,
    };

    /// <summary>The save field (1 .. 11) of a counted ride of the running edition.</summary>
    public static bool TryGetField(string identifier, out int field)
    {
        var rides = For(KZConstants.GAME_TYPE);
        for (int i = 0; i < rides.Count; i++)
        {
            // Exact, case-sensitive match; a null identifier matches no entry and ends in false.
            if (!string.Equals(rides[i], identifier, StringComparison.Ordinal)) continue;
            field = i + 1;
            return true;
        }
        // Zero is no valid field and makes both accessors throw, so callers must check the result
        // first.
        field = 0;
        return false;
    }

    public static int GetVideosLeft(PlayerData save, int field) => field switch
    {
        1 => save.Ride1_ads,
        2 => save.Ride2_ads,
        3 => save.Ride3_ads,
        4 => save.Ride4_ads,
        5 => save.Ride5_ads,
        6 => save.Ride6_ads,
        7 => save.Ride7_ads,
        8 => save.Ride8_ads,
        9 => save.Ride9_ads,
        10 => save.Ride10_ads,
        11 => save.Ride11_ads,
        _ => throw new ArgumentOutOfRangeException(nameof(field), field, "no such counted-video field"),
    };

    /// <summary>
    /// Stores the value as given, with no lower limit, and only in the save object; writing it out
    /// is left to the caller.
    /// </summary>
    public static void SetVideosLeft(PlayerData save, int field, int value)
    {
        switch (field)
        {
            case 1: save.Ride1_ads = value; break;
            case 2: save.Ride2_ads = value; break;
            case 3: save.Ride3_ads = value; break;
            case 4: save.Ride4_ads = value; break;
            case 5: save.Ride5_ads = value; break;
            case 6: save.Ride6_ads = value; break;
            case 7: save.Ride7_ads = value; break;
            case 8: save.Ride8_ads = value; break;
            case 9: save.Ride9_ads = value; break;
            case 10: save.Ride10_ads = value; break;
            case 11: save.Ride11_ads = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(field), field, "no such counted-video field");
        }
    }
}
