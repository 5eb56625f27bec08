using System.Numerics;
using Wristcade.Engine.Physics;
using Wristcade.Game.Range;

namespace Wristcade.Game.History;

/// <summary>A range whose shots the history records: its latest launch, what was swung and where it aims.</summary>
public interface IShotSource
{
    /// <summary>Launches so far; a new one means a new shot.</summary>
    int Launches { get; }

    /// <summary>The flight record of the latest launched ball.</summary>
    BallFlight? LastShot { get; }

    /// <summary>The swing of the latest launch in yards, as it was played (0..250).</summary>
    float LastSwingYards { get; }

    /// <summary>Where the latest swing came from.</summary>
    ShotSource LastSwingSource { get; }

    /// <summary>The point the target line runs to from the tee.</summary>
    Vector3 TargetPoint { get; }

    /// <summary>The ball on the tee (hidden while a replay flies in its place).</summary>
    Rigidbody? TeeBall { get; }

    /// <summary>Whether the range is on screen.</summary>
    bool IsShown { get; }

    /// <summary>A panel holds the home screen (the settings, a tip, the shot panel): the desktop's keys wait.</summary>
    bool DesktopInputHeld { get; }
}
