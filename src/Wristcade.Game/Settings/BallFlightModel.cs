namespace Wristcade.Game.Settings;

/// <summary>How a full golf swing flies.</summary>
public enum BallFlightModel
{
    /// <summary>Every full swing leaves at 45 degrees with little spin: high, long hang time.</summary>
    Classic,
    /// <summary>Launch angle and spin of the club the distance implies, as measured on tour.</summary>
    TrueToLife,
}
