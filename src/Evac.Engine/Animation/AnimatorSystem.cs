using Evac.Engine.Effects;

namespace Evac.Engine.Animation;

/// <summary>Advances every enabled animator once per frame, after every LateUpdate, in the order they were enabled.</summary>
internal sealed class AnimatorSystem : ISceneSystem
{
    public ActiveComponentList<Animator> Animators { get; } = new();

    public void PostLateUpdate()
    {
        var list = Animators.Snapshot();
        foreach (var animator in list)
        {
            if (!animator.IsActiveAndEnabled)
                continue;
            try
            {
                animator.Advance();
            }
            catch (Exception e)
            {
                Log.Exception(e, animator);
            }
        }
        Animators.Release(list.Length);
    }
}
