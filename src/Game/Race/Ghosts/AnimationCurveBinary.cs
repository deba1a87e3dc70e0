namespace Game.Race.Ghosts;

/// <summary>One curve in storable form. Type id 3 of the binary object format.</summary>
public sealed class AnimationCurveBinary
{
    public KeyframeBinary[]? keyFrames;
}
