namespace Game.Core;

/// <summary>Marks the game assembly; the game's subsystems live in the folders beside this one.</summary>
public static class GameAssembly
{
    public const string Name = "KelvanZorra";
}
