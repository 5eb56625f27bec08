using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Content.Golf;

/// <summary>
/// Shows one golf controller's view (its picture and its texts) and lets its cameras draw only while
/// that controller is the active one, so one course is drawn at a time. Ground still joining the
/// physics world a little at a time (a course out of view at start) joins at once when it comes into play.
/// </summary>
public sealed class GolfViewSwitch : Component
{
    public AirGolfManager? Controller;
    public GameObject? View;
    public Camera[] Cameras = [];
    public MeshCollider[] Ground = [];

    bool? _shown;

    protected override void LateUpdate()
    {
        bool on = Controller is { active: true };
        if (_shown == on) return;
        _shown = on;
        View?.SetActive(on);
        foreach (var c in Cameras) if (c != null) c.Enabled = on;
        if (on) foreach (var g in Ground) if (g.Joining) g.JoinNow();
    }
}
