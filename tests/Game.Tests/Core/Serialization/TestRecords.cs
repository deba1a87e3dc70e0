using Game.Data.SheetAssets;
using Game.Core.Identifiers;
using Game.Core.Serialization;

namespace Game.Tests.Core.Serialization;

// Record types registered for the tests only, at ids far above the game's six.
public sealed class BoolIntBool { public bool a; public int x; public bool b; }
public sealed class NineBools { public bool b0, b1, b2, b3, b4, b5, b6, b7, b8; }
public sealed class InnerBools { public bool c; public int x; public bool d; }
public sealed class OuterBools { public bool a; public InnerBools? inner; public bool b; }

// A field kind the format cannot encode, whose codec cannot even be made (no generic over a pointer).
public sealed unsafe class PointerField { public bool a; public int* p; }

public sealed class AllKinds
{
    public byte u8;
    public short i16;
    public ushort u16;
    public int i32;
    public uint u32;
    public long i64;
    public ulong u64;
    public float f32;
    public double f64;
    public CountryIdentifier country;
    public string? text;
    public int[]? numbers;
    public List<string?>? names;
    public Queue<int>? queue;
    public List<int>? list;
    public static int NotAField = 5;
    public const int AlsoNotAField = 6;
}

public static class TestRecords
{
    public const byte BoolIntBoolId = 100, NineBoolsId = 101, InnerId = 102, OuterId = 103, AllKindsId = 104, PointerFieldId = 105;

    static TestRecords()
    {
        ByteArrayWriter.InsertType<BoolIntBool>(BoolIntBoolId);
        ByteArrayWriter.InsertType<NineBools>(NineBoolsId);
        ByteArrayWriter.InsertType<InnerBools>(InnerId);
        ByteArrayWriter.InsertType<OuterBools>(OuterId);
        ByteArrayWriter.InsertType<AllKinds>(AllKindsId);
        ByteArrayWriter.InsertType<PointerField>(PointerFieldId);
    }

    /// <summary>Makes sure the test types are registered.</summary>
    public static void Register() { }
}
