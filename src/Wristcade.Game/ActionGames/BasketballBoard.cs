namespace Wristcade.Game.ActionGames;

/// <summary>
/// The basketball score board's two counts: the one the watch reported, which is the only one stored,
/// and the one the board shows, which a scored throw holds one back until its ball arrives.
/// </summary>
internal sealed class BasketballBoard
{
    /// <summary>The watch's latest basketball count.</summary>
    public int Reported { get; private set; }

    /// <summary>What the board shows: <see cref="Reported"/>, or one less while a scored ball flies.</summary>
    public int Shown { get; private set; }

    /// <summary>The watch reported a count: the board shows it at once.</summary>
    public void Report(int count) => Reported = Shown = count;

    /// <summary>A scored throw sets off: the board shows one less until <see cref="Land"/>.</summary>
    public void HoldBack() => Shown = Reported - 1;

    /// <summary>A scored ball arrives: the board catches up with the watch's latest count, whatever came
    /// in between (another throw, a sync).</summary>
    public void Land() => Shown = Reported;
}
