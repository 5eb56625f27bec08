using System.Numerics;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Physics;

/// <summary>A body's first contact with another collider, as handed to <see cref="ICollisionListener"/>.</summary>
public readonly struct Collision
{
    internal Collision(Rigidbody body, Collider other, Vector3 point, Vector3 normal, Vector3 velocityBefore)
    {
        Body = body; Collider = other; Point = point; Normal = normal; VelocityBefore = velocityBefore;
    }

    /// <summary>The body whose listeners are told.</summary>
    public Rigidbody Body { get; }

    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; }

    /// <summary>The object of the collider that was touched (its tag tells the kind of ground).</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The point of the touched collider closest to the body's centre, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal of the touched surface at <see cref="Point"/>, pointing toward the body.</summary>
    public Vector3 Normal { get; }

    /// <summary>The body's velocity at the start of the step in which the contact began.</summary>
    public Vector3 VelocityBefore { get; }
}

