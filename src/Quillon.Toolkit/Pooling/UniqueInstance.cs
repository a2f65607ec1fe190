using Evac.Engine;

namespace Quillon.Toolkit;

/// <summary>
/// Base of a component that exists once in the scene and is reached from anywhere through <see cref="Instance"/>.
/// The first one created registers itself in its scene's registry (<see cref="Scene.SetService{T}"/>); a later one in the
/// same scene while the first is alive logs a warning, is not registered, and still runs its own
/// <see cref="AwakeInstance"/>. When the registered one is destroyed, the next one created takes its place. Each scene has
/// its own: two games side by side never see each other's.
/// </summary>
/// <typeparam name="T">The derived component type itself.</typeparam>
public abstract class UniqueInstance<T> : Behaviour where T : UniqueInstance<T>
{
    /// <summary>The component registered in the current scene, or null when none was created there or it has been destroyed.</summary>
    public static T? Instance
    {
        get
        {
            var instance = Scene.Current?.GetService<T>();
            return instance.IsAlive() ? instance : null;
        }
    }

    /// <summary>Creation (the object is first active): registers this component, then runs <see cref="AwakeInstance"/>.</summary>
    protected sealed override void Awake()
    {
        var scene = SceneObject.Scene!;
        if (scene.GetService<T>().IsAlive())
            Log.Warning("There is more than one instance of type " + typeof(T).FullName, this);
        else
            scene.SetService((T)this);
        AwakeInstance();
    }

    /// <summary>The derived component's set-up, at its creation right after the registration; empty here.</summary>
    protected virtual void AwakeInstance()
    {
    }
}
