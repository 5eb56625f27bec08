using System.Numerics;

namespace Wristcade.Content.Golf;

/// <summary>The ground of the four golf modes, in yards, each on its own hole's plane (play toward +z).</summary>
internal static class GolfHoles
{
    static Vector2 V(float x, float z) => new(x, z);

    /// <summary>A wide mown range with a target green and flag 220 yards out.</summary>
    public static HoleLayout Range() => new()
    {
        Name = "range",
        Tee = V(0, 0),
        OnMat = true,
        Path = [V(0, 0), V(0, 330)],
        FairwayHalfWidth = 46,
        FairwayStart = 6,
        Green = new Patch(V(2, 222), V(13, 10), 8),
        Cup = V(2, 220),
        GreenTilt = V(0.01f, -0.015f),
        Bunkers = [new Patch(V(-18, 212), V(6, 4), -20, 0.6f), new Patch(V(20, 232), V(5, 3.5f), 25, 0.6f)],
        Min = V(-95, -30),
        Max = V(95, 345),
        Hills = 0.7f,
        Seed = 3,
        Cell = 3f,
    };

    /// <summary>A practice green with slopes; the ball starts on it, 10 yards from the cup.</summary>
    public static HoleLayout PracticeGreen() => new()
    {
        Name = "practice",
        Tee = V(0, 0),
        TeeBox = false,
        Path = [V(0, -60), V(0, -50)],
        FairwayHalfWidth = 10,
        FairwayStart = 1000,
        Green = new Patch(V(0.5f, 6), V(17, 14), 12),
        Cup = V(2.5f, 10.2f),
        GreenTilt = V(0.022f, 0.014f),
        Min = V(-45, -35),
        Max = V(45, 45),
        Hills = 0.6f,
        Seed = 5,
        Cell = 2f,
    };

    /// <summary>Hole 1, par 4, 380 yards: a gentle bend right then left, a fairway bunker and two by the green.</summary>
    public static HoleLayout Training() => new()
    {
        Name = "training",
        Tee = V(0, 0),
        Path = [V(0, 0), V(0, 70), V(9, 200), V(-4, 320), V(-5, 366)],
        FairwayHalfWidth = 17,
        FairwayStart = 45,
        Green = new Patch(V(-4, 376), V(15, 12), 10),
        Cup = V(-2, 378),
        GreenTilt = V(0.012f, -0.02f),
        Bunkers =
        [
            new Patch(V(27, 238), V(10, 5), 22, 0.7f),
            new Patch(V(-23, 366), V(5.5f, 9), 8, 0.8f),
            new Patch(V(15, 386), V(4.5f, 8), -10, 0.8f),
            new Patch(V(-30, 150), V(8, 4), -15, 0.6f),
        ],
        Min = V(-80, -28),
        Max = V(80, 470),
        Hills = 1.6f,
        Seed = 11,
    };

    /// <summary>Hole 2, par 5, 520 yards: a dogleg left round a row of bunkers, the green guarded front and back.</summary>
    public static HoleLayout Map() => new()
    {
        Name = "map",
        Tee = V(0, 0),
        Path = [V(0, 0), V(0, 80), V(12, 250), V(-38, 395), V(-92, 478)],
        FairwayHalfWidth = 18,
        FairwayStart = 50,
        Green = new Patch(V(-100, 494), V(14, 13), -30),
        Cup = V(-102, 497),
        GreenTilt = V(-0.015f, 0.018f),
        Bunkers =
        [
            new Patch(V(-22, 282), V(7, 4), 30, 0.7f),
            new Patch(V(-34, 262), V(6, 3.5f), 40, 0.7f),
            new Patch(V(36, 215), V(9, 4.5f), -20, 0.6f),
            new Patch(V(-82, 487), V(4, 8), -30, 0.8f),
            new Patch(V(-114, 512), V(8, 4), -30, 0.8f),
        ],
        Min = V(-175, -28),
        Max = V(85, 580),
        Hills = 2.0f,
        Seed = 23,
        Cell = 2.5f,
    };
}
