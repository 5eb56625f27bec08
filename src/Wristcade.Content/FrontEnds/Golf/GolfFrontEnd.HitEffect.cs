using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Content.Golf;
using Wristcade.Engine.SceneGraph;
using static Wristcade.Content.Action.Kit;

namespace Wristcade.Content;

// A course's hit effect: turf and sparkle thrown up at a shot, and at the cup when the ball drops.
public static partial class GolfFrontEnd
{
    /// <summary>The hit effect, hidden until a shot throws it up.</summary>
    static GameObject HitEffect(Kit k, GameObject root)
    {
        var fx = k.Obj("HitEffect", root);
        var fxColors = new[] { C("#5FA548"), C("#8FD46A"), C("#FFFFFF"), C("#FFC83D"), C("#6B4A2E") };
        for (int i = 0; i < 16; i++)
            k.Part($"Bit{i}", fx, i % 3 == 0 ? k.Cube : k.SmallSphere, k.Lit(fxColors[i % fxColors.Length]), Vector3.Zero, V(i * 23, i * 41, 0), V(0.16f, 0.16f, 0.16f));
        fx.AddComponent<HitBurst>();
        fx.SetActive(false);
        return fx;
    }
}
