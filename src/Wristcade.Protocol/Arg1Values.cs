namespace Wristcade.Protocol;

/// <summary>The values of "arg1".</summary>
public static class Arg1Values
{
    /// <summary>A basketball throw that missed, and one that went in.</summary>
    public const string Miss = "miss", Hit = "hit";
    /// <summary>A slap from the left, and from the right.</summary>
    public const string LeftSide = "LeftSide", RightSide = "RightSide";
}
