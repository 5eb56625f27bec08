using System.Numerics;
using Wristcade.Engine.Core;

namespace Wristcade.Engine.Services;

/// <summary>
/// Debug lines for the renderer. A line drawn during a frame is drawn with that frame; one of duration
/// 0 lasts exactly that frame, a longer one until its game time is over (at least one frame).
/// </summary>
public sealed class DebugLines
{
    readonly GameEngine _engine;
    readonly List<DebugLine> _lines = new();
    readonly List<int> _frames = new();   // the frame each line was drawn in

    internal DebugLines(GameEngine engine) => _engine = engine;

    public IReadOnlyList<DebugLine> Lines => _lines;

    /// <summary>Whether the renderer draws them.</summary>
    public bool Visible { get; set; }

    public void Draw(Vector3 start, Vector3 end, Color color, float duration = 0)
    {
        _lines.Add(new DebugLine(start, end, color, _engine.Time.Time + MathF.Max(0, duration)));
        _frames.Add(_engine.Time.FrameCount);
    }

    /// <summary>At the start of a frame: lines of earlier frames whose time is over go.</summary>
    internal void Expire()
    {
        if (_lines.Count == 0) return;
        double now = _engine.Time.Time;
        int frame = _engine.Time.FrameCount;
        for (int i = _lines.Count - 1; i >= 0; i--)
            if (_frames[i] < frame && _lines[i].ExpiresAt <= now) { _lines.RemoveAt(i); _frames.RemoveAt(i); }
    }
}

