namespace Wristcade.Engine.Timing;

/// <summary>Wait of real seconds that pausing and time scale do not stop; yields at least one frame.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
