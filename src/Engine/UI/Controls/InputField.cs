using System.Numerics;
using System.Text;
using Engine.Blueprints;
using Engine.Core;
using Engine.Devices;
using Engine.Events;
using Engine.Mathematics;

namespace Engine.UI.Controls;

/// <summary>
/// A one-line text entry. A click gives it the keyboard; typed characters go in at the caret, Backspace and Delete
/// remove, the arrows, Home and End move the caret, Ctrl+V (or Shift+Insert) pastes, Return or a click elsewhere
/// ends the edit. <see cref="CharacterLimit"/> caps the length (0: no cap). The placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable
{
    /// <summary>Seconds the caret is shown, then hidden, while blinking.</summary>
    public const float CaretBlinkHalfPeriod = 0.5f;

    private string text = string.Empty;
    private Image? caret;
    private double focusTime;

    public PersistentEvent<string> OnValueChanged { get; } = new();

    /// <summary>Heard with the text when editing ends.</summary>
    public PersistentEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    [SerializeField]
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    [SerializeField]
    public Graphic? Placeholder { get; set; }

    [SerializeField]
    public int CharacterLimit { get; set; }

    /// <summary>Setting it tells the listeners, except while the field is still being built (blueprints, clones).</summary>
    [SerializeField]
    public string Text
    {
        get => text;
        set => SetText(value, notify: Awoken);
    }

    public bool IsFocused { get; private set; }

    /// <summary>Where typed characters go in, as a count of characters before it.</summary>
    public int CaretPosition { get; private set; }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public override bool Handles(EventTriggerType type) =>
        type is EventTriggerType.PointerClick or EventTriggerType.Select or EventTriggerType.Deselect || base.Handles(type);

    public override void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        EventSystem.Current?.SetSelected(Entity);
        if (!IsFocused) Focus();
    }

    public override void OnSelect(PointerEventData data)
    {
        if (IsInteractable() && !IsFocused) Focus();
    }

    public override void OnDeselect(PointerEventData data) => EndEdit();

    /// <summary>Takes the keyboard, with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (EventSystem.Current is { } es) es.SetSelected(Entity);
        if (!IsFocused) Focus();
    }

    public void DeactivateInputField()
    {
        if (EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelected, Entity)) es.SetSelected(null);
        else EndEdit();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        var input = Input.State;
        var typed = input.InputString;
        var changed = false;
        if (input.PasteRequested)
        {
            changed |= Insert(Input.Clipboard);
        }
        else
        {
            foreach (var ch in typed)
            {
                if (ch == '\b') changed |= DeleteBackward();
                else if (ch is '\n' or '\r')
                {
                    DeactivateInputField();
                    return;
                }
                else if (!char.IsControl(ch)) changed |= Insert(ch.ToString());
            }
        }
        if (input.GetKeyDown(KeyCode.Backspace) && !typed.Contains('\b')) changed |= DeleteBackward();
        if (input.GetKeyDown(KeyCode.Delete) && CaretPosition < text.Length)
        {
            text = text.Remove(CaretPosition, 1);
            changed = true;
        }
        if (input.GetKeyDown(KeyCode.LeftArrow)) CaretPosition = Math.Max(0, CaretPosition - 1);
        if (input.GetKeyDown(KeyCode.RightArrow)) CaretPosition = Math.Min(text.Length, CaretPosition + 1);
        if (input.GetKeyDown(KeyCode.Home)) CaretPosition = 0;
        if (input.GetKeyDown(KeyCode.End)) CaretPosition = text.Length;
        if (changed)
        {
            Refresh();
            OnValueChanged.Invoke(text);
        }
        if (input.GetKeyDown(KeyCode.Return) && !typed.Contains('\n') && !typed.Contains('\r'))
        {
            DeactivateInputField();
            return;
        }
        PlaceCaret();
    }

    private void Focus()
    {
        IsFocused = true;
        CaretPosition = text.Length;
        focusTime = Host.Current.Time.UnscaledTimeAsDouble;
        PlaceCaret();
    }

    private void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (caret is not null && !caret.IsDestroyed) caret.Enabled = false;
        OnEndEdit.Invoke(text);
    }

    private bool Insert(string s)
    {
        // One line: line breaks and other control characters from a paste are dropped.
        var sb = new StringBuilder();
        foreach (var ch in s)
            if (!char.IsControl(ch)) sb.Append(ch);
        var add = sb.ToString();
        if (CharacterLimit > 0) add = add[..Math.Min(add.Length, Math.Max(0, CharacterLimit - text.Length))];
        if (add.Length == 0) return false;
        text = text.Insert(CaretPosition, add);
        CaretPosition += add.Length;
        return true;
    }

    private bool DeleteBackward()
    {
        if (CaretPosition == 0) return false;
        var remove = CaretPosition >= 2 && char.IsSurrogatePair(text[CaretPosition - 2], text[CaretPosition - 1]) ? 2 : 1;
        text = text.Remove(CaretPosition - remove, remove);
        CaretPosition -= remove;
        return true;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        var clean = new StringBuilder();
        foreach (var ch in value)
            if (!char.IsControl(ch)) clean.Append(ch);
        value = clean.ToString();
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        CaretPosition = Math.Min(CaretPosition, text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    private void Refresh()
    {
        if (TextComponent is { } t && !t.IsDestroyed)
        {
            t.SupportRichText = false;
            t.Value = text;
        }
        if (Placeholder is { } p && !p.IsDestroyed) p.Enabled = text.Length == 0;
    }

    /// <summary>Puts the caret after the character before it (blinking) in the label's space.</summary>
    private void PlaceCaret()
    {
        if (TextComponent is not { RectTransform: { } labelRect } label) return;
        if (caret is null || caret.IsDestroyed)
        {
            var e = new Entity("Caret", new RectTransform());
            e.Transform.SetParent(labelRect, worldPositionStays: false);
            caret = e.AddComponent<Image>();
            caret.RaycastTarget = false;
        }
        var visible = IsFocused && (int)((Host.Current.Time.UnscaledTimeAsDouble - focusTime) / CaretBlinkHalfPeriod) % 2 == 0;
        caret.Enabled = visible;
        caret.Color = label.Color;
        var rt = (RectTransform)caret.Transform;
        var area = labelRect.Rect;
        var metrics = Typography.FontMetrics.Current;
        var height = metrics.LineHeight(label.EffectiveFont, label.FontSize);
        var ascent = metrics.Ascent(label.EffectiveFont, label.FontSize);
        // One line, placed as the label places it: aligned by the width without trailing spaces.
        var lineWidth = MeasurePrefix(label, text.TrimEnd(' ').Length);
        var x = area.XMin + (area.Width - lineWidth) * ((int)label.Alignment % 3 * 0.5f) + MeasurePrefix(label, CaretPosition);
        var glyphs = label.Layout.Glyphs;
        var baseline = glyphs.Count > 0 ? glyphs[0].Baseline.Y : area.YMax - (area.Height - height) * ((int)label.Alignment / 3 * 0.5f) - ascent;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(MathF.Max(1f, label.FontSize / 12f), height);
        // With centred anchors the reference point is the label's centre.
        rt.AnchoredPosition = new Vector2(x, baseline - (height - ascent)) - area.Center;
    }

    private float MeasurePrefix(Text label, int count)
    {
        var metrics = Typography.FontMetrics.Current;
        var w = 0f;
        var bold = label.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        foreach (var rune in text[..Math.Min(count, text.Length)].EnumerateRunes())
            w += metrics.Advance(label.EffectiveFont, rune.Value, label.FontSize, bold);
        return w;
    }
}
