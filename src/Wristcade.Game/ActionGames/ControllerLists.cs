using Wristcade.Engine.Audio;
using Wristcade.Engine.Rendering;

namespace Wristcade.Game.ActionGames;

/// <summary>Reaches one field of a controller, to read it or to fill it.</summary>
public delegate ref T FieldOf<T>(TovarkManager controller);

/// <summary>One clip list of the controller, by its field name.</summary>
public sealed record ClipList(string Name, FieldOf<AudioClip[]> Of);

/// <summary>The guide pictures of one game, by the name of the field that holds them.</summary>
public sealed record GuideList(AirType Game, string Name, FieldOf<List<Picture>> Of);
