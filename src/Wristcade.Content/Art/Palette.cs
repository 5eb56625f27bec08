/*
 * Holds the colours that drawings share, so that an outline, a watch or a screen keeps the same
 * tint in each picture that takes it from here. The fields are set once, when the type is
 * initialised, and can't be reassigned afterwards.
 */
using Wristcade.Engine.Core;

namespace Wristcade.Content.Art;

/// <summary>The shared palette of the drawn art.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color Skin = Color.FromHex("#F4C7A1");
    public static readonly Color SkinShade = Color.FromHex("#E3A982");
    public static readonly Color Sleeve = Color.FromHex("#3AAFA9");
    public static readonly Color SleeveShade = Color.FromHex("#2B8C87");
    public static readonly Color WatchBody = Color.FromHex("#30343F");
    public static readonly Color WatchStrap = Color.FromHex("#454B5C");
    public static readonly Color ScreenTop = Color.FromHex("#4BD6FF");
    public static readonly Color ScreenBottom = Color.FromHex("#1F6FC0");
    public static readonly Color Accent = Color.FromHex("#FF7A3D");
    /// <summary>
    /// Built from floats because it carries its own alpha, 0.85, which the six-digit hex strings
    /// don't state.
    /// </summary>
    public static readonly Color Motion = new(1, 1, 1, 0.85f);
    public static readonly Color Panel = Color.FromHex("#1E2233");
    public static readonly Color PanelEdge = Color.FromHex("#3A4160");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
}
