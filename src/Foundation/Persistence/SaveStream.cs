using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Foundation.Persistence;

/// <summary>
/// The records of one MS-NRBF stream, parsed for the save reader. It knows the records the save files are made of and
/// refuses every other kind; each class is checked against the allow-list as soon as its metadata is read, so a stream
/// naming a class outside the format is refused before anything is built. Values stay as the stream holds them:
/// primitives boxed, texts, references by id, and inline records (enumerations, pairs) in place.
/// </summary>
internal sealed class SaveStream
{
    private const int MaxDepth = 64;
    private const long MaxItemSlots = 4L * SaveReader.MaxArrayLength;

    private readonly byte[] bytes;
    private readonly IReadOnlyDictionary<(string Name, string Library), SaveShape> allowed;
    private readonly Dictionary<int, string> libraries = [];
    private readonly Dictionary<int, ClassLayout> layouts = [];
    private readonly Dictionary<int, StreamRecord> records = [];
    private int position;
    private int depth;
    private long itemSlots;

    private SaveStream(byte[] bytes, IReadOnlyDictionary<(string, string), SaveShape> allowed)
    {
        this.bytes = bytes;
        this.allowed = allowed;
    }

    public StreamRecord Root { get; private set; } = null!;

    /// <summary>Parses the whole stream up to its message end; throws <see cref="SaveFormatException"/> for anything else.</summary>
    public static SaveStream Parse(byte[] bytes, IReadOnlyDictionary<(string, string), SaveShape> allowed)
    {
        var stream = new SaveStream(bytes, allowed);
        stream.ReadAll();
        return stream;
    }

    /// <summary>The object record a reference names.</summary>
    public StreamRecord Resolve(Reference reference) =>
        records.TryGetValue(reference.Id, out var record) ? record : throw Damaged($"a reference to object {reference.Id}, which the stream does not hold");

    private void ReadAll()
    {
        if (ReadByte() != RecordType.Header) throw Damaged("no serialization header");
        var rootId = ReadInt32();
        ReadInt32(); // the header id, which nothing refers to
        if (ReadInt32() != 1 || ReadInt32() != 0) throw Damaged("a format version other than 1.0");
        while (true)
        {
            var type = ReadByte();
            if (type == RecordType.MessageEnd) break;
            if (type == RecordType.BinaryLibrary)
            {
                ReadLibrary();
                continue;
            }
            // Inline records (value types) never stand alone: a record at the top level is an object of its own.
            if (ReadRecord(type) is not { } record || record.Id <= 0) throw Damaged($"record type {type} at the top level");
            if (!records.TryAdd(record.Id, record)) throw Damaged($"object {record.Id} twice");
        }
        Root = records.TryGetValue(rootId, out var root) ? root : throw Damaged($"no root object {rootId}");
    }

    private StreamRecord? ReadRecord(byte type) => type switch
    {
        RecordType.ClassWithId or RecordType.SystemClassWithMembersAndTypes or RecordType.ClassWithMembersAndTypes => ReadClass(type),
        RecordType.BinaryObjectString => ReadText(),
        RecordType.BinaryArray => ReadArray(),
        RecordType.ArraySinglePrimitive => ReadPrimitiveArray(),
        _ => throw new SaveFormatException($"The save stream holds a record of type {type}, which is not part of the save format."),
    };

    private void ReadLibrary()
    {
        var id = ReadInt32();
        if (!libraries.TryAdd(id, ReadString())) throw Damaged($"library {id} twice");
    }

    private TextData ReadText() => new(ReadInt32(), ReadString());

    private ClassData ReadClass(byte type)
    {
        var id = ReadInt32();
        ClassLayout layout;
        if (type == RecordType.ClassWithId)
        {
            var metadataId = ReadInt32();
            layout = layouts.TryGetValue(metadataId, out var known) ? known : throw Damaged($"class metadata {metadataId}, which the stream does not hold");
        }
        else
        {
            layout = ReadLayout(type == RecordType.ClassWithMembersAndTypes);
            if (!layouts.TryAdd(id, layout)) throw Damaged($"class metadata {id} twice");
        }
        var values = new object?[layout.MemberNames.Length];
        for (var i = 0; i < values.Length; i++)
        {
            if (layout.Types[i] == BinaryType.Primitive)
            {
                values[i] = ReadPrimitive(layout.Primitives[i]);
                continue;
            }
            values[i] = ReadValue(out var nulls);
            if (nulls != 1) throw Damaged("a run of nulls among the members of a class");
        }
        return new ClassData(id, layout, values);
    }

    private ClassLayout ReadLayout(bool withLibrary)
    {
        var name = ReadString();
        var count = ReadInt32();
        if (count < 0 || count > bytes.Length - position) throw Damaged($"a class of {count} members");
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = ReadString();
        var types = new BinaryType[count];
        for (var i = 0; i < count; i++) types[i] = (BinaryType)ReadByte();
        var primitives = new PrimitiveCode[count];
        for (var i = 0; i < count; i++)
        {
            switch (types[i])
            {
                case BinaryType.Primitive:
                    primitives[i] = ReadPrimitiveCode();
                    break;
                case BinaryType.PrimitiveArray:
                    ReadPrimitiveCode();
                    break;
                case BinaryType.SystemClass:
                    ReadString();
                    break;
                case BinaryType.Class:
                    ReadString();
                    ReadInt32();
                    break;
                case BinaryType.String or BinaryType.Object or BinaryType.ObjectArray or BinaryType.StringArray:
                    break;
                default:
                    throw Damaged($"member type {(byte)types[i]}");
            }
        }
        var library = withLibrary ? LibraryOf(ReadInt32()) : SaveNames.SystemLibrary;
        return new ClassLayout(ShapeOf(name, library), names, types, primitives);
    }

    /// <summary>
    /// The value of a member or an array item: null, a reference, a text or an inline record; library records before
    /// it are read on the way. A run of nulls in an array gives null and its length.
    /// </summary>
    private object? ReadValue(out int nulls)
    {
        nulls = 1;
        while (true)
        {
            var type = ReadByte();
            switch (type)
            {
                case RecordType.BinaryLibrary:
                    ReadLibrary();
                    continue;
                case RecordType.MemberReference:
                    return new Reference(ReadInt32());
                case RecordType.ObjectNull:
                    return null;
                case RecordType.ObjectNullMultiple256:
                    nulls = ReadByte();
                    return null;
                case RecordType.ObjectNullMultiple:
                    nulls = ReadInt32();
                    return null;
                default:
                    if (++depth > MaxDepth) throw Damaged("records nested too deeply");
                    var record = ReadRecord(type)!;
                    depth--;
                    // An object written in place of a reference may still be referred to elsewhere.
                    if (record.Id > 0 && !records.TryAdd(record.Id, record)) throw Damaged($"object {record.Id} twice");
                    return record;
            }
        }
    }

    private ArrayData ReadArray()
    {
        var id = ReadInt32();
        if (ReadByte() != 0) throw new SaveFormatException("The save stream holds an array that is not one-dimensional and zero-based, which is not part of the save format.");
        if (ReadInt32() != 1) throw Damaged("a one-dimensional array of another rank");
        var length = ReadLength();
        var elementType = (BinaryType)ReadByte();
        string name, library = SaveNames.SystemLibrary;
        var code = PrimitiveCode.None;
        switch (elementType)
        {
            case BinaryType.Primitive:
                code = ReadPrimitiveCode();
                name = "System." + code;
                break;
            case BinaryType.SystemClass:
                name = ReadString();
                break;
            case BinaryType.Class:
                name = ReadString();
                library = LibraryOf(ReadInt32());
                break;
            default:
                throw new SaveFormatException($"The save stream holds an array of member type {(byte)elementType}, which is not part of the save format.");
        }
        var shape = ShapeOf(name + "[]", library);
        if (code != PrimitiveCode.None) return new ArrayData(id, shape, ReadPrimitives(code, length), null);
        // A run of nulls takes a few bytes however long it is, so the slots of all arrays together are bounded too.
        if ((itemSlots += length) > MaxItemSlots) throw new SaveFormatException($"The save stream holds arrays of more than {MaxItemSlots} items in all.");
        var items = new object?[length];
        for (var i = 0; i < length;)
        {
            items[i] = ReadValue(out var nulls);
            if (nulls < 1 || nulls > length - i) throw Damaged($"a run of {nulls} nulls in an array of {length}");
            i += items[i] is null ? nulls : 1;
        }
        return new ArrayData(id, shape, null, items);
    }

    private ArrayData ReadPrimitiveArray()
    {
        var id = ReadInt32();
        var length = ReadLength();
        var code = ReadPrimitiveCode();
        return new ArrayData(id, ShapeOf("System." + code + "[]", SaveNames.SystemLibrary), ReadPrimitives(code, length), null);
    }

    private int ReadLength()
    {
        var length = ReadInt32();
        if (length < 0 || length > SaveReader.MaxArrayLength) throw new SaveFormatException($"The save stream holds an array of {length} elements.");
        return length;
    }

    private SaveShape ShapeOf(string name, string library) =>
        allowed.TryGetValue((name, library), out var shape)
            ? shape
            : throw new SaveFormatException($"The save stream names the class {SaveNames.Qualified(name, library)}, which is not part of the save format.");

    private string LibraryOf(int id) => libraries.TryGetValue(id, out var name) ? name : throw Damaged($"library {id}, which the stream does not hold");

    private PrimitiveCode ReadPrimitiveCode()
    {
        var code = (PrimitiveCode)ReadByte();
        return code is PrimitiveCode.Boolean or PrimitiveCode.Int32 or PrimitiveCode.Int64 or PrimitiveCode.Single or PrimitiveCode.DateTime
            ? code
            : throw new SaveFormatException($"The save stream holds a primitive of type {(byte)code}, which is not part of the save format.");
    }

    private object ReadPrimitive(PrimitiveCode code) => code switch
    {
        PrimitiveCode.Boolean => ReadByte() != 0,
        PrimitiveCode.Int32 => ReadInt32(),
        PrimitiveCode.Int64 => ReadInt64(),
        PrimitiveCode.Single => BitConverter.Int32BitsToSingle(ReadInt32()),
        _ => ReadDate(ReadInt64()),
    };

    /// <summary>The elements of a primitive array as the runtime's typed array.</summary>
    private Array ReadPrimitives(PrimitiveCode code, int length)
    {
        var size = code switch
        {
            PrimitiveCode.Boolean => 1,
            PrimitiveCode.Int32 or PrimitiveCode.Single => 4,
            _ => 8,
        };
        var span = Take((long)size * length);
        switch (code)
        {
            case PrimitiveCode.Boolean:
                var flags = new bool[length];
                for (var i = 0; i < length; i++) flags[i] = span[i] != 0;
                return flags;
            case PrimitiveCode.Int32: return Little<int>(span);
            case PrimitiveCode.Int64: return Little<long>(span);
            case PrimitiveCode.Single: return Little<float>(span);
            default:
                var dates = new DateTime[length];
                for (var i = 0; i < length; i++) dates[i] = ReadDate(BitConverter.ToInt64(span.Slice(i * 8, 8)));
                return dates;
        }
    }

    private static T[] Little<T>(ReadOnlySpan<byte> span) where T : unmanaged
    {
        var values = MemoryMarshal.Cast<byte, T>(span).ToArray();
        if (!BitConverter.IsLittleEndian)
        {
            var raw = MemoryMarshal.AsBytes(values.AsSpan());
            for (var i = 0; i < raw.Length; i += Unsafe.SizeOf<T>()) raw.Slice(i, Unsafe.SizeOf<T>()).Reverse();
        }
        return values;
    }

    /// <summary>A date from its raw 64 bits, kept as they are (see <see cref="SaveDates"/>); ticks past the last date are damage.</summary>
    private static DateTime ReadDate(long raw) =>
        (raw & SaveDates.TicksMask) <= DateTime.MaxValue.Ticks ? SaveDates.FromRaw(raw) : throw Damaged($"a date of {raw & SaveDates.TicksMask} ticks");

    private byte ReadByte() => Take(1)[0];

    private int ReadInt32() => BitConverter.IsLittleEndian ? MemoryMarshal.Read<int>(Take(4)) : System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private long ReadInt64() => BitConverter.IsLittleEndian ? MemoryMarshal.Read<long>(Take(8)) : System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>A text: its UTF-8 length in 7-bit groups, least significant first, then the bytes.</summary>
    private string ReadString()
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28) throw Damaged("a text length of more than five bytes");
            var b = ReadByte();
            length |= (b & 0x7F) << shift;
            if (b < 0x80) break;
        }
        if (length < 0) throw Damaged("a negative text length");
        return Encoding.UTF8.GetString(Take(length));
    }

    private ReadOnlySpan<byte> Take(long count)
    {
        if (count > bytes.Length - position) throw Damaged("an end before the message end");
        var span = bytes.AsSpan(position, (int)count);
        position += (int)count;
        return span;
    }

    private static SaveFormatException Damaged(string what) => new("The save stream is damaged: it holds " + what + ".");
}

/// <summary>A record with an id: an object others may refer to, or an inline record with a negative id.</summary>
internal abstract class StreamRecord(int id)
{
    public int Id { get; } = id;
}

internal sealed class TextData(int id, string value) : StreamRecord(id)
{
    public string Value { get; } = value;
}

internal sealed class ClassData(int id, ClassLayout layout, object?[] values) : StreamRecord(id)
{
    public ClassLayout Layout { get; } = layout;

    /// <summary>The members' values in the order of the metadata's member names.</summary>
    public object?[] Values { get; } = values;
}

/// <summary>An array: a primitive one as the runtime's typed array, any other as its items' values.</summary>
internal sealed class ArrayData(int id, SaveShape shape, Array? primitives, object?[]? items) : StreamRecord(id)
{
    public SaveShape Shape { get; } = shape;

    public Array? Primitives { get; } = primitives;

    public object?[]? Items { get; } = items;

    public int Length => Primitives?.Length ?? Items!.Length;
}

/// <summary>The metadata of a class as one stream gives it, shared by every record of the class that refers to it.</summary>
internal sealed class ClassLayout(SaveShape shape, string[] memberNames, BinaryType[] types, PrimitiveCode[] primitives)
{
    public SaveShape Shape { get; } = shape;

    public string[] MemberNames { get; } = memberNames;

    public BinaryType[] Types { get; } = types;

    public PrimitiveCode[] Primitives { get; } = primitives;

    /// <summary>For each member of the shape, the index of its value; set once the members have been checked.</summary>
    public int[]? Order { get; set; }
}

internal sealed class Reference(int id)
{
    public int Id { get; } = id;
}
