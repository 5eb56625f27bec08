using System.Numerics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Settings;

namespace Wristcade.Content.Golf;

/// <summary>
/// The settings' left-handed mode on the golf front end: the golf views (and with them the aim line
/// and the ball) are shown mirrored, as a left-handed player stands on the other side of the ball,
/// and the charge bar fills from the right. Follows the setting at once.
/// </summary>
public sealed class LeftHandedView : Component
{
    /// <summary>The courses' cameras (not the carousel's).</summary>
    public List<Camera> Cameras = new();
    /// <summary>The charge bar's track, whose fill grows from its left end.</summary>
    public RectTransform? ChargeTrack;

    int _seen = -1;

    /// <summary>Cameras of a course built later: they follow the setting from the next frame.</summary>
    public void Add(IEnumerable<Camera> cameras)
    {
        Cameras.AddRange(cameras);
        _seen = -1;
    }

    protected override void Update()
    {
        var settings = GameSettings.Of(Engine);
        if (settings.Version == _seen) return;
        _seen = settings.Version;
        bool left = settings.LeftHanded;
        foreach (var c in Cameras) if (c != null) c.MirrorX = left;
        if (ChargeTrack != null) ChargeTrack.Transform.LocalScale = new Vector3(left ? -1 : 1, 1, 1);
    }
}
