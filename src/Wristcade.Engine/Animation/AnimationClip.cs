namespace Wristcade.Engine.Animation;

/// <summary>A named animation: tracks on child objects; its length is its last key.</summary>
public sealed class AnimationClip(string name, params AnimationTrack[] tracks)
{
    public string Name { get; } = name;
    public AnimationTrack[] Tracks { get; } = tracks;
    public float Length { get; } = tracks.Length == 0 ? 0 : tracks.Max(t => t.Keys.Length == 0 ? 0 : t.Keys[^1].Time);
    public bool Loop { get; init; }
}
