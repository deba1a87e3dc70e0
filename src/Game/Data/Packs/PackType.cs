namespace Game.Data.Packs;

/// <summary>The pack categories; the sheet names them by their category texts.</summary>
public enum PackType
{
    Character = 0,
    Ride = 1,
    CharacterRide = 2,
    Other = 3,
}
