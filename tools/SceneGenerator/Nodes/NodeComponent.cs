namespace SceneGenerator.Nodes;

/// <summary>
/// A component of a node with its stored fields in the order they are written. The type is named as the blueprint
/// type registry knows it; a type the game does not have yet is kept in the model (so its slots are checked) and left
/// out of the written file until the type exists.
/// </summary>
public sealed class NodeComponent(string type)
{
    public string Type { get; } = type;

    public bool Enabled { get; set; } = true;

    public List<(string Name, object? Value)> Fields { get; } = [];

    /// <summary>Sets a field: numbers, bools, texts, vectors, colours, <see cref="Ref"/>, <see cref="AssetRef"/>,
    /// <see cref="Data"/> and sequences of these.</summary>
    public NodeComponent Set(string name, object? value)
    {
        Fields.RemoveAll(f => f.Name == name);
        Fields.Add((name, value));
        return this;
    }

    public object? Get(string name) => Fields.Find(f => f.Name == name).Value;

    /// <summary>Every node this component's fields point at, with the field that holds it.</summary>
    public IEnumerable<(string Field, Ref Target)> References()
    {
        foreach (var (name, value) in Fields)
            foreach (var r in RefsIn(value)) yield return (name, r);
    }

    private static IEnumerable<Ref> RefsIn(object? value)
    {
        switch (value)
        {
            case Ref r:
                yield return r;
                break;
            case Data d:
                foreach (var (_, v) in d.Fields)
                    foreach (var r in RefsIn(v)) yield return r;
                break;
            case string:
                break;
            case System.Collections.IEnumerable list:
                foreach (var item in list)
                    foreach (var r in RefsIn(item)) yield return r;
                break;
        }
    }
}

/// <summary>A reference to a node of the same tree, optionally to a path below a nested blueprint instance and to a component there.</summary>
public sealed record Ref(Node Target, string? Below = null, string? Component = null);

/// <summary>A reference to a shipped asset by its resource path ("Materials/PosterFree.mat").</summary>
public sealed record AssetRef(string Path);

/// <summary>An enumeration value written by name.</summary>
public sealed record EnumName(string Name);

/// <summary>Plain data written inline (a record of a component's field), fields in order.</summary>
public sealed class Data
{
    public List<(string Name, object? Value)> Fields { get; } = [];

    public Data Set(string name, object? value)
    {
        Fields.Add((name, value));
        return this;
    }
}
