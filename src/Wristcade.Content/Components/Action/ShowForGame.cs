using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Screens;

namespace Wristcade.Content.Action;

/// <summary>
/// Shows a panel only while one game is selected: its opacity eases toward 1 while the selection
/// screen's game is <see cref="Game"/>, toward 0 otherwise. The panel stays in the scene, so tweens
/// on its children keep running.
/// </summary>
public sealed class ShowForGame : Component
{
    public AirType Game;
    public InterfaceManager? Selection;
    public float FadeSpeed = 6;

    CanvasGroup? _group;

    protected override void Awake() => _group = GetComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        if (_group == null || Selection == null) return;
        float target = Selection.airType == Game ? 1 : 0;
        float a = _group.Alpha;
        if (a == target) return;
        float step = Time.UnscaledDeltaTime * FadeSpeed;
        _group.Alpha = MathF.Abs(target - a) <= step ? target : a + MathF.Sign(target - a) * step;
        _group.BlocksRaycasts = _group.Alpha > 0.5f;
    }
}
