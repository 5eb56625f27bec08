/*
 * Writes the localized text of a term into the UIText beside it when enabled or given a term, and
 * again from LateUpdate once the localization version has moved.
 */
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Engine.Languages;

/// <summary>Shows the text of its term on the text component of the same object.</summary>
public sealed class Localize : Component
{
    string _term = "";
    /// <summary>
    /// Versions count up from 0, so -1 matches none and forces a first refresh.
    /// </summary>
    int _shownVersion = -1;
    string _shownTerm = "";

    public string Term { get => _term; set => SetTerm(value); }

    public void SetTerm(string term)
    {
        _term = term;
        Refresh();
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void LateUpdate()
    {
        if (_shownVersion != Engine.Localization.Version || !ReferenceEquals(_shownTerm, _term)) Refresh();
    }

    void Refresh()
    {
        // With no UIText the shown fields stay stale, so LateUpdate retries each frame until one
        // exists.
        if (GameObject.GetComponent<UIText>() is not { } text) return;
        text.Text = Engine.Localization.Get(_term);
        _shownVersion = Engine.Localization.Version;
        _shownTerm = _term;
    }
}
