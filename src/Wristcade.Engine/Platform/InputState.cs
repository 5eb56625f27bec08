using System.Numerics;

namespace Wristcade.Engine.Platform;

/// <summary>
/// The input of the current frame, filled by the host before the frame runs. Pointer positions are
/// pixels from the window's bottom-left corner, y up (as the UI). Pressed and released mean "this frame".
/// </summary>
public sealed class InputState
{
    const int Buttons = 3;
    readonly bool[] _held = new bool[Buttons], _pressed = new bool[Buttons], _released = new bool[Buttons];
    readonly bool[] _keyHeld = new bool[(int)Key.Count], _keyPressed = new bool[(int)Key.Count], _keyReleased = new bool[(int)Key.Count];

    /// <summary>Pointer position in pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Notches the mouse wheel turned this frame, positive away from the player.</summary>
    public float MouseWheel { get; set; }

    /// <summary>Acceleration of the device in g; (0, 0, -1) lying flat at rest.</summary>
    public Vector3 Acceleration { get; set; } = new(0, 0, -1);

    public bool GetMouseButtonDown(int button) => (uint)button < Buttons && _pressed[button];
    public bool GetMouseButton(int button) => (uint)button < Buttons && _held[button];
    public bool GetMouseButtonUp(int button) => (uint)button < Buttons && _released[button];

    public bool GetKeyDown(Key key) => Known(key) && _keyPressed[(int)key];
    public bool GetKey(Key key) => Known(key) && _keyHeld[(int)key];
    public bool GetKeyUp(Key key) => Known(key) && _keyReleased[(int)key];

    static bool Known(Key key) => key > Key.None && key < Key.Count;

    /// <summary>Sets a button's held state; pressed and released follow from the change.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= Buttons) return;
        if (down && !_held[button]) _pressed[button] = true;
        if (!down && _held[button]) _released[button] = true;
        _held[button] = down;
    }

    /// <summary>Sets all three flags of a button as a host read them.</summary>
    public void SetMouseButton(int button, bool held, bool pressed, bool released)
    {
        if ((uint)button >= Buttons) return;
        _held[button] = held; _pressed[button] |= pressed; _released[button] |= released;
    }

    public void SetKey(Key key, bool down)
    {
        if (!Known(key)) return;
        int k = (int)key;
        if (down && !_keyHeld[k]) _keyPressed[k] = true;
        if (!down && _keyHeld[k]) _keyReleased[k] = true;
        _keyHeld[k] = down;
    }

    /// <summary>Sets all three flags of a key as a host read them.</summary>
    public void SetKey(Key key, bool held, bool pressed, bool released)
    {
        if (!Known(key)) return;
        int k = (int)key;
        _keyHeld[k] = held; _keyPressed[k] |= pressed; _keyReleased[k] |= released;
    }

    /// <summary>A press and release within one frame (a tap of a key).</summary>
    public void TapKey(Key key)
    {
        if (!Known(key)) return;
        _keyPressed[(int)key] = true; _keyReleased[(int)key] = true;
    }

    /// <summary>A click within one frame at a position.</summary>
    public void Click(int button, Vector2 at)
    {
        MousePosition = at;
        if ((uint)button >= Buttons) return;
        _pressed[button] = true; _released[button] = true;
    }

    internal void EndFrame()
    {
        Array.Clear(_pressed); Array.Clear(_released);
        Array.Clear(_keyPressed); Array.Clear(_keyReleased);
        MouseWheel = 0;
    }
}
