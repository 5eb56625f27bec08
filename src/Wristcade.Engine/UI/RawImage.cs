/*
 * Adds to Graphic a render texture, which may be null.
 */
using Wristcade.Engine.Rendering;

namespace Wristcade.Engine.UI;

public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
}
