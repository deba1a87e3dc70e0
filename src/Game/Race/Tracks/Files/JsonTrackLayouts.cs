namespace Game.Race.Tracks.Files;

// The three stored layouts of a track text and the two partial readers. Field order is the writer's key order.

public struct JsonVector2 { public float x, y; }

public struct JsonVector3
{
    public float x, y, z;
    public JsonVector3(System.Numerics.Vector3 v) { x = v.X; y = v.Y; z = v.Z; }
    public readonly System.Numerics.Vector3 ToVector3() => new(x, y, z);
}

public struct JsonQuaternion
{
    public float x, y, z, w;
    public readonly System.Numerics.Quaternion ToQuaternion() => new(x, y, z, w);
}

/// <summary>Only "trackVersion" of any layout (absent reads 0).</summary>
public sealed class JsonTrackVersion { public int trackVersion; }

/// <summary>Only "World" of any layout.</summary>
public sealed class JsonTrackWorld { public int World; }

/// <summary>The root keys every layout shares, in the writer's order.</summary>
public abstract class JsonTrackRoot<TBlock>
{
    public int trackVersion;
    public int World;
    public JsonVector3 Offset;
    public JsonVector3 Orientation;
    public List<TBlock> Blocks = new();

    /// <summary>An empty track of the root's world (0 read as 1), offset and orientation.</summary>
    public Track ToEmptyTrack() => new() { WorldIndex = World == 0 ? 1 : World, Offset = Offset.ToVector3(), Orientation = Orientation.ToVector3() };
}

/// <summary>Layout 0: quaternion rotations and scales; a block without "R" reads no rotation, one without "S" a unit scale.</summary>
public sealed class JsonTrack : JsonTrackRoot<JsonTrack.Block>
{

    public sealed class Block
    {
        public int ID;
        public int[] N = Array.Empty<int>();
        public string Source = "";
        public JsonVector3 P;
        public JsonQuaternion R = new() { w = 1f };
        public JsonVector3 S = new() { x = 1f, y = 1f, z = 1f };
        public int C;
    }
}

/// <summary>Layout 1: blocks in the plane z = 0, rotations in degrees about z.</summary>
public sealed class JsonTrack_V1 : JsonTrackRoot<JsonTrack_V1.Block>
{

    public sealed class Block
    {
        public int ID;
        public int[] N = Array.Empty<int>();
        public string Source = "";
        public JsonVector2 P;
        public float R;
        public int C;
    }
}

/// <summary>Layout 2 (the one written): Euler angles in degrees, no scale.</summary>
public sealed class JsonTrackNew : JsonTrackRoot<JsonTrackNew.Block>
{

    public sealed class Block
    {
        public int ID;
        public int[] N = Array.Empty<int>();
        public string Source = "";
        public JsonVector3 P;
        public JsonVector3 R;
        public int C;
    }
}
