using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Golf;
using Wristcade.Game.Screens;

namespace Wristcade.Content.Golf;

/// <summary>
/// The name of the golf mode in the carousel's view and how it plays: the terms "golf.MODE" and
/// "golfhint.MODE". It names the entry nearest the carousel's position, so during a drag it names the
/// diorama in view before the release selects it.
/// </summary>
public sealed class ModeCaption : Component
{
    public static readonly string[] Modes = [.. GolfModeNames.All];

    public AirGolfInterfaceManager? Selection;
    public UIText? Title;
    public UIText? Hint;
    /// <summary>The hole's scorecard over the diorama (its plate hidden for the driving mode).</summary>
    public UIText? Record;
    public GameObject? RecordPlate;

    int _shown = -1, _language = -1, _par = -1;
    HoleScorecard _card;

    protected override void LateUpdate()
    {
        if (Selection == null) return;
        float x = Selection.modeParent != null ? Selection.modeParent.Transform.Position.X : Selection.targetVector.X;
        int i = CarouselDrag.NearestEntry(x, Modes.Length);
        var card = HoleScorecard.Of(Prefs, Modes[i]);
        // A course built later brings its par with it.
        int par = i < Selection.airGolfManagers.Length && Selection.airGolfManagers[i] is { } m ? m.par : 0;
        if (i == _shown && _language == Engine.Localization.Version && card == _card && par == _par) return;
        _par = par;
        _shown = i;
        _card = card;
        _language = Engine.Localization.Version;
        var loc = Engine.Localization;
        if (Title != null) Title.Text = loc.Get("golf." + Modes[i]);
        if (Hint != null) Hint.Text = loc.Get("golfhint." + Modes[i]);
        bool hole = HoleScorecard.HasHole(Modes[i]);
        RecordPlate?.SetActive(hole);
        if (Record == null || !hole) return;
        Record.Text = !card.Played ? loc.Get("golf.record.none")
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, loc.Get("golf.record"),
                HoleScorecard.AgainstPar(card.Best, par), card.Best, HoleScorecard.AgainstPar(card.Last, par), card.Last, card.Day);
    }
}
