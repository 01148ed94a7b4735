using System.Formats.Nrbf;
using System.Runtime.CompilerServices;

namespace Foundation.Persistence;

/// <summary>
/// Maps a decoded MS-NRBF record graph onto the save record classes. Only the classes reachable from the expected
/// root type through its declared fields are accepted: a stream that names any other class is refused before anything
/// is built, and nothing is ever created from a name found in the stream.
/// </summary>
internal sealed class SaveReader
{
    /// <summary>Longest array (a list's capacity, a dictionary's entries) a save stream may declare.</summary>
    public const int MaxArrayLength = 1 << 20;

    private const int MaxDepth = 64;

    private readonly IReadOnlyDictionary<(string Name, string Library), SaveShape> allowed;
    private readonly Dictionary<SerializationRecord, object> made = new(ReferenceEqualityComparer.Instance);
    private int depth;

    private SaveReader(SaveShape root) => allowed = root.Closure();

    /// <summary>Reads one stream whose root must be of the shape's type; throws <see cref="SaveFormatException"/> otherwise.</summary>
    public static object Read(Stream stream, SaveShape root)
    {
        var reader = new SaveReader(root);
        SerializationRecord rootRecord;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            rootRecord = NrbfDecoder.Decode(stream, out records, leaveOpen: true);
        }
        catch (Exception e)
        {
            throw new SaveFormatException("The save stream is damaged: " + e.Message, e);
        }
        foreach (var record in records.Values)
            if (record is ClassRecord or ArrayRecord) reader.CheckAllowed(record);
        if (rootRecord is not ClassRecord rootClass || !Names(rootClass).Equals((root.Name, root.Library ?? SaveNames.SystemLibrary)))
            throw new SaveFormatException($"The save stream holds {rootRecord.TypeName.AssemblyQualifiedName}, not {root.QualifiedName}.");
        try
        {
            return reader.ReadObject(rootClass, root)!;
        }
        catch (SaveFormatException)
        {
            throw;
        }
        catch (Exception e)
        {
            // The decoder reports members of the wrong kind and broken references only when they are asked for.
            throw new SaveFormatException("The save stream is damaged: " + e.Message, e);
        }
    }

    private static (string, string) Names(SerializationRecord record) =>
        (record.TypeName.FullName, record.TypeName.AssemblyName?.FullName ?? SaveNames.SystemLibrary);

    private void CheckAllowed(SerializationRecord record)
    {
        if (!allowed.ContainsKey(Names(record)))
            throw new SaveFormatException($"The save stream names the class {record.TypeName.AssemblyQualifiedName}, which is not part of the save format.");
    }

    private object? ReadObject(object? raw, SaveShape shape)
    {
        if (raw is null) return null;
        if (raw is not SerializationRecord record) throw Wrong(shape, raw.GetType().Name);
        if (made.TryGetValue(record, out var existing))
            return shape.Type.IsInstanceOfType(existing) ? existing : throw Wrong(shape, existing.GetType().Name);
        if (++depth > MaxDepth) throw new SaveFormatException("The save stream nests its objects too deeply.");
        try
        {
            return shape.Kind switch
            {
                SaveKind.Record => ReadRecord(AsClass(record, shape, [.. shape.Members.Select(m => m.Name)]), shape),
                SaveKind.Bindable => ReadBindable(AsClass(record, shape, ["mValue"]), shape),
                SaveKind.Enum => Enum.ToObject(shape.Type, ReadPrimitive(AsClass(record, shape, ["value__"]).GetRawValue("value__"), shape.Members[0].Shape)),
                SaveKind.List => ReadList(AsClass(record, shape, ["_items", "_size", "_version"]), shape),
                SaveKind.Dictionary => ReadDictionary(record, shape),
                SaveKind.Comparer => AsClass(record, shape, []) is not null ? EqualityComparer<int>.Default : null,
                _ => throw Wrong(shape, record.TypeName.FullName),
            };
        }
        finally
        {
            depth--;
        }
    }

    private object ReadRecord(ClassRecord record, SaveShape shape)
    {
        var value = RuntimeHelpers.GetUninitializedObject(shape.Type);
        made[record] = value;
        foreach (var member in shape.Members) member.Field!.SetValue(value, ReadMember(record, member));
        return value;
    }

    private object ReadBindable(ClassRecord record, SaveShape shape)
    {
        var value = RuntimeHelpers.GetUninitializedObject(shape.Type);
        made[record] = value;
        BindableShapes.SetValue(value, ReadPrimitive(record.GetRawValue("mValue"), shape.Element!));
        return value;
    }

    private object ReadList(ClassRecord record, SaveShape shape)
    {
        var access = shape.ListAccess!;
        var itemsShape = shape.Members[0].Shape;
        var array = CheckArray(record.GetRawValue("_items"), itemsShape) ?? throw new SaveFormatException($"The list {shape.Name} has no items array.");
        var size = (int)ReadPrimitive(record.GetRawValue("_size"), shape.Members[1].Shape);
        var version = (int)ReadPrimitive(record.GetRawValue("_version"), shape.Members[2].Shape);
        var length = array.Lengths[0];
        if (size < 0 || size > length)
            throw new SaveFormatException($"The list {shape.Name} claims {size} items in an array of {length}.");
        // The whole array becomes the list's own, the slots past its count included, so the list is written back as read.
        // Lists may share an empty array, as the runtime's empty lists do; they never share one with room in it.
        if (made.TryGetValue(array, out var known))
        {
            if (!itemsShape.Type.IsInstanceOfType(known)) throw Wrong(itemsShape, known.GetType().Name);
            var shared = (Array)known;
            var copy = shared.Length == 0 ? shared : (Array)shared.Clone();
            return made[record] = access.Create(copy, size, version);
        }
        var element = shape.Element!;
        if (element.Kind == SaveKind.Primitive)
        {
            var primitives = PrimitiveArray(array, itemsShape);
            made[array] = primitives;
            return made[record] = access.Create(primitives, size, version);
        }
        var raw = ObjectArray(array, itemsShape);
        var items = access.NewItems(length);
        made[array] = items;
        var list = made[record] = access.Create(items, size, version);
        for (var i = 0; i < raw.Length; i++) items.SetValue(ReadElement(raw[i], element), i);
        return list;
    }

    private object ReadDictionary(SerializationRecord raw, SaveShape shape)
    {
        var probe = raw as ClassRecord ?? throw Wrong(shape, raw.TypeName.FullName);
        var hasPairs = probe.HasMember("KeyValuePairs");
        var record = AsClass(raw, shape, hasPairs ? ["Version", "Comparer", "HashSize", "KeyValuePairs"] : ["Version", "Comparer", "HashSize"]);
        var m = shape.Members;
        var version = (int)ReadPrimitive(record.GetRawValue("Version"), m[0].Shape);
        ReadObject(record.GetRawValue("Comparer"), m[1].Shape);
        var hashSize = (int)ReadPrimitive(record.GetRawValue("HashSize"), m[2].Shape);
        if (hashSize < 0) throw new SaveFormatException($"The dictionary {shape.Name} has a negative hash size.");
        var pairsArray = hasPairs ? CheckArray(record.GetRawValue("KeyValuePairs"), m[3].Shape) : null;
        var pairs = pairsArray is null ? [] : ObjectArray(pairsArray, m[3].Shape);
        var access = shape.DictionaryAccess!;
        // The hash size is kept so a file read and written again is unchanged, but a claim far beyond the entries
        // the stream holds is not taken as a reason to reserve memory.
        var dictionary = access.Create(hashSize <= 4L * pairs.Length + 1024 ? hashSize : pairs.Length);
        made[record] = dictionary;
        var pairShape = m[3].Shape.Element!;
        foreach (var element in pairs)
        {
            var pair = AsClass(element ?? throw new SaveFormatException($"The dictionary {shape.Name} holds a null entry."), pairShape, ["key", "value"]);
            var key = (int)ReadPrimitive(pair.GetRawValue("key"), pairShape.Members[0].Shape);
            if (!access.TryAdd(dictionary, key, ReadElement(pair.GetRawValue("value"), shape.Element!)))
                throw new SaveFormatException($"The dictionary {shape.Name} holds the key {key} twice.");
        }
        access.SetVersion(dictionary, version);
        return dictionary;
    }

    /// <summary>The array record behind a member, checked against the array shape; null for a null member.</summary>
    private static ArrayRecord? CheckArray(object? raw, SaveShape arrayShape)
    {
        if (raw is null) return null;
        if (raw is not ArrayRecord array || array.Rank != 1) throw Wrong(arrayShape, raw.GetType().Name);
        if (!Names(array).Equals((arrayShape.Name, arrayShape.Library ?? SaveNames.SystemLibrary)))
            throw Wrong(arrayShape, array.TypeName.AssemblyQualifiedName);
        if (array.Lengths[0] > MaxArrayLength)
            throw new SaveFormatException($"The array {arrayShape.Name} claims {array.Lengths[0]} elements.");
        return array;
    }

    /// <summary>The elements of an array of records: records and nulls.</summary>
    private static SerializationRecord?[] ObjectArray(ArrayRecord array, SaveShape arrayShape) =>
        array is SZArrayRecord<SerializationRecord> records ? records.GetArray() : throw Wrong(arrayShape, array.GetType().Name);

    /// <summary>A primitive array as the runtime's typed array.</summary>
    private static Array PrimitiveArray(ArrayRecord array, SaveShape arrayShape) => arrayShape.Element!.Primitive switch
    {
        PrimitiveCode.Int32 => Typed<int>(array),
        PrimitiveCode.Int64 => Typed<long>(array),
        PrimitiveCode.Single => Typed<float>(array),
        PrimitiveCode.Boolean => Typed<bool>(array),
        PrimitiveCode.DateTime => Typed<DateTime>(array),
        _ => throw Wrong(arrayShape, array.GetType().Name),
    };

    private static T[] Typed<T>(ArrayRecord array) where T : struct =>
        array is SZArrayRecord<T> typed ? typed.GetArray() : throw new SaveFormatException($"The save stream holds {array.GetType().Name} where {typeof(T).Name}[] is expected.");

    private object? ReadElement(object? raw, SaveShape shape) => shape.Kind switch
    {
        SaveKind.Primitive => ReadPrimitive(raw, shape),
        SaveKind.String => raw is null or string ? raw : throw Wrong(shape, raw.GetType().Name),
        _ => ReadObject(raw, shape),
    };

    private object? ReadMember(ClassRecord record, SaveMember member) => ReadElement(record.GetRawValue(member.Name), member.Shape);

    private static object ReadPrimitive(object? raw, SaveShape shape) =>
        raw is not null && raw.GetType() == shape.Type ? raw : throw Wrong(shape, raw?.GetType().Name ?? "null");

    private ClassRecord AsClass(object raw, SaveShape shape, string[] memberNames)
    {
        if (raw is not ClassRecord record || !Names(record).Equals((shape.Name, shape.Library ?? SaveNames.SystemLibrary)))
            throw Wrong(shape, (raw as SerializationRecord)?.TypeName.AssemblyQualifiedName ?? raw.GetType().Name);
        var names = record.MemberNames.ToArray();
        if (names.Length != memberNames.Length || !memberNames.All(names.Contains))
            throw new SaveFormatException($"The class {shape.Name} has the members [{string.Join(", ", names)}], not [{string.Join(", ", memberNames)}].");
        return record;
    }

    private static SaveFormatException Wrong(SaveShape shape, string found) =>
        new($"The save stream holds {found} where {shape.Name} is expected.");
}
