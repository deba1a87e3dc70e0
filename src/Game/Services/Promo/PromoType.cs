namespace Game.Services.Promo;

/// <summary>The kinds of promotion the menu can show (the spelling of <c>Unkown</c> is the rotation's own).</summary>
public enum PromoType
{
    Unkown = 0,
    AnimatedPack = 1,
    Rate = 2,
    Quorvane = 3,
    DailychallengePromo = 4,
    BrenvoltZorraPromo = 5,
    KelvanZorra = 6,
    KelvanZorraOstra = 7,
    LevelEditor = 8,
}
