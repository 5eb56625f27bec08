using System.Globalization;
using Wristcade.Game.ActionGames;
using Wristcade.Tests;
using Xunit.Abstractions;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Content;

/// <summary>
/// A round played as a watch player would: before each shot the player reads the distance to the
/// pin off the screen and swings it (a little off, as an arm is: within 5 %, drawn from the seed),
/// through the watch's text, on the real courses.
/// </summary>
public sealed class ScriptedRoundTests(ITestOutputHelper output)
{
    const int Training = 2, Map = 3;

    /// <summary>Strokes to hole out, or -1 when not holed within <paramref name="maxStrokes"/>; each shot's pin distance goes to <paramref name="shots"/>.</summary>
    public static int PlayHole(BuiltGolfFrontEnd s, int mode, int seed, List<int> shots, int maxStrokes = 12)
    {
        var rng = new System.Random(seed);
        s.Screen.SetMode(mode);
        var g = s.Golf[mode];
        s.Run(0.5f);
        for (int stroke = 1; stroke <= maxStrokes; stroke++)
        {
            if (!s.RunUntil(() => g.golfState is GolfState.ready or GolfState.win, 40)) return -1;
            if (g.golfState == GolfState.win) return stroke - 1;
            s.Engine.Step(1f / 60);
            string shown = g.pinText!.Text;
            int pin = int.Parse(shown.Replace(" YDS", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
            shots.Add(pin);
            int swing = (int)MathF.Round(Math.Min(pin, 250) * (1 + (float)(rng.NextDouble() * 0.1 - 0.05)));
            s.Engine.SendMessage(SceneNames.Manager, nameof(TovarkManager.OnPluginCallBack),
                "{\"MT\":\"tovark\",\"airType\":\"airGolf\",\"shotCount\":" + stroke + ",\"arg1\":\"" + swing + "\"}");
            s.Engine.Step(1f / 60);
            s.Engine.Step(1f / 60);
        }
        return s.RunUntil(() => g.golfState == GolfState.win, 40) ? maxStrokes : -1;
    }

    [LongFact, Trait("Category", "Long")]
    public void SwingingTheDistanceToThePin_HolesTheTrainingAndTheMapHoleWithinParPlusOne()
    {
        var results = new List<string>();
        bool allWithin = true;
        foreach (int mode in new[] { Training, Map })
        {
            for (int seed = 1; seed <= 10; seed++)
            {
                var s = new BuiltGolfFrontEnd(seed: seed);
                var shots = new List<int>();
                int strokes = PlayHole(s, mode, seed, shots);
                int par = s.Golf[mode].par;
                results.Add($"{(GolfMode)mode} seed {seed}: {(strokes < 0 ? "not holed" : strokes.ToString(CultureInfo.InvariantCulture))} (par {par}) pins {string.Join(" ", shots)}");
                output.WriteLine(results[^1]);
                if (strokes < 0 || strokes > par + 1) allWithin = false;
            }
        }
        Assert.True(allWithin, string.Join("\n", results));
    }

    /// <summary>
    /// A new player with the mouse: swipes the carousel to the hole (one drag a mode), then for each
    /// shot reads the pin distance, holds the right button and lets go when the bar's label reads it
    /// (or 250), with the arrow keys left alone.
    /// </summary>
    static int PlayHoleWithTheMouse(BuiltGolfFrontEnd s, int mode, List<int> shots, int maxStrokes = 12)
    {
        var input = s.Engine.Input;
        for (int i = 0; i < mode; i++)
        {
            input.MousePosition = new System.Numerics.Vector2(450, 500);
            input.SetMouseButton(0, true);
            s.Engine.Step(1f / 60);
            for (int k = 1; k <= 10; k++) { input.MousePosition = new System.Numerics.Vector2(450 - 30 * k, 500); s.Engine.Step(1f / 60); }
            input.SetMouseButton(0, false);
            s.Engine.Step(1f / 60);
            s.Run(1);
        }
        var g = s.Golf[mode];
        Assert.True(g.active, $"the swipes reached mode {Array.FindIndex(s.Golf, o => o.active)}");
        var label = s.Engine.Scene.FindAll<Wristcade.Content.Golf.ChargeBar>(includeHidden: true).Single().Label!;
        for (int stroke = 1; stroke <= maxStrokes; stroke++)
        {
            if (!s.RunUntil(() => g.golfState is GolfState.ready or GolfState.win, 40)) return -1;
            if (g.golfState == GolfState.win) return stroke - 1;
            s.Engine.Step(1f / 60);
            int pin = int.Parse(g.pinText!.Text.Replace(" YDS", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
            shots.Add(pin);
            input.SetMouseButton(1, true);
            for (int f = 0; f < 600; f++)
            {
                s.Engine.Step(1f / 60);
                if (int.TryParse(label.Text.Replace(" YDS", "", StringComparison.Ordinal), CultureInfo.InvariantCulture, out int y) && y >= Math.Min(pin, 250)) break;
            }
            input.SetMouseButton(1, false);
            s.Engine.Step(1f / 60);
            s.Engine.Step(1f / 60);
        }
        return s.RunUntil(() => g.golfState == GolfState.win, 40) ? maxStrokes : -1;
    }

    [LongFact, Trait("Category", "Long")]
    public void ANewPlayerWithTheMouse_HolesTheTrainingAndTheMapHole()
    {
        foreach (int mode in new[] { Training, Map })
        {
            var s = new BuiltGolfFrontEnd();
            var shots = new List<int>();
            int strokes = PlayHoleWithTheMouse(s, mode, shots);
            output.WriteLine($"{(GolfMode)mode} with the mouse: {strokes} (par {s.Golf[mode].par}) pins {string.Join(" ", shots)}");
            Assert.InRange(strokes, 1, s.Golf[mode].par + 2);
        }
    }
}
