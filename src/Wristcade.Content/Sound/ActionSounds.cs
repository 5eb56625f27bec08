using Wristcade.Engine.Audio;
using Wristcade.Game.ActionGames;

namespace Wristcade.Content.Sound;

/// <summary>
/// Moments of the basketball animations that the sounds land on (seconds). The ball is thrown with the
/// throw sound; the result clips start when the controller fires the result,
/// <see cref="TovarkManager.BasketFlightTime"/> later, with the ball at the hoop.
/// </summary>
public static class BasketTiming
{
    /// <summary>Into the "Hit" and "Miss" clips: the ball reaches the rim.</summary>
    public const float Arrive = 0.06f;

    /// <summary>Into the "Hit" clip: the ball is through the net.</summary>
    public const float ThroughNet = 0.24f;

    /// <summary>Into the "Hit" clip: the ball's floor bounces.</summary>
    public static readonly float[] HitBounces = [0.51f, 0.86f, 1.11f];

    /// <summary>Into the "Miss" clip: the ball hits the board, then the floor.</summary>
    public const float MissBoard = 0.24f;
    public static readonly float[] MissBounces = [0.71f, 1.06f];
}

/// <summary>
/// Every clip list of the action games, synthesized and kept by the controller's field name
/// (<see cref="TovarkManager.ClipLists"/>); the same seed gives the same samples.
/// </summary>
public sealed class ActionSounds
{
    // The recipe of each clip list: the clip name, how one variant sounds, how many variants.
    static readonly Dictionary<string, (string name, Func<Noise, int, Signal> recipe, int count)> s_recipes = new()
    {
        [nameof(TovarkManager.basketSnakeClips)] = ("basket-snake", Snake, 3),
        [nameof(TovarkManager.basketHitClips)] = ("basket-hit", BasketHit, 3),
        [nameof(TovarkManager.basketMissClips)] = ("basket-miss", BasketMiss, 3),
        [nameof(TovarkManager.revolverClips)] = ("revolver", Revolver, 3),
        [nameof(TovarkManager.candleClips)] = ("whip", Whip, 3),
        [nameof(TovarkManager.motoClips)] = ("moto-rev", MotoRev, 3),
        [nameof(TovarkManager.motoStartClips)] = ("moto-start", MotoStart, 2),
        [nameof(TovarkManager.motoAlertClips)] = ("moto-alert", MotoAlert, 2),
        [nameof(TovarkManager.dogClips)] = ("slap", SlapDog, 4),
        [nameof(TovarkManager.frisbeeThrowClips)] = ("frisbee-throw", FrisbeeThrow, 3),
        [nameof(TovarkManager.frisbeeClips)] = ("frisbee-land", FrisbeeLand, 3),
    };

    readonly Dictionary<string, AudioClip[]> _lists;

    ActionSounds(Dictionary<string, AudioClip[]> lists) => _lists = lists;

    /// <summary>The clips of the controller's list <paramref name="field"/>; a list without a recipe fails here.</summary>
    public AudioClip[] this[string field] =>
        _lists.TryGetValue(field, out var clips) ? clips : throw new KeyNotFoundException($"no sound recipe for {field}");

    /// <summary>Every clip list of the controller, in its order.</summary>
    public IEnumerable<(string name, AudioClip[] clips)> Lists => TovarkManager.ClipLists.Select(l => (l.Name, this[l.Name]));

    /// <summary>Fills every clip list of <paramref name="controller"/>.</summary>
    public void AssignTo(TovarkManager controller)
    {
        foreach (var list in TovarkManager.ClipLists) list.Of(controller) = this[list.Name];
    }

    /// <summary>Puts every clip into what a cache file holds.</summary>
    public void KeepIn(ContentCache.Contents contents)
    {
        foreach (var (list, clips) in _lists)
            for (int i = 0; i < clips.Length; i++) contents.Clips[$"sound/{list}/{i}"] = clips[i];
    }

    /// <summary>The clips from a cache file, or null when a list is missing or short.</summary>
    public static ActionSounds? From(ContentCache.Contents contents)
    {
        var lists = new Dictionary<string, AudioClip[]>(StringComparer.Ordinal);
        foreach (var (list, (_, _, count)) in s_recipes)
        {
            var clips = new AudioClip[count];
            for (int i = 0; i < count; i++)
                if (!contents.Clips.TryGetValue($"sound/{list}/{i}", out clips[i]!)) return null;
            lists[list] = clips;
        }
        return new ActionSounds(lists);
    }

    public static ActionSounds Build()
    {
        // Lists are independent, so render them side by side; each recipe has its own seeded noise.
        var jobs = s_recipes.ToArray();
        var results = new AudioClip[jobs.Length][];
        Parallel.For(0, jobs.Length, j =>
        {
            var (name, recipe, count) = jobs[j].Value;
            var clips = new AudioClip[count];
            for (int v = 0; v < count; v++) clips[v] = Render(name, v, recipe);
            results[j] = clips;
        });
        var lists = new Dictionary<string, AudioClip[]>(StringComparer.Ordinal);
        for (int j = 0; j < jobs.Length; j++) lists[jobs[j].Key] = results[j];
        return new ActionSounds(lists);
    }

    public static AudioClip Render(string name, int variant, Func<Noise, int, Signal> recipe)
    {
        var sig = recipe(new Noise(Noise.SeedOf(name, variant)), variant);
        sig = sig.Trim().Declick(0.002f, 0.04f).Level(0.16f, 0.84f);
        return new AudioClip($"{name}-{variant + 1}", sig.ToPcm(), Signal.Rate);
    }

    static T Pick<T>(int v, params T[] options) => options[v % options.Length];

    // --- basketball -------------------------------------------------------------------------

    /// <summary>The arm's throw: a short rising whoosh at the moment of the watch motion.</summary>
    static Signal Throw(Noise rng, float pitch) =>
        Voices.Whoosh(rng, 0.35f, Env.Glide(350 * pitch, 900 * pitch, 0.25f), Env.Swell(0, 0.14f, 0.02f, 0.18f), 1.1f);

    static Signal BasketHit(Noise rng, int v)
    {
        float arrive = TovarkManager.BasketFlightTime + BasketTiming.Arrive;
        var s = new Signal(arrive + 1.6f);
        s.Mix(Throw(rng, Pick(v, 1f, 1.15f, 0.9f)), 0, 0.35f);
        // The ball spinning in through the air, just before it drops in.
        s.Mix(Voices.Whoosh(rng, 0.5f, Env.Glide(500, 1100, 0.45f), Env.Swell(0, 0.4f, 0, 0.1f), 2), arrive - 0.45f, 0.12f);
        s.Mix(Voices.Net(rng, Pick(v, 0.45f, 0.55f, 0.4f), Pick(v, 1f, 0.85f, 1.15f)), arrive - 0.01f, 1.0f);
        if (v == 1) s.Mix(Voices.Clang(rng, 1.05f, 0.25f), arrive - 0.02f, 0.12f); // a kiss off the rim on the way in
        float level = 0.85f;
        foreach (var b in BasketTiming.HitBounces)
        {
            s.Mix(Voices.Bounce(rng, level, Pick(v, 1f, 0.95f, 1.05f)), TovarkManager.BasketFlightTime + b);
            level *= 0.6f;
        }
        return Fx.Room(s, 1.2f, 0.2f, 0.45f);
    }

    static Signal BasketMiss(Noise rng, int v)
    {
        float arrive = TovarkManager.BasketFlightTime + BasketTiming.Arrive;
        var s = new Signal(arrive + 1.9f);
        s.Mix(Throw(rng, Pick(v, 1f, 0.9f, 1.1f)), 0, 0.35f);
        s.Mix(Voices.Clang(rng, Pick(v, 1f, 0.93f, 1.08f), Pick(v, 1f, 1.2f, 0.8f)), arrive, 1.0f);
        if (v == 2) s.Mix(Voices.Clang(rng, 1.08f, 0.5f), arrive + 0.14f, 0.45f); // rattles round the rim
        s.Mix(Voices.Board(rng), TovarkManager.BasketFlightTime + BasketTiming.MissBoard, Pick(v, 0.5f, 0.7f, 0.35f));
        float level = 0.7f;
        foreach (var b in BasketTiming.MissBounces)
        {
            s.Mix(Voices.Bounce(rng, level), TovarkManager.BasketFlightTime + b);
            level *= 0.55f;
        }
        return Fx.Room(s, 1.2f, 0.22f, 0.45f);
    }

    /// <summary>The count-60 snake: a dry tail rattle and a long hiss.</summary>
    static Signal Snake(Noise rng, int v)
    {
        float rattle = Pick(v, 0.9f, 0.5f, 0f), hiss = Pick(v, 0.9f, 1.3f, 0.6f);
        var s = new Signal(rattle + hiss * (v == 2 ? 2.3f : 1) + 0.4f);
        if (rattle > 0)
        {
            var r = Gen.White(rattle, rng);
            float rate = Pick(v, 48f, 56f, 50f);
            r.Shape(t => MathF.Exp(-(t * rate % 1f) / 0.18f) * Env.Swell(0, 0.08f, rattle - 0.2f, 0.12f)(t));
            Biquad.Apply(r, FilterKind.BandPass, 4200, 0.9f);
            Biquad.Apply(r, FilterKind.HighPass, 1800);
            s.Mix(r, 0, 2.5f);
        }
        void Hiss(float at, float len, float level)
        {
            var h = Gen.White(len, rng, Env.Swell(0, 0.06f, len - 0.3f, 0.24f));
            Biquad.Apply(h, FilterKind.HighPass, 3200);
            Biquad.Apply(h, FilterKind.Peak, t => 6200 + 900 * t / len, 2, 9);
            h.Shape(t => 1 + 0.18f * MathF.Sin(2 * MathF.PI * 9 * t));
            s.Mix(h, at, level);
        }
        if (v == 2) { Hiss(0, hiss, 0.8f); Hiss(hiss + 0.15f, hiss * 1.2f, 0.9f); }
        else Hiss(rattle * 0.7f, hiss, 0.8f);
        return s;
    }

    // --- revolver ---------------------------------------------------------------------------

    static Signal Revolver(Noise rng, int v)
    {
        var s = new Signal(1.6f);
        s.Mix(Voices.Click(rng, 0.8f), 0, 0.25f); // the hammer falls
        s.Mix(Voices.Blast(rng, Pick(v, 1f, 1.1f, 0.95f), Pick(v, 1f, 1.2f, 0.8f)), 0.012f, 1f);
        if (v == 1) s.Mix(Voices.Ricochet(rng, 1f), 0.16f, 0.22f);
        if (v == 2) s.Mix(Voices.Plate(rng, 1f), 0.09f, 0.3f); // the tin target rings
        if (v == 0) s.Mix(Voices.Plate(rng, 0.75f), 0.1f, 0.18f);
        s.Mix(Voices.Click(rng, 1.1f), 0.55f, 0.12f); // the cylinder turns on
        return s;
    }

    // --- whip and candle --------------------------------------------------------------------

    static Signal Whip(Noise rng, int v)
    {
        var (w, at) = Voices.Whip(rng, Pick(v, 0.3f, 0.24f, 0.36f), 1, v == 2);
        var s = new Signal(w.Seconds + 0.3f).Mix(w);
        s.Mix(Voices.Puff(rng, Pick(v, 0.35f, 0.45f, 0.3f)), at + 0.05f);
        return s;
    }

    // --- moto power -------------------------------------------------------------------------

    static Signal MotoRev(Noise rng, int v)
    {
        float peak = Pick(v, 95f, 80f, 110f), up = Pick(v, 0.28f, 0.22f, 0.32f);
        float len = 1.5f;
        Func<float, float> fire = Env.Points((0, 24), (0.06f, 26), (0.06f + up, peak), (0.1f + up, peak * 0.97f), (1.05f, 30), (len, 24));
        Func<float, float> throttle = Env.Points((0, 0.15f), (0.05f, 1), (0.1f + up, 1), (0.2f + up, 0.25f), (len, 0.15f));
        var s = Voices.Engine(rng, len, fire, throttle, Pick(v, 1f, 1.2f, 0.9f));
        if (v == 2) s.Mix(Voices.Backfire(rng, 0.4f), 0.55f);
        return s.Shape(Env.Points((0, 1), (len - 0.25f, 1), (len, 0)));
    }

    /// <summary>The bike pulls away: first gear screams up, a shift, second gear, then it is gone.</summary>
    static Signal MotoStart(Noise rng, int v)
    {
        float len = 2.7f, top = Pick(v, 118f, 105f);
        Func<float, float> fire = Env.Points((0, 26), (0.08f, 30), (0.95f, top), (1.05f, top * 0.68f), (2.1f, top * 1.05f), (len, top * 0.95f));
        Func<float, float> throttle = Env.Points((0, 0.3f), (0.06f, 1), (0.95f, 1), (0.98f, 0.2f), (1.06f, 1), (len, 1));
        var s = Voices.Engine(rng, len, fire, throttle, Pick(v, 1f, 1.15f));
        s.Mix(Voices.Click(rng, 0.5f), 0.99f, 0.15f); // the gear lever
        // Moving away: darker and quieter towards the end.
        Biquad.Apply(s, FilterKind.LowPass, Env.Points((0, 6000), (1.8f, 5000), (len, 1500)));
        return s.Shape(Env.Points((0, 0.8f), (0.3f, 1), (1.9f, 1), (len, 0)));
    }

    /// <summary>Held at the limiter: the revs bounce off the cut, pops in the pipe and a warning beep.</summary>
    static Signal MotoAlert(Noise rng, int v)
    {
        float len = 2.4f, red = Pick(v, 140f, 128f);
        float cut = Pick(v, 11f, 9f);
        Func<float, float> fire = t => t < 0.25f ? 40 + (red - 40) * t / 0.25f : red - 8 * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * cut * t));
        Func<float, float> throttle = t => t < 0.25f ? 1 : (t * cut % 1f) < 0.35f ? 0.25f : 1f;
        var s = Voices.Engine(rng, len, fire, throttle, 1.2f).Gain(0.8f);
        foreach (var at in new[] { 0.6f, 1.1f, 1.75f }) s.Mix(Voices.Backfire(rng, 0.45f), at + 0.05f * v);
        float hi = Pick(v, 1320f, 1180f), lo = hi * 0.75f;
        for (int i = 0; i < 3; i++)
        {
            s.Mix(Voices.Beep(0.12f, hi), 0.3f + i * 0.38f, 0.16f);
            s.Mix(Voices.Beep(0.12f, lo), 0.45f + i * 0.38f, 0.16f);
        }
        return s.Shape(Env.Points((0, 1), (len - 0.3f, 1), (len, 0)));
    }

    // --- slap -------------------------------------------------------------------------------

    static Signal SlapDog(Noise rng, int v)
    {
        var s = new Signal(1.2f);
        s.Mix(Voices.Slap(rng, Pick(v, 1f, 1.15f, 0.9f, 1.05f), Pick(v, 1f, 0.9f, 1.15f, 1f)));
        switch (v)
        {
            case 0: s.Mix(Voices.Yelp(rng, 1f), 0.12f, 0.45f); break;
            case 1: s.Mix(Voices.Bark(rng, 1.05f), 0.16f, 0.5f); s.Mix(Voices.Bark(rng, 1.1f), 0.42f, 0.4f); break;
            case 2: s.Mix(Voices.Whimper(rng, 1f), 0.18f, 0.35f); break;
            default: break; // a clean slap
        }
        return s;
    }

    // --- frisbee ----------------------------------------------------------------------------

    static Signal FrisbeeThrow(Noise rng, int v)
    {
        float len = Pick(v, 1.0f, 0.85f, 1.15f), spin = Pick(v, 13f, 16f, 11f);
        var w = Voices.Whoosh(rng, len, Env.Points((0, 500), (0.15f, 1500), (len, 700)), Env.Swell(0, 0.08f, len * 0.35f, len * 0.55f), 1.3f);
        w.Shape(t => 0.65f + 0.35f * MathF.Sin(2 * MathF.PI * spin * t));
        var s = new Signal(len + 0.1f).Mix(w);
        s.Mix(Voices.Whoosh(rng, 0.2f, Env.Glide(300, 800, 0.15f), Env.Swell(0, 0.08f, 0, 0.12f), 1), 0, 0.5f); // the flick of the wrist
        return s;
    }

    static Signal FrisbeeLand(Noise rng, int v)
    {
        var s = new Signal(1.1f);
        switch (v)
        {
            case 0: s.Mix(Voices.GrassLanding(rng)); break;
            case 1:
                s.Mix(Voices.PlasticKnock(rng, 1, 0.9f));
                s.Mix(Voices.Settle(rng, 0.7f), 0.14f, 1f);
                break;
            default:
                // A dog snatches it out of the air and is pleased.
                s.Mix(Voices.PlasticKnock(rng, 1.3f, 0.8f));
                s.Mix(Voices.Slap(rng, 0.7f, 0.6f), 0.005f, 0.3f);
                s.Mix(Voices.Bark(rng, 1.15f), 0.3f, 0.55f);
                s.Mix(Voices.Bark(rng, 1.2f), 0.55f, 0.45f);
                break;
        }
        return s;
    }
}
