namespace Game.Race.Racer;

/// <summary>The riding poses; the animator state played for a pose carries the member's name.</summary>
public enum CharacterPose
{
    TPose, SwimmingTube, BananaBoat, Dolphin, Jetski, Whale, Surfboard, Windsurfboard, Jetpack, Bathtub, Shark, Hovercraft,
    AirMattress, LifeguardSurfboard, Speedboat, Idle, VintageCar, Sleigh, Rudolph, Unicorn, RaceCar, SuperHero, Car, SkateBoard,
    Scooter, Tank, RaceCarVX, VintageCarVX, SleighVX, Tricycle, BMX, Bicycle, AirPlane, ArcadeCar, MotorCycle, MonsterTruck,
    OstraTruck, VXAmbulance, Schoolbus, Nascar, Broom, Pumpkin, DirtBike, Pickup, Powerboat, FireTruck, Trex, Mech, PirateShip,
    Banana, ClassicCart, DonutCart, Hotdog, Dog, ModernTank, ShoppingCart, Turtle, UFO, SharkCart, TRexMech, MonsterTruckBrenvolt,
    BananaBoatV2,
}

public static class CharacterPoses
{
    private static readonly string[] Names = Enum.GetNames<CharacterPose>();

    /// <summary>The state name of a pose; a value outside the list gives its number.</summary>
    public static string GetCharacterPoseFromEnum(CharacterPose pose)
    {
        int i = (int)pose;
        return i >= 0 && i < Names.Length ? Names[i] : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
