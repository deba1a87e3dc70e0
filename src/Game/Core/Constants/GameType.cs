namespace Game.Core.Constants;

/// <summary>The editions one code base builds.</summary>
public enum GameType
{
    Original = 0,
    Ostra = 1,
    BrenvoltZorra = 2,
}
