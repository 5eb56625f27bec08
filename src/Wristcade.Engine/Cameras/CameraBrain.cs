using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;

namespace Wristcade.Engine.Cameras;

/// <summary>
/// Drives the camera on its object from a set of <see cref="CameraRig"/>s: in <c>LateUpdate</c> (after
/// every Update and routine of the frame) it takes the shown rig of <see cref="Rigs"/> (the first shown
/// one in list order) and puts the camera on that rig's view. When the shown rig changes, the camera
/// blends from the old view to the new one over <see cref="BlendTime"/> seconds with
/// <see cref="BlendEase"/>; both views stay live during the blend, so a rig that tracks a flying ball
/// keeps tracking it while the camera leaves. A change during a blend starts a new blend from where
/// the camera is. With no rig shown the camera stays where it is.
/// </summary>
public sealed class CameraBrain : Component
{
    CameraRig? _live, _from;
    CameraPose _fromPose;
    float _blend = 1;
    bool _hasPose;

    /// <summary>The rigs this camera follows.</summary>
    public List<CameraRig> Rigs { get; set; } = new();

    /// <summary>Seconds of a blend between two rigs (0 cuts).</summary>
    public float BlendTime { get; set; } = 1f;

    public Ease BlendEase { get; set; } = Ease.InOutCubic;

    /// <summary>The rig the camera is on (or blending to).</summary>
    public CameraRig? LiveRig => _live;

    /// <summary>True while a blend runs.</summary>
    public bool IsBlending => _blend < 1;

    /// <summary>The camera's view after the latest LateUpdate.</summary>
    public CameraPose Pose { get; private set; }

    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var shown = FirstShown();
        if (shown == null)
        {
            if (_live != null) { _from = null; _live = null; }
            return;
        }
        if (shown != _live)
        {
            if (_hasPose && BlendTime > 0)
            {
                // Mid-blend the camera leaves from where it is; otherwise from the old rig, kept live.
                _from = _blend < 1 || _live == null ? null : _live;
                _fromPose = Pose;
                _blend = 0;
            }
            shown.Snap();
            _live = shown;
        }
        var to = shown.Evaluate(dt);
        CameraPose pose;
        if (_blend < 1)
        {
            _blend = MathF.Min(1, _blend + dt / BlendTime);
            var from = _from != null ? _from.Evaluate(dt) : _fromPose;
            pose = _blend >= 1 ? to : CameraPose.Lerp(from, to, Easing.Evaluate(BlendEase, _blend));
            if (_blend >= 1) _from = null;
        }
        else pose = to;
        Apply(pose);
    }

    /// <summary>Puts the camera on the shown rig's view at once, ending any blend.</summary>
    public void Cut()
    {
        _blend = 1;
        _from = null;
        _live = FirstShown();
        if (_live == null) return;
        _live.Snap();
        Apply(_live.Evaluate(0));
    }

    CameraRig? FirstShown()
    {
        var rigs = Rigs;
        for (int i = 0; i < rigs.Count; i++)
            if (rigs[i] is { IsShown: true } r) return r;
        return null;
    }

    void Apply(in CameraPose pose)
    {
        Pose = pose;
        _hasPose = true;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (GetComponent<Camera>() is { } cam) cam.FieldOfView = pose.FieldOfView;
    }
}
