namespace Evac.Engine;

/// <summary>
/// An engine service that runs at fixed points of the frame (physics, animation, particles, audio, UI events).
/// Systems run in the order they were added; each hook's doc names its place in <see cref="Scene.Tick"/>.
/// </summary>
public interface ISceneSystem
{
    /// <summary>After the input of the frame was read, before the physics steps.</summary>
    void EarlyUpdate()
    {
    }

    /// <summary>In each physics step, after every behaviour's FixedUpdate: the physics world steps here and raises contacts.</summary>
    void PhysicsStep()
    {
    }

    /// <summary>After every LateUpdate: animation, particles, trails and audio advance here.</summary>
    void PostLateUpdate()
    {
    }

    /// <summary>When the scene is disposed.</summary>
    void Dispose()
    {
    }
}
