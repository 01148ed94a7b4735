using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Foundation.Persistence;

/// <summary>
/// Writes one object graph as a record stream of the MS-NRBF format, record for record as the platform's own binary
/// formatter writes it, so that the same state gives the same bytes and either side reads what the other wrote:
/// <list type="bullet">
/// <item>objects go breadth first from the root; each is written once and referred to by its id afterwards;</item>
/// <item>ids come from one counter that every look-up of an object advances, the look-up of an object met before
/// included, unless it is the very object looked up last; a library takes the next number when it is first needed,
/// and a value type written inline takes the next number negated;</item>
/// <item>a library record comes just before the first record that names its library;</item>
/// <item>the first member set written for a class becomes the metadata later records of the class refer to; a record of
/// the class with another member set (a dictionary without entries after one with) carries its metadata in full.</item>
/// </list>
/// </summary>
internal sealed class SaveWriter
{
    private readonly BinaryWriter output;
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> libraries = [];
    private readonly Dictionary<SaveShape, (int Id, int MemberCount)> metadata = [];
    private readonly Queue<(object Value, SaveShape Shape, int Id)> pending = new();
    private int lastId;
    private object? previous;
    private int previousId;

    private SaveWriter(Stream stream) => output = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);

    public static void Write(Stream stream, object root, SaveShape shape)
    {
        var writer = new SaveWriter(stream);
        writer.WriteGraph(root, shape);
        writer.output.Flush();
    }

    private void WriteGraph(object root, SaveShape shape)
    {
        if (shape.Kind is not (SaveKind.Record or SaveKind.List or SaveKind.Dictionary or SaveKind.Bindable))
            throw new NotSupportedException($"{shape.Type} cannot be the root of a save stream.");
        if (root.GetType() != shape.Type) throw new NotSupportedException($"A {root.GetType()} cannot be saved as {shape.Type}.");
        var rootId = IdOf(root, out _);
        output.Write(RecordType.Header);
        output.Write(rootId);
        output.Write(-1);
        output.Write(1);
        output.Write(0);
        pending.Enqueue((root, shape, rootId));
        while (pending.TryDequeue(out var next))
        {
            EnsureLibrary(next.Shape.Library);
            if (next.Shape.Kind == SaveKind.Array) WriteArray(next.Value, next.Shape, next.Id);
            else WriteClass(next.Value, next.Shape, next.Id);
        }
        output.Write(RecordType.MessageEnd);
    }

    /// <summary>The id of an object, new or known; see the class summary for when a look-up takes a number.</summary>
    private int IdOf(object value, out bool isNew)
    {
        if (ReferenceEquals(value, previous))
        {
            isNew = false;
            return previousId;
        }
        lastId++;
        ref var id = ref CollectionsMarshal.GetValueRefOrAddDefault(ids, value, out var known);
        if (!known) id = lastId;
        isNew = !known;
        previous = value;
        return previousId = id;
    }

    private int InlineId() => -++lastId;

    private void WriteClass(object value, SaveShape shape, int id)
    {
        var m = shape.Members;
        switch (shape.Kind)
        {
            case SaveKind.Record:
                BeginClass(shape, id, m.Count);
                foreach (var member in m) WriteValue(member.Field!.GetValue(value), member.Shape);
                return;
            case SaveKind.Bindable:
                BeginClass(shape, id, 1);
                WritePrimitive(BindableShapes.GetValue(value)!, shape.Element!.Primitive);
                return;
            case SaveKind.Comparer:
                BeginClass(shape, id, 0);
                return;
            case SaveKind.List:
                var list = shape.ListAccess!;
                BeginClass(shape, id, 3);
                WriteReference(list.Items(value), m[0].Shape);
                output.Write(list.Count(value));
                output.Write(list.Version(value));
                return;
            case SaveKind.Dictionary:
                var dictionary = shape.DictionaryAccess!;
                if (!dictionary.HasDefaultComparer(value))
                    throw new NotSupportedException($"{shape.Type} with a comparer of its own cannot be saved.");
                var hashSize = dictionary.HashSize(value);
                // A dictionary that never held an entry has no "KeyValuePairs".
                BeginClass(shape, id, hashSize > 0 ? 4 : 3);
                output.Write(dictionary.Version(value));
                WriteReference(EqualityComparer<int>.Default, m[1].Shape);
                output.Write(hashSize);
                // The pairs are a new array at every write, as the runtime's dictionary makes them when it is saved.
                if (hashSize > 0) WriteReference(new Pairs(value, dictionary), m[3].Shape);
                return;
            default:
                throw new NotSupportedException($"{shape.Type} is not written as a class record.");
        }
    }

    /// <summary>The record head: libraries of the members, then the class's metadata in full or by reference.</summary>
    private void BeginClass(SaveShape shape, int id, int memberCount)
    {
        var members = shape.Members;
        for (var i = 0; i < memberCount; i++)
            if (members[i].Shape.Kind is not (SaveKind.Primitive or SaveKind.String)) EnsureLibrary(members[i].Shape.Library);
        if (metadata.TryGetValue(shape, out var known) && known.MemberCount == memberCount)
        {
            output.Write(RecordType.ClassWithId);
            output.Write(id);
            output.Write(known.Id);
            return;
        }
        metadata.TryAdd(shape, (id, memberCount));
        output.Write(shape.Library is null ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes);
        output.Write(id);
        output.Write(shape.Name);
        output.Write(memberCount);
        for (var i = 0; i < memberCount; i++) output.Write(members[i].Name);
        for (var i = 0; i < memberCount; i++) output.Write((byte)BinaryTypeOf(members[i].Shape));
        for (var i = 0; i < memberCount; i++) WriteTypeInfo(members[i].Shape);
        if (shape.Library is not null) output.Write(libraries[shape.Library]);
    }

    private void WriteValue(object? value, SaveShape shape)
    {
        switch (shape.Kind)
        {
            case SaveKind.Primitive:
                WritePrimitive(value!, shape.Primitive);
                return;
            case SaveKind.String:
                WriteString((string?)value);
                return;
            case SaveKind.Enum:
                BeginClass(shape, InlineId(), 1);
                output.Write(Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            default:
                WriteReference(value, shape);
                return;
        }
    }

    private void WriteString(string? value)
    {
        if (value is null)
        {
            output.Write(RecordType.ObjectNull);
            return;
        }
        var id = IdOf(value, out var isNew);
        if (!isNew)
        {
            Reference(id);
            return;
        }
        output.Write(RecordType.BinaryObjectString);
        output.Write(id);
        output.Write(value);
    }

    /// <summary>A member or array item that refers to an object record, which is queued the first time it is met.</summary>
    private void WriteReference(object? value, SaveShape shape)
    {
        if (value is null)
        {
            output.Write(RecordType.ObjectNull);
            return;
        }
        var id = IdOf(value, out var isNew);
        if (isNew)
        {
            // A derived class would be written with its base class's name and members, and read back as the base class.
            var fits = shape.Kind switch
            {
                SaveKind.Array => value is Pairs || value.GetType() == shape.Type,
                SaveKind.Comparer => shape.Type.IsInstanceOfType(value),
                _ => value.GetType() == shape.Type,
            };
            if (!fits) throw new NotSupportedException($"A {value.GetType()} stands where the format expects {shape.Type}.");
            pending.Enqueue((value, shape, id));
        }
        Reference(id);
    }

    private void Reference(int id)
    {
        output.Write(RecordType.MemberReference);
        output.Write(id);
    }

    private void WriteArray(object value, SaveShape shape, int id)
    {
        var element = shape.Element!;
        if (value is Pairs pairs)
        {
            BeginArray(id, pairs.Access.Count(pairs.Owner), element);
            foreach (var (key, item) in pairs.Access.Entries(pairs.Owner))
            {
                BeginClass(element, InlineId(), 2);
                output.Write(key);
                WriteValue(item, element.Members[1].Shape);
            }
            return;
        }
        var array = (Array)value;
        if (element.Kind == SaveKind.Primitive)
        {
            output.Write(RecordType.ArraySinglePrimitive);
            output.Write(id);
            output.Write(array.Length);
            output.Write((byte)element.Primitive);
            WritePrimitives(array);
            return;
        }
        EnsureLibrary(element.Library);
        BeginArray(id, array.Length, element);
        // Arrays of classes are arrays of references, and an array of references reads as object?[].
        var nulls = 0;
        foreach (var item in (object?[])array)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(ref nulls);
            WriteReference(item, element);
        }
        WriteNulls(ref nulls);
    }

    private void BeginArray(int id, int length, SaveShape element)
    {
        output.Write(RecordType.BinaryArray);
        output.Write(id);
        output.Write((byte)0); // single-dimensional, zero-based
        output.Write(1);
        output.Write(length);
        output.Write((byte)BinaryTypeOf(element));
        WriteTypeInfo(element);
    }

    private void WriteNulls(ref int count)
    {
        if (count == 1)
        {
            output.Write(RecordType.ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            output.Write(RecordType.ObjectNullMultiple256);
            output.Write((byte)count);
        }
        else if (count >= 256)
        {
            output.Write(RecordType.ObjectNullMultiple);
            output.Write(count);
        }
        count = 0;
    }

    private int EnsureLibrary(string? library)
    {
        if (library is null) return 0;
        if (libraries.TryGetValue(library, out var id)) return id;
        // The library takes a number as an object of its own would, and it is not the object looked up last either.
        id = libraries[library] = ++lastId;
        previous = null;
        output.Write(RecordType.BinaryLibrary);
        output.Write(id);
        output.Write(library);
        return id;
    }

    private static BinaryType BinaryTypeOf(SaveShape shape) => shape.Kind switch
    {
        SaveKind.Primitive => BinaryType.Primitive,
        SaveKind.String => BinaryType.String,
        SaveKind.Array when shape.Element!.Kind == SaveKind.Primitive => BinaryType.PrimitiveArray,
        _ => shape.Library is null ? BinaryType.SystemClass : BinaryType.Class,
    };

    private void WriteTypeInfo(SaveShape shape)
    {
        switch (BinaryTypeOf(shape))
        {
            case BinaryType.Primitive:
                output.Write((byte)shape.Primitive);
                break;
            case BinaryType.PrimitiveArray:
                output.Write((byte)shape.Element!.Primitive);
                break;
            case BinaryType.SystemClass:
                output.Write(shape.Name);
                break;
            case BinaryType.Class:
                output.Write(shape.Name);
                output.Write(libraries[shape.Library!]);
                break;
        }
    }

    private void WritePrimitive(object value, PrimitiveCode code)
    {
        switch (code)
        {
            case PrimitiveCode.Boolean: output.Write((bool)value); break;
            case PrimitiveCode.Int32: output.Write((int)value); break;
            case PrimitiveCode.Int64: output.Write((long)value); break;
            case PrimitiveCode.Single: output.Write((float)value); break;
            case PrimitiveCode.DateTime: output.Write(SaveDates.ToRaw((DateTime)value)); break;
            default: throw new NotSupportedException($"Primitive type {code} is not part of the format.");
        }
    }

    /// <summary>The elements of a primitive array, little-endian, as the array holds them.</summary>
    private void WritePrimitives(Array array)
    {
        if (!BitConverter.IsLittleEndian)
        {
            var code = SaveShape.Of(array.GetType().GetElementType()!).Primitive;
            foreach (var item in array) WritePrimitive(item, code);
            return;
        }
        switch (array)
        {
            case int[] a: output.Write(MemoryMarshal.AsBytes(a.AsSpan())); break;
            case long[] a: output.Write(MemoryMarshal.AsBytes(a.AsSpan())); break;
            case float[] a: output.Write(MemoryMarshal.AsBytes(a.AsSpan())); break;
            case bool[] a: output.Write(MemoryMarshal.AsBytes(a.AsSpan())); break;
            case DateTime[] a: output.Write(MemoryMarshal.AsBytes(a.AsSpan())); break; // the raw bits, see SaveDates
            default: throw new NotSupportedException($"{array.GetType()} is not a primitive array of the format.");
        }
    }

    /// <summary>The "KeyValuePairs" array of one write of a dictionary: an object of its own, written from the entries.</summary>
    private sealed class Pairs(object owner, DictionaryAccess access)
    {
        public object Owner { get; } = owner;

        public DictionaryAccess Access { get; } = access;
    }
}

/// <summary>
/// The format's date-time is the runtime's own 64 bits: ticks in the low 62, the kind in the top two. A local time in the
/// repeated hour when summer time ends carries both top bits set, which tells its two readings apart; the bits are
/// written as the value holds them and read back the same way, never rebuilt from the ticks and the kind.
/// </summary>
internal static class SaveDates
{
    public const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    public static long ToRaw(DateTime value) => Unsafe.BitCast<DateTime, long>(value);

    /// <summary>The date of raw bits whose ticks are no later than the last date.</summary>
    public static DateTime FromRaw(long raw) => Unsafe.BitCast<long, DateTime>(raw);
}
