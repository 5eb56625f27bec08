using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game.Golf;
using Wristcade.Game.Screens;

namespace Wristcade.Content.Golf;

/// <summary>
/// Shows one golf controller's view (its picture and its texts) and lets its cameras draw only while
/// that controller is the active one, so one course is drawn at a time. Ground still out of the
/// physics world (a course out of play waits there) joins at once when it comes into play.
/// </summary>
public sealed class GolfViewSwitch : Component
{
    public AirGolfManager? Controller;
    public GameObject? View;
    public Camera[] Cameras = [];
    public MeshCollider[] Ground = [];

    /// <summary>False for the course in view at start, whose ground keeps joining a little each step.</summary>
    public bool JoinsWhenFirstShown = true;

    /// <summary>
    /// Cameras of a picture that changes little from frame to frame (the hole seen from straight above,
    /// with the ball's dot): they draw in the first frame of the view and then every <see cref="SlowEvery"/>
    /// frames, as the whole hole costs them more than the main view does.
    /// </summary>
    public Camera[] Slow = [];
    public int SlowEvery = 3;

    /// <summary>
    /// The golf-mode carousel and this course's entry on it: once the entry is in the card or next to it,
    /// ground that waits out of the world starts joining a little each step, so starting the mode leaves
    /// little to join (all of the biggest course's at once cost a frame of 100 ms and more).
    /// </summary>
    public GameObject? Carousel;
    public int Entry;

    bool? _shown;
    bool _waitChecked;
    bool _slowDrawn;
    int _frames;

    protected override void LateUpdate()
    {
        bool on = Controller is { active: true };
        if (!on && !_waitChecked && Carousel != null
            && MathF.Abs(-Carousel.Transform.LocalPosition.X / CarouselDrag.EntrySpacing - Entry) < 1.5f)
        {
            _waitChecked = true;
            foreach (var g in Ground) g.Waits = false;
        }
        if (_shown != on) { _slowDrawn = false; _frames = 0; }
        // Not before its picture is there (the view's first frame makes it): it would draw on the window.
        bool due = on && (!_slowDrawn || ++_frames % Math.Max(1, SlowEvery) == 0);
        foreach (var c in Slow)
        {
            if (c == null) continue;
            c.Enabled = due && c.TargetTexture is { IsReleased: false };
            _slowDrawn |= c.Enabled;
        }
        // A shot while its ground is still joining (one in the first second of a start): the rest joins
        // now, whatever the frames' pace, before the ball comes down.
        if (on && _joining && Controller!.golfState != AirGolfManager.GolfState.ready) JoinAll();
        if (_shown == on) return;
        bool first = _shown == null;
        _shown = on;
        View?.SetActive(on);
        foreach (var c in Cameras) if (c != null) c.Enabled = on;
        if (on && (!first || JoinsWhenFirstShown)) JoinAll();
        else _joining = on;
    }

    bool _joining;

    void JoinAll()
    {
        _joining = false;
        foreach (var g in Ground) if (g.Joining) g.JoinNow();
    }
}
