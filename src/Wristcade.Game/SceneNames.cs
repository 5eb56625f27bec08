namespace Wristcade.Game;

/// <summary>
/// Names of scene objects the controllers find by name: one home, so a rename in a builder breaks
/// the build, not a look-up at run time.
/// </summary>
public static class SceneNames
{
    /// <summary>The controller object of both front ends: the screen, the action-game controller and
    /// the sound pool; the watch bridge delivers its texts here.</summary>
    public const string Manager = "Manager";
}
