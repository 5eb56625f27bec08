using System.Numerics;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;

namespace Wristcade.Content.Action;

/// <summary>Short forms for placing scene objects, the way a scene file lists them.</summary>
internal sealed class Kit(GameEngine engine, Art.ActionArt art, PictureShelf? shelf = null)
{
    public GameEngine Engine { get; } = engine;

    /// <summary>The painted pictures the scene refers to.</summary>
    public Art.ActionArt Art { get; } = art;
    public Scene Scene => Engine.Scene;

    /// <summary>A picture painted while the scene is built, taken from the content cache when it has it.</summary>
    public Picture Painted(string key, Func<Picture> paint) => shelf?.Painted(key, paint) ?? paint();

    // Unit shapes shared by every part that only scales them.
    public readonly Mesh Sphere = Meshes.Sphere(0.5f, 20, 32, "unit-sphere");
    public readonly Mesh SmallSphere = Meshes.Sphere(0.5f, 10, 16, "unit-sphere-low");
    public readonly Mesh Cube = Meshes.Box(1);
    public readonly Mesh Cylinder = Meshes.Cylinder(0.5f, 1, 28, "unit-cylinder");
    public readonly Mesh Cone = Meshes.Cone(0.5f, 1, 24, "unit-cone");
    public readonly Mesh Capsule = ModelShapes.Capsule(0.5f, 1, 6, 20, "unit-capsule");
    public readonly Mesh Quad = ModelShapes.Quad(1, 1, "unit-quad");
    public readonly Mesh Disc = ModelShapes.Disc(0.5f, 40, "unit-disc");

    readonly Dictionary<Color, Material> _lit = new();
    Material? _vertex;

    public static Color C(string hex) => Color.FromHex(hex);
    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    public GameObject Obj(string name, GameObject? parent, Vector3 pos = default, Vector3? euler = null, Vector3? scale = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = pos;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        if (scale is { } s) o.Transform.LocalScale = s;
        return o;
    }

    public GameObject Part(string name, GameObject parent, Mesh mesh, Material material, Vector3 pos = default, Vector3? euler = null, Vector3? scale = null)
    {
        var o = Obj(name, parent, pos, euler, scale);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>A lit material of one colour, shared by every part of that colour.</summary>
    public Material Lit(Color c)
    {
        if (!_lit.TryGetValue(c, out var m)) _lit[c] = m = new Material { Color = c, Name = $"lit {c}" };
        return m;
    }

    /// <summary>The white lit material of merged models, whose colours are in their vertices.</summary>
    public Material VertexLit => _vertex ??= new Material { Color = Color.White, Name = "vertex colours" };

    /// <summary>A flat, self-lit colour (flames, flashes, painted backdrops).</summary>
    public static Material Glow(Color c) => new() { Color = c, Unlit = true, Name = "glow" };

    /// <summary>A picture on an unlit material; alpha below 1 draws it with the see-through pass.</summary>
    public static Material Decal(Picture p, float alpha = 0.99f) => new() { Texture = p, Unlit = true, Color = Color.White.WithAlpha(alpha), Name = p.Name };
}

/// <summary>Keys of animation tracks, written as (time, value) lists.</summary>
internal static class Keys
{
    public static AnimationTrack Pos(string path, params (float t, Vector3 v)[] keys) => Track(path, TrackProperty.Position, Ease.InOutQuad, keys);
    public static AnimationTrack Rot(string path, params (float t, Vector3 v)[] keys) => Track(path, TrackProperty.Rotation, Ease.InOutQuad, keys);
    public static AnimationTrack Scl(string path, params (float t, Vector3 v)[] keys) => Track(path, TrackProperty.Scale, Ease.InOutQuad, keys);

    public static AnimationTrack Pos(string path, Ease ease, params (float t, Vector3 v)[] keys) => Track(path, TrackProperty.Position, ease, keys);
    public static AnimationTrack Rot(string path, Ease ease, params (float t, Vector3 v)[] keys) => Track(path, TrackProperty.Rotation, ease, keys);
    public static AnimationTrack Scl(string path, Ease ease, params (float t, Vector3 v)[] keys) => Track(path, TrackProperty.Scale, ease, keys);

    /// <summary>Keys that each name the ease of the stretch that ends at them.</summary>
    public static AnimationTrack Rot(string path, params (float t, Vector3 v, Ease e)[] keys) => new(path, TrackProperty.Rotation, keys.Select(k => new Keyframe(k.t, k.v, k.e)).ToArray());
    public static AnimationTrack Pos(string path, params (float t, Vector3 v, Ease e)[] keys) => new(path, TrackProperty.Position, keys.Select(k => new Keyframe(k.t, k.v, k.e)).ToArray());
    public static AnimationTrack Scl(string path, params (float t, Vector3 v, Ease e)[] keys) => new(path, TrackProperty.Scale, keys.Select(k => new Keyframe(k.t, k.v, k.e)).ToArray());

    public static AnimationTrack Act(string path, params (float t, bool on)[] keys) =>
        new(path, TrackProperty.Active, keys.Select(k => new Keyframe(k.t, new Vector3(k.on ? 1 : 0, 0, 0), Ease.Linear)).ToArray());

    static AnimationTrack Track(string path, TrackProperty p, Ease ease, (float t, Vector3 v)[] keys) =>
        new(path, p, keys.Select(k => new Keyframe(k.t, k.v, ease)).ToArray());

    /// <summary>Keys along a quadratic curve from <paramref name="a"/> over <paramref name="c"/> to <paramref name="b"/>: at even steps of time, a throw under constant gravity.</summary>
    public static IEnumerable<(float t, Vector3 v)> Arc(float t0, float t1, Vector3 a, Vector3 c, Vector3 b, int steps = 10)
    {
        for (int i = 1; i <= steps; i++)
        {
            float s = i / (float)steps, u = 1 - s;
            yield return (t0 + (t1 - t0) * s, u * u * a + 2 * u * s * c + s * s * b);
        }
    }

    /// <summary>A position track made of straight and curved pieces, linear between the many keys.</summary>
    public static AnimationTrack Path(string path, Vector3 start, params IEnumerable<(float t, Vector3 v)>[] pieces)
    {
        var keys = new List<Keyframe> { new(0, start, Ease.Linear) };
        foreach (var piece in pieces)
            foreach (var (t, v) in piece) keys.Add(new Keyframe(t, v, Ease.Linear));
        return new AnimationTrack(path, TrackProperty.Position, keys.ToArray());
    }

    /// <summary>One eased move, as a piece of <see cref="Path"/>.</summary>
    public static IEnumerable<(float t, Vector3 v)> Move(float t0, float t1, Vector3 a, Vector3 b, Ease ease, int steps = 8)
    {
        for (int i = 1; i <= steps; i++)
        {
            float s = i / (float)steps;
            yield return (t0 + (t1 - t0) * s, Vector3.Lerp(a, b, Easing.Evaluate(ease, s)));
        }
    }

    /// <summary>A hold: stays at <paramref name="v"/> until <paramref name="t"/>.</summary>
    public static IEnumerable<(float t, Vector3 v)> Hold(float t, Vector3 v) { yield return (t, v); }

    public static AnimationClip Clip(string name, params AnimationTrack[] tracks) => new(name, tracks);
    public static AnimationClip Loop(string name, params AnimationTrack[] tracks) => new(name, tracks) { Loop = true };

    /// <summary>A looping wobble: <paramref name="n"/> keys of a sine around <paramref name="rest"/>.</summary>
    public static (float t, Vector3 v)[] Wave(float period, Vector3 rest, Vector3 amplitude, int n = 8, float phase = 0)
    {
        var k = new (float, Vector3)[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float s = i / (float)n;
            k[i] = (period * s, rest + amplitude * MathF.Sin(2 * MathF.PI * (s + phase)));
        }
        return k;
    }
}
