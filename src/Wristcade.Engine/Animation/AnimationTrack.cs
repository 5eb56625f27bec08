using System.Numerics;
using Wristcade.Engine.Timing;

namespace Wristcade.Engine.Animation;

/// <summary>Keys of one property of one object below the animator (path of child names, "" for the animator's own object).</summary>
public sealed class AnimationTrack(string path, TrackProperty property, params Keyframe[] keys)
{
    public string Path { get; } = path;
    public TrackProperty Property { get; } = property;

    /// <summary>Keys in time order. Rotation values are Euler angles in degrees; Active uses X &gt; 0.5 as shown.</summary>
    public Keyframe[] Keys { get; } = keys.OrderBy(k => k.Time).ToArray();

    public Vector3 Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return default;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            if (Property == TrackProperty.Active) return k[i - 1].Value;
            float span = k[i].Time - k[i - 1].Time;
            float p = span <= 0 ? 1 : (t - k[i - 1].Time) / span;
            return Vector3.Lerp(k[i - 1].Value, k[i].Value, Easing.Evaluate(k[i].Ease, p));
        }
        return k[^1].Value;
    }
}
