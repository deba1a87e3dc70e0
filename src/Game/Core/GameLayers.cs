using Engine.Core;

namespace Game.Core;

/// <summary>The game's own layers, beside the engine's built-in ones.</summary>
public static class GameLayers
{
    public const int Track = 8;
    public const int Obstacle = 9;
    public const int Destructible = 10;
    public const int Character = 11;
    public const int Ride = 12;
    public const int Ghost = 13;
    public const int Background = 14;
    public const int Editor = 15;

    /// <summary>Names the game's layers in the current world.</summary>
    public static void Define()
    {
        Layers.Define(Track, "Track");
        Layers.Define(Obstacle, "Obstacle");
        Layers.Define(Destructible, "Destructible");
        Layers.Define(Character, "Character");
        Layers.Define(Ride, "Ride");
        Layers.Define(Ghost, "Ghost");
        Layers.Define(Background, "Background");
        Layers.Define(Editor, "Editor");
    }
}
