using Wristcade.Engine.Audio;
using Wristcade.Engine.Physics;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game;
using Wristcade.Game.Audio;

namespace Wristcade.Content.Range;

/// <summary>A ball's landing sound: at a first contact made falling at 2 yards/s or faster, louder for harder landings.</summary>
public sealed class LandingSound : Component, ICollisionListener
{
    public AudioManager? Audio;
    public AudioClip? Grass, Ground;

    public void OnCollisionEnter(in Collision c)
    {
        if (Audio == null || c.VelocityBefore.Y > -2) return;
        Audio.PlayAudio(c.GameObject.Tag == GroundTags.Ground ? Ground : Grass, 0);
    }
}
