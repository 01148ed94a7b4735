using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.Storage;
using Sound.Caches;
using Sound.Containers;

namespace Sound.Authoring;

/// <summary>What a tool window hears from the input: a key going down or up, or a mouse button going down.</summary>
public enum EditorInputType
{
    None,
    KeyDown,
    KeyUp,
    MouseDown,
}

/// <summary>One input event of a tool window, with the modifiers held at the time.</summary>
public readonly record struct EditorInputEvent(EditorInputType Type, KeyCode Key, Vector2 MousePosition, bool Shift = false, bool Command = false, bool Alt = false);

/// <summary>A keyboard shortcut of a tool window: a key released while its modifier is held.</summary>
public sealed class HotKey
{
    public enum FrontButton
    {
        None = 0,
        Shift = 1,
        Ctrl = 2,
        Alt = 3,
        ShiftAndCtrl = 4,
    }

    private readonly string _hotKeyName;
    private readonly KeyCode _keyCode;
    private readonly Action _actionCall;
    private readonly FrontButton _frontButton;
    private bool _canListen = true;

    public HotKey(string name, KeyCode key, FrontButton modifier, Action action)
    {
        _hotKeyName = name;
        _keyCode = key;
        _frontButton = modifier;
        _actionCall = action;
    }

    public string Name => _hotKeyName;

    /// <summary>The event being handled; the window sets it before <see cref="Listen"/>.</summary>
    public EditorInputEvent _current;

    /// <summary>
    /// A press of the key without the modifier disarms the shortcut until the key is released; a release while the
    /// modifier is held runs the action.
    /// </summary>
    public void Listen()
    {
        if (!_canListen)
        {
            if (KeyCodeUp()) _canListen = true;
            return;
        }
        if (!KeyDownFrontButton())
        {
            if (_current.Key == _keyCode && _current.Type != EditorInputType.None) _canListen = false;
            return;
        }
        if (KeyCodeUp()) _actionCall();
    }

    public bool KeyDownFrontButton() => _frontButton switch
    {
        FrontButton.None => true,
        FrontButton.Shift => _current.Shift,
        FrontButton.Alt => _current.Alt,
        FrontButton.Ctrl => IsControl(),
        FrontButton.ShiftAndCtrl => _current.Shift && IsControl(),
        _ => false,
    };

    public bool KeyCodeUp() => _current.Type == EditorInputType.KeyUp && _current.Key == _keyCode;

    public bool IsControl() => _current.Command;
}

/// <summary>
/// Focus and copy and paste shortcuts of the tool's windows. The window that had the last mouse press inside it is the
/// focused one; only it listens to its shortcuts.
/// </summary>
public class WindowCodeEvent
{
    private static string? _currentWindow;
    private static bool _canListen = true;

    static WindowCodeEvent() => Host.RegisterProcessReset(() =>
    {
        _currentWindow = null;
        _canListen = true;
    });

    private string _windowName = string.Empty;
    private bool _needHotKey;
    private HotKey? _copyKey;
    private HotKey? _pasteKey;

    /// <summary>The event being handled; the tool's host sets it before each call.</summary>
    public EditorInputEvent _current;

    public static string? CurrentWindow => _currentWindow;

    public static void SetCanListen(bool state) => _canListen = state;

    public void InitWindow(string name, bool needHotKey)
    {
        _windowName = name;
        _needHotKey = needHotKey;
        _copyKey = new HotKey("Copy", KeyCode.C, HotKey.FrontButton.Ctrl, Copy);
        _pasteKey = new HotKey("Paste", KeyCode.V, HotKey.FrontButton.Ctrl, Paste);
    }

    public void ListenAndFocusWindow(Rect rect) => ListenAndFocusWindow(rect, _windowName, _needHotKey);

    public void ListenAndFocusWindow(Rect rect, string name, bool needHotKey)
    {
        if (_currentWindow == name)
        {
            if (needHotKey) KeyCodeListen();
            return;
        }
        if (_current.Type == EditorInputType.MouseDown && RectContainMouse(rect, _current.MousePosition)) _currentWindow = name;
    }

    public bool IsCurrentWindowFocus() => _currentWindow == _windowName;

    /// <summary>Left and right edges included; the top edge excluded and the bottom edge included.</summary>
    public static bool RectContainMouse(Rect rect, Vector2 position) =>
        position.X >= rect.X && position.X <= rect.X + rect.Width && position.Y > rect.Y && position.Y <= rect.Y + rect.Height;

    public void KeyCodeListen()
    {
        if (!_canListen || _current.Key == KeyCode.None) return;
        foreach (var key in new[] { _copyKey, _pasteKey })
        {
            if (key is null) continue;
            key._current = _current;
            key.Listen();
        }
    }

    public virtual void Copy()
    {
    }

    public virtual void Paste()
    {
    }
}

/// <summary>Delay tasks counted in editor time, for tools that run outside the game's frames.</summary>
public static class EditorTimeUtils
{
    private static readonly LinkedList<Caches.DelayTask> Tasks = new();
    private static float now;

    static EditorTimeUtils() => Host.RegisterProcessReset(() =>
    {
        Tasks.Clear();
        now = 0;
    });

    public static Caches.DelayTask AddDelayTask(float seconds, Action callback)
    {
        var task = new Caches.DelayTask { seconds = seconds, onFinish = callback, timeDelayState = TimeDelayState.NoStart };
        Tasks.AddLast(task);
        return task;
    }

    /// <summary>A task starts at the update after it was added and fires at the first update at or after its end.</summary>
    public static void OnUpdate(float deltaTime)
    {
        now += deltaTime;
        for (var node = Tasks.First; node is not null;)
        {
            var next = node.Next;
            var task = node.Value;
            if (task.timeDelayState == TimeDelayState.Started && task.endTime <= now)
            {
                Tasks.Remove(node);
                task.onFinishCache?.Invoke(task);
                var finish = task.onFinish;
                task.onFinish = null;
                finish?.Invoke();
                task.timeDelayState = TimeDelayState.Finished;
                Log.Info("Editor Delay Task Finished");
            }
            else if (task.timeDelayState == TimeDelayState.NoStart)
            {
                task.timeDelayState = TimeDelayState.Started;
                task.startTime = now;
                task.endTime = now + task.seconds;
            }
            node = next;
        }
    }
}

/// <summary>Feeds the editor-time tasks with the real time since its previous call.</summary>
public sealed class VQSoundEditorUpdate
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last;

    public void OnUpdate()
    {
        var t = watch.Elapsed.TotalSeconds;
        EditorTimeUtils.OnUpdate((float)(t - last));
        last = t;
    }
}

/// <summary>The tool's flag that some asset has unsaved changes, in the preference store.</summary>
public static class EditorPerfSave
{
    public const string SoundHasAssetDontSave = "SoundHasAssetDontSave";

    public static void SetHasAssetDontSave(bool flag)
    {
        var value = flag ? 1 : 2;
        if (Preferences.GetInt(SoundHasAssetDontSave, 0) != value) Preferences.SetInt(SoundHasAssetDontSave, value);
    }

    public static bool GetHasAssetDontSave() => Preferences.GetInt(SoundHasAssetDontSave, 0) == 1;
}

/// <summary>Holds the range of a 3D container for drawing it in the authoring scene.</summary>
public sealed class AudioRangeInspector : Behaviour
{
    public const float MINDISTANCE = 0.1f;
    public const float MINOFFSET = 1f;

    public VQSoundConfig? soundContainer;
    public float minRadius;
    public float maxRadius;

    public void InitFunc(VQSoundConfig container)
    {
        soundContainer = container;
        minRadius = container.GetMinDistance();
        maxRadius = container.GetMaxDistance();
    }
}
