using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Action;

/// <summary>
/// Pictures the scene's builders paint as they go (panels, buttons), under keys made of what they
/// are painted from: one kept in the content cache is taken from there, one not yet kept is painted,
/// packed to 8-bit and put with the rest, so the cache can keep it for the next start.
/// </summary>
internal sealed class PictureShelf(ContentCache.Contents kept)
{
    public ContentCache.Contents Contents { get; } = kept;

    /// <summary>True when something was painted that the cache did not have.</summary>
    public bool Changed { get; private set; }

    public Picture Painted(string key, Func<Picture> paint)
    {
        lock (Contents)
        {
            if (Contents.Pictures.TryGetValue(key, out var p)) return p;
        }
        var made = paint();
        made.Pack();
        lock (Contents)
        {
            Contents.Pictures[key] = made;
            Changed = true;
        }
        return made;
    }
}
