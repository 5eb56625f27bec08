using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Content.Action;

/// <summary>
/// The selected game's name and how to play it, under the carousel: the texts of the terms
/// "game.NAME" and "hint.NAME" for the selection screen's current game.
/// </summary>
public sealed class GameCaption : Component
{
    public InterfaceManager? Selection;
    public UIText? Title;
    public UIText? Hint;

    AirType _shown = (AirType)(-1);
    int _language = -1;

    static readonly string[] s_titleTerms = Enum.GetNames<AirType>().Select(n => "game." + n).ToArray();
    static readonly string[] s_hintTerms = Enum.GetNames<AirType>().Select(n => "hint." + n).ToArray();

    protected override void LateUpdate()
    {
        if (Selection == null) return;
        var game = Selection.airType;
        if (game == _shown && _language == Engine.Localization.Version) return;
        _shown = game;
        _language = Engine.Localization.Version;
        int i = (int)game;
        if ((uint)i >= (uint)s_titleTerms.Length) return;
        if (Title != null) Title.Text = Engine.Localization.Get(s_titleTerms[i]);
        if (Hint != null) Hint.Text = Engine.Localization.Get(s_hintTerms[i]);
    }
}
