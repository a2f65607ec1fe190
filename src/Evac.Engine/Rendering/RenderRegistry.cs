namespace Evac.Engine.Rendering;

/// <summary>
/// The cameras, renderers and lights of one scene that are enabled and active, in the order they became so.
/// Components add and remove themselves on enable and disable, so hosts and <see cref="Camera.main"/> read these lists
/// every frame without walking the hierarchy. Do not keep a list across a frame phase that may enable or disable things.
/// </summary>
public sealed class RenderRegistry : ISceneSystem
{
    readonly List<Camera> cameras = new();
    readonly Effects.ActiveComponentList<Renderer> renderers = new();
    readonly List<Light> lights = new();

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Renderer> Renderers => renderers.Items;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The registry of <paramref name="scene"/>, made on first use.</summary>
    public static RenderRegistry Of(Scene scene) => scene.GetOrAddSystem(_ => new RenderRegistry());

    internal static RenderRegistry? Of(Component component) => component.SceneObject.Scene is { } scene ? Of(scene) : null;

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(Renderer renderer) => renderers.Add(renderer);

    internal void Remove(Renderer renderer) => renderers.Remove(renderer);

    internal void Add(Light light) => lights.Add(light);

    internal void Remove(Light light) => lights.Remove(light);

    void ISceneSystem.Dispose()
    {
        cameras.Clear();
        renderers.Clear();
        lights.Clear();
    }
}
