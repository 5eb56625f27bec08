using System.Collections;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.Timing;
using Wristcade.Engine.UI;
using Wristcade.Game.Screens;

namespace Wristcade.Game.ActionGames;

// Score keeping, the basketball score board and the guide.
public partial class TovarkManager
{
    static readonly Color OpaqueWhite = new(1, 1, 1, 1);
    static readonly Color ClearWhite = new(1, 1, 1, 0);

    /// <summary>Seconds each guide picture is shown before it cross-fades, and each half of the cross-fade.</summary>
    const float GuideHold = 1f, GuideFadeHalf = 0.125f;
    /// <summary>Seconds the completion tip stays at full opacity, its fade, and from the fade's start until it hides.</summary>
    const float CompleteHold = 1f, CompleteFade = 0.25f, CompleteHide = 0.3f;

    // Waits are kept, so a routine step costs no allocation.
    static readonly WaitForSeconds s_lightDelay = new(0.25f);
    static readonly WaitForSeconds s_guideHold = new(GuideHold);
    static readonly WaitForSeconds s_guideFadeHalf = new(GuideFadeHalf);
    static readonly WaitForSeconds s_completeHold = new(CompleteHold);
    static readonly WaitForSeconds s_completeHide = new(CompleteHide);

    const string SaturationProperty = ShaderProperties.Saturation;

    /// <summary>
    /// Takes the watch's count of a game: remembered, stored under the game's name and, for
    /// basketball, shown on the score text as its last two digits (7 as 07, 123 as 23, -1 as -01).
    /// A name the app keeps a value of its own under (<see cref="PrefKeys.AppOwned"/>) is no game:
    /// the count is refused with one error line and nothing is stored or shown.
    /// </summary>
    public void SetScore(string type, int num)
    {
        if (PrefKeys.IsAppOwned(type))
        {
            Log.Error($"watch count refused: {type} is kept by the app, not counted by the watch");
            return;
        }
        shotCount = num;
        Prefs.SetInt(type, num);
        if (type != AirTypeNames.Basketball) return;
        _board.Report(num);
        ShowBoard();
    }

    /// <summary>The basketball counts: the watch's (stored) and the board's (held back while a ball flies).</summary>
    readonly BasketballBoard _board = new();

    void ShowBoard()
    {
        if (basketScoreText != null) basketScoreText.Text = ScoreText.Of(_board.Shown % 100);
    }

    /// <summary>After a scored basket: the score text and the digit lights of the new count flash; 23 and 60 have their own effect.</summary>
    public IEnumerator SetBasketBallLight() => BasketLights(counted: true);

    /// <summary>
    /// The score board's lights, 0.25 s after a basket: of the latest count of any game for a watch's
    /// basket (it has just set the basketball count), of the board's own basketball count for a test
    /// throw, which must not show a count another game reported.
    /// </summary>
    IEnumerator BasketLights(bool counted)
    {
        yield return s_lightDelay;
        int a = (counted ? shotCount : _board.Shown) % 100;
        // The same text as SetScore, negative counts included.
        if (basketScoreText != null) basketScoreText.Text = ScoreText.Of(a);

        if (a == 61)
        {
            TweenSaturation(1);
        }
        else if (a == 60)
        {
            audioManager?.PlayAudio(RandomClip(basketSnakeClips), 0);
            if (score60 != null) NumLightEffect(score60);
            TweenSaturation(0);
            yield break;
        }
        else if (a == 23)
        {
            if (score23 != null) NumLightEffect(score23);
            yield break;
        }

        int tens = a / 10, units = a % 10;
        if (tens >= 0 && tens < lightLs.Count)
        {
            NumEffect();
            if (lightLs[tens] is { } l) NumLightEffect(l);
        }
        if (units >= 0 && units < lightRs.Count)
        {
            NumEffect();
            if (lightRs[units] is { } r) NumLightEffect(r);
        }
    }

    /// <summary>The score text flashes up to opaque white and fades to transparent.</summary>
    public void NumEffect()
    {
        var text = basketScoreText;
        if (text == null) return;
        Tweens.Sequence()
            .Append(text.ColorTo(OpaqueWhite, 0.25f))
            .Append(text.ColorTo(ClearWhite, 1f));
    }

    /// <summary>The panel on <paramref name="num"/> flashes up and fades out; the panel is looked up at every step.</summary>
    public void NumLightEffect(GameObject num)
    {
        Tweens.Sequence()
            .Append(Tweens.To(() => PanelAlpha(num), v => SetPanelAlpha(num, v), 1, 0.25f))
            .Append(Tweens.To(() => PanelAlpha(num), v => SetPanelAlpha(num, v), 0, 1f));
    }

    static float PanelAlpha(GameObject o) => o.GetComponent<CanvasGroup>()?.Alpha ?? 0;

    static void SetPanelAlpha(GameObject o, float v)
    {
        if (o.GetComponent<CanvasGroup>() is { } g) g.Alpha = v;
    }

    /// <summary>
    /// Tweens "_Saturation" of the basketball model over 1 s: the material of the renderer on the
    /// animator's object, and every material below it that has the property, so a model made of
    /// several parts fades as one.
    /// </summary>
    void TweenSaturation(float to)
    {
        if (airBasketball == null) return;
        var own = airBasketball.GameObject.GetComponent<MeshRenderer>()?.Material;
        if (own != null) own.FloatTo(Engine, SaturationProperty, to, 1f);
        foreach (var r in airBasketball.GameObject.GetComponentsInChildren<MeshRenderer>(includeHidden: true))
        {
            var m = r.Material;
            if (m == null || ReferenceEquals(m, own) || !m.HasProperty(SaturationProperty)) continue;
            m.FloatTo(Engine, SaturationProperty, to, 1f);
        }
    }

    /// <summary>Tweens the colour of <paramref name="image"/> to <paramref name="target"/> over <paramref name="time"/> seconds.</summary>
    public void FadeImage(UIImage image, Color target, float time) => image.ColorTo(target, time);

    /// <summary>Shows the guide of the selected game. A guide already running is stopped first, so two loops never share the pictures.</summary>
    public void StartGuide()
    {
        guideRoutine?.Stop();
        guideRoutine = StartRoutine(Guide());
    }

    /// <summary>Loops the selected game's guide pictures, each for 1 s with a 0.25 s cross-fade, until stopped.</summary>
    IEnumerator Guide()
    {
        guideObj?.SetActive(true);

        var screen = GetComponent<InterfaceManager>();
        var pictures = basketGuideSprites;
        string? task = null, howTo = null;
        switch (screen != null ? screen.airType : (AirType)(-1))
        {
            case AirType.airBasketball: pictures = basketGuideSprites; task = "尝试完成1次airBasketball吧"; howTo = "使用佩戴手表的手发力airBasketball"; break;
            case AirType.airRevolver: pictures = revolverGuideSprites; task = "尝试完成1次airRevolver吧"; howTo = "使用佩戴手表的手发力airRevolver"; break;
            case AirType.airWhip: pictures = candleGuideSprites; task = "尝试完成1次airWhip吧"; howTo = "使用佩戴手表的手发力airWhip"; break;
            case AirType.airMotoPower: pictures = motoGuideSprites; task = "尝试完成1次airMotoPower吧"; howTo = "使用佩戴手表的手发力airMotoPower"; break;
            case AirType.airSlap: pictures = dogGuideSprites; task = "尝试完成1次airSlap吧"; howTo = "使用佩戴手表的手发力airSlap"; break;
            case AirType.airFrisbee: pictures = frisbeeGuideSprites; task = "尝试完成1次airFrisbee"; howTo = "使用佩戴手表的手发力airFrisbee"; break;
            case AirType.airGolf: pictures = golfGuideSprites; task = "尝试完成一次挥杆吧"; howTo = "使用佩戴手表的手发力挥杆"; break;
        }
        if (task != null) localizeGudie1?.SetTerm(task);
        if (howTo != null) localizeGudie2?.SetTerm(howTo);

        int index = 0;
        while (pictures != null && index < pictures.Count)
        {
            // The last fade can end in the very frame the loop comes round; it must not undo the reset.
            if (guideImage1 != null) { Tweens.Kill(guideImage1); guideImage1.Color = OpaqueWhite; }
            if (guideImage2 != null) { Tweens.Kill(guideImage2); guideImage2.Color = ClearWhite; }

            if (guideImage1 != null) guideImage1.Picture = pictures[index];
            if (index + 1 == pictures.Count)
            {
                if (guideImage2 != null) guideImage2.Picture = pictures[0];
                index = 0;
            }
            else
            {
                if (guideImage2 != null) guideImage2.Picture = pictures[index + 1];
                index++;
            }

            yield return s_guideHold;
            if (guideImage2 != null) FadeImage(guideImage2, OpaqueWhite, GuideFadeHalf);
            yield return s_guideFadeHalf;
            if (guideImage1 != null) FadeImage(guideImage1, ClearWhite, GuideFadeHalf);
            yield return s_guideFadeHalf;
        }
    }

    /// <summary>Seconds from stopping the guide until its panel closes.</summary>
    const float GuideCloseDelay = 0.02f;

    /// <summary>Closes the guide panel <see cref="GuideCloseDelay"/> from now and stops the guide loop.</summary>
    public void StopGuide()
    {
        if (guideObj != null) StartRoutine(DelayClose(guideObj, GuideCloseDelay));
        guideRoutine?.Stop();
    }

    IEnumerator DelayClose(GameObject obj, float delay)
    {
        yield return new WaitForSeconds(delay);
        obj.SetActive(false);
    }

    /// <summary>Before every reaction: a shown guide is completed by this motion.</summary>
    public bool CompleteGuideCheck()
    {
        if (guideObj is not { ActiveSelf: true }) return false;
        StartRoutine(CompleteGuideEffect());
        return true;
    }

    /// <summary>Completes the guide whether or not it is shown.</summary>
    public void CompleteGuide() => StartRoutine(CompleteGuideEffect());

    /// <summary>The completion tip: 1 s at full opacity, a 0.25 s fade, hidden 0.3 s after the fade starts.</summary>
    IEnumerator CompleteGuideEffect()
    {
        var tip = completeTip;
        if (tip != null)
        {
            tip.GameObject.SetActive(true);
            tip.Alpha = 1;
        }
        StopGuide();
        yield return s_completeHold;
        tip?.FadeTo(0, CompleteFade);
        yield return s_completeHide;
        tip?.GameObject.SetActive(false);
    }
}

/// <summary>Score texts of the last two digits, made once: "00" to "99" and "-01" to "-99".</summary>
static class ScoreText
{
    static readonly string[] s_texts = Make();

    static string[] Make()
    {
        var t = new string[199];
        for (int i = -99; i <= 99; i++)
            t[i + 99] = (i < 0 ? "-" : "") + Math.Abs(i).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>Text of a remainder of a count by 100 (-99 to 99).</summary>
    public static string Of(int remainder) => s_texts[Math.Clamp(remainder, -99, 99) + 99];
}
