using System.Numerics;
using Raylib_cs;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Services;
using static Raylib_cs.Raylib;

namespace Wristcade.Desktop.Input;

/// <summary>
/// Fills the engine's input snapshot from raylib once per frame: pointer buttons 0/1/2 (left, right,
/// middle), the pointer in pixels from the window's bottom-left (y up), keys, and the acceleration of a
/// desktop at rest. A press and release between two frames is seen as both in that frame, for buttons
/// (<see cref="GlfwButtonEvents"/>) and keys (raylib's queue of pressed keys) alike; see
/// <see cref="ButtonEdges"/> for how changes are spread over frames.
/// </summary>
sealed class RaylibInput
{
    static readonly (Key key, KeyboardKey rl)[] Keys = BuildKeys();
    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    readonly ButtonEdges[] _buttons = [new(), new(), new()];
    readonly ButtonEdges[] _keys = Keys.Select(_ => new ButtonEdges()).ToArray();
    readonly int[] _pressesThisPoll = new int[Keys.Length];
    readonly bool _buttonEvents;
    bool _touching;

    /// <param name="log">Told once when single button changes cannot be seen.</param>
    public RaylibInput(Log log)
    {
        _buttonEvents = GlfwButtonEvents.TryInstall(out string why);
        if (!_buttonEvents) log.Info($"input: quick clicks may be missed ({why})");
    }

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
    public static Key Map(KeyboardKey rl) => IndexOf(rl) is int i and >= 0 ? Keys[i].key : Key.None;

    static int IndexOf(KeyboardKey rl)
    {
        for (int i = 0; i < Keys.Length; i++) if (Keys[i].rl == rl) return i;
        return -1;
    }

    public void Fill(InputState input)
    {
        int h = GetScreenHeight();
        bool touching = GetTouchPointCount() > 0;
        var pos = touching ? GetTouchPosition(0) : GetMousePosition();
        input.MousePosition = new Vector2(pos.X, h - pos.Y);

        for (int b = 0; b < Buttons.Length; b++)
        {
            var edges = _buttons[b];
            bool down = IsMouseButtonDown(Buttons[b]) || (b == 0 && touching);
            if (_buttonEvents && !(b == 0 && (touching || _touching)))
            {
                GlfwButtonEvents.CopyTo((int)Buttons[b], edges);
                edges.NextFrame();
            }
            else edges.Settle(down);
            input.SetMouseButton(b, edges.Held, edges.Pressed, edges.Released);
        }
        GlfwButtonEvents.Clear();
        _touching = touching;

        // Every press of the last event poll, in order, also of keys already let go again.
        Array.Clear(_pressesThisPoll);
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
            if (IndexOf((KeyboardKey)code) is int i and >= 0) _pressesThisPoll[i]++;

        for (int i = 0; i < Keys.Length; i++)
        {
            var rl = Keys[i].rl;
            bool down = IsKeyDown(rl);
            int presses = _pressesThisPoll[i];
            var edges = _keys[i];
            // The poll's changes in a plausible order: each press after a release of a key held before
            // it, and a release at the end for a key that is up now.
            bool pressed = IsKeyPressed(rl);
            bool state = !pressed && (IsKeyReleased(rl) || down);
            if (pressed && presses == 0) presses = 1;   // the queue was full
            for (int p = 0; p < presses; p++)
            {
                if (state) edges.Add(false);
                edges.Add(true);
                state = true;
            }
            if (state && !down) edges.Add(false);
            edges.NextFrame();
            input.SetKey(Keys[i].key, edges.Held, edges.Pressed, edges.Released);
        }
        input.MouseWheel += GetMouseWheelMove();
        input.Acceleration = new Vector3(0, 0, -1);
    }
}
