using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace PanelGenerator;

/// <summary>
/// One interface node of a blueprint being written: a rect transform (anchors, pivot, anchored position, size), its
/// components with their stored fields, and its children. References to other nodes are kept as the nodes themselves
/// and become paths below the blueprint's root when the file is written.
/// </summary>
internal sealed class Node(string name)
{
    private readonly List<Node> children = [];
    private readonly List<(string Type, Fields Fields)> components = [];

    public string Name { get; } = name;

    public Node? Parent { get; private set; }

    public bool Active { get; set; } = true;

    public int? Layer { get; set; }

    public Vector2 AnchorMin { get; set; } = new(0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f);

    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100);

    public Vector3? Scale { get; set; }

    public Vector3? Euler { get; set; }

    /// <summary>A new child at the end of this node's children.</summary>
    public Node Child(string name)
    {
        if (children.Exists(c => c.Name == name)) throw new ArgumentException($"{Name} already has a child {name}.", nameof(name));
        var n = new Node(name) { Parent = this };
        children.Add(n);
        return n;
    }

    public Node With(string type, Fields? fields = null)
    {
        components.Add((type, fields ?? []));
        return this;
    }

    /// <summary>The stored fields of this node's first component of the type (to add fields after it was made).</summary>
    public Fields FieldsOf(string type) => components.First(c => c.Type == type).Fields;

    /// <summary>Fills the parent, less <paramref name="inset"/> on every side.</summary>
    public Node Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * inset);
        return this;
    }

    /// <summary>Places the node at one anchor point of its parent: the pivot lands at the anchor plus the position.</summary>
    public Node At(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Centred in its parent, moved by <paramref name="position"/>.</summary>
    public Node Centre(Vector2 position, Vector2 size) => At(new Vector2(0.5f), new Vector2(0.5f), position, size);

    public Node Hidden()
    {
        Active = false;
        return this;
    }

    /// <summary>The path of this node below <paramref name="root"/> ("" for the root itself).</summary>
    public string PathBelow(Node root)
    {
        var parts = new List<string>();
        for (var n = this; !ReferenceEquals(n, root); n = n.Parent)
        {
            if (n is null) throw new InvalidOperationException($"{Name} is not inside {root.Name}.");
            parts.Add(n.Name);
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    public JsonObject ToJson(Node root)
    {
        var o = new JsonObject { ["name"] = Name };
        if (!Active) o["active"] = false;
        if (Layer is { } layer) o["layer"] = layer;
        var transform = new JsonObject { ["type"] = "RectTransform" };
        if (Scale is { } s) transform["localScale"] = Vec(s.X, s.Y, s.Z);
        if (Euler is { } e) transform["localRotation"] = Vec(e.X, e.Y, e.Z);
        var rect = new JsonObject();
        if (AnchorMin != new Vector2(0.5f)) rect["AnchorMin"] = Vec(AnchorMin.X, AnchorMin.Y);
        if (AnchorMax != new Vector2(0.5f)) rect["AnchorMax"] = Vec(AnchorMax.X, AnchorMax.Y);
        if (Pivot != new Vector2(0.5f)) rect["Pivot"] = Vec(Pivot.X, Pivot.Y);
        if (Position != Vector2.Zero) rect["AnchoredPosition"] = Vec(Position.X, Position.Y);
        rect["SizeDelta"] = Vec(Size.X, Size.Y);
        transform["fields"] = rect;
        o["transform"] = transform;
        if (components.Count > 0)
        {
            var list = new JsonArray();
            foreach (var (type, fields) in components)
            {
                var c = new JsonObject { ["type"] = type };
                if (fields.Count > 0) c["fields"] = fields.ToJson(root);
                list.Add(c);
            }
            o["components"] = list;
        }
        if (children.Count > 0) o["children"] = new JsonArray([.. children.Select(c => (JsonNode)c.ToJson(root))]);
        return o;
    }

    internal static JsonArray Vec(params float[] values) => new([.. values.Select(v => (JsonNode)JsonValue.Create(Round(v)))]);

    /// <summary>Layout values are whole or simple fractions; rounding keeps float noise out of the files.</summary>
    internal static double Round(float v)
    {
        var r = Math.Round(v, 4);
        return r == 0 ? 0 : r;
    }

    public override string ToString() => Name;
}

/// <summary>The stored fields of one component, by name; values are written by <see cref="Write"/>.</summary>
internal sealed class Fields : Dictionary<string, object?>
{
    public Fields()
        : base(StringComparer.Ordinal)
    {
    }

    public JsonObject ToJson(Node root)
    {
        var o = new JsonObject();
        foreach (var (name, value) in this) o[name] = Write(value, root);
        return o;
    }

    private static JsonNode? Write(object? value, Node root) => value switch
    {
        null => null,
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        float f => JsonValue.Create(Node.Round(f)),
        string s => JsonValue.Create(s),
        Enum e => JsonValue.Create(e.ToString()),
        Vector2 v => Node.Vec(v.X, v.Y),
        Vector3 v => Node.Vec(v.X, v.Y, v.Z),
        Rgba c => JsonValue.Create(c.ToString()),
        Node n => new JsonObject { ["ref"] = n.PathBelow(root) },
        Ref r => new JsonObject { ["ref"] = r.Target.PathBelow(root), ["component"] = r.Component },
        Asset a => new JsonObject { ["asset"] = a.Path },
        Call[] calls => new JsonArray([.. calls.Select(c => (JsonNode)c.ToJson(root))]),
        EntityCall[] calls => new JsonArray([.. calls.Select(c => (JsonNode)c.ToJson(root))]),
        Fields data => data.ToJson(root),
        string[] texts => new JsonArray([.. texts.Select(t => (JsonNode)JsonValue.Create(t)!)]),
        _ => throw new ArgumentException($"A stored field cannot hold a {value.GetType().Name}.", nameof(value)),
    };
}

/// <summary>A reference to one component of a node.</summary>
internal sealed record Ref(Node Target, string Component);

/// <summary>A shipped asset by its resource path.</summary>
internal sealed record Asset(string Path);

/// <summary>A colour, written "#RRGGBBAA".</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba Hex(string rgb, float alpha = 1f) => new(
        byte.Parse(rgb.AsSpan(1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        byte.Parse(rgb.AsSpan(3, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        byte.Parse(rgb.AsSpan(5, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        (byte)MathF.Round(alpha * 255));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");
}

/// <summary>A call stored with a button's click: a public method of a component in the same blueprint.</summary>
internal sealed record Call(Ref Target, string Method)
{
    public JsonObject ToJson(Node root) => new()
    {
        ["target"] = new JsonObject { ["ref"] = Target.Target.PathBelow(root), ["component"] = Target.Component },
        ["method"] = Method,
    };
}

/// <summary>A call stored with an event that passes the event's value to a public method of a node's entity (SetActive).</summary>
internal sealed record EntityCall(Node Target, string Method)
{
    public JsonObject ToJson(Node root) => new()
    {
        ["target"] = new JsonObject { ["ref"] = Target.PathBelow(root) },
        ["method"] = Method,
        ["kind"] = "Dynamic",
    };
}
