using System.Globalization;
using System.Text.Json;

namespace Wristcade.Watch;

/// <summary>
/// The watch app's side of the protocol: keeps its selected game, its shot count per game and its
/// sound routing; answers the phone's sync request, follows the phone's game and routing, and sends
/// motion events, game changes and its end. Thread-safe: the network delivers texts on its own
/// thread while keys or a script drive the motions; every text goes out through the send callback
/// in the order the state changed.
/// </summary>
public sealed class SimulatedWatch
{
    readonly object _lock = new();
    readonly Action<string> _send;
    readonly Random _random;
    readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    string _game;
    bool _playAudioInWatch;
    bool _ended;

    // Anything the watch sends but its end says its app is open again. Under the lock.
    void Send(string text)
    {
        _ended = false;
        _send(text);
    }

    public SimulatedWatch(Action<string> send, int? seed = null, string game = AirTypeNames.Basketball, bool playAudioInWatch = false)
    {
        _send = send ?? throw new ArgumentNullException(nameof(send));
        _random = seed is { } s ? new Random(s) : new Random();
        _game = WatchTexts.Games.Contains(game) ? game : WatchTexts.Games[0];
        _playAudioInWatch = playAudioInWatch;
    }

    public string Game { get { lock (_lock) return _game; } }
    public bool PlayAudioInWatch { get { lock (_lock) return _playAudioInWatch; } }
    public int CountOf(string game) { lock (_lock) return _counts.GetValueOrDefault(game); }

    /// <summary>Raised (on the caller's thread) for every text from the phone, before the watch acts on it.</summary>
    public event Action<string>? Received;

    /// <summary>Takes one text from the phone. Never throws: text the watch cannot read is ignored.</summary>
    public void Receive(string text)
    {
        Received?.Invoke(text);
        string? mt = null, airType = null;
        bool? flag = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return;
            if (root.TryGetProperty(MemberNames.MT, out var v) && v.ValueKind == JsonValueKind.String) mt = v.GetString();
            if (root.TryGetProperty(MemberNames.AirType, out v) && v.ValueKind == JsonValueKind.String) airType = v.GetString();
            if (root.TryGetProperty(MemberNames.PlayAudioInWatch, out v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False) flag = v.GetBoolean();
        }
        catch (Exception) { return; }

        lock (_lock)
        {
            switch (mt)
            {
                case MessageTypes.NeedSync:
                    Send(WatchTexts.Sync(_game, _counts.GetValueOrDefault(_game), _playAudioInWatch));
                    break;
                case MessageTypes.ChangeAir when airType != null && WatchTexts.Games.Contains(airType):
                    _game = airType;   // taken over quietly: a change is never echoed back
                    break;
                case MessageTypes.ChangeAudioInWatch when flag != null:
                    _playAudioInWatch = flag.Value;
                    break;
            }
        }
    }

    /// <summary>Sends the watch's state unasked, as it answers a sync request.</summary>
    public void SendSync() { lock (_lock) Send(WatchTexts.Sync(_game, _counts.GetValueOrDefault(_game), _playAudioInWatch)); }

    /// <summary>One motion of the watch's selected game.</summary>
    public void Motion()
    {
        lock (_lock)
        {
            switch (_game)
            {
                case AirTypeNames.Basketball: Throw(); break;
                case AirTypeNames.Slap: SendMotion(_random.Next(2) == 0 ? WatchTexts.LeftSide : WatchTexts.RightSide); break;
                case AirTypeNames.Golf: SendMotion(SwingDistance()); break;
                default: SendMotion(null); break;
            }
        }
    }

    /// <summary>Switches the watch to <paramref name="game"/> (reporting the change) and makes one motion there.</summary>
    public void MotionOf(string game)
    {
        lock (_lock)
        {
            Select(game);
            Motion();
        }
    }

    /// <summary>A basketball throw; one throw in five misses.</summary>
    public void Basketball() { lock (_lock) { Select(AirTypeNames.Basketball); Throw(); } }

    public void Slap(bool left) { lock (_lock) { Select(AirTypeNames.Slap); SendMotion(left ? WatchTexts.LeftSide : WatchTexts.RightSide); } }

    /// <summary>A golf swing of <paramref name="yards"/> (a random swing when null).</summary>
    public void Golf(int? yards = null)
    {
        lock (_lock)
        {
            Select(AirTypeNames.Golf);
            SendMotion(yards is { } y ? y.ToString(CultureInfo.InvariantCulture) : SwingDistance());
        }
    }

    /// <summary>The player picks the next game on the watch.</summary>
    public void NextGame()
    {
        lock (_lock)
        {
            int i = WatchTexts.Games.ToList().IndexOf(_game);
            Select(WatchTexts.Games[(i + 1) % WatchTexts.Games.Count]);
        }
    }

    /// <summary>The player flips the sound routing on the watch.</summary>
    public void ToggleSound()
    {
        lock (_lock)
        {
            _playAudioInWatch = !_playAudioInWatch;
            Send(WatchTexts.ChangeAudioInWatch(_playAudioInWatch));
        }
    }

    /// <summary>The watch app stops.</summary>
    public void End() { lock (_lock) { _send(WatchTexts.End); _ended = true; } }

    /// <summary>True after <see cref="End"/> until the watch sends anything else: its app is closed.</summary>
    public bool Ended { get { lock (_lock) return _ended; } }

    void Select(string game)
    {
        if (!WatchTexts.Games.Contains(game) || game == _game) return;
        _game = game;
        Send(WatchTexts.ChangeAir(_game, _counts.GetValueOrDefault(_game)));
    }

    void Throw() => SendMotion(_random.Next(5) == 0 ? WatchTexts.Miss : WatchTexts.Hit);

    string SwingDistance() => _random.Next(80, WatchTexts.MaxSwing + 1).ToString(CultureInfo.InvariantCulture);

    void SendMotion(string? arg1)
    {
        int n = _counts.GetValueOrDefault(_game);
        n = n == int.MaxValue ? n : n + 1;
        _counts[_game] = n;
        Send(WatchTexts.Tovark(_game, n, arg1));
    }
}
