using System.Collections.Concurrent;
using System.Reflection;

namespace Foundation.Persistence;

internal enum SaveKind
{
    Primitive,
    String,
    Enum,
    Record,
    Bindable,
    List,
    Dictionary,
    Pair,
    Comparer,
    Array,
}

/// <summary>Primitive type codes of the record format.</summary>
internal enum PrimitiveCode : byte
{
    None = 0,
    Boolean = 1,
    Int32 = 8,
    Int64 = 9,
    Single = 11,
    DateTime = 13,
}

/// <summary>Record types of the format, the first byte of every record.</summary>
internal static class RecordType
{
    public const byte Header = 0;
    public const byte ClassWithId = 1;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;
    public const byte ArraySinglePrimitive = 15;
}

/// <summary>How a member's type is given in class metadata.</summary>
internal enum BinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>One member of a class record: its name as written and what it holds.</summary>
internal sealed class SaveMember(string name, SaveShape shape, FieldInfo? field = null)
{
    public string Name { get; } = name;

    public SaveShape Shape { get; } = shape;

    /// <summary>The field behind the member of a game record; the collection members have none.</summary>
    public FieldInfo? Field { get; } = field;
}

/// <summary>
/// How one CLR type appears in a save stream: its class and library names, its members and how it is written.
/// Shapes are made from the declared field types of a root record, never from names found in a stream, so the
/// set of shapes reachable from a root is also the reader's allow-list.
/// </summary>
internal sealed class SaveShape
{
    private static readonly ConcurrentDictionary<Type, SaveShape> Cache = new();
    private static readonly object BuildGate = new();

    // Shapes never change once built, so a closure made twice by two threads is the same either way.
    private Dictionary<(string, string), SaveShape>? closure;

    private SaveShape(Type type, SaveKind kind, string name, string? library)
    {
        Type = type;
        Kind = kind;
        Name = name;
        Library = library;
    }

    public Type Type { get; }

    public SaveKind Kind { get; }

    /// <summary>The class name as written (for primitives the system type name, for arrays the element's plus "[]").</summary>
    public string Name { get; }

    /// <summary>The library the class belongs to; null for the standard library, which takes no library record.</summary>
    public string? Library { get; }

    public PrimitiveCode Primitive { get; private init; }

    public IReadOnlyList<SaveMember> Members { get; private set; } = [];

    /// <summary>The element of a list or array, the value of a dictionary or pair.</summary>
    public SaveShape? Element { get; private set; }

    public ListAccess? ListAccess { get; private init; }

    public DictionaryAccess? DictionaryAccess { get; private init; }

    public string QualifiedName => SaveNames.Qualified(Name, Library ?? SaveNames.SystemLibrary);

    /// <summary>The shape of a type, built once; throws <see cref="NotSupportedException"/> for a type the format cannot hold.</summary>
    public static SaveShape Of(Type type)
    {
        if (Cache.TryGetValue(type, out var shape)) return shape;
        lock (BuildGate)
        {
            var building = new Dictionary<Type, SaveShape>();
            shape = Build(type, building);
            foreach (var (t, s) in building) Cache.TryAdd(t, s);
            return Cache[type];
        }
    }

    /// <summary>Every shape reachable from this one, by the name and library a stream names it with.</summary>
    public IReadOnlyDictionary<(string Name, string Library), SaveShape> Closure() => closure ??= BuildClosure();

    private Dictionary<(string, string), SaveShape> BuildClosure()
    {
        var found = new Dictionary<(string, string), SaveShape>();
        var stack = new Stack<SaveShape>([this]);
        while (stack.TryPop(out var s))
        {
            if (!found.TryAdd((s.Name, s.Library ?? SaveNames.SystemLibrary), s)) continue;
            if (s.Element is not null) stack.Push(s.Element);
            foreach (var m in s.Members) stack.Push(m.Shape);
        }
        return found;
    }

    private static SaveShape Build(Type type, Dictionary<Type, SaveShape> building)
    {
        if (Cache.TryGetValue(type, out var cached) || building.TryGetValue(type, out cached)) return cached;
        var primitive = PrimitiveOf(type);
        if (primitive != PrimitiveCode.None)
            return Add(building, new SaveShape(type, SaveKind.Primitive, "System." + type.Name, null) { Primitive = primitive });
        if (type == typeof(string)) return Add(building, new SaveShape(type, SaveKind.String, "System.String", null));
        if (type.IsEnum) return BuildEnum(type, building);
        if (type.IsArray) return BuildArray(type, building);
        if (type == typeof(EqualityComparer<int>))
            return Add(building, new SaveShape(type, SaveKind.Comparer,
                SaveNames.Generic(SaveNames.ComparerClass, Build(typeof(int), building).QualifiedName), null));
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (definition == typeof(List<>)) return BuildList(type, args[0], building);
            if (definition == typeof(Dictionary<,>)) return BuildDictionary(type, args[0], args[1], building);
            if (definition == typeof(KeyValuePair<,>)) return BuildPair(type, args[0], args[1], building);
            if (BindableShapes.IsBindable(type)) return BuildBindable(type, args[0], building);
            throw Unsupported(type, "generic classes other than lists, int-keyed dictionaries and bindable values are not part of the format");
        }
        return BuildRecord(type, building);
    }

    private static SaveShape Add(Dictionary<Type, SaveShape> building, SaveShape shape)
    {
        building[shape.Type] = shape;
        return shape;
    }

    private static SaveShape BuildEnum(Type type, Dictionary<Type, SaveShape> building)
    {
        if (Enum.GetUnderlyingType(type) != typeof(int)) throw Unsupported(type, "only enumerations over int are part of the format");
        if (type.IsNested || type.IsGenericType) throw Unsupported(type, "an enumeration must be a top-level type");
        var shape = Add(building, new SaveShape(type, SaveKind.Enum, type.Name, SaveNames.GameLibrary));
        shape.Members = [new SaveMember("value__", Build(typeof(int), building))];
        return shape;
    }

    private static SaveShape BuildArray(Type type, Dictionary<Type, SaveShape> building)
    {
        if (type.GetArrayRank() != 1 || !type.IsSZArray) throw Unsupported(type, "only one-dimensional arrays are part of the format");
        var element = Build(type.GetElementType()!, building);
        if (element.Kind is SaveKind.String or SaveKind.Enum)
            throw Unsupported(type, "arrays of texts or enumerations are not part of the format");
        var shape = Add(building, new SaveShape(type, SaveKind.Array, element.Name + "[]", element.Library));
        shape.Element = element;
        return shape;
    }

    private static SaveShape BuildList(Type type, Type elementType, Dictionary<Type, SaveShape> building)
    {
        var element = Build(elementType, building);
        var shape = Add(building, new SaveShape(type, SaveKind.List, SaveNames.Generic(SaveNames.ListClass, element.QualifiedName), null)
        {
            ListAccess = ListAccess.For(elementType),
        });
        shape.Element = element;
        var int32 = Build(typeof(int), building);
        shape.Members =
        [
            new SaveMember("_items", Build(elementType.MakeArrayType(), building)),
            new SaveMember("_size", int32),
            new SaveMember("_version", int32),
        ];
        return shape;
    }

    private static SaveShape BuildDictionary(Type type, Type keyType, Type valueType, Dictionary<Type, SaveShape> building)
    {
        if (keyType != typeof(int)) throw Unsupported(type, "only dictionaries keyed by int are part of the format");
        var value = Build(valueType, building);
        var key = Build(keyType, building);
        var shape = Add(building, new SaveShape(type, SaveKind.Dictionary,
            SaveNames.Generic(SaveNames.DictionaryClass, key.QualifiedName, value.QualifiedName), null)
        {
            DictionaryAccess = DictionaryAccess.For(valueType),
        });
        shape.Element = value;
        var pairs = typeof(KeyValuePair<,>).MakeGenericType(keyType, valueType).MakeArrayType();
        shape.Members =
        [
            new SaveMember("Version", key),
            new SaveMember("Comparer", Build(typeof(EqualityComparer<int>), building)),
            new SaveMember("HashSize", key),
            new SaveMember("KeyValuePairs", Build(pairs, building)),
        ];
        return shape;
    }

    private static SaveShape BuildPair(Type type, Type keyType, Type valueType, Dictionary<Type, SaveShape> building)
    {
        if (keyType != typeof(int)) throw Unsupported(type, "only pairs keyed by int are part of the format");
        var key = Build(keyType, building);
        var value = Build(valueType, building);
        var shape = Add(building, new SaveShape(type, SaveKind.Pair,
            SaveNames.Generic(SaveNames.PairClass, key.QualifiedName, value.QualifiedName), null));
        shape.Element = value;
        shape.Members = [new SaveMember("key", key), new SaveMember("value", value)];
        return shape;
    }

    private static SaveShape BuildBindable(Type type, Type valueType, Dictionary<Type, SaveShape> building)
    {
        var value = Build(valueType, building);
        if (value.Kind != SaveKind.Primitive) throw Unsupported(type, "a bindable value holds a bool, int, long, float or date-time");
        var shape = Add(building, new SaveShape(type, SaveKind.Bindable,
            SaveNames.Generic(SaveNames.BindableClass, value.QualifiedName), SaveNames.BindableLibrary));
        shape.Element = value;
        shape.Members = [new SaveMember("mValue", value)];
        return shape;
    }

    private static SaveShape BuildRecord(Type type, Dictionary<Type, SaveShape> building)
    {
        if (type.IsValueType || type.IsAbstract || type.IsInterface || type.IsNested)
            throw Unsupported(type, "a save record is a top-level, non-abstract class");
        if (!type.IsDefined(typeof(SerializableAttribute), inherit: false)) throw Unsupported(type, "a save record is marked [Serializable]");
        if (type.BaseType != typeof(object)) throw Unsupported(type, "a save record derives from object only");
        var shape = Add(building, new SaveShape(type, SaveKind.Record, type.Name, SaveNames.GameLibrary));
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)))
            .OrderBy(f => f.MetadataToken)
            .ToArray();
        // A list's items are an array record, but a field of the record itself is never an array.
        if (fields.FirstOrDefault(f => f.FieldType.IsArray) is { } array) throw Unsupported(type, $"its field {array.Name} is an array; a list is part of the format");
        shape.Members = [.. fields.Select(f => new SaveMember(f.Name, Build(f.FieldType, building), f))];
        return shape;
    }

    private static PrimitiveCode PrimitiveOf(Type type) =>
        type == typeof(bool) ? PrimitiveCode.Boolean
        : type == typeof(int) ? PrimitiveCode.Int32
        : type == typeof(long) ? PrimitiveCode.Int64
        : type == typeof(float) ? PrimitiveCode.Single
        : type == typeof(DateTime) ? PrimitiveCode.DateTime
        : PrimitiveCode.None;

    private static NotSupportedException Unsupported(Type type, string why) => new($"{type} cannot be saved: {why}.");
}
