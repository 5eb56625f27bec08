namespace Wristcade.Protocol;

/// <summary>The golf swing as the watch reports it in "arg1".</summary>
public static class SwingScale
{
    /// <summary>A swing's distance in yards runs from 0 to this, a full swing.</summary>
    public const int Full = 250;
}
