using Wristcade.Content.Range;
using Wristcade.Engine.Platform;
using Wristcade.Game.History;
using Wristcade.Game.Tests.Content;

namespace Wristcade.Game.Tests.History;

/// <summary>The golf front end's driving mode keeps its shots as the range does.</summary>
public sealed class DrivingShotsTests
{
    [Fact]
    public void DrivesOfTheDrivingMode_AreRecordedAsTheyRest_AndShownInThePanel()
    {
        using var s = new BuiltGolfFrontEnd();
        var recorder = s.Golf[0].GetComponent<ShotRecorder>()!;
        var panel = s.Engine.Scene.FindAll<ShotPanel>(includeHidden: true).Single(p => p.Recorder == recorder);
        Assert.Equal(ShotSession.DrivingMode, recorder.Range);

        s.Golf[0].WatchHit(160);
        s.Run(1);
        // The mouse's charge: held a second, let go.
        s.Engine.Input.SetMouseButton(1, true);
        s.Run(1);
        s.Engine.Input.SetMouseButton(1, false);
        s.Run(15);
        Assert.Equal([ShotSource.watch, ShotSource.mouse], recorder.Shots.OrderBy(x => x.Time).Select(x => x.Source));
        var drive = recorder.Shots.Single(x => x.Source == ShotSource.watch);
        Assert.Equal(160, drive.Yards);
        Assert.InRange(drive.Carry, 150, 170);

        s.Engine.Input.TapKey(Key.T);
        s.Run(0.1f);
        Assert.True(panel.IsOpen);
        Assert.Equal("2", panel.Rows[0][0].Text);
        // Open, it holds the screen: Esc closes it and opens no settings behind it.
        s.Engine.Input.TapKey(Key.Escape);
        s.Run(0.1f);
        Assert.False(panel.IsOpen);
        Assert.False(s.Screen.AnythingOpen);
        s.Engine.Input.TapKey(Key.T);
        s.Run(0.1f);
        Assert.True(panel.IsOpen);
        // Another mode is no range: its panel closes and its key does nothing.
        s.Screen.SetMode(2);
        s.Run(0.1f);
        Assert.False(panel.IsOpen);
    }
}
