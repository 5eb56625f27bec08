namespace Wristcade.Game.ActionGames;

/// <summary>Reaches one field of a controller, to read it or to fill it.</summary>
public delegate ref T FieldOf<T>(TovarkManager controller);
