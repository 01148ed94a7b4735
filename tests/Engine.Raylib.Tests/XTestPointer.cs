using System.Runtime.InteropServices;

namespace Engine.Raylib.Tests;

/// <summary>
/// The X server's test extension as a pointer: moves, button presses and wheel notches that the server delivers to
/// the window under the pointer as if a mouse had made them.
/// </summary>
internal sealed class XTestPointer : IDisposable
{
    public const uint LeftButton = 1, WheelAway = 4, WheelTowards = 5;

    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    private readonly IntPtr display;

    private XTestPointer(IntPtr display) => this.display = display;

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(Xtst)]
    private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport(Xtst)]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    /// <summary>Connects to a display that has the test extension.</summary>
    public static XTestPointer Open(string displayName)
    {
        var d = XOpenDisplay(displayName);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"Cannot open X display {displayName}.");
        if (XTestQueryExtension(d, out _, out _, out _, out _) == 0)
        {
            XCloseDisplay(d);
            throw new InvalidOperationException($"X display {displayName} has no test extension.");
        }
        return new XTestPointer(d);
    }

    /// <summary>Moves the pointer to a point of the X screen (top-left origin).</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, 0);
    }

    public void Press(uint button)
    {
        XTestFakeButtonEvent(display, button, 1, 0);
        XSync(display, 0);
    }

    public void Release(uint button)
    {
        XTestFakeButtonEvent(display, button, 0, 0);
        XSync(display, 0);
    }

    /// <summary>One notch of the wheel: X reports it as a click of its own button.</summary>
    public void Notch(uint wheelButton)
    {
        Press(wheelButton);
        Release(wheelButton);
    }

    public void Dispose() => XCloseDisplay(display);
}
