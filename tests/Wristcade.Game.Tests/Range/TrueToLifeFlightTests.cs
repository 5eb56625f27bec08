/*
 * Checks the shots that CarryTable picks for a wanted carry. The first two tests read only the
 * table's own figures, and the last one flies a ball with such a shot and measures where it lands.
 */
using System.Numerics;
using Wristcade.Game.Range;
using Wristcade.Game.Settings;

namespace Wristcade.Game.Tests.Range;

/// <summary>
/// The "true to life" flight against published tour figures: launch monitors' PGA Tour averages of
/// carry, apex and landing angle per club (docs/physics.md names them), and the carry the yards promise.
/// </summary>
public class TrueToLifeFlightTests
{
    /// <summary>
    /// The 0.02 s here is also the step with which the last test moves the ball, so table and
    /// flight are worked out alike.
    /// </summary>
    static CarryTable Table => CarryTable.For(BallFlightModel.TrueToLife, 0.02f);

    public static TheoryData<string, float, float, float> TourAverages => new()
    {
        // club, carry (yd), apex (yd), landing angle (deg)
        { "driver", 275, 32, 38 },
        { "3-wood", 243, 30, 43 },
        { "5-iron", 194, 31, 47 },
        { "7-iron", 172, 32, 50 },
        { "9-iron", 148, 30, 51 },
        { "pitching wedge", 136, 29, 52 },
    };

    [Theory, MemberData(nameof(TourAverages))]
    public void ApexAndDescent_AreWithinAFifthOfTheTourAverage(string club, float carry, float apex, float descent)
    {
        // The carry is held to 2 percent first, as apex and descent are compared for that carry. A
        // fifth of the driver's apex of 32 allows 25.6 to 38.4.
        var shot = Table.Shot(carry);
        Assert.InRange(shot.carry, carry * 0.98f, carry * 1.02f);
        Assert.True(MathF.Abs(shot.apex - apex) <= apex * 0.2f, $"{club}: apex {shot.apex:F1} yd against {apex}");
        Assert.True(MathF.Abs(shot.descent - descent) <= descent * 0.2f, $"{club}: descent {shot.descent:F1} deg against {descent}");
    }

    [Fact]
    public void TheClubsOfTheShownYards_LaunchAsTheirClubs_AndADriveHangsAsOneDoes()
    {
        Assert.Equal((11f, 2500f), LaunchModel.Club(250));
        Assert.Equal((16f, 7000f), LaunchModel.Club(170));
        Assert.Equal((24f, 9000f), LaunchModel.Club(140));
        var drive = Table.Shot(250);
        Assert.InRange(drive.time, 5.5f, 7f);            // a real drive hangs 6 to 7 s
        var classic = CarryTable.For(BallFlightModel.Classic, 0.02f).Shot(250);
        Assert.True(classic.apex > 2.5f * drive.apex, $"classic apex {classic.apex:F1} against {drive.apex:F1}");
        Assert.Equal(45, classic.angle);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(170)]
    [InlineData(250)]
    [InlineData(290)]
    public void ASwingShownAsD_CarriesDWithinTwoPercent_OnTheFairway(float d)
    {
        var (e, ball, flight) = CarryTests.Fairway();
        var shot = Table.Shot(d);
        // The angle is in degrees. The velocity is split into up (Y) and down the range (Z), with
        // nothing sideways.
        float a = shot.angle * MathF.PI / 180;
        var v = new Vector3(0, MathF.Sin(a), MathF.Cos(a)) * shot.speed;
        ball.Velocity = v;
        flight.Launch(v, shot.spin);
        // 600 steps are 12 s, so a ball that does not land fails the check below instead of
        // looping on.
        for (int i = 0; i < 600 && !flight.Landed; i++) e.Step(0.02f);
        Assert.True(flight.Landed);
        Assert.InRange(flight.Carry, d * 0.98f, d * 1.02f);
    }
}
