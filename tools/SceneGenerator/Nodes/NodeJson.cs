/*
 * Turns a tree of nodes into the UTF-8 JSON bytes of one scene or blueprint file. Scene and
 * Blueprint each create an object for that one file, and Write runs the recursive WriteNode over
 * the tree and returns the bytes. The object carries what the deeper calls share: the source name
 * for messages, the top nodes and the blueprint flag that PathOf builds paths from, and the list
 * of components left out. The nodes are only read, and node and transform properties still at
 * their defaults are omitted.
 */
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Blueprints;
using Engine.Mathematics;

namespace SceneGenerator.Nodes;

/// <summary>
/// Writes node trees in the engine's scene and blueprint format. References become paths inside the file's tree (a
/// scene's paths start with a root's name, a blueprint's below its root; a second sibling of one name is "Name[1]").
/// Components whose type is not registered are left out and listed in <see cref="Pending"/>.
/// </summary>
public sealed class NodeJson
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        IndentSize = 1,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The parentless nodes of this file; PathOf rejects a reference whose topmost ancestor is not
    /// among them.
    /// </summary>
    private readonly IReadOnlyList<Node> tops;
    /// <summary>
    /// Affects paths only: when true, PathOf leaves the root's own name out.
    /// </summary>
    private readonly bool blueprint;
    private readonly string source;

    private NodeJson(string source, IReadOnlyList<Node> tops, bool blueprint)
    {
        this.source = source;
        this.tops = tops;
        this.blueprint = blueprint;
    }

    /// <summary>Components left out because their type does not exist yet, as "file: path (Type)".</summary>
    public List<string> Pending { get; } = [];

    public static byte[] Scene(string source, IReadOnlyList<Node> roots, List<string>? pending = null)
    {
        var w = new NodeJson(source, roots, blueprint: false);
        var bytes = w.Write(writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartArray("roots");
            foreach (var r in roots) w.WriteNode(writer, r);
            writer.WriteEndArray();
            writer.WriteEndObject();
        });
        // Copied only after the whole tree is written, so a write that throws adds nothing to the
        // caller's list.
        pending?.AddRange(w.Pending);
        return bytes;
    }

    /// <summary>
    /// The root node's object is the whole document here, without the "roots" array that a scene
    /// has.
    /// </summary>
    public static byte[] Blueprint(string source, Node root, List<string>? pending = null)
    {
        var w = new NodeJson(source, [root], blueprint: true);
        var bytes = w.Write(writer => w.WriteNode(writer, root));
        pending?.AddRange(w.Pending);
        return bytes;
    }

    private byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffered JSON into the stream, so this has to finish
        // before the closing newline is added.
        using (var writer = new Utf8JsonWriter(stream, Options)) body(writer);
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private void WriteNode(Utf8JsonWriter w, Node n)
    {
        w.WriteStartObject();
        if (n.Blueprint is not null) w.WriteString("blueprint", n.Blueprint);
        w.WriteString("name", n.Name);
        if (!n.Active) w.WriteBoolean("active", false);
        // Only a null layer is omitted; layer 0 is written.
        if (n.Layer is { } layer) w.WriteNumber("layer", layer);
        if (n.Tag is { } tag) w.WriteString("tag", tag);
        WriteTransform(w, n);
        // Exists adds to Pending as a side effect, so ToList runs the filter exactly once; a lazy
        // query counted and then looped over would list each missing type twice.
        var written = n.Components.Where(c => Exists(n, c)).ToList();
        if (written.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in written)
            {
                w.WriteStartObject();
                w.WriteString("type", c.Type);
                if (!c.Enabled) w.WriteBoolean("enabled", false);
                if (c.Fields.Count > 0)
                {
                    w.WritePropertyName("fields");
                    WriteFields(w, c.Fields, n);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (n.Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var c in n.Children) WriteNode(w, c);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private bool Exists(Node n, NodeComponent c)
    {
        // Depends on the types being registered beforehand, which SceneContent does through
        // RegisterGameTypes before it builds anything.
        if (TypeRegistry.Resolve(c.Type, out _) is not null) return true;
        // Program groups these entries by the text between the last "(" and the final character,
        // so each must end with the type in parentheses.
        Pending.Add($"{source}: {n.HierarchyPath} ({c.Type})");
        return false;
    }

    private void WriteTransform(Utf8JsonWriter w, Node n)
    {
        // Compares the exact values, before rounding: an x of 0.00001 still counts as moved and is
        // written as 0.
        var any = n.TransformType is not null || n.Position != Vector3.Zero || n.Euler != Vector3.Zero || n.Scale != Vector3.One ||
                  n.TransformFields.Count > 0;
        if (!any) return;
        w.WriteStartObject("transform");
        if (n.TransformType is { } t) w.WriteString("type", t);
        if (n.Position != Vector3.Zero) WriteVector(w, "localPosition", n.Position);
        if (n.Euler != Vector3.Zero) WriteVector(w, "localRotation", n.Euler);
        if (n.Scale != Vector3.One) WriteVector(w, "localScale", n.Scale);
        if (n.TransformFields.Count > 0)
        {
            w.WritePropertyName("fields");
            WriteFields(w, n.TransformFields, n);
        }
        w.WriteEndObject();
    }

    private void WriteFields(Utf8JsonWriter w, List<(string Name, object? Value)> fields, Node owner)
    {
        w.WriteStartObject();
        foreach (var (name, value) in fields)
        {
            w.WritePropertyName(name);
            WriteValue(w, value, owner);
        }
        w.WriteEndObject();
    }

    private void WriteValue(Utf8JsonWriter w, object? value, Node owner)
    {
        // Text is itself a sequence of characters, so the string case must stay ahead of the
        // IEnumerable one. Sequences and Data recurse, so a list of Data becomes an array of
        // objects, and the owner is passed along for error messages.
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case float f: w.WriteNumberValue(Round(f)); break;
            case double d: w.WriteNumberValue(Math.Round(d, 4)); break;
            case string s: w.WriteStringValue(s); break;
            case EnumName e: w.WriteStringValue(e.Name); break;
            case Vector2 v:
                w.WriteStartArray();
                w.WriteNumberValue(Round(v.X));
                w.WriteNumberValue(Round(v.Y));
                w.WriteEndArray();
                break;
            case Vector3 v:
                w.WriteStartArray();
                w.WriteNumberValue(Round(v.X));
                w.WriteNumberValue(Round(v.Y));
                w.WriteNumberValue(Round(v.Z));
                w.WriteEndArray();
                break;
            case Color c: w.WriteStringValue(Hex(c)); break;
            case AssetRef a:
                w.WriteStartObject();
                w.WriteString("asset", a.Path);
                w.WriteEndObject();
                break;
            case Ref r:
                w.WriteStartObject();
                w.WriteString("ref", PathOf(r, owner));
                if (r.Component is { } comp) w.WriteString("component", comp);
                w.WriteEndObject();
                break;
            case Data d: WriteFields(w, d.Fields, owner); break;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item, owner);
                w.WriteEndArray();
                break;
            default: throw new InvalidOperationException($"{source}: {owner.HierarchyPath} holds a {value.GetType().Name}, which no file can store.");
        }
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    /// <summary>Four decimals: enough for a 0.25 grid and angles, and stable across machines.</summary>
    private static double Round(float f)
    {
        // Widening 0.1f gives about 0.1000000015, which rounds back to 0.1.
        var r = Math.Round((double)f, 4);
        // Negative zero also equals 0, so -0.00001 is written as 0 and not as -0.
        return r == 0 ? 0 : r;
    }

    /// <summary>
    /// Alpha is appended only when it is not 255: opaque red gives #FF0000, and red with alpha 128
    /// gives #FF000080.
    /// </summary>
    public static string Hex(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var s = new StringBuilder("#");
        s.Append(r.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        s.Append(g.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        s.Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        if (a != 255) s.Append(a.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        return s.ToString();
    }

    /// <summary>The path that finds <paramref name="r"/>'s node from this file's base.</summary>
    private string PathOf(Ref r, Node owner)
    {
        // Collects segments from the target upwards, then reverses them. For Bulb under the second
        // Lamp of root Room, a scene gives "Room/Lamp[1]/Bulb" and a blueprint "Lamp[1]/Bulb"; a
        // blueprint's root itself gives an empty path.
        var parts = new List<string>();
        var n = r.Target;
        Node? top = null;
        for (; n is not null; n = n.Parent)
        {
            if (n.Parent is null)
            {
                top = n;
                // Leaves the loop with top set to a foreign root, which the check below turns into
                // the exception.
                if (!tops.Contains(n)) break;
                if (!blueprint) parts.Add(Segment(n, tops));
                break;
            }
            parts.Add(Segment(n, n.Parent.Children));
        }
        if (top is null || !tops.Contains(top))
            throw new InvalidOperationException($"{source}: {owner.HierarchyPath} refers to {r.Target.HierarchyPath}, which is not in this file.");
        parts.Reverse();
        // Already ordered from parent to child, so it is added after the reversal.
        if (r.Below is { } below) parts.Add(below);
        return string.Join("/", parts);
    }

    /// <summary>
    /// Counts the same-named siblings before the node: in Lamp, Desk, Lamp the last becomes
    /// "Lamp[1]" and the first stays "Lamp". The index follows sibling order, so reordering such
    /// siblings changes the written paths.
    /// </summary>
    private static string Segment(Node n, IReadOnlyList<Node> siblings)
    {
        var index = 0;
        foreach (var s in siblings)
        {
            if (ReferenceEquals(s, n)) break;
            if (s.Name == n.Name) index++;
        }
        return index == 0 ? n.Name : $"{n.Name}[{index}]";
    }
}
