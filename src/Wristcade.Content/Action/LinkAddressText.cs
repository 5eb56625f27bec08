using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Content.Action;

/// <summary>
/// Says where a watch connects: the text of <see cref="Term"/> with "{0}" replaced by the link's
/// address, which the host's watch link reports (or the default address when it reports none yet).
/// </summary>
public sealed class LinkAddressText : Component
{
    public string Term = "";

    UIText? _text;
    string _address = "";
    int _language = -1;

    protected override void Awake() => _text = GetComponent<UIText>();

    protected override void OnEnable() => Refresh(force: true);

    protected override void LateUpdate() => Refresh(force: false);

    void Refresh(bool force)
    {
        if (_text == null) return;
        string address = Engine.Services.Get<IWatchSimulator>()?.LinkAddress is { Length: > 0 } a ? a : WatchLinkDefaults.Address;
        // Compared by value: a host may make the address anew on every read.
        if (!force && string.Equals(address, _address, StringComparison.Ordinal) && _language == Engine.Localization.Version) return;
        _address = address;
        _language = Engine.Localization.Version;
        _text.Text = Engine.Localization.Get(Term).Replace("{0}", address, StringComparison.Ordinal);
    }
}
