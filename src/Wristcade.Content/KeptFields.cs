using Wristcade.Engine.Audio;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content;

/// <summary>
/// Puts the public picture and clip fields of a set of generated assets into what a cache file holds,
/// and fills a new set from it, under keys made of a prefix and the field's name (which stay the same
/// from build to build).
/// </summary>
internal static class KeptFields
{
    public static void KeepIn<T>(T assets, string prefix, ContentCache.Contents contents) where T : class
    {
        foreach (var f in typeof(T).GetFields())
        {
            switch (f.GetValue(assets))
            {
                case Picture p: contents.Pictures[prefix + f.Name] = p; break;
                case AudioClip c: contents.Clips[prefix + f.Name] = c; break;
            }
        }
    }

    /// <summary>A set filled from the cache, or null when one of its pictures or clips is missing.</summary>
    public static T? From<T>(ContentCache.Contents contents, string prefix) where T : class, new()
    {
        var assets = new T();
        foreach (var f in typeof(T).GetFields())
        {
            if (f.FieldType == typeof(Picture))
            {
                if (!contents.Pictures.TryGetValue(prefix + f.Name, out var p)) return null;
                f.SetValue(assets, p);
            }
            else if (f.FieldType == typeof(AudioClip))
            {
                if (!contents.Clips.TryGetValue(prefix + f.Name, out var c)) return null;
                f.SetValue(assets, c);
            }
        }
        return assets;
    }
}
