namespace Engine.Physics;

/// <summary>Work that must run inside each physics step, after the world is up to date and before it is simulated.</summary>
internal interface IPhysicsStepListener
{
    void BeforeSimulation(float dt);
}
