using Wristcade.Engine.Physics;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game.Range;

namespace Wristcade.Content.Range;

/// <summary>
/// Ground that joins the physics world over several steps joins at once as soon as its range comes
/// into play (its view shows or a ball is launched), so no ball meets ground still to come.
/// </summary>
public sealed class GroundInPlay : Component
{
    GolfManager1? _range;
    MeshCollider[] _ground = [];

    public void Set(GolfManager1 range, MeshCollider[] ground) => (_range, _ground) = (range, ground);

    protected override void Update()
    {
        if (_range == null) return;
        bool joining = false;
        foreach (var g in _ground) joining |= g.Joining;
        if (!joining) { Enabled = false; return; }
        if (!_range.IsGolfShown && _range.Launches == 0) return;
        foreach (var g in _ground) if (g.Joining) g.JoinNow();
        Enabled = false;
    }
}
