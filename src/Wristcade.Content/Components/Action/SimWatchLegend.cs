using Wristcade.Engine.Languages;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.WatchLink;

namespace Wristcade.Content.Action;

/// <summary>
/// While the in-app simulated watch runs, says on screen which keys drive it: the panel
/// <see cref="Panel"/> is shown and <see cref="Text"/> lists the keys (the host's own table, their
/// meanings in the player's language where the texts have them, as the terms "simkey.X"). After the
/// watch sent its end the panel hides until the watch speaks again.
/// </summary>
public sealed class SimWatchLegend : Component
{
    public GameObject? Panel;
    public UIText? Text;

    bool? _shown;
    int _language = -1;

    protected override void LateUpdate()
    {
        var sim = Engine.Services.Get<IWatchSimulator>();
        // Its keys mean nothing once the watch's app has ended, until it speaks again.
        bool show = sim is { IsRunning: true, AppEnded: false };
        if (show == _shown && (!show || _language == Engine.Localization.Version)) return;
        _shown = show;
        Panel?.SetActive(show);
        if (!show || sim == null || Text == null) return;
        _language = Engine.Localization.Version;
        Text.Text = Describe(sim, Engine.Localization);
    }

    // Apart from the per-frame check, so its closure is made only when the text is.
    static string Describe(IWatchSimulator sim, Localization l)
    {
        var items = sim.Keys.Select(k =>
        {
            string term = "simkey." + k.Key;
            string meaning = l.Table.TryGet(term, l.Language, out var t) ? t : k.Meaning;
            return $"{k.Key}  {meaning}";
        });
        return l.Get("sim.keys") + "   " + string.Join("   ·   ", items);
    }
}
