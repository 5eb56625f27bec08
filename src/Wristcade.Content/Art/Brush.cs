using Wristcade.Engine.Core;

namespace Wristcade.Content.Art;

/// <summary>Colour of a fill at a pixel (pixel coordinates, y down).</summary>
public delegate Color Brush(float x, float y);
