// Written by Tools/make_datasheet.py together with the built-in data sheet; edit the script, not this file.
namespace Content;

/// <summary>The ids of the built-in data sheet that other content (tracks, templates, scenes) must match.</summary>
public static class ContentIds
{
    /// <summary>A campaign level: its id, its world and the name of its built-in track file.</summary>
    public readonly record struct LevelTrack(int LevelId, int WorldId, string TrackName);

    public const int WorldCount = 4;

    /// <summary>Every campaign level of the sheet with its track ("Track Data/Tracks/" + name).</summary>
    public static readonly LevelTrack[] Levels =
    {
        new(1, 1, "Level_1_1"),
        new(2, 1, "Level_1_2"),
        new(3, 1, "Level_1_3"),
        new(4, 1, "Level_1_4"),
        new(5, 1, "Level_1_5"),
        new(6, 1, "Level_1_6"),
        new(7, 1, "Level_1_7"),
        new(8, 1, "Level_1_8"),
        new(9, 1, "Level_1_9"),
        new(10, 1, "Level_1_10"),
        new(11, 1, "Level_1_11"),
        new(12, 1, "Level_1_12"),
        new(13, 2, "Level_2_13"),
        new(14, 2, "Level_2_14"),
        new(15, 2, "Level_2_15"),
        new(16, 2, "Level_2_16"),
        new(17, 2, "Level_2_17"),
        new(18, 2, "Level_2_18"),
        new(19, 2, "Level_2_19"),
        new(20, 2, "Level_2_20"),
        new(21, 2, "Level_2_21"),
        new(22, 2, "Level_2_22"),
        new(23, 2, "Level_2_23"),
        new(24, 2, "Level_2_24"),
        new(25, 3, "Level_3_25"),
        new(26, 3, "Level_3_26"),
        new(27, 3, "Level_3_27"),
        new(28, 3, "Level_3_28"),
        new(29, 3, "Level_3_29"),
        new(30, 3, "Level_3_30"),
        new(31, 3, "Level_3_31"),
        new(32, 3, "Level_3_32"),
        new(33, 3, "Level_3_33"),
        new(34, 3, "Level_3_34"),
        new(35, 3, "Level_3_35"),
        new(36, 3, "Level_3_36"),
        new(37, 4, "Level_4_37"),
        new(38, 4, "Level_4_38"),
        new(39, 4, "Level_4_39"),
        new(40, 4, "Level_4_40"),
        new(41, 4, "Level_4_41"),
        new(42, 4, "Level_4_42"),
        new(43, 4, "Level_4_43"),
        new(44, 4, "Level_4_44"),
        new(45, 4, "Level_4_45"),
        new(46, 4, "Level_4_46"),
        new(47, 4, "Level_4_47"),
        new(48, 4, "Level_4_48"),
    };

    /// <summary>Every ride row (each skin a row of its own); each needs a ride template under "Player/Rides/".</summary>
    public static readonly string[] RideIds =
    {
        "RI_Tube_Skin01",
        "RI_Tube_Skin02",
        "RI_Tube_Skin03",
        "RI_Surfboard_Skin01",
        "RI_Surfboard_Skin02",
        "RI_BananaBoat_Skin01",
        "RI_BananaBoat_Skin02",
        "RI_Jetski_Skin01",
        "RI_Jetski_Skin02",
        "RI_Jetski_Skin03",
        "RI_Scooter_Skin01",
        "RI_Scooter_Skin02",
        "RI_Skateboard_Skin01",
        "RI_Skateboard_Skin02",
        "RI_Hovercraft_Skin01",
        "RI_Hovercraft_Skin02",
        "RI_MonsterTruck_Skin01",
        "RI_MonsterTruck_Skin02",
        "RI_RaceCar_Skin01",
        "RI_RaceCar_Skin02",
        "RI_Rocket_Skin01",
        "RI_SuperheroMan_Skin01",
    };

    /// <summary>Every character row; each needs a character template under "Player/Characters/".</summary>
    public static readonly string[] CharacterIds =
    {
        "CH_Surfer_Skin01",
        "CH_Surfer_Skin02",
        "CH_Lifeguard_Skin01",
        "CH_Lifeguard_Skin02",
        "CH_Diver_Skin01",
        "CH_Diver_Skin02",
        "CH_Mermaid_Skin01",
        "CH_Mermaid_Skin02",
        "CH_Pirate_Skin01",
        "CH_Captain_Skin01",
        "CH_Astronaut_Skin01",
        "CH_Skater_Skin01",
        "CH_SantaClaus_Skin01",
        "CH_SnowQueen_Skin01",
        "CH_SuperheroMan_Skin01",
        "CH_SuperheroGirl_Skin01",
    };

    /// <summary>The editor's pieces; each needs a piece template under "Track Data/Pieces/".</summary>
    public static readonly string[] TrackPieceIds =
    {
        "Start",
        "Finish",
        "CheckPoint",
        "Straight_Short",
        "Straight_Long",
        "Curve_Left",
        "Curve_Right",
        "Curve_Left_Wide",
        "Curve_Right_Wide",
        "Slope_Down",
        "Slope_Up",
        "Ramp_Jump",
        "Funnel",
        "Halfpipe",
        "Tunnel",
        "Corkscrew_Left",
        "Corkscrew_Right",
        "Loop",
        "Booster",
        "Splash_Pool",
    };

    /// <summary>The breakable obstacles' identifiers, as set on the obstacles of the tracks.</summary>
    public static readonly string[] DestructableIds =
    {
        "DEST_Barrel",
        "DEST_Crate",
        "DEST_Buoy",
        "DEST_Cone",
        "DEST_Sandcastle",
        "DEST_Beachball",
        "DEST_Umbrella",
        "DEST_IceBlock",
    };

    /// <summary>The pickup identifiers of the tracks ("pickup_diamond" is the level's diamond).</summary>
    public static readonly string[] PickupRewardKeys =
    {
        "pickup_coin",
        "pickup_coinstack",
        "pickup_diamond",
    };

    /// <summary>The prize wheels of the sheet.</summary>
    public static readonly string[] PrizeWheelIds =
    {
        "PW_Daily",
        "PW_Chest",
        "PW_LevelUp",
        "PW_gold1",
        "PW_diamond20",
    };
}
