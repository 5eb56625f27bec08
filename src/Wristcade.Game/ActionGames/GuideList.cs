using Wristcade.Engine.Rendering;

namespace Wristcade.Game.ActionGames;

/// <summary>The guide pictures of one game, by the name of the field that holds them.</summary>
public sealed record GuideList(AirType Game, string Name, FieldOf<List<Picture>> Of);
