using System.Numerics;
using Wristcade.Engine.Physics;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Game.Range;

/// <summary>
/// On a golf ball beside its rigid body: a hard landing (falling at 2 yards/s or faster in the latest
/// frame) on an object tagged "golfGround" or "golfGrass" spawns that ground's effect from the pool at
/// the touched collider's point closest to the ball, for 5 s. Other tags and soft landings make none.
/// </summary>
public class GolfBall : Component, ICollisionListener
{
    public GameObject? groundEffect;
    public GameObject? grassEffect;
    Vector3 velocity;

    /// <summary>The velocity as read in the latest frame.</summary>
    public Vector3 LatestVelocity => velocity;

    protected override void Update()
    {
        if (GetComponent<Rigidbody>() is { } rb) velocity = rb.Velocity;
    }

    public void OnCollisionEnter(in Collision collision) => Landed(collision.GameObject.Tag, collision.Point);

    /// <summary>A first contact with an object of <paramref name="tag"/> at <paramref name="point"/>.</summary>
    public void Landed(string tag, Vector3 point)
    {
        if (velocity.Y > -2) return;
        var effect = tag switch
        {
            GroundTags.Ground => groundEffect,
            GroundTags.Grass => grassEffect,
            _ => null,
        };
        if (effect == null) return;
        var fx = Pool.Spawn(effect, point, Quaternion.Identity);
        Pool.Return(fx, 5);
    }

    protected override void OnCloned(Component source) => velocity = Vector3.Zero;
}
