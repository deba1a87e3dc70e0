/*
 * Turns the field list of a registered type into three compiled delegates that size, write and
 * read its fields. The constructor walks the fields once and extends all three expression trees
 * together, so they share one order, and that order is the binary layout. ObjectCodec handles the
 * id byte and then calls the typed methods, or the object versions when it only knows the type at
 * run time.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Core.Serialization;

/// <summary>The fields of one registered type, visited in field order.</summary>
internal abstract class RecordCodec
{
    /// <summary>
    /// ObjectCodec writes this byte in front of the fields; the methods here neither write nor
    /// count it.
    /// </summary>
    public readonly byte id;

    protected RecordCodec(byte id) => this.id = id;

    public abstract int SizeFieldsObject(object value, BoolPacking bools);
    public abstract void WriteFieldsObject(object value, byte[] array, ref int index, BoolPacking bools);
    public abstract object ReadFieldsObject(ByteArrayReader reader);
}

/// <summary>
/// Size, write and read of a registered type's fields, compiled once from its field list so that each
/// field goes straight to the codec of its declared type.
/// </summary>
internal sealed class RecordCodec<R> : RecordCodec
{
    private delegate int SizeFn(R value, BoolPacking bools);
    private delegate void WriteFn(R value, byte[] array, ref int index, BoolPacking bools);
    private delegate R ReadFn(ByteArrayReader reader);

    private readonly SizeFn size;
    private readonly WriteFn write;
    private readonly ReadFn read;

    public RecordCodec(byte id, FieldInfo[] fields) : base(id)
    {
        var value = Expression.Parameter(typeof(R), "value");
        var array = Expression.Parameter(typeof(byte[]), "array");
        // By reference, so that each field's Write moves the caller's index along.
        var index = Expression.Parameter(typeof(int).MakeByRefType(), "index");
        var reader = Expression.Parameter(typeof(ByteArrayReader), "reader");
        var bools = Expression.Parameter(typeof(BoolPacking), "bools");
        var result = Expression.Variable(typeof(R), "result");

        Expression sizeBody = Expression.Constant(0);
        var writes = new List<Expression>();
        // A class instance is created without running its constructor or field initializers.
        // Fields missing from the list therefore keep their zero or null values after a read.
        var reads = new List<Expression>
        {
            Expression.Assign(result, typeof(R).IsValueType
                ? Expression.Default(typeof(R))
                : Expression.Convert(
                    Expression.Call(typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.GetUninitializedObject))!, Expression.Constant(typeof(R))),
                    typeof(R))),
        };

        foreach (var field in fields)
        {
            // The read tree assigns to the field, which an expression tree refuses for a read-only
            // one; this check reports it by name.
            if (field.IsInitOnly)
                throw new ByteArrayFormatException($"Field {typeof(R).Name}.{field.Name} is read-only");
            // For a field of type R itself this yields an ObjectCodec that has not yet looked up
            // its record, so the constructor does not call itself.
            var codec = Codecs.For(field.FieldType);
            var codecType = typeof(ValueCodec<>).MakeGenericType(field.FieldType);
            // Typed as the abstract ValueCodec of the field type, so values are passed unboxed.
            // The look-ups by name below need Size, Write and Read to have one public overload
            // each, or GetMethod throws.
            var codecConstant = Expression.Constant(codec, codecType);
            // Each field is added to the right of the sum so far, which keeps the calls, and with
            // them the bool counter, in field order. Without fields the sum stays 0.
            sizeBody = Expression.Add(sizeBody, Expression.Call(codecConstant, codecType.GetMethod("Size")!, Expression.Field(value, field), bools));
            writes.Add(Expression.Call(codecConstant, codecType.GetMethod("Write")!, Expression.Field(value, field), array, index, bools));
            reads.Add(Expression.Assign(Expression.Field(result, field), Expression.Call(codecConstant, codecType.GetMethod("Read")!, reader)));
        }
        // Gives the write block an expression even when the type has no fields.
        writes.Add(Expression.Empty());
        // The last expression of a block is its value, so the filled instance is what the delegate
        // returns.
        reads.Add(result);

        size = Expression.Lambda<SizeFn>(sizeBody, value, bools).Compile();
        write = Expression.Lambda<WriteFn>(Expression.Block(writes), value, array, index, bools).Compile();
        read = Expression.Lambda<ReadFn>(Expression.Block(new[] { result }, reads), reader).Compile();
    }

    public int SizeFields(R value, BoolPacking bools) => size(value, bools);
    public void WriteFields(R value, byte[] array, ref int index, BoolPacking bools) => write(value, array, ref index, bools);
    public R ReadFields(ByteArrayReader reader) => read(reader);

    /// <summary>
    /// The value must be an R, or the cast throws. Only R's listed fields are visited, so callers
    /// choose the record by the value's actual type.
    /// </summary>
    public override int SizeFieldsObject(object value, BoolPacking bools) => size((R)value, bools);
    public override void WriteFieldsObject(object value, byte[] array, ref int index, BoolPacking bools) => write((R)value, array, ref index, bools);
    public override object ReadFieldsObject(ByteArrayReader reader) => read(reader)!;
}
