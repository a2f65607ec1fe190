namespace Evac.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera. Only while a listener is enabled and active is anything heard:
/// disabling it (or having none) mutes every source, which keeps playing silently. Spatial sources are attenuated and
/// panned relative to its transform. With several enabled listeners the first one enabled is used.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => AudioSystem.Of(SceneObject.Scene)?.Listeners.Add(this);

    protected internal override void OnDisable() => AudioSystem.Of(SceneObject.Scene)?.Listeners.Remove(this);
}
