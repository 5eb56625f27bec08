namespace Wristcade.Game;

/// <summary>
/// The triggers the action-game controller fires on the game models and the stage builders give
/// clips: one home, so both sides name the same clip.
/// </summary>
public static class AnimatorTriggers
{
    /// <summary>Basketball: the ball sets off toward the hoop.</summary>
    public const string Throw = "Throw";
    /// <summary>The motion's reaction; for basketball a throw that goes in.</summary>
    public const string Hit = "Hit";
    /// <summary>Basketball: a throw off the rim.</summary>
    public const string Miss = "Miss";
    /// <summary>Slap and frisbee: to the left or the right, and the same with a flourish of the ears.</summary>
    public const string HitLeft = "HitLeft", HitRight = "HitRight", HitLeftEar = "HitLeftEar", HitRightEar = "HitRightEar";
}
