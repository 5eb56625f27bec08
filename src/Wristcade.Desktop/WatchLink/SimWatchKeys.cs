using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Watch;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// Drives the in-app simulated watch from the letter keys of <see cref="WatchKeys"/>, which the game
/// itself does not use. A key for another game first switches the watch to it, as a player would on
/// the watch.
/// </summary>
public sealed class SimWatchKeys(SimWatchService service) : Component
{
    static readonly (Key key, WatchKeys.Binding binding)[] s_keys =
        WatchKeys.All.Select(b => (Enum.Parse<Key>(b.Key.ToString()), b)).ToArray();

    protected internal override void Update()
    {
        if (service.Watch is not { } w || !service.IsRunning) return;
        foreach (var (key, binding) in s_keys)
            if (Input.GetKeyDown(key)) binding.Act(w);
    }
}
