using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Golf;

namespace Wristcade.Game.Screens;

/// <summary>
/// The home screen of the golf front end: a carousel of the four golf modes, entry i switching on
/// golf controller i of <see cref="airGolfManagers"/> after a release (exactly one is active then). It
/// shares the carousel, tips, consent and buttons of every <see cref="SelectionScreen"/>, freezes
/// while its own guide panel is up, keeps no selection of its own and tells the watch nothing but the
/// sound routing. Nothing here hides the open-watch tip: the scene gives it buttons. A watch swing
/// that the dispatcher hands over goes to the active controller.
/// </summary>
public class AirGolfInterfaceManager : SelectionScreen, IWatchSwingTarget
{
    /// <summary>Golf controllers; entry i belongs to carousel entry i.</summary>
    public AirGolfManager[] airGolfManagers = [];

    /// <summary>This screen's guide panel; while shown, the screen ignores the pointer.</summary>
    public GameObject? guideObj;

    protected override GameObject? GuidePanel => guideObj;

    /// <summary>Lights the dot of the target entry and, when the target is one of the four modes, switches on its controller alone. Sends nothing.</summary>
    public override void SetModeWithPos(bool fromWatch)
    {
        if (LightDots()) Log.Info("targetVector = " + Mathx.Format(targetVector));
        if (EntryAtTarget(GolfModeNames.All.Count) is { } entry) SetMode(entry);
    }

    /// <summary>Every controller off, then controller <paramref name="id"/> on (an id without a controller leaves them all off).</summary>
    public void SetMode(int id)
    {
        for (int i = 0; i < airGolfManagers.Length; i++)
            if (airGolfManagers[i] != null) airGolfManagers[i].active = false;
        if ((uint)id < (uint)airGolfManagers.Length && airGolfManagers[id] != null) airGolfManagers[id].active = true;
    }

    /// <summary>Moves the target to a mode named "golfSwing", "golfPutter", "golfTraining" or "golfMap" (any other name keeps it), at once with <paramref name="fromWatch"/>.</summary>
    public void ReactModeUI(string mode, bool fromWatch)
    {
        int i = GolfModeNames.IndexOf(mode);
        MoveTargetTo(i >= 0 ? i : null, fromWatch);
        SetModeWithPos(false);
    }

    /// <summary>A swing from the watch, in yards: the active controller plays it.</summary>
    public void WatchHit(float m_watchDistance)
    {
        for (int i = 0; i < airGolfManagers.Length; i++)
            if (airGolfManagers[i] is { active: true } m) m.WatchHit(m_watchDistance);
    }
}
