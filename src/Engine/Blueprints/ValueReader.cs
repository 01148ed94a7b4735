/*
 * Converts JSON values to .NET values by the type of the member to be filled, and writes them to
 * the owner. ApplyFields finds each named member and calls TryRead, which picks one reader by
 * type; lists and inline data recurse into TryRead or ApplyFields with a greater depth. References
 * go through the scope, so ApplyFields has to wait until the tree exists, while plain numbers and
 * vectors can be read earlier. A reader that fails reports the problem with its place and returns
 * false, and the member then keeps its value.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Events;
using Engine.Mathematics;
using Engine.Resources;

namespace Engine.Blueprints;

/// <summary>
/// Reads one stored value of a blueprint or scene file into the type of the member it fills. Numbers, bools, strings,
/// enums (by name or number), vectors and quaternions (arrays or objects), colours (arrays or "#RRGGBB[AA]"), rects,
/// arrays and lists, references inside the tree (<c>{"ref": path, "component": type, "index": n}</c>), asset references
/// (<c>{"asset": path}</c>), persistent events and plain <see cref="SerializableAttribute"/> data.
/// </summary>
internal sealed class ValueReader(TreeScope scope, Action<string> problem)
{
    /// <summary>
    /// Guards the recursion through lists and inline data: depths 0 to 16 are read, 17 is refused.
    /// </summary>
    private const int MaxDepth = 16;

    /// <summary>Sets every member named in <paramref name="fields"/> on <paramref name="owner"/>; bad ones are reported and skipped.</summary>
    public void ApplyFields(object owner, JsonElement fields, string where) => ApplyFields(owner, fields, where, 0);

    /// <summary>
    /// Changes the owner in place, member by member in file order. A failure ends that member's
    /// turn, not the loop, so one bad field does not cost the others.
    /// </summary>
    private void ApplyFields(object owner, JsonElement fields, string where, int depth)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            // A default JsonElement has the kind Undefined and passes silently as "no fields";
            // another non-object kind is a mistake in the file.
            if (fields.ValueKind != JsonValueKind.Undefined) problem($"{where}: \"fields\" must be an object");
            return;
        }
        foreach (var p in fields.EnumerateObject())
        {
            var member = SerializedMember.Find(owner.GetType(), p.Name);
            if (member is null)
            {
                problem($"{where}: {owner.GetType().Name} has no stored field \"{p.Name}\"");
                continue;
            }
            try
            {
                // The member's present value goes along so that inline data and events can build
                // on it instead of starting afresh.
                if (TryRead(p.Value, member.Type, member.GetValue(owner), $"{where}.{p.Name}", depth, out var value))
                    member.SetValue(owner, value);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or OverflowException)
            {
                // Covers conversions that throw instead of returning false, and setters that
                // refuse a value; exception types outside the filter stop the whole run.
                problem($"{where}.{p.Name}: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// The order of the type tests matters: arrays, lists, events and engine objects are classes
    /// too, so they must be recognised before the general class case near the end, which expects an
    /// asset path. A true result may carry a null value.
    /// </summary>
    public bool TryRead(JsonElement el, Type type, object? current, string where, int depth, out object? value)
    {
        value = null;
        if (depth > MaxDepth)
        {
            problem($"{where}: nested too deeply");
            return false;
        }
        var under = Nullable.GetUnderlyingType(type);
        // JSON null is a valid value for reference types and nullable structs, and returns true
        // with null. For a plain int or Vector3 it is an error.
        if (el.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && under is null)
            {
                problem($"{where}: null for a {type.Name}");
                return false;
            }
            return true;
        }
        // From here a nullable type is read as its underlying type, so int? takes the same path as
        // int.
        if (under is not null) type = under;

        if (type == typeof(string)) return Expect(el, JsonValueKind.String, where, () => el.GetString(), out value);
        // Must precede the primitive test, since bool is a primitive as well and ReadNumber has no
        // case for it.
        if (type == typeof(bool))
        {
            if (el.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = el.GetBoolean(); return true; }
            return Fail(where, "a bool", out value);
        }
        if (type.IsEnum) return ReadEnum(el, type, where, out value);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(el, type, where, out value);
        if (type == typeof(Vector2)) return ReadFloats(el, where, ["x", "y"], 2, 2, f => new Vector2(f[0], f[1]), out value);
        // Two numbers are enough: [4, 5] becomes (4, 5, 0).
        if (type == typeof(Vector3)) return ReadFloats(el, where, ["x", "y", "z"], 2, 3, f => new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0), out value);
        if (type == typeof(Vector4)) return ReadFloats(el, where, ["x", "y", "z", "w"], 4, 4, f => new Vector4(f[0], f[1], f[2], f[3]), out value);
        if (type == typeof(Quaternion)) return ReadRotation(el, where, out value);
        if (type == typeof(Color)) return ReadColor(el, where, out value);
        if (type == typeof(Rect)) return ReadFloats(el, where, ["x", "y", "width", "height"], 4, 4, f => new Rect(f[0], f[1], f[2], f[3]), out value);
        if (typeof(PersistentEventBase).IsAssignableFrom(type)) return ReadEvent(el, type, current, where, out value);
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            // Engine objects are nodes of the tree, except assets (textures, atlases, materials) named by path.
            return el.ValueKind == JsonValueKind.Object && el.TryGetProperty("asset", out _)
                ? ReadAsset(el, type, where, out value)
                : ReadReference(el, type, where, out value);
        }
        if (type.IsArray) return ReadList(el, type.GetElementType()!, where, depth, asArray: true, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(el, type.GetGenericArguments()[0], where, depth, asArray: false, out value);
        if (SerializedMember.IsInlineData(type)) return ReadData(el, type, current, where, depth, out value);
        // An interface may be met by a component or by an asset; the "ref" key tells them apart,
        // and without it the value is read as an asset.
        if (type.IsInterface && el.ValueKind == JsonValueKind.Object && el.TryGetProperty("ref", out _))
            return ReadReference(el, type, where, out value);
        // The last resort for classes: a bare string or an {"asset": path} object, loaded as the
        // member's type.
        if (type.IsClass || type.IsInterface) return ReadAsset(el, type, where, out value);
        problem($"{where}: values of type {type.Name} cannot be stored");
        return false;
    }

    /// <summary>
    /// The read runs after the kind has matched, so the getter is not called on a kind it would
    /// throw for.
    /// </summary>
    private bool Expect(JsonElement el, JsonValueKind kind, string where, Func<object?> read, out object? value)
    {
        if (el.ValueKind == kind) { value = read(); return true; }
        return Fail(where, kind.ToString().ToLowerInvariant(), out value);
    }

    /// <summary>
    /// Returns false and clears the value, so that readers can report and leave in one statement.
    /// </summary>
    private bool Fail(string where, string expected, out object? value)
    {
        problem($"{where}: expected {expected}");
        value = null;
        return false;
    }

    /// <summary>
    /// A whole number is converted without checking that the enum defines it, which lets combined
    /// flags through. Names must match in case.
    /// </summary>
    private bool ReadEnum(JsonElement el, Type type, string where, out object? value)
    {
        value = null;
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt64(out var n))
        {
            value = Enum.ToObject(type, n);
            return true;
        }
        // Enum.TryParse also accepts digits in a string; the long.TryParse test turns "3" away, so
        // numbers must be written as JSON numbers.
        if (el.ValueKind == JsonValueKind.String && Enum.TryParse(type, el.GetString(), ignoreCase: false, out var parsed) &&
            !long.TryParse(el.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            value = parsed;
            return true;
        }
        problem($"{where}: \"{el}\" is not a value of {type.Name}");
        return false;
    }

    private bool ReadNumber(JsonElement el, Type type, string where, out object? value)
    {
        value = null;
        if (el.ValueKind != JsonValueKind.Number) return Fail(where, "a number", out value);
        try
        {
            // Each case boxes the number as the exact type wanted, because a boxed int cannot be
            // unboxed as a byte or a short. A char is given by its code: 65 gives 'A'.
            value = Type.GetTypeCode(type) switch
            {
                TypeCode.Single => (object)el.GetSingle(),
                TypeCode.Double => el.GetDouble(),
                TypeCode.Decimal => el.GetDecimal(),
                TypeCode.Int32 => el.GetInt32(),
                TypeCode.Int64 => el.GetInt64(),
                TypeCode.Int16 => el.GetInt16(),
                TypeCode.Byte => el.GetByte(),
                TypeCode.SByte => el.GetSByte(),
                TypeCode.UInt16 => el.GetUInt16(),
                TypeCode.UInt32 => el.GetUInt32(),
                TypeCode.UInt64 => el.GetUInt64(),
                TypeCode.Char => (char)el.GetUInt16(),
                _ => null,
            };
        }
        catch (FormatException)
        {
            // The integer getters throw this for a fraction or a number out of range, such as 3.5
            // for an int or 300 for a byte.
            problem($"{where}: {el} does not fit a {type.Name}");
            return false;
        }
        // Primitives without a case above, such as IntPtr, end up here with null.
        if (value is null) problem($"{where}: values of type {type.Name} cannot be stored");
        return value is not null;
    }

    /// <summary>
    /// Collects between min and max floats and leaves it to make to fill in what is missing, so
    /// make must cope with each length in that range.
    /// </summary>
    private bool ReadFloats(JsonElement el, string where, string[] names, int min, int max, Func<float[], object> make, out object? value)
    {
        value = null;
        var list = new List<float>();
        if (el.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in el.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) return Fail(where, "numbers", out value);
                list.Add(item.GetSingle());
            }
            if (list.Count < min || list.Count > max) return Fail(where, $"{min} to {max} numbers", out value);
        }
        else if (el.ValueKind == JsonValueKind.Object)
        {
            foreach (var n in names)
            {
                // Names match in any case, and the first match wins. With no match the default
                // property has the kind Undefined, which the number test below turns down.
                var hit = el.EnumerateObject().FirstOrDefault(p => string.Equals(p.Name, n, StringComparison.OrdinalIgnoreCase));
                // Names are taken in order and reading stops at the first gap, so numbers cannot
                // slip into the wrong place. For a Vector3, {"x": 1, "y": 2} gives two numbers and
                // is accepted; {"x": 1, "z": 3} fails at y with one number read.
                if (hit.Value.ValueKind == JsonValueKind.Number) list.Add(hit.Value.GetSingle());
                else if (list.Count < min) return Fail(where, $"a number \"{n}\"", out value);
                else break;
            }
        }
        else
        {
            return Fail(where, "an array of numbers", out value);
        }
        value = make([.. list]);
        return true;
    }

    /// <summary>Three numbers are Euler angles in degrees, four are a quaternion's x, y, z, w.</summary>
    private bool ReadRotation(JsonElement el, string where, out object? value)
    {
        // Passes the raw array through, because its length decides below how the numbers are
        // understood.
        if (!ReadFloats(el, where, ["x", "y", "z", "w"], 3, 4, f => f, out var raw)) { value = null; return false; }
        var f = (float[])raw!;
        // Four numbers are scaled to unit length, so [0, 0, 2, 2] becomes about (0, 0, 0.707,
        // 0.707).
        value = f.Length == 3 ? MathUtil.FromEuler(new Vector3(f[0], f[1], f[2])) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        return true;
    }

    private bool ReadColor(JsonElement el, string where, out object? value)
    {
        if (el.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHtml(el.GetString(), out var c)) { value = c; return true; }
            return Fail(where, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", out value);
        }
        // Three numbers give an opaque colour, as alpha defaults to 1.
        return ReadFloats(el, where, ["r", "g", "b", "a"], 3, 4, f => new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f), out value);
    }

    /// <summary>
    /// Builds a new list that replaces the member's old one as a whole; elements are read without a
    /// current value, so they do not merge with earlier ones.
    /// </summary>
    private bool ReadList(JsonElement el, Type elementType, string where, int depth, bool asArray, out object? value)
    {
        value = null;
        if (el.ValueKind != JsonValueKind.Array) return Fail(where, "an array", out value);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        var i = 0;
        foreach (var item in el.EnumerateArray())
        {
            // A bad element is reported but keeps its place with a default, so later elements do
            // not shift: [1, "a", 3] for ints gives 1, 0, 3.
            if (TryRead(item, elementType, null, $"{where}[{i}]", depth + 1, out var v)) list.Add(v);
            else list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
            i++;
        }
        if (!asArray)
        {
            value = list;
            return true;
        }
        var array = Array.CreateInstance(elementType, list.Count);
        list.CopyTo(array, 0);
        value = array;
        return true;
    }

    /// <summary>
    /// Changes a class instance in place; a struct arrives as a boxed copy, which the caller has to
    /// store back. If the present value has speed 3 and range 10, {"speed": 5} leaves range at 10.
    /// Members that fail are reported by ApplyFields and do not make this return false.
    /// </summary>
    private bool ReadData(JsonElement el, Type type, object? current, string where, int depth, out object? value)
    {
        value = null;
        if (el.ValueKind != JsonValueKind.Object) return Fail(where, "an object", out value);
        // Start from the value there (a class's own defaults, or what a nested blueprint set) so overrides stay partial.
        var target = current ?? Activator.CreateInstance(type, nonPublic: true);
        if (target is null) return Fail(where, $"a constructible {type.Name}", out value);
        // The deeper level is passed on so that data nested in data runs into MaxDepth.
        ApplyFields(target, el, where, depth + 1);
        value = target;
        return true;
    }

    private bool ReadAsset(JsonElement el, Type type, string where, out object? value)
    {
        value = null;
        string? path = el.ValueKind switch
        {
            JsonValueKind.String => el.GetString(),
            JsonValueKind.Object when el.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String => a.GetString(),
            _ => null,
        };
        if (path is null) return Fail(where, $"an asset path for a {type.Name}", out value);
        value = ResourceStore.Load(path, type);
        // A path that loads nothing is an error, not a null value, so the member keeps what it
        // had.
        if (value is null) problem($"{where}: no {type.Name} asset at \"{path}\"");
        return value is not null;
    }

    /// <summary>
    /// Finds the node by path, then either the node itself or one of its components. The result has
    /// to fit the wanted type, so a file cannot put a component into a member of another type.
    /// </summary>
    public bool ReadReference(JsonElement el, Type type, string where, out object? value)
    {
        value = null;
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
            return Fail(where, "a reference {\"ref\": path}", out value);
        var path = r.GetString();
        var entity = scope.Find(path);
        if (entity is null)
        {
            problem($"{where}: no node at \"{path}\" in {scope.Source}");
            return false;
        }
        if (!TryReadComponentChoice(el, out var wanted, out var index, out var error))
        {
            problem($"{where}: {error}");
            return false;
        }
        // With no component named, these two types mean the node itself, and an index has no
        // effect.
        if (wanted is null && (type == typeof(Entity) || type == typeof(EngineObject)))
        {
            value = entity;
            return true;
        }
        // Without a component name the member's own type does the choosing, so a Transform member
        // needs just the path.
        wanted ??= type;
        if (!type.IsAssignableFrom(wanted))
        {
            problem($"{where}: a {wanted.Name} does not fit a field of {type.Name}");
            return false;
        }
        foreach (var c in entity.Components)
        {
            if (!wanted.IsInstanceOfType(c) || c.IsDestroyed) continue;
            // Counts down over the matches: with index 1 the first match lowers it to 0 and the
            // second is returned. Destroyed components are passed over above and do not count.
            if (index-- == 0)
            {
                value = c;
                return true;
            }
        }
        problem($"{where}: node \"{path}\" has no {wanted.Name}");
        return false;
    }

    /// <summary>
    /// Reads the optional <c>component</c> (a registered type name) and <c>index</c> (a whole number from 0) that pick
    /// one component of a node; false, with the reason, when either is there but wrong.
    /// </summary>
    internal static bool TryReadComponentChoice(JsonElement o, out Type? type, out int index, out string? error)
    {
        type = null;
        index = 0;
        error = null;
        if (o.TryGetProperty("component", out var cn))
        {
            if (cn.ValueKind != JsonValueKind.String)
            {
                error = $"\"component\" must be a type name, not {cn.GetRawText()}";
                return false;
            }
            // Resolve fills in the error, so a failure can return at once; a missing key, by
            // contrast, leaves the type null and succeeds.
            type = TypeRegistry.Resolve(cn.GetString(), out error);
            if (type is null) return false;
        }
        if (o.TryGetProperty("index", out var ix) && !(ix.ValueKind == JsonValueKind.Number && ix.TryGetInt32(out index) && index >= 0))
        {
            error = $"\"index\" must be a whole number from 0, not {ix.GetRawText()}";
            // The test may have left a negative number here; callers get 0 instead.
            index = 0;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Accepts the list of calls directly or under a "calls" key. An object without that key fails
    /// the array test.
    /// </summary>
    private bool ReadEvent(JsonElement el, Type type, object? current, string where, out object? value)
    {
        value = null;
        var calls = el.ValueKind == JsonValueKind.Object && el.TryGetProperty("calls", out var c) ? c : el;
        if (calls.ValueKind != JsonValueKind.Array) return Fail(where, "a list of calls", out value);
        var ev = current as PersistentEventBase ?? (PersistentEventBase)Activator.CreateInstance(type, nonPublic: true)!;
        // The file's list replaces the stored calls instead of adding to them, so an override that
        // lists one call leaves one.
        ev.PersistentCalls.Clear();
        var i = 0;
        foreach (var item in calls.EnumerateArray())
        {
            var at = $"{where}[{i++}]";
            if (ReadCall(item, at) is { } call)
            {
                ev.AddPersistentCall(call);
                // Reported but kept: the call has already been added, so the event still lists it.
                if (!ev.CanResolve(call)) problem($"{at}: {call.Target!.GetType().Name} has no public method {call.MethodName} for a {call.ArgumentKind} argument");
            }
        }
        value = ev;
        return true;
    }

    /// <summary>
    /// Returns null for a call that is to be left out; the others in the list are still read.
    /// </summary>
    private PersistentCall? ReadCall(JsonElement el, string where)
    {
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("target", out var t) ||
            !el.TryGetProperty("method", out var m) || m.ValueKind != JsonValueKind.String)
        {
            problem($"{where}: a call needs \"target\" and \"method\"");
            return null;
        }
        // EngineObject as the wanted type lets the target be a node or, if "component" is given,
        // one of its components.
        if (!ReadReference(t, typeof(EngineObject), $"{where}.target", out var target)) return null;
        var kind = PersistentArgumentKind.None;
        if (el.TryGetProperty("kind", out var k) &&
            (k.ValueKind != JsonValueKind.String || !Enum.TryParse(k.GetString(), ignoreCase: true, out kind)))
        {
            problem($"{where}: unknown argument kind {k}");
            return null;
        }
        object? argument = null;
        if (el.TryGetProperty("value", out var v))
        {
            // The kind decides how "value" is read: Float turns 3 into 3f, and Object takes a
            // {"ref": path} or an {"asset": path}. If "value" is missing, the argument stays null.
            var argType = kind switch
            {
                PersistentArgumentKind.Int => typeof(int),
                PersistentArgumentKind.Float => typeof(float),
                PersistentArgumentKind.Bool => typeof(bool),
                PersistentArgumentKind.String => typeof(string),
                PersistentArgumentKind.Object => typeof(EngineObject),
                _ => null,
            };
            if (argType is null || !TryRead(v, argType, null, $"{where}.value", 0, out argument)) return null;
        }
        return new PersistentCall((EngineObject?)target, m.GetString()!, kind, argument);
    }
}
