namespace Wristcade.Game;

/// <summary>
/// Tags of the golf ground: a ball landing on either plays that ground's effect, a putt rolls on
/// either. The course builders tag with these and the ball reads them.
/// </summary>
public static class GroundTags
{
    /// <summary>Turf: fairway, rough, green, the range's grass.</summary>
    public const string Grass = "golfGrass";
    /// <summary>Bare ground: sand, a cart path, worn dirt.</summary>
    public const string Ground = "golfGround";
}
