using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Content.Golf;

/// <summary>
/// The name of the golf mode in the carousel's view and how it plays: the terms "golf.MODE" and
/// "golfhint.MODE". It names the entry nearest the carousel's position, so during a drag it names the
/// diorama in view before the release selects it.
/// </summary>
public sealed class ModeCaption : Component
{
    public static readonly string[] Modes = ["golfSwing", "golfPutter", "golfTraining", "golfMap"];

    public AirGolfInterfaceManager? Selection;
    public UIText? Title;
    public UIText? Hint;

    int _shown = -1, _language = -1;

    protected override void LateUpdate()
    {
        if (Selection == null) return;
        float x = Selection.modeParent != null ? Selection.modeParent.Transform.Position.X : Selection.targetVector.X;
        int i = CarouselDrag.NearestEntry(x, Modes.Length);
        if (i == _shown && _language == Engine.Localization.Version) return;
        _shown = i;
        _language = Engine.Localization.Version;
        if (Title != null) Title.Text = Engine.Localization.Get("golf." + Modes[i]);
        if (Hint != null) Hint.Text = Engine.Localization.Get("golfhint." + Modes[i]);
    }
}
