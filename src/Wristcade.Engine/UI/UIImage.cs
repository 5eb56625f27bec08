using Wristcade.Engine.Rendering;

namespace Wristcade.Engine.UI;

public sealed class UIImage : Graphic
{
    public Picture? Picture { get; set; }
    public bool PreserveAspect { get; set; }
    /// <summary>Corner radius in reference pixels for a plain colour image.</summary>
    public float CornerRadius { get; set; }
}
