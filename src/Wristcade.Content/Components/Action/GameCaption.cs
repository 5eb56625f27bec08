using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Screens;

namespace Wristcade.Content.Action;

/// <summary>
/// The selected game's name and how to play it, under the carousel: the texts of the terms
/// "game.NAME" and "hint.NAME" for the selection screen's current game, or, with
/// <see cref="FollowsView"/>, for the game whose stage is in view, so a drag and the caption agree.
/// </summary>
public sealed class GameCaption : Component
{
    public InterfaceManager? Selection;
    public UIText? Title;
    public UIText? Hint;
    /// <summary>Names the stage nearest the view (the carousel's position) instead of the selection.</summary>
    public bool FollowsView;

    AirType _shown = (AirType)(-1);
    int _language = -1;

    static readonly string[] s_titleTerms = Enum.GetNames<AirType>().Select(n => "game." + n).ToArray();
    static readonly string[] s_hintTerms = Enum.GetNames<AirType>().Select(n => "hint." + n).ToArray();

    protected override void LateUpdate()
    {
        if (Selection == null) return;
        var game = FollowsView && Selection.modeParent is { } carousel
            ? (AirType)CarouselDrag.NearestEntry(carousel.Transform.Position.X, Selection.modeCount)
            : Selection.airType;
        if (game == _shown && _language == Engine.Localization.Version) return;
        _shown = game;
        _language = Engine.Localization.Version;
        int i = (int)game;
        if ((uint)i >= (uint)s_titleTerms.Length) return;
        if (Title != null) Title.Text = Engine.Localization.Get(s_titleTerms[i]);
        if (Hint != null) Hint.Text = Engine.Localization.Get(s_hintTerms[i]);
    }
}
