using System.Numerics;
using Wristcade.Engine.Timing;

namespace Wristcade.Engine.Animation;

/// <summary>A keyframe of a track: a value at a time, eased from the previous keyframe.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value, Ease Ease = Ease.InOutQuad);
