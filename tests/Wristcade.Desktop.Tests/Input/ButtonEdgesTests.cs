using Wristcade.Desktop.Input;

namespace Wristcade.Desktop.Tests.Input;

public sealed class ButtonEdgesTests
{
    // Each frame: the changes that came in before it ("d" press, "u" release), then the flags seen
    // in that frame as held, pressed, released ("H", "P", "R", "-" for none of them).
    public static TheoryData<string, string, string[], string[]> Frames => new()
    {
        { "a press and release between two frames", "idle", ["du", ""], ["PR", "-"] },
        { "a slow click", "idle", ["d", "", "u"], ["HP", "H", "R"] },
        { "release then press while held: the press waits a frame", "held", ["ud", ""], ["R", "HP"] },
        { "a double click inside one frame", "idle", ["dudu", "", ""], ["PR", "PR", "-"] },
        { "a second press before the first release came", "idle", ["dd", "u"], ["HP", "R"] },
        { "a release of a button that was not held", "idle", ["u"], ["-"] },
        { "a quick click, then a press whose release comes later", "idle", ["dud", "", "u"], ["PR", "HP", "R"] },
    };

    [Theory, MemberData(nameof(Frames))]
    public void ChangesBetweenFrames_AreNeverLost_AndAReleaseNeverComesBeforeAPressInOneFrame(string what, string start, string[] changes, string[] seen)
    {
        var e = new ButtonEdges();
        if (start == "held") { e.Add(true); e.NextFrame(); }
        for (int f = 0; f < changes.Length; f++)
        {
            foreach (char c in changes[f]) e.Add(c == 'd');
            e.NextFrame();
            string flags = (e.Held ? "H" : "") + (e.Pressed ? "P" : "") + (e.Released ? "R" : "");
            Assert.True(seen[f] == (flags.Length == 0 ? "-" : flags), $"{what}, frame {f}: {flags}");
        }
    }

    [Fact]
    public void Settle_TakesAStateReadDirectly_AndDropsWaitingChanges()
    {
        var e = new ButtonEdges();
        e.Add(true); e.Add(false); e.Add(true);
        e.NextFrame();                    // press and release now, the second press waits
        e.Settle(false);
        Assert.Equal((false, false, false), (e.Held, e.Pressed, e.Released));
        e.NextFrame();
        Assert.False(e.Pressed);          // the waiting press was dropped
        e.Settle(true);
        Assert.Equal((true, true, false), (e.Held, e.Pressed, e.Released));
    }
}
