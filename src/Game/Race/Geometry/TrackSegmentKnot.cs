using Engine.Core;

namespace Game.Race.Geometry;

/// <summary>One segment boundary of a track piece: its kind, vertex colour, visible flow speed and the water's push.</summary>
[Serializable]
public sealed class TrackSegmentKnot
{
    public const int typeCount = 4;
    public static readonly Color Gray4 = new(0.5f, 0.5f, 0.5f, 0.5f);
    public static TrackSegmentKnot Default => new(KnotType.Open, Gray4, 0f, 0f);

    public KnotType Type = KnotType.Open;
    public Color Color = Gray4;
    public float Speed;
    /// <summary>The water's flow speed the ride physics reads from the collider mesh.</summary>
    public float Acceleration;

    public TrackSegmentKnot() { }

    public TrackSegmentKnot(KnotType type, Color color, float speed) : this(type, color, speed, speed) { }

    public TrackSegmentKnot(KnotType type, Color color, float speed, float acceleration)
    {
        Type = type;
        Color = color;
        Speed = speed;
        Acceleration = acceleration;
    }

    public TrackSegmentKnot Copy() => new(Type, Color, Speed, Acceleration);
}
