using System.Text;

namespace Foundation.Persistence;

/// <summary>
/// Writes one object graph as a record stream of the MS-NRBF format, laid out as the game's original runtime laid it
/// out: objects breadth first from the root, each referenced object once and by id afterwards, value types inline
/// with negative ids, a library record just before the first record that names its library, and the metadata of a
/// class written once and referred to by later records of the same class.
/// </summary>
internal sealed class SaveWriter
{
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;
    private const byte ArraySinglePrimitive = 15;

    private readonly BinaryWriter output;
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> libraries = [];
    private readonly Dictionary<(SaveShape, int), int> metadata = [];
    private readonly Queue<(object Value, SaveShape Shape, int Id)> pending = new();
    private int lastId;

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
        lastId = 1;
        ids[root] = 1;
        output.Write((byte)0);
        output.Write(1);
        output.Write(-1);
        output.Write(1);
        output.Write(0);
        WriteObject(root, shape, 1);
        while (pending.TryDequeue(out var next)) WriteObject(next.Value, next.Shape, next.Id);
        output.Write(MessageEnd);
    }

    private void WriteObject(object value, SaveShape shape, int id)
    {
        if (shape.Kind == SaveKind.Array) WriteArray((ArrayValue)value, shape, id);
        else WriteClass(value, shape, id);
    }

    private void WriteClass(object value, SaveShape shape, int id)
    {
        var libraryId = EnsureLibrary(shape.Library);
        foreach (var member in shape.Members) EnsureLibrary(member.Shape.Kind == SaveKind.Primitive ? null : member.Shape.Library);
        var members = MembersOf(value, shape);
        // A dictionary without entries has one member less, so its metadata is not that of one with entries.
        if (metadata.TryGetValue((shape, members.Count), out var metadataId))
        {
            output.Write(ClassWithId);
            output.Write(id);
            output.Write(metadataId);
        }
        else
        {
            metadata[(shape, members.Count)] = id;
            output.Write(shape.Library is null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
            output.Write(id);
            output.Write(shape.Name);
            output.Write(members.Count);
            foreach (var (member, _) in members) output.Write(member.Name);
            foreach (var (member, _) in members) output.Write((byte)BinaryTypeOf(member.Shape));
            foreach (var (member, _) in members) WriteTypeInfo(member.Shape);
            if (shape.Library is not null) output.Write(libraryId);
        }
        foreach (var (member, memberValue) in members) WriteValue(memberValue, member.Shape);
    }

    /// <summary>The members with their values; a dictionary that never held an entry has no "KeyValuePairs".</summary>
    private List<(SaveMember Member, object? Value)> MembersOf(object value, SaveShape shape)
    {
        var m = shape.Members;
        switch (shape.Kind)
        {
            case SaveKind.Record:
                return [.. m.Select(x => (x, x.Field!.GetValue(value)))];
            case SaveKind.Enum:
                return [(m[0], (object)Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture))];
            case SaveKind.Bindable:
                return [(m[0], BindableShapes.GetValue(value))];
            case SaveKind.Pair:
                var pair = (KeyValuePair<int, object?>)value;
                return [(m[0], pair.Key), (m[1], pair.Value)];
            case SaveKind.Comparer:
                return [];
            case SaveKind.List:
                var list = shape.ListAccess!;
                return [(m[0], new ArrayValue(value, shape)), (m[1], list.Count(value)), (m[2], list.Version(value))];
            case SaveKind.Dictionary:
                var dictionary = shape.DictionaryAccess!;
                if (!dictionary.HasDefaultComparer(value))
                    throw new NotSupportedException($"{shape.Type} with a comparer of its own cannot be saved.");
                var hashSize = dictionary.HashSize(value);
                List<(SaveMember, object?)> members = [(m[0], dictionary.Version(value)), (m[1], EqualityComparer<int>.Default), (m[2], hashSize)];
                if (hashSize > 0) members.Add((m[3], new ArrayValue(value, shape)));
                return members;
            default:
                throw new NotSupportedException($"{shape.Type} is not written as a class record.");
        }
    }

    private void WriteArray(ArrayValue array, SaveShape shape, int id)
    {
        var element = shape.Element!;
        var items = array.Items();
        if (element.Kind == SaveKind.Primitive)
        {
            output.Write(ArraySinglePrimitive);
            output.Write(id);
            output.Write(items.Length);
            output.Write((byte)element.Primitive);
            foreach (var item in items) WritePrimitive(item ?? Activator.CreateInstance(element.Type)!, element.Primitive);
            return;
        }
        EnsureLibrary(element.Library);
        output.Write(BinaryArray);
        output.Write(id);
        output.Write((byte)0); // single-dimensional, zero-based
        output.Write(1);
        output.Write(items.Length);
        output.Write((byte)BinaryTypeOf(element));
        WriteTypeInfo(element);
        var nulls = 0;
        foreach (var item in items)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(ref nulls);
            WriteValue(item, element);
        }
        WriteNulls(ref nulls);
    }

    private void WriteNulls(ref int count)
    {
        if (count == 1)
        {
            output.Write(ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            output.Write(ObjectNullMultiple256);
            output.Write((byte)count);
        }
        else if (count >= 256)
        {
            output.Write(ObjectNullMultiple);
            output.Write(count);
        }
        count = 0;
    }

    private void WriteValue(object? value, SaveShape shape)
    {
        switch (shape.Kind)
        {
            case SaveKind.Primitive:
                WritePrimitive(value!, shape.Primitive);
                return;
            case SaveKind.String:
                if (value is null) output.Write(ObjectNull);
                else if (ids.TryGetValue(value, out var known)) Reference(known);
                else
                {
                    var id = ids[value] = ++lastId;
                    output.Write(BinaryObjectString);
                    output.Write(id);
                    output.Write((string)value);
                }
                return;
            case SaveKind.Enum or SaveKind.Pair:
                WriteClass(value!, shape, -(lastId + 1));
                return;
            default:
                if (value is null) output.Write(ObjectNull);
                else Reference(Schedule(value, shape));
                return;
        }
    }

    private void Reference(int id)
    {
        output.Write(MemberReference);
        output.Write(id);
    }

    private int Schedule(object value, SaveShape shape)
    {
        if (ids.TryGetValue(value, out var id)) return id;
        // A derived class would be written with its base class's name and members, and read back as the base class.
        var fits = shape.Kind switch
        {
            SaveKind.Array => true,
            SaveKind.Comparer => shape.Type.IsInstanceOfType(value),
            _ => value.GetType() == shape.Type,
        };
        if (!fits) throw new NotSupportedException($"A {value.GetType()} stands where the format expects {shape.Type}.");
        id = ids[value] = ++lastId;
        pending.Enqueue((value, shape, id));
        return id;
    }

    private int EnsureLibrary(string? library)
    {
        if (library is null) return 0;
        if (libraries.TryGetValue(library, out var id)) return id;
        id = libraries[library] = ++lastId;
        output.Write(BinaryLibrary);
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

    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        SystemClass = 3,
        Class = 4,
        PrimitiveArray = 7,
    }

    /// <summary>The array behind a list's "_items" or a dictionary's "KeyValuePairs", made only when it is written.</summary>
    private sealed class ArrayValue(object owner, SaveShape ownerShape)
    {
        public object?[] Items()
        {
            if (ownerShape.Kind == SaveKind.List)
            {
                var list = ownerShape.ListAccess!;
                var items = new object?[list.Capacity(owner)];
                var count = list.Count(owner);
                for (var i = 0; i < count; i++) items[i] = list.Item(owner, i);
                return items;
            }
            return [.. ownerShape.DictionaryAccess!.Entries(owner).Cast<object?>()];
        }
    }
}

/// <summary>The format's date-time: ticks in the low 62 bits, the kind in the top two.</summary>
internal static class SaveDates
{
    public static long ToRaw(DateTime value) => value.Ticks | ((long)value.Kind << 62);
}
