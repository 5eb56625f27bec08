using System.Numerics;
using Wristcade.Engine.Physics;
using Wristcade.Game.History;
using Wristcade.Game.Range;
using Wristcade.Game.Screens;
using Wristcade.Game.WatchLink;

namespace Wristcade.Game.Golf;

// What the shot history reads of a golf mode: its launches, the swing of each and where it aims. The
// driving mode is the one recorded, as a range.
public partial class AirGolfManager : IShotSource
{
    ShotSource? _nextFrom;
    SelectionScreen? _home;

    /// <summary>A panel holds the golf-mode screen: the desktop's keys wait.</summary>
    public bool DesktopInputHeld => _home?.AnythingOpen == true;
    ShotSource _swingFrom;

    /// <summary>Launches of this controller so far.</summary>
    public int Launches { get; private set; }

    /// <summary>The flight record of the latest launched ball.</summary>
    public BallFlight? LastShot { get; private set; }

    public float LastSwingYards { get; private set; }

    public ShotSource LastSwingSource { get; private set; }

    Vector3 IShotSource.TargetPoint => winPoint?.Position ?? Vector3.Zero;
    Rigidbody? IShotSource.TeeBall => ball;
    bool IShotSource.IsShown => active && golfMode == GolfMode.golfSwing;

    /// <summary>A swing from the desktop (the mouse), told apart from a watch's in the shot history.</summary>
    void SwingFrom(ShotSource from, float yards)
    {
        _nextFrom = from;
        WatchHit(yards);
        _nextFrom = null;
    }

    /// <summary>A swing over the link: the phone's page or a watch.</summary>
    ShotSource LinkSource() => Engine.Services.Get<IWatchLinkStatus>()?.PeerIsPhone == true ? ShotSource.phone : ShotSource.watch;

    void NoteLaunch()
    {
        LastShot = ball?.GetComponent<BallFlight>();
        LastSwingYards = watchDistance;
        LastSwingSource = _swingFrom;
        Launches++;
    }
}
