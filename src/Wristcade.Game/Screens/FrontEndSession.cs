using Wristcade.Engine.Core;

namespace Wristcade.Game.Screens;

/// <summary>
/// What the player did with the home screens' tips in this run, kept in the engine's services so that
/// it outlives a change of front end: a welcome seen once and an open-watch tip closed stay so on the
/// other home screen. Not stored: the next run starts with both again. Main thread only.
/// </summary>
public sealed class FrontEndSession
{
    /// <summary>The welcome (the start tip) was shown for its time.</summary>
    public bool WelcomeDone { get; set; }

    /// <summary>Whether the open-watch tip stands open on the screen shown last; null before any screen said.</summary>
    public bool? OpenWatchTipUp { get; set; }

    /// <summary>The engine's session, made on first use.</summary>
    public static FrontEndSession Of(GameEngine engine)
    {
        if (engine.Services.Get<FrontEndSession>() is { } s) return s;
        s = new FrontEndSession();
        engine.Services.Register(s);
        return s;
    }
}
