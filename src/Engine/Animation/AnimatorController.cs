namespace Engine.Animation;

/// <summary>One named state of a model: how long it lasts and whether it starts over at its end.</summary>
public sealed class AnimatorStateInfo
{
    public string Name = string.Empty;

    /// <summary>Seconds at speed 1.</summary>
    public float Length = 1f;

    public bool Loop = true;
}

/// <summary>
/// The states of a model, as content authors them (a JSON data asset or inline in a blueprint). The animator enters
/// <see cref="DefaultState"/> (or the first state) when it wakes.
/// </summary>
public sealed class AnimatorController
{
    public string? DefaultState;

    public List<AnimatorStateInfo> States = [];

    public AnimatorStateInfo? Find(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }
}
