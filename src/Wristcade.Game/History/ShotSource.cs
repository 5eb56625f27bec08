namespace Wristcade.Game.History;

/// <summary>Where a swing came from, as the shot history lists it.</summary>
public enum ShotSource { watch, phone, mouse, key }
