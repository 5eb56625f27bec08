namespace Wristcade.Engine.Physics;

/// <summary>
/// Components on a rigid body's object that act on it every physics step (air drag, a motor). Called
/// in the fixed step, in component order: <see cref="OnPhysicsStep"/> before the world steps, where a
/// change of velocity acts in this very step.
/// </summary>
public interface IPhysicsStepListener
{
    void OnPhysicsStep(Rigidbody body, float dt);
}
