using System.Globalization;
using System.Text;
using Wristcade.Content.Sound;
using Wristcade.Engine.Audio;
using Wristcade.Game.WatchLink;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The game's own clips for the phone page, when the sounds belong to the watch and the watch is the
/// phone: each clip the sound pool hands over goes to the page as a text naming it (with its delay),
/// and the page fetches it once, as WAV, from <see cref="Path"/>. Only clips handed over are served,
/// so the page hears what the computer would have played, nothing else. Clips are named by the game,
/// so a name never comes from outside.
/// </summary>
public sealed class PhoneSounds(WatchLinkServer link) : IWatchSoundOutlet
{
    /// <summary>Where the clips are served: /phone/sounds/NAME.wav.</summary>
    public const string Path = PhonePage.Path + "/sounds/";

    public const string ContentType = "audio/wav";

    readonly Lock _lock = new();
    readonly Dictionary<AudioClip, string> _names = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, byte[]> _wav = new(StringComparer.Ordinal);

    public void Play(AudioClip clip, float delay)
    {
        if (!link.PhoneConnected) return;
        string name = NameOf(clip);
        link.Send(Text(name, delay));
    }

    /// <summary>The page's text for one clip: <c>{"MT":"sound","clip":"slap-2","delay":0.3}</c>.</summary>
    public static string Text(string name, float delay) =>
        $"{{\"MT\":\"sound\",\"clip\":\"{name}\",\"delay\":{Math.Max(0, delay).ToString("0.###", CultureInfo.InvariantCulture)}}}";

    /// <summary>The clip's name on the page (its own, made safe for a path, told apart from another of the same name); its WAV is made once.</summary>
    string NameOf(AudioClip clip)
    {
        lock (_lock)
        {
            if (_names.TryGetValue(clip, out var known)) return known;
            var sb = new StringBuilder();
            foreach (char c in clip.Name) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
            string name = sb.Length > 0 ? sb.ToString() : "clip";
            for (int n = 2; _wav.ContainsKey(name); n++) name = $"{sb}_{n}";
            using var m = new MemoryStream();
            WavFile.Write(m, clip.Samples, clip.SampleRate);
            _wav[name] = m.ToArray();
            _names[clip] = name;
            return name;
        }
    }

    /// <summary>The WAV of a clip handed over, by its path; false for any other path.</summary>
    public bool TryGet(string path, out string contentType, out byte[] body)
    {
        (contentType, body) = ("", []);
        if (!path.StartsWith(Path, StringComparison.Ordinal) || !path.EndsWith(".wav", StringComparison.Ordinal)) return false;
        string name = path[Path.Length..^4];
        lock (_lock)
        {
            if (!_wav.TryGetValue(name, out var wav)) return false;
            (contentType, body) = (ContentType, wav);
            return true;
        }
    }
}
