/*
 * Turns a save record into one line of text, so that a record can be compared with a stored line
 * or with another record, internals included. Describe starts an empty text and Append walks the
 * value, calling itself for bindable values, collection items and fields. Entries, Version and
 * Join serve the collection cases. Shared objects are written out in full at each place they
 * occur, so sharing has to be tested elsewhere, and a record that contained itself would never
 * end.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Foundation.Architecture;

namespace Game.Tests.Core;

/// <summary>
/// A save record in the notation of the fixtures' "values.txt": every field in declared order, bindable values as
/// B(x), dates with their raw 64 bits, lists with count, capacity and change counter, dictionaries with count, hash size
/// and change counter.
/// </summary>
internal static class SaveValues
{
    public static string Describe(object? value)
    {
        var text = new StringBuilder();
        Append(text, value);
        return text.ToString();
    }

    private static void Append(StringBuilder text, object? value)
    {
        switch (value)
        {
            case null: text.Append("null"); break;
            case string s: text.Append('"').Append(s).Append('"'); break;
            case bool b: text.Append(b ? "true" : "false"); break;
            case int i: text.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: text.Append(l.ToString(CultureInfo.InvariantCulture)).Append('L'); break;
            case float f: text.Append(f.ToString(CultureInfo.InvariantCulture)).Append('f'); break;
            case DateTime d:
                text.Append(CultureInfo.InvariantCulture, $"DT({d.Ticks},{d.Kind},raw=0x{Unsafe.BitCast<DateTime, ulong>(d):X16})");
                break;
            // A boxed enum does not match the int case above, so it arrives here and is written
            // with both its name and its number.
            case Enum e:
                text.Append(CultureInfo.InvariantCulture, $"{e.GetType().Name}.{e}={Convert.ToInt32(e, CultureInfo.InvariantCulture)}");
                break;
            case IBindableProperty bindable:
                text.Append("B(");
                Append(text, bindable.BoxedValue);
                text.Append(')');
                break;
            case IList list:
                // IList has no Capacity, so it is read by reflection from the actual list type.
                var capacity = (int)list.GetType().GetProperty("Capacity")!.GetValue(list)!;
                text.Append(CultureInfo.InvariantCulture, $"List(n={list.Count},cap={capacity},v={Version(list)})[");
                Join(text, list.Cast<object?>(), item => Append(text, item));
                text.Append(']');
                break;
            case IDictionary dictionary:
                // Asking for room for 0 entries returns the present size without growing the
                // dictionary or moving its change counter, so describing a record leaves it as it
                // was.
                var hashSize = (int)dictionary.GetType().GetMethod("EnsureCapacity")!.Invoke(dictionary, [0])!;
                text.Append(CultureInfo.InvariantCulture, $"Dict(n={dictionary.Count},hs={hashSize},v={Version(dictionary)}){{");
                Join(text, Entries(dictionary), entry =>
                {
                    Append(text, entry.Key);
                    text.Append("=>");
                    Append(text, entry.Value);
                });
                text.Append('}');
                break;
            default:
                // Reflection promises no order for fields; sorting by metadata token gives the
                // order of declaration. Properties and non-public fields do not appear.
                var fields = value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken);
                text.Append(value.GetType().Name).Append('{');
                Join(text, fields, field =>
                {
                    text.Append(field.Name).Append('=');
                    Append(text, field.GetValue(value));
                });
                text.Append('}');
                break;
        }
    }

    /// <summary>
    /// The dictionary's own enumerator gives each pair as a DictionaryEntry whatever the key and
    /// value types are; going through IEnumerable would give typed pairs instead.
    /// </summary>
    private static IEnumerable<DictionaryEntry> Entries(IDictionary dictionary)
    {
        var entries = dictionary.GetEnumerator();
        while (entries.MoveNext()) yield return entries.Entry;
    }

    /// <summary>
    /// Reads the private counter that a list or dictionary raises when it changes. A collection
    /// type without a field of this name would throw here.
    /// </summary>
    private static int Version(object collection) =>
        (int)collection.GetType().GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(collection)!;

    /// <summary>
    /// Puts commas between items only: two items give "a,b" and none give nothing.
    /// </summary>
    private static void Join<T>(StringBuilder text, IEnumerable<T> items, Action<T> append)
    {
        var first = true;
        foreach (var item in items)
        {
            if (!first) text.Append(',');
            first = false;
            append(item);
        }
    }
}
