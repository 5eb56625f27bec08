using Wristcade.Content.Action;
using Wristcade.Content.Golf;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using static Wristcade.Content.Action.Kit;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Content;

// A course's marker under the ball, lying on the ground, and the aim line to the hole.
public static partial class GolfFrontEnd
{
    /// <summary>The marker under the ball, lying on the ground, and the aim line to the hole (drawn by pieces laid on the ground).</summary>
    static (GameObject Marker, LineRenderer AimLine) MarkerAndAimLine(Kit k, GameObject root, Setup s, Course course, Picture marker)
    {
        var hole = s.Hole;
        var light = k.Part("BallLight", root, ModelShapes.Disc(0.9f, 32, "marker"), new Material { Texture = marker, Color = new Color(1, 0.96f, 0.62f, 0.95f), Unlit = true, Name = "marker" },
            course.Tee + V(0, 0.06f, 0));
        light.AddComponent<StickToGround>().Height = hole.Height;
        var lineObj = k.Obj("AimLine", root);
        var line = lineObj.AddComponent<LineRenderer>();
        (line.Width, line.Alignment, line.Color) = (s.Mode == GolfMode.golfPutter ? 0.1f : 0.28f, LineAlignment.Ground, Color.White.WithAlpha(0.45f));
        // The controller sets this line; pieces laid on the ground draw it.
        line.Enabled = false;
        var onGround = lineObj.AddComponent<GroundLine>();
        (onGround.Source, onGround.Height, onGround.Pieces) = (line, hole.Height, new LineRenderer[AimLinePieces]);
        for (int i = 0; i < AimLinePieces; i++)
        {
            var piece = k.Obj($"Piece{i}", lineObj).AddComponent<LineRenderer>();
            (piece.Width, piece.Alignment, piece.Color) = (line.Width, LineAlignment.Ground, line.Color);
            onGround.Pieces[i] = piece;
        }
        return (light, line);
    }
}
