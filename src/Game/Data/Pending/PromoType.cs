namespace Game.Data.Pending;

/// <summary>The kinds of promotion a slot can show.</summary>
public enum PromoType
{
    Unkown = 0,
    AnimatedPack = 1,
    Rate = 2,
    QvnPromo = 3,
    DailychallengePromo = 4,
    BzPromo = 5,
    KzPromo = 6,
    KzOstraPromo = 7,
    LevelEditor = 8,
}
