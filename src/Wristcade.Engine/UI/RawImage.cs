/*
 * Adds an optional render texture to Graphic's colour and raycast flag.
 */
namespace Wristcade.Engine;

public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
}
