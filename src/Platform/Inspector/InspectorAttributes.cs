namespace Platform.Inspector;

// Annotations for an inspector tool: they carry layout and display hints on fields and methods and nothing at run time
// reads them.

public enum GroupLayout
{
    Horizontal = 0,
    Vertical = 1,
}

public enum ButtonExecuteType
{
    Runtime = 0,
    Editor = 1,
    Both = 2,
}

public enum MessageType
{
    None,
    Info,
    Warning,
    Error,
}

public enum DecoratorOrientation
{
    Up = 0,
    Down = 1,
}

/// <summary>Places members in a group of the given path, laid out in a row or a column.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = true)]
public class GroupAttribute : Attribute
{
    public GroupLayout layout;
    public string? path;
}

/// <summary>A group drawn as a box that may fold.</summary>
public class BoxAttribute : GroupAttribute
{
    public bool collapsible;
    public bool isFoldoutByDefault;

    public BoxAttribute(string path, GroupLayout layout)
        : this(path, true, true, layout)
    {
    }

    public BoxAttribute(string path, bool collapsible, bool isFoldoutByDefault)
        : this(path, collapsible, isFoldoutByDefault, GroupLayout.Vertical)
    {
    }

    public BoxAttribute(string path, bool collapsible, bool isFoldoutByDefault, GroupLayout layout)
    {
        this.path = path;
        this.collapsible = collapsible;
        this.isFoldoutByDefault = isFoldoutByDefault;
        this.layout = layout;
    }
}

public class HorizontalAttribute : GroupAttribute
{
    public HorizontalAttribute(string path)
    {
        this.path = path;
        layout = GroupLayout.Horizontal;
    }
}

public class VerticalAttribute : GroupAttribute
{
    public VerticalAttribute(string path)
    {
        this.path = path;
        layout = GroupLayout.Vertical;
    }
}

/// <summary>Shows a method as a button, at play time, in the tool or in both.</summary>
[AttributeUsage(AttributeTargets.Method)]
public class ButtonAttribute : Attribute
{
    public int order;
    public string label = string.Empty;
    public ButtonExecuteType executeType = ButtonExecuteType.Both;

    public ButtonAttribute(int order)
        : this(string.Empty, ButtonExecuteType.Both, order)
    {
    }

    public ButtonAttribute(string label, int order)
        : this(label, ButtonExecuteType.Both, order)
    {
    }

    public ButtonAttribute(ButtonExecuteType executeType, int order)
        : this(string.Empty, executeType, order)
    {
    }

    public ButtonAttribute(string label, ButtonExecuteType executeType, int order)
    {
        this.label = label;
        this.executeType = executeType;
        this.order = order;
    }
}

/// <summary>Base of the annotations that depend on a condition member having a value.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = true)]
public class ConditionAttribute : Attribute
{
    public string? condition;
    public object? conditionValue;
}

public class ShowIfAttribute : ConditionAttribute
{
    public ShowIfAttribute(string condition)
    {
        this.condition = condition;
    }

    public ShowIfAttribute(string condition, object conditionValue)
    {
        this.condition = condition;
        this.conditionValue = conditionValue;
    }
}

public class HideIfAttribute : ConditionAttribute
{
    public HideIfAttribute(string condition)
    {
        this.condition = condition;
    }

    public HideIfAttribute(string condition, object conditionValue)
    {
        this.condition = condition;
        this.conditionValue = conditionValue;
    }
}

/// <summary>A message box beside the member, shown always or under a condition.</summary>
public class HelpBoxAttribute : ConditionAttribute
{
    public string text;
    public MessageType type;
    public string? label;

    public HelpBoxAttribute(string text, MessageType type)
    {
        this.text = text;
        this.type = type;
    }

    public HelpBoxAttribute(string condition, string text, MessageType type)
        : this(text, type)
    {
        this.condition = condition;
    }

    public HelpBoxAttribute(string condition, object conditionValue, string text, MessageType type)
        : this(condition, text, type)
    {
        this.conditionValue = conditionValue;
    }
}

/// <summary>Base of the annotations drawn above or below a member.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = true)]
public class DecoratorAttribute : Attribute
{
    public DecoratorOrientation orientation;
}

public class TitleAttribute : DecoratorAttribute
{
    public string text;

    public TitleAttribute(string text)
    {
        this.text = text;
        orientation = DecoratorOrientation.Up;
    }
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public class DisplayNameAttribute(string displayName) : Attribute
{
    public string displayName = displayName;
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public class OrderAttribute(int order) : Attribute
{
    public int order = order;
}

/// <summary>Shows a member the inspector would not show, in order, optionally through another field's name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public class ShowInInspectorAttribute : Attribute
{
    public int order;
    public string? fieldName;

    public ShowInInspectorAttribute(int order = 0)
    {
        this.order = order;
    }

    public ShowInInspectorAttribute(string fieldName, int order = 0)
    {
        this.fieldName = fieldName;
        this.order = order;
    }
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class ReadonlyAttribute : Attribute;

/// <summary>Base of annotations that change how the inspector draws one field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public abstract class PropertyAttribute : Attribute;

/// <summary>An int field chosen among the layer names.</summary>
public class LayerAttribute : PropertyAttribute;

/// <summary>A text field chosen among the tags.</summary>
public class TagAttribute : PropertyAttribute;
