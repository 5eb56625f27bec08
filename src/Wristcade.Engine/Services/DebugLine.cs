using System.Numerics;
using Wristcade.Engine.Core;

namespace Wristcade.Engine.Services;

/// <summary>A line segment for the renderer to draw until it expires.</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, double ExpiresAt);
