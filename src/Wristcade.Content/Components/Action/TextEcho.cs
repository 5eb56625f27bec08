using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Action;

/// <summary>
/// Shows the text of another text at its own colour: a dim copy of the score that stays readable
/// after the score's flash has faded it out.
/// </summary>
public sealed class TextEcho : Component
{
    public UIText? Source;
    UIText? _text;

    protected override void Awake() => _text = GetComponent<UIText>();

    protected override void LateUpdate()
    {
        if (_text != null && Source != null && !ReferenceEquals(_text.Text, Source.Text)) _text.Text = Source.Text;
    }
}
