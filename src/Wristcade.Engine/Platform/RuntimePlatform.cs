/*
 * Distinguishes desktop, Android and iPhone as plain enum values.
 */
namespace Wristcade.Engine.Platform;

/// <summary>
/// Desktop is 0, so an unset field reads as Desktop.
/// </summary>
public enum RuntimePlatform { Desktop, Android, IPhone }
