using System.Globalization;
using System.Numerics;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.UI;

namespace Wristcade.Game.Golf;

// What the player sees and chooses before a shot: the aim (turned from the hole with the arrow keys
// or the mouse wheel), the distance to the pin, and the notice for a swing that cannot be played.
public partial class AirGolfManager
{
    /// <summary>The aim, in degrees from the line to the hole; positive turns it to the player's left.</summary>
    public float aimAngle;
    /// <summary>How far the aim turns either side of the hole, degrees.</summary>
    public const float AimMax = 45;
    /// <summary>Turn of a held arrow key, degrees a second, and of one notch of the mouse wheel, degrees.</summary>
    public const float AimKeySpeed = 40, AimWheelStep = 2;
    /// <summary>The distance to the pin, "123 YDS", from the ball as it lies before each shot.</summary>
    public UIText? pinText;
    /// <summary>Shown for <see cref="NoticeSeconds"/> when a swing cannot be played (the ball still moves, a restart is pending).</summary>
    public GameObject? waitNotice;
    public const float NoticeSeconds = 1;

    double _noticeUntil;
    int _pinShown = int.MinValue;

    /// <summary>Left and right arrow keys (held) and the mouse wheel turn the aim of the active controller while its ball waits (on the range, at any time: every drive tees up a ball).</summary>
    void AimInput()
    {
        if (!active || (golfMode != GolfMode.golfSwing && golfState != GolfState.ready)) return;
        var input = Input;
        float turn = input.MouseWheel * AimWheelStep;
        if (input.GetKey(Key.Left)) turn += AimKeySpeed * Time.DeltaTime;
        if (input.GetKey(Key.Right)) turn -= AimKeySpeed * Time.DeltaTime;
        if (turn != 0) aimAngle = Math.Clamp(aimAngle + turn, -AimMax, AimMax);
    }

    /// <summary><paramref name="v"/> turned level by <paramref name="degrees"/> to the left of a player looking along it (+z onto -x).</summary>
    public static Vector3 TurnLeft(Vector3 v, float degrees)
    {
        float r = degrees * MathF.PI / 180, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Z * s, v.Y, v.X * s + v.Z * c);
    }

    /// <summary>The level direction of the next shot: to the hole, turned by the aim.</summary>
    Vector3 AimDirection() => TurnLeft(Horizontal(ToHole()), aimAngle);

    /// <summary>The distance to the pin in whole yards, level, from the ball as it lies.</summary>
    public int PinYards
    {
        get
        {
            if (ball == null || winPoint == null) return 0;
            float d = Horizontal(winPoint.Position - ball.Transform.Position).Length();
            return float.IsFinite(d) ? (int)MathF.Round(Math.Min(d, 100000)) : 0;
        }
    }

    /// <summary>While the ball waits for a shot, slow, the readout shows the distance to the pin, remade only when the yards change; in flight a dash (<see cref="HidePinDistance"/>).</summary>
    void ShowPinDistance()
    {
        // A ball that is ready but still moves (put somewhere by hand) would make a text every frame.
        if (pinText == null || golfState != GolfState.ready || !IsSlow) return;
        int yards = PinYards;
        if (yards == _pinShown) return;
        _pinShown = yards;
        pinText.Text = yards.ToString(CultureInfo.InvariantCulture) + " YDS";
    }

    /// <summary>A played shot: the distance shown was the one before it, so a dash until the ball waits again.</summary>
    void HidePinDistance()
    {
        if (pinText == null) return;
        pinText.Text = NoPinDistance;
        _pinShown = int.MinValue;
    }

    const string NoPinDistance = "—";

    /// <summary>A swing the controller cannot take: the notice for a second and one log line; "LAST SWING" keeps the last played one.</summary>
    void RefuseSwing(float yards)
    {
        string why = golfState == GolfState.win || _pendingRestart is { IsRunning: true } ? "the hole starts again" : "the ball is still moving";
        Log.Info("swing of " + yards.ToString("f0", CultureInfo.InvariantCulture) + " yd not played: " + why);
        _noticeUntil = Time.Time + NoticeSeconds;
        if (waitNotice != null && !waitNotice.ActiveSelf) waitNotice.SetActive(true);
    }

    void UpdateNotice()
    {
        if (waitNotice != null && waitNotice.ActiveSelf && Time.Time >= _noticeUntil) waitNotice.SetActive(false);
    }
}
