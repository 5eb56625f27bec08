using Wristcade.Game.ActionGames;

namespace Wristcade.Content.Sound;

/// <summary>
/// Moments of the basketball animations that the sounds land on (seconds). The ball is thrown with the
/// throw sound; the result clips start when the controller fires the result,
/// <see cref="TovarkManager.BasketFlightTime"/> later, with the ball at the hoop.
/// </summary>
public static class BasketTiming
{
    /// <summary>Into the "Hit" and "Miss" clips: the ball reaches the rim.</summary>
    public const float Arrive = 0.06f;

    /// <summary>Into the "Hit" clip: the ball is through the net.</summary>
    public const float ThroughNet = 0.24f;

    /// <summary>Into the "Hit" clip: the ball's floor bounces.</summary>
    public static readonly float[] HitBounces = [0.51f, 0.86f, 1.11f];

    /// <summary>Into the "Miss" clip: the ball hits the board, then the floor.</summary>
    public const float MissBoard = 0.24f;
    public static readonly float[] MissBounces = [0.71f, 1.06f];
}
