namespace Wristcade.Game.WatchLink;

/// <summary>
/// The phone link as the open-watch tip shows it. <see cref="PageUrl"/> is the page's address with its
/// token, for the code on this screen only: it is never logged.
/// </summary>
public sealed record PhoneLinkInfo(PhoneLinkState State, string Address = "", string PageUrl = "", string Reason = "")
{
    public static readonly PhoneLinkInfo None = new(PhoneLinkState.None);
}
