using System.Collections;
using System.Reflection;

namespace Game.Core.Models;

/// <summary>
/// Fills the holes of a save record read from a file. The file format lets any reference be null (a file damaged in
/// one place, or written by hand), and the game reads the balances, the bindables and the lists of its records without
/// asking: a null there stopped the start before the game scene, and every later start too. A missing member takes the
/// value a new game gives it (for a member of the model's own record) or an empty one (inside a contract, a room or a
/// project); a null entry of a list or dictionary is dropped. Texts may be null and are left alone.
/// </summary>
internal static class MissingSaveValues
{
    /// <summary>Fills the record in place and returns what was filled or dropped, as "record.member" paths.</summary>
    /// <param name="firstRun">Makes the model's first-run record, asked for only when a member of the top record is missing.</param>
    public static List<string> Fill(object record, Func<object> firstRun)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(firstRun);
        var done = new List<string>();
        var defaults = new Lazy<object>(firstRun);
        FillMembers(record, defaults, record.GetType().Name, done);
        return done;
    }

    private static void FillMembers(object record, Lazy<object>? defaults, string path, List<string> done)
    {
        foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var type = field.FieldType;
            if (type.IsValueType || type == typeof(string)) continue;
            var where = path + "." + field.Name;
            var value = field.GetValue(record);
            if (value is null)
            {
                field.SetValue(record, (defaults is null ? null : field.GetValue(defaults.Value)) ?? Activator.CreateInstance(type));
                done.Add(where);
            }
            else
            {
                FillValue(value, where, done);
            }
        }
    }

    private static void FillValue(object value, string where, List<string> done)
    {
        switch (value)
        {
            case IDictionary dictionary:
                foreach (var key in dictionary.Keys.Cast<object>().ToArray())
                {
                    var item = dictionary[key];
                    if (item is null)
                    {
                        dictionary.Remove(key);
                        done.Add($"{where}[{key}]");
                    }
                    else
                    {
                        FillValue(item, $"{where}[{key}]", done);
                    }
                }
                break;
            case IList list:
                for (var i = list.Count - 1; i >= 0; i--)
                {
                    if (list[i] is { } item) FillValue(item, $"{where}[{i}]", done);
                    else
                    {
                        list.RemoveAt(i);
                        done.Add($"{where}[{i}]");
                    }
                }
                break;
            default:
                // Only the records of this assembly have members to fill; bindables keep their value type inside.
                if (value.GetType().Assembly == typeof(MissingSaveValues).Assembly) FillMembers(value, null, where, done);
                break;
        }
    }
}
