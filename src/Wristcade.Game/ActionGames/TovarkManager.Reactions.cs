using Wristcade.Engine.Audio;

namespace Wristcade.Game.ActionGames;

// The reactions of the six action games: a sound through the pool and a trigger on the game's model.
// With an empty clip list a reaction plays no sound and still fires its trigger.
public partial class TovarkManager
{
    /// <summary>Seconds from the throw sound to the result on the basketball model. The throw sounds
    /// and the model's clips land their impacts by it.</summary>
    public const float BasketFlightTime = 0.825f;
    /// <summary>Seconds from a frisbee throw to its landing sound; the disc of the model lands then.</summary>
    public const float FrisbeeFlightTime = 1.1f;
    /// <summary>Moto motions older than this, in real seconds, no longer count for the rhythm.</summary>
    const float MotoWindow = 6f;
    /// <summary>This many throttle motions within less than the span (real seconds) start the engine.</summary>
    const int MotoStartMotions = 3;
    const float MotoStartSpan = 2f;
    /// <summary>This many throttle motions within less than the span (real seconds) sound the alert.</summary>
    const int MotoAlertMotions = 7;
    const float MotoAlertSpan = 3.6f;

    /// <summary>Trigger fired on the basketball model at the throw: the ball sets off, to reach the hoop
    /// <see cref="BasketFlightTime"/> later, when "Hit" or "Miss" takes over.</summary>
    public const string BasketThrowTrigger = AnimatorTriggers.Throw;

    /// <summary>A basketball throw in flight: when its result lands, in seconds of game time, and whether
    /// it is a watch's throw, whose count the board shows.</summary>
    readonly record struct BasketThrow(double LandsAt, bool IsMiss, bool Counted);

    // Throws in flight, oldest first. Kept as plain entries instead of one timed routine per throw, so
    // a throw costs no allocation; each lands in the first frame whose clock reaches its time, as a
    // wait of that length would, and nothing stops it.
    readonly List<BasketThrow> _throwsInFlight = new();

    /// <summary>A basketball throw; <paramref name="arg1"/> "miss" is a missed throw, anything else a basket.</summary>
    public void Basket(string arg1) => BasketDelay(arg1 == Arg1Values.Miss, counted: true);

    /// <summary>
    /// The throw sound now and the ball on its way; the result <see cref="BasketFlightTime"/> later
    /// (<see cref="LandThrows"/>). A watch's scored throw holds the board one count back until the ball
    /// arrives; a test throw (<paramref name="counted"/> false) touches no count.
    /// </summary>
    void BasketDelay(bool isMiss, bool counted)
    {
        if (isMiss)
        {
            PlaySound(RandomClip(basketMissClips));
        }
        else
        {
            // The dispatch has just shown the watch's new count; the board holds it back until the ball
            // arrives, while the stored count stays the watch's.
            if (counted)
            {
                _board.HoldBack();
                ShowBoard();
            }
            PlaySound(RandomClip(basketHitClips));
        }
        airBasketball?.SetTrigger(BasketThrowTrigger);
        _throwsInFlight.Add(new BasketThrow(Time.Time + BasketFlightTime, isMiss, counted));
    }

    /// <summary>Every frame: throws whose flight is over show their result, in the order thrown.</summary>
    void LandThrows()
    {
        if (_throwsInFlight.Count == 0) return;
        double now = Time.Time + WaitTolerance;
        int landed = 0;
        while (landed < _throwsInFlight.Count && _throwsInFlight[landed].LandsAt <= now) landed++;
        if (landed == 0) return;
        for (int i = 0; i < landed; i++)
        {
            var t = _throwsInFlight[i];
            if (t.IsMiss)
            {
                airBasketball?.SetTrigger(AnimatorTriggers.Miss);
                continue;
            }
            airBasketball?.SetTrigger(AnimatorTriggers.Hit);
            if (!t.Counted)
            {
                StartRoutine(BasketLights(counted: false));
                continue;
            }
            // The watch's latest basketball count, read now: another throw or a sync may have brought a
            // newer one since, and another game's count (which shotCount may hold now) is not this one.
            // It is stored already; the board and the lights catch up with it.
            _board.Land();
            shotCount = _board.Reported;
            ShowBoard();
            StartRoutine(SetBasketBallLight());
        }
        _throwsInFlight.RemoveRange(0, landed);
    }

    /// <summary>Frame times are floats summed into a double clock; a flight must not miss its frame by a rounding error.</summary>
    const double WaitTolerance = 1e-5;

    /// <summary>A revolver shot.</summary>
    public void Revolver()
    {
        PlaySound(RandomClip(revolverClips));
        airRevolver?.SetTrigger(AnimatorTriggers.Hit);
    }

    /// <summary>A whip crack that puts out the candle.</summary>
    public void Candle()
    {
        PlaySound(RandomClip(candleClips));
        airWhip?.SetTrigger(AnimatorTriggers.Hit);
    }

    /// <summary>
    /// One throttle motion. Three motions within 2 s start the engine, seven within 3.6 s sound the
    /// alert; a burst sound still playing is not started again, and that motion stays silent.
    /// </summary>
    public void Moto()
    {
        float now = (float)Time.RealtimeSinceStartup;
        var times = motoUpTimeList;
        times.Add(now);
        int old = 0;
        while (old < times.Count && now - times[old] > MotoWindow) old++;
        if (old > 0) times.RemoveRange(0, old);

        var clip = RandomClip(motoClips);
        int n = times.Count;
        if (n >= MotoStartMotions && times[n - 1] - times[n - MotoStartMotions] < MotoStartSpan)
        {
            var start = RandomClip(motoStartClips);
            clip = IsPlaying(start) ? null : start;
        }
        if (n >= MotoAlertMotions && times[n - 1] - times[n - MotoAlertMotions] < MotoAlertSpan)
        {
            var alert = RandomClip(motoAlertClips);
            clip = IsPlaying(alert) ? null : alert;
        }
        PlaySound(clip);
        airMotoPower?.SetTrigger(AnimatorTriggers.Hit);
    }

    /// <summary>A slap from the left or the right; the dog turns away, three times in four flapping its ears.</summary>
    public void Slap(bool isLeft)
    {
        PlaySound(RandomClip(dogClips));
        bool ear = Random.Index(4) != 0;
        string trigger = isLeft ? (ear ? AnimatorTriggers.HitLeftEar : AnimatorTriggers.HitLeft) : (ear ? AnimatorTriggers.HitRightEar : AnimatorTriggers.HitRight);
        airSlap?.SetTrigger(trigger);
    }

    /// <summary>A frisbee throw to a random side, one time in two with a flourish; it lands <see cref="FrisbeeFlightTime"/> later.</summary>
    public void Frisbee()
    {
        PlaySound(RandomClip(frisbeeThrowClips));
        bool left = Random.Index(2) == 0;
        bool ear = Random.Index(2) == 1;
        string trigger = left ? (ear ? AnimatorTriggers.HitLeftEar : AnimatorTriggers.HitLeft) : (ear ? AnimatorTriggers.HitRightEar : AnimatorTriggers.HitRight);
        airFrisbee?.SetTrigger(trigger);
        PlaySound(RandomClip(frisbeeClips), FrisbeeFlightTime);
    }

    /// <summary>A clip drawn uniformly from the list; none for an empty list (which draws nothing).</summary>
    AudioClip? RandomClip(AudioClip[]? clips)
    {
        if (clips == null || clips.Length == 0) return null;
        return clips[Random.Index(clips.Length)];
    }

    void PlaySound(AudioClip? clip, float delay = 0) => audioManager?.PlayAudio(clip, delay);

    bool IsPlaying(AudioClip? clip) => audioManager != null && audioManager.AudioIsPlaying(clip);
}
