using System.Runtime.CompilerServices;

namespace Foundation.Persistence;

/// <summary>
/// Maps the records of an MS-NRBF stream onto the save record classes. Only the classes reachable from the expected
/// root type through its declared fields are accepted: a stream that names any other class is refused before anything
/// is built, and nothing is ever created from a name found in the stream. What the format carries beyond the values
/// (a list's spare slots, change counters, hash sizes, the raw bits of dates, objects and texts met more than once)
/// is kept, so a file read and written again is unchanged.
/// </summary>
internal sealed class SaveReader
{
    /// <summary>Longest array (a list's capacity, a dictionary's entries) a save stream may declare.</summary>
    public const int MaxArrayLength = 1 << 20;

    private const int MaxDepth = 64;

    private readonly SaveStream stream;
    private readonly Dictionary<StreamRecord, object> made = new(ReferenceEqualityComparer.Instance);
    private int depth;

    private SaveReader(SaveStream stream) => this.stream = stream;

    /// <summary>Reads one stream whose root must be of the shape's type; throws <see cref="SaveFormatException"/> otherwise.</summary>
    public static object Read(byte[] bytes, SaveShape root)
    {
        try
        {
            var stream = SaveStream.Parse(bytes, root.Closure());
            if (stream.Root is not ClassData data || data.Layout.Shape != root)
                throw new SaveFormatException($"The save stream holds {NameOf(stream.Root)}, not {root.QualifiedName}.");
            return new SaveReader(stream).ReadObject(data, root)!;
        }
        catch (SaveFormatException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new SaveFormatException("The save stream is damaged: " + e.Message, e);
        }
    }

    private object? ReadObject(object? raw, SaveShape shape)
    {
        if (raw is null) return null;
        var record = raw switch
        {
            Reference reference => stream.Resolve(reference),
            StreamRecord inline => inline,
            _ => throw Wrong(shape, raw.GetType().Name),
        };
        if (made.TryGetValue(record, out var existing))
            return shape.Type.IsInstanceOfType(existing) ? existing : throw Wrong(shape, existing.GetType().Name);
        if (++depth > MaxDepth) throw new SaveFormatException("The save stream nests its objects too deeply.");
        try
        {
            return shape.Kind switch
            {
                SaveKind.Record => ReadRecord(AsClass(record, shape), shape),
                SaveKind.Bindable => ReadBindable(AsClass(record, shape), shape),
                SaveKind.Enum => Enum.ToObject(shape.Type, ReadPrimitive(Value(AsClass(record, shape), 0), shape.Members[0].Shape)),
                SaveKind.List => ReadList(AsClass(record, shape), shape),
                SaveKind.Dictionary => ReadDictionary(record, shape),
                SaveKind.Comparer => AsClass(record, shape) is not null ? EqualityComparer<int>.Default : null,
                _ => throw Wrong(shape, NameOf(record)),
            };
        }
        finally
        {
            depth--;
        }
    }

    private object ReadRecord(ClassData record, SaveShape shape)
    {
        var value = RuntimeHelpers.GetUninitializedObject(shape.Type);
        made[record] = value;
        var members = shape.Members;
        for (var i = 0; i < members.Count; i++) members[i].Field!.SetValue(value, ReadElement(Value(record, i), members[i].Shape));
        return value;
    }

    private object ReadBindable(ClassData record, SaveShape shape)
    {
        var value = RuntimeHelpers.GetUninitializedObject(shape.Type);
        made[record] = value;
        BindableShapes.SetValue(value, ReadPrimitive(Value(record, 0), shape.Element!));
        return value;
    }

    private object ReadList(ClassData record, SaveShape shape)
    {
        var access = shape.ListAccess!;
        var itemsShape = shape.Members[0].Shape;
        var array = ArrayOf(Value(record, 0), itemsShape) ?? throw new SaveFormatException($"The list {shape.Name} has no items array.");
        var size = (int)ReadPrimitive(Value(record, 1), shape.Members[1].Shape);
        var version = (int)ReadPrimitive(Value(record, 2), shape.Members[2].Shape);
        if (size < 0 || size > array.Length)
            throw new SaveFormatException($"The list {shape.Name} claims {size} items in an array of {array.Length}.");
        // The whole array becomes the list's own, the slots past its count included, so the list is written back as read.
        // Lists may share an empty array, as the runtime's empty lists do; they never share one with room in it.
        if (made.TryGetValue(array, out var known))
        {
            var shared = (Array)known;
            return made[record] = access.Create(shared.Length == 0 ? shared : (Array)shared.Clone(), size, version);
        }
        if (array.Primitives is { } primitives)
        {
            made[array] = primitives;
            return made[record] = access.Create(primitives, size, version);
        }
        var items = access.NewItems(array.Length);
        made[array] = items;
        var list = made[record] = access.Create(items, size, version);
        var element = shape.Element!;
        var raw = array.Items!;
        for (var i = 0; i < raw.Length; i++) items.SetValue(ReadElement(raw[i], element), i);
        return list;
    }

    private object ReadDictionary(StreamRecord raw, SaveShape shape)
    {
        var hasPairs = raw is ClassData probe && probe.Layout.MemberNames.Contains("KeyValuePairs");
        var record = AsClass(raw, shape, hasPairs ? 4 : 3);
        var m = shape.Members;
        var version = (int)ReadPrimitive(Value(record, 0), m[0].Shape);
        ReadObject(Value(record, 1), m[1].Shape);
        var hashSize = (int)ReadPrimitive(Value(record, 2), m[2].Shape);
        if (hashSize < 0) throw new SaveFormatException($"The dictionary {shape.Name} has a negative hash size.");
        var pairs = hasPairs ? ArrayOf(Value(record, 3), m[3].Shape)?.Items ?? [] : [];
        var access = shape.DictionaryAccess!;
        // The hash size is kept so a file read and written again is unchanged, but a claim far beyond the entries
        // the stream holds is not taken as a reason to reserve memory.
        var dictionary = access.Create(hashSize <= 4L * pairs.Length + 1024 ? hashSize : pairs.Length);
        made[record] = dictionary;
        var pairShape = m[3].Shape.Element!;
        foreach (var element in pairs)
        {
            var pair = AsClass(element as StreamRecord ?? throw new SaveFormatException($"The dictionary {shape.Name} holds a null entry."), pairShape);
            var key = (int)ReadPrimitive(Value(pair, 0), pairShape.Members[0].Shape);
            if (!access.TryAdd(dictionary, key, ReadElement(Value(pair, 1), shape.Element!)))
                throw new SaveFormatException($"The dictionary {shape.Name} holds the key {key} twice.");
        }
        access.SetVersion(dictionary, version);
        return dictionary;
    }

    /// <summary>The array a member refers to, checked against the array shape; null for a null member.</summary>
    private ArrayData? ArrayOf(object? raw, SaveShape arrayShape)
    {
        if (raw is null) return null;
        var record = raw is Reference reference ? stream.Resolve(reference) : raw as StreamRecord;
        return record is ArrayData array && array.Shape == arrayShape ? array : throw Wrong(arrayShape, NameOf(record));
    }

    private object? ReadElement(object? raw, SaveShape shape) => shape.Kind switch
    {
        SaveKind.Primitive => ReadPrimitive(raw, shape),
        SaveKind.String => raw switch
        {
            null => null,
            TextData text => text.Value,
            Reference reference when stream.Resolve(reference) is TextData text => text.Value,
            _ => throw Wrong(shape, NameOf(raw)),
        },
        _ => ReadObject(raw, shape),
    };

    private static object ReadPrimitive(object? raw, SaveShape shape) =>
        raw is not null && raw.GetType() == shape.Type ? raw : throw Wrong(shape, raw?.GetType().Name ?? "null");

    /// <summary>The value of the shape's member <paramref name="index"/>, wherever the stream's metadata put it.</summary>
    private static object? Value(ClassData record, int index) => record.Values[record.Layout.Order![index]];

    /// <summary>The record as a class record of the shape with its first <paramref name="memberCount"/> members, all members by default.</summary>
    private static ClassData AsClass(object raw, SaveShape shape, int memberCount = -1)
    {
        if (raw is not ClassData record || record.Layout.Shape != shape) throw Wrong(shape, NameOf(raw));
        var layout = record.Layout;
        if (layout.Order is not null) return record;
        if (memberCount < 0) memberCount = shape.Members.Count;
        var names = layout.MemberNames;
        var order = new int[memberCount];
        for (var i = 0; i < memberCount; i++) order[i] = Array.IndexOf(names, shape.Members[i].Name);
        if (names.Length != memberCount || order.Contains(-1) || order.Distinct().Count() != memberCount)
            throw new SaveFormatException($"The class {shape.Name} has the members [{string.Join(", ", names)}], not [{string.Join(", ", shape.Members.Take(memberCount).Select(m => m.Name))}].");
        layout.Order = order;
        return record;
    }

    private static string NameOf(object? raw) => raw switch
    {
        ClassData data => data.Layout.Shape.QualifiedName,
        ArrayData array => array.Shape.QualifiedName,
        TextData => "a text",
        null => "nothing",
        _ => raw.GetType().Name,
    };

    private static SaveFormatException Wrong(SaveShape shape, string found) =>
        new($"The save stream holds {found} where {shape.Name} is expected.");
}
