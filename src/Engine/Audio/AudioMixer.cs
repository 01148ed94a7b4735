using System.Text.Json;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A tree of named groups that sources play through; each group's volume (in decibels) applies to everything routed
/// to it and to the groups below it. Groups are found by name, as content names them.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    private readonly List<AudioMixerGroup> groups = [];

    public AudioMixer(string name)
        : base(name)
    {
    }

    /// <summary>Every group, the master (the one without parent) first.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public AudioMixerGroup? Master => groups.Count > 0 ? groups[0] : null;

    /// <summary>Adds a group under <paramref name="parent"/> (none for the master, which must come first).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parent is null && groups.Count > 0) throw new ArgumentException("Only the first group of a mixer has no parent.", nameof(parent));
        if (parent is not null && !ReferenceEquals(parent.Mixer, this)) throw new ArgumentException("The parent belongs to another mixer.", nameof(parent));
        if (FindGroup(name) is not null) throw new ArgumentException($"The mixer already has a group named \"{name}\".", nameof(name));
        var g = new AudioMixerGroup(name, this, parent) { VolumeDb = volumeDb };
        groups.Add(g);
        return g;
    }

    /// <summary>The group of exactly that name, or none.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups)
            if (string.Equals(g.Name, name, StringComparison.Ordinal)) return g;
        return null;
    }

    /// <summary>
    /// The groups a path names: a plain name matches the group of that name, "Master/SFX" the group SFX below
    /// Master.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return [];
        var parts = subPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return [];
        var found = new List<AudioMixerGroup>();
        foreach (var g in groups)
        {
            var node = g;
            var ok = true;
            for (var i = parts.Length - 1; i >= 0 && ok; i--)
            {
                if (node is null || node.Name != parts[i]) ok = false;
                else node = node.Parent;
            }
            if (ok) found.Add(g);
        }
        return [.. found];
    }

    /// <summary>
    /// Reads a ".mixer" file: <c>{"groups":[{"name":"Master"},{"name":"SFX","parent":"Master","volume":-3}]}</c>, the
    /// master first, every parent before its children, volumes in decibels.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not such a list.</exception>
    public static AudioMixer Read(ReadOnlySpan<byte> json, string name)
    {
        var mixer = new AudioMixer(name);
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (!doc.RootElement.TryGetProperty("groups", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{name}: a mixer file needs a \"groups\" list.");
            foreach (var entry in list.EnumerateArray())
            {
                var groupName = entry.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                if (string.IsNullOrEmpty(groupName)) throw new InvalidDataException($"{name}: a group has no name.");
                AudioMixerGroup? parent = null;
                if (entry.TryGetProperty("parent", out var p) && p.ValueKind == JsonValueKind.String)
                    parent = mixer.FindGroup(p.GetString()!) ?? throw new InvalidDataException($"{name}: group {groupName} names the parent \"{p.GetString()}\", which does not come before it.");
                var volume = entry.TryGetProperty("volume", out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;
                if (!float.IsFinite(volume)) throw new InvalidDataException($"{name}: group {groupName} has no usable volume.");
                try
                {
                    mixer.AddGroup(groupName, parent, volume);
                }
                catch (ArgumentException ex)
                {
                    throw new InvalidDataException($"{name}: {ex.Message}", ex);
                }
            }
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{name}: not a JSON mixer file ({ex.Message}).", ex);
        }
        if (mixer.groups.Count == 0) throw new InvalidDataException($"{name}: a mixer needs at least its master group.");
        return mixer;
    }

    internal override void RequestDestroy(bool immediate) => IsDestroyed = true;
}

/// <summary>One group of an <see cref="AudioMixer"/>.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    private float volumeDb;

    internal AudioMixerGroup(string name, AudioMixer mixer, AudioMixerGroup? parent)
        : base(name)
    {
        Mixer = mixer;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own volume in decibels (-80 and below is silence).</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = float.IsFinite(value) ? Math.Clamp(value, -80f, 20f) : 0f;
    }

    /// <summary>The linear factor of this group and every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1.0;
            for (var g = this; g is not null; g = g.Parent)
                gain *= g.volumeDb <= -80f ? 0 : Math.Pow(10, g.volumeDb / 20.0);
            return (float)gain;
        }
    }

    internal override void RequestDestroy(bool immediate) => IsDestroyed = true;
}
