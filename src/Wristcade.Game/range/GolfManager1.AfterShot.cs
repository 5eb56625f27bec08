using System.Collections;
using System.Numerics;
using Wristcade.Engine;

namespace Wristcade.Game;

// After a shot: the distance list counting up, the wind in the grass, the shot's log lines and the lost balls.
public partial class GolfManager1
{
    IEnumerator ShowNewDistanceText()
    {
        int clears = _listClears;
        float inputDistance = watchDistance;
        bool rotated = false;
        if (distanceTexts.Length >= 4 && TextOf(distanceTexts[3]) != "0")
        {
            var container = distanceTexts[3].GameObject.Parent;
            distanceTexts[0].GameObject.SetAsLastSibling();
            if (container != null)
            {
                container.GetComponent<LayoutGroup>()?.Rebuild();
                distanceTexts = container.GetComponentsInChildren<CanvasGroup>(includeHidden: true).ToArray();
            }
            rotated = true;
        }
        var m_distanceTexts = distanceTexts;
        if (m_distanceTexts.Length < 4) yield break;
        var newest = m_distanceTexts[3];
        newest.FadeTo(1, 0);
        m_distanceTexts[2].FadeTo(TextOf(m_distanceTexts[2]) == "0" ? 0 : 0.1f, 0.2f);
        m_distanceTexts[1].FadeTo(TextOf(m_distanceTexts[1]) == "0" ? 0 : 0.04f, 0.2f);
        m_distanceTexts[0].FadeTo(0, 0.2f);
        if (rotated) newest.Transform.LocalScale = Vector3.Zero;
        newest.Transform.ScaleTo(new Vector3(1, -1, 1), 0.2f);
        m_distanceTexts[2].Transform.ScaleTo(new Vector3(0.7f, -0.7f, 0.7f), 0.2f);
        m_distanceTexts[1].Transform.ScaleTo(new Vector3(0.5f, -0.5f, 0.5f), 0.2f);
        m_distanceTexts[0].Transform.ScaleTo(new Vector3(0.2f, -0.2f, 0.2f), 0.2f);

        bool topReset = false;
        float fadeTimeMax = flyTimebase + MathF.Pow(watchDistance / 100, flyTimePow);
        float fadeTime = 0;
        while (true)
        {
            if (clears != _listClears) yield break;
            if (!(fadeTime < fadeTimeMax))
            {
                SetText(newest, WholeText.F0(inputDistance));
                yield break;
            }
            if (fadeTime > 0.2f && !topReset)
            {
                topReset = true;
                SetText(m_distanceTexts[0], "1");
            }
            if (distanceTexts.Length > 0 && newest == distanceTexts[0]) yield break;
            SetText(newest, WholeText.F0(inputDistance * Mathx.Clamp01(fadeTime / fadeTimeMax)));
            if (distanceTexts.Length > 0) distanceTexts[0].GameObject.Parent?.GetComponent<LayoutGroup>()?.Rebuild();
            yield return null;
            fadeTime += Time.DeltaTime;
        }
    }

    static UIText? TextComponent(CanvasGroup entry) => entry.GameObject.FindChild("DistanceText")?.GetComponent<UIText>();
    static string TextOf(CanvasGroup entry) => TextComponent(entry)?.Text ?? "";
    static void SetText(CanvasGroup entry, string text) { if (TextComponent(entry) is { } t) t.Text = text; }

    /// <summary>A wind gust on the grass: strong at once, fading out over <see cref="windTimeMax"/> seconds.</summary>
    IEnumerator GrassWind()
    {
        var material = grass?.GetComponent<MeshRenderer>()?.Material;
        float time = 0;
        material?.SetFloat("_WindStrength", windStrength);
        material?.SetVector("_WindFrequency", new Vector4(0.1f, 0.1f, 1, 0));
        while (time < windTimeMax)
        {
            float f = 1 - time / windTimeMax;
            material?.SetFloat("_WindStrength", f * windStrength);
            material?.SetVector("_WindFrequency", new Vector4(0.1f, f, 0, 0));
            yield return null;
            time += Time.DeltaTime;
        }
    }

    /// <summary>Two lines per shot: when its ball lands (the carry), and once it rests (carry, total and height in yards, and the resting point in full).</summary>
    void ReportShot()
    {
        if (LastShot is { Landed: true } landed && _reportedLanding != Launches)
        {
            _reportedLanding = Launches;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"shot {_shotDistance:0} yd lands: carry {landed.Carry:0.0} yd"));
        }
        if (LastShot is not { Resting: true, Landed: true } shot || _reported == Launches) return;
        _reported = Launches;
        // Where it rests, to the last bit: two runs of the same session must agree on it.
        var at = shot.Transform.Position;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"shot {_shotDistance:0} yd: carry {shot.Carry:0.0} yd, total {shot.Total:0.0} yd, height {shot.Apex:0.0} yd, rests at ({at.X:R}, {at.Y:R}, {at.Z:R})"));
    }

    /// <summary>
    /// A kept ball that fell below the world or flew past <see cref="lostBallDistance"/> goes back to the
    /// pool and leaves the list; the ball in play is put back on the tee. One log line each.
    /// </summary>
    void DropLostBalls()
    {
        if (ball == null) return;
        var tee = ball.GameObject.Parent?.Transform.TransformPoint(ballPoint) ?? ballPoint;
        for (int i = balls.Count - 1; i >= 0; i--)
        {
            var o = balls[i];
            if (o.IsDestroyed || !o.ActiveSelf) { balls.RemoveAt(i); continue; }
            if (!IsLost(o.Transform.Position, tee)) continue;
            Log.Info("lost ball returned " + Mathx.Format(o.Transform.Position));
            Pool.Return(o);
            balls.RemoveAt(i);
        }
        if (IsLost(ball.Transform.Position, tee))
        {
            Log.Info("lost ball back on the tee " + Mathx.Format(ball.Transform.Position));
            StillOnTee(ball);
            ball.GetComponent<BallFlight>()?.Clear();
            golfState = GolfState.ready;
        }
    }

    bool IsLost(Vector3 p, Vector3 tee) => GolfViews.IsLost(p - tee, lostBallDepth, lostBallDistance);
}
