using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Game.ActionGames;
using Wristcade.Game.WatchLink;

namespace Wristcade.Game.Screens;

/// <summary>
/// The home screen of the seven action games, on the scene object "Manager" beside the action-game
/// controller and the sound pool. The player swipes a carousel of one animated scene per game; every
/// pointer release tells the watch which game is selected. The watch's own game reports move the
/// carousel through <see cref="ReactModeUI"/> and are not echoed. The open-watch tip goes with the
/// watch's first typed message (the dispatcher hides it). The carousel, tips, consent and buttons are
/// those of every <see cref="SelectionScreen"/>; the guide panel that freezes it is the action-game
/// controller's.
/// </summary>
public class InterfaceManager : SelectionScreen
{
    /// <summary>The selected game.</summary>
    public AirType airType;

    protected override GameObject? GuidePanel => GetComponent<TovarkManager>()?.guideObj;

    protected override void Awake()
    {
        Log.Info("airType = " + AirTypeNames.Name(airType));

        base.Awake();
    }

    /// <summary>
    /// Lights the dot of the target entry, selects its game when the target is a whole entry, and, for
    /// a choice made on the phone, tells the watch the selected game.
    /// </summary>
    public override void SetModeWithPos(bool fromWatch)
    {
        LightDots();

        if (EntryAtTarget(AirTypeNames.Count) is { } entry) airType = (AirType)entry;

        if (!fromWatch) WearEngineOstraPlugin.SendMessage(WatchMessages.ChangeAir(AirTypeNames.Name(airType)));
    }

    /// <summary>
    /// Follows a game named by the watch: the target moves to that game (an unknown name keeps the
    /// target); with <paramref name="fromWatch"/> the carousel is placed there at once.
    /// </summary>
    public void ReactModeUI(string mode, bool fromWatch)
    {
        MoveTargetTo(AirTypeNames.TryParse(mode, out var type) ? (int)type : null, fromWatch);
        SetModeWithPos(fromWatch);
    }
}
