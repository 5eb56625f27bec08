namespace Wristcade.Engine.Timing;

/// <summary>Wait of scaled game seconds; yields at least one frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
