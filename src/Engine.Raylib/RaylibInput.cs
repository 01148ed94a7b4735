/*
 * Reads the window's input through raylib once per call and writes it into an InputSample, and
 * passes clipboard text both ways. Sample scales the mouse position, polls the keys in a fixed
 * table, then drains raylib's queues of key presses and typed characters. The table pairs raylib
 * keys with engine key codes, and a dictionary built from it serves the queued presses.
 */
using System.Numerics;
using Engine.Devices;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Keyboard, mouse, wheel, typed text and the clipboard of the window. Positions become pixels of the drawable surface
/// with a bottom-left origin (the window's logical points are scaled on high-density screens).
/// </summary>
public sealed class RaylibInput : IInputDevice, IClipboard
{
    /// <summary>
    /// Must stay above CodeOf: static initialisers run in textual order, and CodeOf reads this
    /// array.
    /// </summary>
    private static readonly (Rl.KeyboardKey Key, KeyCode Code)[] Keys = BuildKeys();
    /// <summary>
    /// ToDictionary throws on a repeated raylib key, so each may be listed once; several may share
    /// a KeyCode, as both Enter keys do.
    /// </summary>
    private static readonly Dictionary<Rl.KeyboardKey, KeyCode> CodeOf = Keys.ToDictionary(k => k.Key, k => k.Code);

    public string Text
    {
        get => RlApi.GetClipboardText_() ?? string.Empty;
        set => RlApi.SetClipboardText(value ?? string.Empty);
    }

    /// <summary>
    /// Only adds to the key sets and Text without emptying them, so entries already in the sample
    /// stay.
    /// </summary>
    public void Sample(InputSample sample)
    {
        // At least 1, because the sizes divide below.
        var sw = Math.Max(1, RlApi.GetScreenWidth());
        var sh = Math.Max(1, RlApi.GetScreenHeight());
        var rw = RlApi.GetRenderWidth();
        var rh = RlApi.GetRenderHeight();
        var m = RlApi.GetMousePosition();
        // With an 800x600 window drawn at 1600x1200, a mouse at (100, 50) becomes (200, 1200 -
        // 100) = (200, 1100).
        sample.MousePosition = new Vector2(m.X * rw / sw, rh - m.Y * rh / sh);
        sample.MouseButtons[0] = RlApi.IsMouseButtonDown(Rl.MouseButton.Left);
        sample.MouseButtons[1] = RlApi.IsMouseButtonDown(Rl.MouseButton.Right);
        sample.MouseButtons[2] = RlApi.IsMouseButtonDown(Rl.MouseButton.Middle);
        sample.Wheel = RlApi.GetMouseWheelMoveV();

        foreach (var (key, code) in Keys)
        {
            if (RlApi.IsKeyDown(key)) sample.HeldKeys.Add(code);
            if (RlApi.IsKeyPressed(key)) sample.PressedKeys.Add(code);
            if (RlApi.IsKeyReleased(key)) sample.ReleasedKeys.Add(code);
        }
        // A key pressed and let go between two frames leaves the key state as it was, so a quick tap during a slow
        // frame would be lost; the window's queue of presses still has it, and it counts as a tap of this frame.
        for (var k = RlApi.GetKeyPressed(); k != 0; k = RlApi.GetKeyPressed())
        {
            // Add returns false for a press the polling already recorded, so only missed taps go
            // on; keys outside the table are dropped.
            if (!CodeOf.TryGetValue((Rl.KeyboardKey)k, out var code) || !sample.PressedKeys.Add(code)) continue;
            // A key still down gets no release yet; polling reports that when it comes up.
            if (!RlApi.IsKeyDown((Rl.KeyboardKey)k)) sample.ReleasedKeys.Add(code);
        }

        // Zero means the queue is empty. Control codes are skipped, and so are surrogates, on
        // which ConvertFromUtf32 throws.
        for (var c = RlApi.GetCharPressed(); c != 0; c = RlApi.GetCharPressed())
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) sample.Text.Append(char.ConvertFromUtf32(c));
        // Control codes never pass the filter above, so this comes from key state; holding
        // Backspace adds one per repeat.
        if (sample.PressedKeys.Contains(KeyCode.Backspace) || RlApi.IsKeyPressedRepeat(Rl.KeyboardKey.Backspace)) sample.Text.Append('\b');
        if (sample.PressedKeys.Contains(KeyCode.Return)) sample.Text.Append('\n');
    }

    private static (Rl.KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(Rl.KeyboardKey, KeyCode)>
        {
            (Rl.KeyboardKey.Backspace, KeyCode.Backspace), (Rl.KeyboardKey.Tab, KeyCode.Tab),
            (Rl.KeyboardKey.Enter, KeyCode.Return), (Rl.KeyboardKey.KpEnter, KeyCode.Return),
            (Rl.KeyboardKey.Escape, KeyCode.Escape), (Rl.KeyboardKey.Space, KeyCode.Space),
            (Rl.KeyboardKey.Delete, KeyCode.Delete), (Rl.KeyboardKey.Insert, KeyCode.Insert),
            (Rl.KeyboardKey.Home, KeyCode.Home), (Rl.KeyboardKey.End, KeyCode.End),
            (Rl.KeyboardKey.PageUp, KeyCode.PageUp), (Rl.KeyboardKey.PageDown, KeyCode.PageDown),
            (Rl.KeyboardKey.Left, KeyCode.LeftArrow), (Rl.KeyboardKey.Right, KeyCode.RightArrow),
            (Rl.KeyboardKey.Up, KeyCode.UpArrow), (Rl.KeyboardKey.Down, KeyCode.DownArrow),
            (Rl.KeyboardKey.LeftShift, KeyCode.LeftShift), (Rl.KeyboardKey.RightShift, KeyCode.RightShift),
            (Rl.KeyboardKey.LeftControl, KeyCode.LeftControl), (Rl.KeyboardKey.RightControl, KeyCode.RightControl),
            (Rl.KeyboardKey.LeftAlt, KeyCode.LeftAlt), (Rl.KeyboardKey.RightAlt, KeyCode.RightAlt),
            (Rl.KeyboardKey.KeyboardMenu, KeyCode.Menu),
            (Rl.KeyboardKey.Minus, KeyCode.Minus), (Rl.KeyboardKey.Equal, KeyCode.Equals),
            (Rl.KeyboardKey.Comma, KeyCode.Comma), (Rl.KeyboardKey.Period, KeyCode.Period), (Rl.KeyboardKey.Slash, KeyCode.Slash),
        };
        // These loops rely on both enums numbering their digits, letters and function keys
        // consecutively.
        for (var i = 0; i < 10; i++) list.Add((Rl.KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 26; i++) list.Add((Rl.KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 12; i++) list.Add((Rl.KeyboardKey.F1 + i, KeyCode.F1 + i));
        return [.. list];
    }
}
