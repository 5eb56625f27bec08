using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Content.Golf;

/// <summary>
/// Shows one golf controller's view (its picture and its texts) and lets its cameras draw only while
/// that controller is the active one, so one course is drawn at a time.
/// </summary>
public sealed class GolfViewSwitch : Component
{
    public AirGolfManager? Controller;
    public GameObject? View;
    public Camera[] Cameras = [];

    bool? _shown;

    protected override void LateUpdate()
    {
        bool on = Controller is { active: true };
        if (_shown == on) return;
        _shown = on;
        View?.SetActive(on);
        foreach (var c in Cameras) if (c != null) c.Enabled = on;
    }
}
