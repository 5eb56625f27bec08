namespace Wristcade.Engine.Physics;

/// <summary>
/// Components on a rigid body's object that want to hear of its first contacts. Called on the main
/// thread after the physics step in which the contact began; once per touched collider until the two
/// separate again.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter(in Collision collision);
}
