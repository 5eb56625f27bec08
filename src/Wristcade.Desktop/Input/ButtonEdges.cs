namespace Wristcade.Desktop.Input;

/// <summary>
/// Turns the presses and releases of one button (or key) that came in since the last frame into the
/// frame's held, pressed and released flags. A press and release between two frames count as both
/// pressed and released in that frame, never as nothing. Readers test pressed before released, so a
/// frame carries at most a press followed by a release: a release followed by a press (a quick
/// second click) keeps the press, and what came after it, for the next frame.
/// </summary>
internal sealed class ButtonEdges
{
    readonly Queue<bool> _waiting = new();

    public bool Held { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }

    /// <summary>Queues one change in the order it happened: true for a press, false for a release.</summary>
    public void Add(bool down) => _waiting.Enqueue(down);

    /// <summary>Works out this frame's flags from the changes queued so far; changes beyond one press
    /// and one release, in that order, wait for the next frame.</summary>
    public void NextFrame()
    {
        Pressed = Released = false;
        while (_waiting.TryPeek(out bool down))
        {
            if (down == Held) { _waiting.Dequeue(); continue; }   // no change (a repeat, or one already seen)
            if (down ? Pressed || Released : Released) break;       // would follow a release in this frame
            _waiting.Dequeue();
            Held = down;
            if (down) Pressed = true; else Released = true;
        }
    }

    /// <summary>Brings the flags to a state read directly (the window lost focus, or the source
    /// that reports single changes is not there): a difference counts as a press or a release.</summary>
    public void Settle(bool down)
    {
        _waiting.Clear();
        Pressed = down && !Held;
        Released = !down && Held;
        Held = down;
    }
}
