using System.Numerics;
using Engine.Core;
using Engine.Devices;

namespace Foundation.Debugging;

/// <summary>
/// A hidden command: tapping the screen's corners and edge middles in a set order flips <see cref="IsSomethingEnabled"/>
/// and tells the listeners. A wrong tap starts the sequence over. The command's entity lives for the whole process.
/// </summary>
public sealed class RuntimeDebug : Behaviour
{
    /// <summary>The eight tap zones, named by the screen point they sit on.</summary>
    public enum CommandPosEnum
    {
        LeftTop = 0,
        Top = 1,
        RightTop = 2,
        Right = 3,
        RightBottom = 4,
        Bottom = 5,
        LeftBottom = 6,
        Left = 7,
    }

    /// <summary>Radius of a tap zone as a fraction of the screen width.</summary>
    public float areaRatio = 0.2f;

    /// <summary>The sequence to tap.</summary>
    public CommandPosEnum[] CommandPositions = [];

    /// <summary>Position reached in the sequence.</summary>
    public int currentInx;

    /// <summary>The command's toggle state.</summary>
    public bool IsSomethingEnabled;

    /// <summary>Raised with the new state each time the sequence completes.</summary>
    public event Action<bool>? OnEnableStateChanged;

    /// <summary>Creates an entity named <paramref name="cmdName"/> carrying a command for the sequence <paramref name="cmds"/>.</summary>
    public static RuntimeDebug CreateRuntimeCommand(string cmdName, CommandPosEnum[]? cmds, Action<bool>? onEnableStateChanged)
    {
        var command = new Entity(cmdName).AddComponent<RuntimeDebug>();
        command.CommandPositions = cmds ?? [];
        if (onEnableStateChanged is not null) command.OnEnableStateChanged += onEnableStateChanged;
        return command;
    }

    public void SetOnEnableStateChangedCallback(Action<bool> callback) => OnEnableStateChanged += callback;

    protected override void Start() => Entity.MarkPersistent();

    protected override void Update()
    {
        if (CommandPositions.Length == 0) return;
        if (currentInx >= CommandPositions.Length)
        {
            currentInx = 0;
            IsSomethingEnabled = !IsSomethingEnabled;
            OnEnableStateChanged?.Invoke(IsSomethingEnabled);
            Log.Warning("Succeed: " + Name + "enabled " + (IsSomethingEnabled ? "True" : "False"));
        }
        if (PrimaryPointerDown(out var p)) CheckTap(p, Screen.Width, Screen.Height);
    }

    /// <summary>Whether the left button or a first finger went down this frame, and where (pixels, origin bottom-left).</summary>
    private static bool PrimaryPointerDown(out Vector2 position)
    {
        if (Input.GetMouseButtonDown(0))
        {
            var m = Input.MousePosition;
            position = new Vector2(m.X, m.Y);
            return true;
        }
        foreach (var touch in Input.Touches)
        {
            if (touch.IsSynthetic || touch.FingerId != 0 || touch.Phase != TouchPhase.Began) continue;
            position = touch.Position;
            return true;
        }
        position = default;
        return false;
    }

    /// <summary>Moves the sequence on for a tap at <paramref name="p"/> (pixels, origin bottom-left).</summary>
    internal void CheckTap(Vector2 p, int width, int height)
    {
        var radius = (int)(areaRatio * width);
        var expected = CommandPositions[currentInx];
        if (IsInside(p, expected, width, height, radius))
        {
            Pass(expected);
            return;
        }
        if (currentInx >= 2) Log.Info("failed: " + expected + "    <----" + currentInx);
        currentInx = 0;
        if (IsInside(p, CommandPositions[0], width, height, radius)) Pass(CommandPositions[0]);
    }

    private void Pass(CommandPosEnum zone)
    {
        Log.Info("Passed: " + Name + "     " + zone + "    <----" + currentInx);
        currentInx++;
    }

    private static bool IsInside(Vector2 p, CommandPosEnum zone, int w, int h, int radius)
    {
        // Squared in double, so a tap exactly on the radius counts as inside.
        var a = Anchor(zone, w, h);
        double dx = p.X - a.X, dy = p.Y - a.Y;
        return dx * dx + dy * dy <= (double)radius * radius;
    }

    /// <summary>The screen point a zone sits on.</summary>
    public static Vector2 Anchor(CommandPosEnum zone, int w, int h) => zone switch
    {
        CommandPosEnum.LeftTop => new(0, h),
        CommandPosEnum.Top => new(w / 2f, h),
        CommandPosEnum.RightTop => new(w, h),
        CommandPosEnum.Right => new(w, h / 2f),
        CommandPosEnum.RightBottom => new(w, 0),
        CommandPosEnum.Bottom => new(w / 2f, 0),
        CommandPosEnum.LeftBottom => new(0, 0),
        _ => new(0, h / 2f),
    };
}
