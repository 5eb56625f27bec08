using Wristcade.Engine.Audio;

namespace Wristcade.Game.ActionGames;

/// <summary>One clip list of the controller, by its field name.</summary>
public sealed record ClipList(string Name, FieldOf<AudioClip[]> Of);
