using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.History;

namespace Wristcade.Content.Range;

/// <summary>What a replay shows on the range: a line while it plays, saying its speed and that Space pauses.</summary>
public sealed class ReplayLabel : Component
{
    public ShotReplay? Replay;
    public UIText? Text;
    public CanvasGroup? Group;
    (bool playing, float speed, bool paused, int language) _shown = (false, 0, false, -1);

    protected override void LateUpdate()
    {
        if (Replay == null || Text == null) return;
        var now = (Replay.Playing, Replay.Speed, Replay.Paused, Engine.Localization.Version);
        if (now == _shown) return;
        _shown = now;
        if (Group != null) Group.Alpha = Replay.Playing ? 1 : 0;
        var loc = Engine.Localization;
        Text.Text = loc.Get(Replay.Paused ? "shots.replay.paused" : Replay.Speed < 1 ? "shots.replay.slow" : "shots.replay.normal");
    }
}
