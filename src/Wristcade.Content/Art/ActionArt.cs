using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Art;

/// <summary>
/// The pictures of the action front end that take a while to paint, painted side by side before the
/// scene is put together (the scene only refers to them, as a scene refers to its assets).
/// </summary>
public sealed class ActionArt
{
    public Picture Court = null!, Basketball = null!, Net = null!, Bullseye = null!, Sand = null!, Grass = null!, Fairway = null!;
    public Picture Road = null!, Boards = null!, Tiles = null!, Glow = null!, Spokes = null!;
    public Picture OpenWatchRound = null!, OpenWatchSquare = null!, Burst23 = null!, Burst60 = null!, Jersey = null!, Snake = null!;
    public Picture Check = null!, Shield = null!, Logo = null!, Vignette = null!, Light = null!, Socket = null!, Dot = null!;
    /// <summary>The sound-routing button's picture while sounds play here (the system's <c>phoneAudioSprite</c>), a computer on the desktop.</summary>
    public Picture PhoneAudio = null!;
    public Picture WatchAudio = null!, Power = null!, Help = null!, Close = null!, GolfFlag = null!, Back = null!;
    public List<Picture>[] Guides = [];

    public static ActionArt Paint(int guideSize)
    {
        var a = new ActionArt();
        System.Action[] jobs =
        [
            () => a.Court = StageArt.Court(), () => a.Basketball = StageArt.Basketball(), () => a.Net = StageArt.Net(),
            () => a.Bullseye = StageArt.Bullseye(), () => a.Sand = StageArt.Sand(), () => a.Grass = StageArt.Grass(),
            () => a.Fairway = StageArt.Grass(256, stripes: true), () => a.Road = StageArt.Road(), () => a.Boards = StageArt.Boards(),
            () => a.Tiles = StageArt.Tiles(), () => a.Glow = StageArt.Glow(), () => a.Spokes = StageArt.Spokes(),
            () => a.OpenWatchRound = UiArt.OpenWatch(round: true), () => a.OpenWatchSquare = UiArt.OpenWatch(round: false),
            () => a.Burst23 = UiArt.Burst("burst-23", Color.FromHex("#FFC83D"), Color.FromHex("#1E2444")),
            () => a.Burst60 = UiArt.Burst("burst-60", Color.FromHex("#8BE36B"), Color.FromHex("#1E2444")),
            () => a.Jersey = UiArt.Jersey(), () => a.Snake = UiArt.Snake(), () => a.Check = UiArt.Check(), () => a.Shield = UiArt.Shield(),
            () => a.Logo = UiArt.LogoPicture(), () => a.Vignette = UiArt.Vignette(), () => a.Light = UiArt.Light(), () => a.Socket = UiArt.Socket(),
            () => a.Dot = UiArt.Dot(), () => a.PhoneAudio = UiArt.ComputerAudio(), () => a.WatchAudio = UiArt.WatchAudio(),
            () => a.Power = UiArt.Power(), () => a.Help = UiArt.Help(), () => a.Close = UiArt.Close(), () => a.GolfFlag = UiArt.GolfFlag(),
            () => a.Back = UiArt.Back(),
            () => a.Guides = GuideArt.All(guideSize),
        ];
        Parallel.Invoke(jobs);
        // Painted once: keep 8-bit copies (a quarter of the memory), as the GPU is given them.
        Parallel.ForEach(a.All(), p => p.Pack());
        return a;
    }

    const string Prefix = "art/";

    /// <summary>Every picture, the guides' included.</summary>
    public IEnumerable<Picture> All() =>
        typeof(ActionArt).GetFields().Select(f => f.GetValue(this)).OfType<Picture>().Concat(Guides.SelectMany(g => g));

    static string GuideKey(int game, int i) => $"guide/{game}/{i}";

    /// <summary>Puts every picture into what a cache file holds.</summary>
    public void KeepIn(ContentCache.Contents contents)
    {
        KeptFields.KeepIn(this, Prefix, contents);
        for (int g = 0; g < Guides.Length; g++)
            for (int i = 0; i < Guides[g].Count; i++) contents.Pictures[GuideKey(g, i)] = Guides[g][i];
    }

    /// <summary>The pictures from a cache file, or null when one is missing.</summary>
    public static ActionArt? From(ContentCache.Contents contents)
    {
        if (KeptFields.From<ActionArt>(contents, Prefix) is not { } a) return null;
        var guides = new List<List<Picture>>();
        for (int g = 0; contents.Pictures.ContainsKey(GuideKey(g, 0)); g++)
        {
            var list = new List<Picture>();
            for (int i = 0; contents.Pictures.TryGetValue(GuideKey(g, i), out var p); i++) list.Add(p);
            guides.Add(list);
        }
        if (guides.Count == 0) return null;
        a.Guides = guides.ToArray();
        return a;
    }
}
