namespace Stuntway.Engine.Physics;

/// <summary>
/// Work that rides on the physics step (the wheels and vehicles register theirs), so physics need not know
/// about it. Each fixed step calls every hook before the solver moves the bodies and again after their
/// poses have been written back.
/// </summary>
internal interface IPhysicsStepHook
{
    void BeforeSolve(float dt);

    void AfterSolve(float dt);
}
