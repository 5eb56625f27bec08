using System.Numerics;

namespace Wristcade.Content.Art;

/// <summary>
/// A cartoon arm from the shoulder: angles are absolute, in degrees on the picture (0 = right,
/// 90 = down, since y grows downwards).
/// </summary>
public readonly record struct ArmPose(Vector2 Shoulder, float Upper, float Fore, float Hand, HandShape Shape = HandShape.Fist, float Scale = 1);
