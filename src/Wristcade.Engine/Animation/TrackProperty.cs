/*
 * Names four kinds of track property; an unset value is Position.
 */
namespace Wristcade.Engine.Animation;

public enum TrackProperty { Position, Rotation, Scale, Active }
