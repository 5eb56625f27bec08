using System.Numerics;
using Wristcade.Engine.Platform;
using Wristcade.Game.Tests.Fixtures;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Golf;

/// <summary>What the player chooses and reads before a shot: the aim, the distance to the pin.</summary>
public class AimTests
{
    const int Swing = 0, Putter = 1, Training = 2, Map = 3;

    static void Hold(GolfScene s, Key key, float seconds)
    {
        s.Engine.Input.SetKey(key, true);
        s.Run(seconds);
        s.Engine.Input.SetKey(key, false);
        s.Step();
    }

    static void Wheel(GolfScene s, float notches)
    {
        s.Engine.Input.MouseWheel = notches;
        s.Step();
    }

    // how the aim is turned, the angle it ends at (left positive)
    public static TheoryData<string, float> Turns => new()
    {
        { "left 0.5 s", 20 },
        { "right 0.5 s", -20 },
        { "left 3 s", AimMax },
        { "right 3 s", -AimMax },
        { "wheel +3", 3 * AimWheelStep },
        { "wheel -40", -AimMax },
    };

    static void Turn(GolfScene s, string how)
    {
        var parts = how.Split(' ');
        if (parts[0] == "wheel") Wheel(s, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        else Hold(s, parts[0] == "left" ? Key.Left : Key.Right, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void TheArrowsAndTheWheel_TurnTheAim_UpToFortyFiveDegrees_TheLineAndTheShotFollowIt(string how, float degrees)
    {
        foreach (int mode in new[] { Swing, Putter, Training, Map })
        {
            using var s = new GolfScene();
            s.Activate(mode);
            var g = s.Golf[mode];
            Turn(s, how);
            Assert.Equal(degrees, g.aimAngle, 0.8f);
            foreach (var other in s.Golf.Where(o => o != g)) Assert.Equal(0, other.aimAngle);   // only the active controller turns

            // The aim line, from the marker as far as the hole: left of the hole (ahead along +z) is -x.
            s.Step();
            var a = g.line!.GetPosition(0);
            var b = g.line.GetPosition(1);
            float lineAngle = MathF.Atan2(-(b.X - a.X), b.Z - a.Z) * 180 / MathF.PI;
            Assert.Equal(g.aimAngle, lineAngle, 0.5f);
            Assert.Equal(100, new Vector2(b.X - a.X, b.Z - a.Z).Length(), 0.5f);

            // The shot goes along it; then the aim is the hole's again for the next lie.
            float aimed = g.aimAngle;
            g.randomXMax = 0;                       // the range's spread aside
            g.WatchHit(mode == Putter ? 20 : 150);
            if (mode == Swing) s.Step();
            var v = g.ball!.Velocity;
            Assert.Equal(aimed, MathF.Atan2(-v.X, v.Z) * 180 / MathF.PI, 0.5f);
            Assert.Equal(0, g.aimAngle);
        }
    }

    [Fact]
    public void TheAim_IsTheBallsOnlyWhileItWaits_AndEveryResetTurnsItBackToTheHole()
    {
        using var s = new GolfScene();
        s.Activate(Training);
        var g = s.Golf[Training];
        g.golfState = GolfState.fly;
        Hold(s, Key.Left, 0.5f);
        Assert.Equal(0, g.aimAngle);                // in flight the aim does not move
        g.golfState = GolfState.ready;
        Hold(s, Key.Left, 0.5f);
        Assert.True(g.aimAngle > 10);
        s.MiddleClick();
        Assert.Equal(0, g.aimAngle);

        // The range drives a new ball every swing, so its aim turns at any time.
        s.Activate(Swing);
        s.Golf[Swing].golfState = GolfState.fly;
        Hold(s, Key.Right, 0.5f);
        Assert.Equal(-20, s.Golf[Swing].aimAngle, 0.8f);
    }

    [Fact]
    public void ThePinDistance_ShowsBeforeEachShot_FromWhereTheBallLies_AndADashInFlight()
    {
        using var s = new GolfScene(new() { HoleDistance = 150 });
        s.Activate(Training);
        var g = s.Golf[Training];
        s.Step();
        Assert.Equal("150 YDS", g.pinText!.Text);
        Assert.All(s.Golf.Where(o => o.golfMode != GolfMode.golfPutter), o => Assert.Equal("150 YDS", o.pinText!.Text));   // every mode, active or not
        s.PlaceBall(Training, new Vector3(30, 0.2f, 110));   // level: 40 along, 30 across
        s.Step();
        Assert.Equal("50 YDS", g.pinText.Text);

        g.WatchHit(30);
        Assert.Equal("—", g.pinText.Text);                 // the distance before the shot is gone with it
        var dash = g.pinText.Text;
        for (int i = 0; i < 30; i++) { s.Step(); Assert.Same(dash, g.pinText.Text); }   // no text made while the ball rolls
        Assert.True(s.RunUntil(() => g.golfState == GolfState.ready, 15));
        s.Step();
        Assert.Equal(g.PinYards + " YDS", g.pinText.Text);
        Assert.InRange(g.PinYards, 15, 25);
    }
}
