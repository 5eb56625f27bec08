using System.Numerics;
using Raylib_cs;
using Wristcade.Engine;
using static Raylib_cs.Raylib;

namespace Wristcade.Desktop;

/// <summary>
/// Fills the engine's input snapshot from raylib once per frame: pointer buttons 0/1/2 (left, right,
/// middle), the pointer in pixels from the window's bottom-left (y up), keys, and the acceleration of a
/// desktop at rest. A touch counts as pointer 0.
/// </summary>
sealed class RaylibInput
{
    static readonly (Key key, KeyboardKey rl)[] Keys = BuildKeys();
    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    bool _touching;

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2),
            (Key.F3, KeyboardKey.F3), (Key.F12, KeyboardKey.F12),
        ]);
        return list.ToArray();
    }

    /// <summary>The engine key of a raylib key, or <see cref="Key.None"/>.</summary>
    public static Key Map(KeyboardKey rl)
    {
        foreach (var (k, r) in Keys) if (r == rl) return k;
        return Key.None;
    }

    public void Fill(InputState input)
    {
        int h = GetScreenHeight();
        int touches = GetTouchPointCount();
        bool touching = touches > 0;
        var pos = touching ? GetTouchPosition(0) : GetMousePosition();
        input.MousePosition = new Vector2(pos.X, h - pos.Y);

        for (int b = 0; b < Buttons.Length; b++)
        {
            bool held = IsMouseButtonDown(Buttons[b]);
            bool pressed = IsMouseButtonPressed(Buttons[b]);
            bool released = IsMouseButtonReleased(Buttons[b]);
            if (b == 0)
            {
                // A touch that raylib did not already report as the left button.
                if (touching && !_touching && !pressed) pressed = true;
                if (!touching && _touching && !released && !held) released = true;
                held |= touching;
            }
            input.SetMouseButton(b, held, pressed, released);
        }
        _touching = touching;

        foreach (var (key, rl) in Keys)
        {
            bool down = IsKeyDown(rl);
            if (IsKeyPressed(rl) && !down) input.TapKey(key);   // pressed and let go between two frames
            else input.SetKey(key, down);
        }
        input.Acceleration = new Vector3(0, 0, -1);
    }
}
