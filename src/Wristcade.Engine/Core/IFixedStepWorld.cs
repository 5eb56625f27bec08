namespace Wristcade.Engine.Core;

/// <summary>A world that is stepped once per fixed physics step.</summary>
public interface IFixedStepWorld
{
    void Step(float dt);
}
