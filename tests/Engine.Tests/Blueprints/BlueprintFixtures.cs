/*
 * Supplies the component and value types that the blueprint tests name in their JSON. Holder
 * gathers the kinds of member a blueprint can fill, next to some that it must leave alone, and
 * Label is the usual target of its references. Both append to the static Holder.Calls, so a test
 * can compare the order of callbacks across entities, provided the list is cleared first.
 */
using System.Numerics;
using Engine.Blueprints;
using Engine.Core;
using Engine.Events;
using Engine.Mathematics;
using Engine.Resources;

namespace Engine.Tests.Blueprints;

public enum Mood
{
    Calm,
    Busy,
}

[Serializable]
public struct Spacing
{
    public float Left;
    public float Right;
}

[Serializable]
public sealed class Style
{
    public string Font = "Default";
    public int Size = 12;
    /// <summary>
    /// A component reference inside a plain class, so reference resolution has to descend into
    /// nested values.
    /// </summary>
    public Label? Accent;
}

/// <summary>A component with one member of every stored kind.</summary>
public sealed class Holder : Behaviour
{
    public static readonly List<string> Calls = [];

    public int Count;
    public float Speed;
    public bool Flag;
    public string Title = "";
    public Mood Mood;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Rect Area;
    public List<int> Numbers = [];
    public Spacing Spacing;
    public Style Style = new();
    public Entity? Header;
    public Transform? TitleTransform;
    public Label? TitleLabel;
    public List<Label> Labels = [];
    public Label[] LabelArray = [];
    public Holder? Outside;
    public TextAsset? Notes;
    public PersistentEvent OnClick = new();
    public readonly PersistentEvent OnOpen = new();
    /// <summary>
    /// Has no setter; the blueprint's calls must still arrive in this event.
    /// </summary>
    public PersistentEvent<int> OnPick { get; } = new();
    public ITitled? Titled;
    /// <summary>
    /// Not a stored kind: a clone starts with its own empty dictionary.
    /// </summary>
    public Dictionary<string, int> Cache = [];
    [SerializeField] private int hidden = 0;
    [SerializeField] public string Nick { get; set; } = "";
    /// <summary>
    /// A property without SerializeField is not stored, so naming it in a blueprint is reported as
    /// a problem.
    /// </summary>
    public int Ignored { get; set; }
    [NonSerialized] public int Skipped;

    public int Hidden => hidden;

    public string? SeenInAwake { get; private set; }

    protected override void Awake()
    {
        // Captures what was already set when Awake ran, for example "7:T" when both the count and
        // the label reference were in place.
        SeenInAwake = $"{Count}:{TitleLabel?.Text}";
        Calls.Add($"{Entity.Name}.Awake");
    }

    protected override void Start() => Calls.Add($"{Entity.Name}.Start");

    /// <summary>
    /// The instance id in the entry shows which copy of a blueprint or clone received the call.
    /// </summary>
    public void Close() => Calls.Add($"close {InstanceId}");

    public void Pick(int n) => Calls.Add($"pick {n} {InstanceId}");
}

public interface ITitled
{
    string Text { get; }
}

public sealed class Label : Behaviour, ITitled
{
    /// <summary>
    /// Implemented explicitly because the public field below already takes the name Text, and a
    /// field cannot implement an interface property.
    /// </summary>
    string ITitled.Text => Text;

    public string Text = "";

    protected override void Awake() => Holder.Calls.Add($"{Entity.Name}.Awake");
}

/// <summary>A transform kind of its own, as interface entities carry.</summary>
public sealed class PanelTransform : Transform
{
    [SerializeField] public Vector2 SizeDelta { get; set; }
}

/// <summary>A component that cannot be attached, standing for one whose set-up throws while a tree is built.</summary>
public sealed class RefusingPart : Component
{
    protected override void OnAttached() => throw new InvalidOperationException("this part refuses to be attached");
}
