using System.Collections;
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.UI;
using Wristcade.Game.Range;

namespace Wristcade.Game.Golf;

// The golf camera's views: which rig is shown, where the start, green and end rigs are placed before
// they are shown, and the render texture that follows the screen's size.
public partial class AirGolfManager
{
    public const string RigStart = "vcamStart";
    public const string RigStartEx = "vcamStartEx";
    public const string RigDriving = "vcamDriving";
    public const string RigGreen = "vcamGreen";
    public const string RigEnd = "vcamEnd";

    /// <summary>The first rig named <paramref name="name"/>, else the first rig of all.</summary>
    public Transform? GetCamera(string name)
    {
        for (int i = 0; i < cameras.Length; i++)
            if (cameras[i] is { } r && r.GameObject.Name == name) return r;
        return cameras.Length > 0 ? cameras[0] : null;
    }

    /// <summary>
    /// Asks for the view of the rig named <paramref name="name"/> as <see cref="PickCamera"/> does, but
    /// starts no routine when the request changes nothing: the tracking repeats a request every frame
    /// while a ball comes down.
    /// </summary>
    void RequestCamera(string name)
    {
        if (!ChangesView(name)) return;
        StartRoutine(PickCamera(name));
    }

    /// <summary>False when the rig asked for is shown already, or the request would swap the green and end views.</summary>
    bool ChangesView(string name)
    {
        string? shown = null;
        for (int i = 0; i < cameras.Length; i++)
        {
            if (cameras[i] is not { } rig || !rig.GameObject.ActiveSelf) continue;
            shown = rig.GameObject.Name;
            if (shown == name) return false;
        }
        return !((shown == RigGreen && name == RigEnd) || (shown == RigEnd && name == RigGreen));
    }

    /// <summary>
    /// Shows the rig named <paramref name="name"/> and hides the others. A start, green or end rig is
    /// first placed around the ball (or the predicted landing point) and shown one frame later, so the
    /// old view stays up for that frame; the driving rig shows at once. Nothing changes when the rig is
    /// shown already, or when the green and end views would replace each other. A name no rig has
    /// hides them all.
    /// </summary>
    IEnumerator PickCamera(string name)
    {
        if (!ChangesView(name)) yield break;
        for (int i = 0; i < cameras.Length; i++)
        {
            if (cameras[i] is not { } rig || rig.GameObject.Name != name) continue;
            switch (name)
            {
                case RigStart:
                case RigStartEx:
                    SetRoundGolfCamera(rig, StartOffset);
                    break;
                case RigEnd:
                    SetRoundGolfCameraDrop(rig, EndOffset);
                    break;
                case RigGreen:
                    SetRoundGolfCameraGreen(rig, EndOffset);
                    break;
                case RigDriving:
                    rig.GameObject.SetActive(true);
                    continue;
                default:
                    continue;
            }
            yield return null;
            Log.Info("GolfGamera set as " + name);
            rig.GameObject.SetActive(true);
        }
        for (int i = 0; i < cameras.Length; i++)
            if (cameras[i] is { } rig && rig.GameObject.Name != name) rig.GameObject.SetActive(false);
    }

    /// <summary>Places a start rig around the ball: <c>offset.z</c> behind it (away from the hole), <c>y</c> above, <c>x</c> to the side.</summary>
    public void SetRoundGolfCamera(Transform transform, Vector3 offset)
    {
        if (ball == null) return;
        DrawPlacementLines(transform);
        PlaceRig(transform, offset, ball.Transform.Position);
    }

    /// <summary>Places the green rig around the ball, as <see cref="SetRoundGolfCamera"/> does.</summary>
    public void SetRoundGolfCameraGreen(Transform transform, Vector3 offset)
    {
        if (ball == null) return;
        DrawPlacementLines(transform);
        PlaceRig(transform, offset, ball.Transform.Position);
    }

    /// <summary>Places the end rig around the predicted landing point.</summary>
    public void SetRoundGolfCameraDrop(Transform transform, Vector3 offset) => PlaceRig(transform, offset, calculateDropPoint);

    /// <summary>
    /// The rig goes to B + dir · o.z + up · o.y + side · o.x, where dir points level from the hole to
    /// B and side is dir turned a quarter to the right (+z onto +x). Only the position is set.
    /// </summary>
    void PlaceRig(Transform rig, Vector3 o, Vector3 b)
    {
        var hole = winPoint?.Position ?? Vector3.Zero;
        var dir = Normalize(Horizontal(b - hole));
        var side = new Vector3(dir.Z, 0, -dir.X);
        rig.Position = b + dir * o.Z + Vector3.UnitY * o.Y + side * o.X;
    }

    void DrawPlacementLines(Transform rig)
    {
        if (ball == null) return;
        var b = ball.Transform.Position;
        var n = Normalize(b - (winPoint?.Position ?? Vector3.Zero));
        var lines = Engine.DebugLines;
        lines.Draw(rig.Position, b, new Color(1, 0, 0, 1), 5);
        lines.Draw(b, b + n, new Color(0, 1, 0, 1), 5);
        lines.Draw(b + n * 8 + Vector3.UnitY * 3, b, new Color(0, 0, 1, 1), 5);
    }

    /// <summary>A render texture of the screen's size (no depth bits asked) for the golf camera and its image, whose width follows the screen's shape.</summary>
    public void ResizeImage()
    {
        int w = Screen.Width, h = Screen.Height;
        if (golfImage != null && golfImage.GetComponent<RectTransform>() is { } rt)
        {
            float scale = golfImage.GameObject.GetComponentInParents<Canvas>()?.ScaleFactor ?? 1;
            float height = rt.ScreenRect.Height / scale;
            rt.SizeDelta = new Vector2(w / (float)h * height, rt.SizeDelta.Y);
        }
        var old = golfCamera?.TargetTexture ?? golfImage?.Texture;
        var texture = new RenderTexture(w, h, 0);
        if (golfCamera != null) golfCamera.TargetTexture = texture;
        if (golfImage != null) golfImage.Texture = texture;
        if (old != null && old != texture) old.Release();
    }

    /// <summary>Makes a new render texture when the screen's size changed since the last one.</summary>
    public void SetScreenRenderTextuire()
    {
        if (!GolfViews.ScreenChanged(ref screenRect, Screen)) return;
        ResizeImage();
        Log.Info("ResizeImage");
    }
}
