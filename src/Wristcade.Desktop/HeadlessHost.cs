using System.Diagnostics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Languages;

namespace Wristcade.Desktop;

/// <summary>The same frames with no window: no drawing, no sound, the scene stepped in real time.</summary>
static class HeadlessHost
{
    public static int Run(DesktopSession session)
    {
        var options = session.Options;
        var report = session.Report;
        var afterMark = session.AfterMark;
        var engine = session.MakeEngine();
        engine.Localization.SetLanguage(options.Language ?? Localization.SystemLanguage());
        var frontEnds = session.BuildFirstFrontEnd();
        session.StartSimWatch();
        var frameClock = Stopwatch.StartNew();
        double lastFrame = 0;
        int afterTheMark = 0;
        // --frames counts from the marked line here too, and the frames after it are reported apart.
        int ran = HeadlessRunner.RunRealTime(engine, afterMark == null ? options.Frames ?? -1 : -1, () =>
        {
            double now = frameClock.Elapsed.TotalSeconds;
            if (report != null && afterMark is { Seen: true }) report.AfterMark = true;
            report?.Add(engine.Time.FrameCount - 1, now - lastFrame, 0, 0, -1, 0);
            lastFrame = now;
            frontEnds.SwitchIfAsked();
            if (afterMark is { Seen: true } && options.Frames is { } max && ++afterTheMark >= max) engine.Screen.Quit();
        });
        session.End();
        engine.Log.Info($"headless: ran {ran} frames");
        report?.Print(0, null);
        session.CloseLog();
        return 0;
    }
}
