using Evac.Engine;
using Evac.Engine.Rendering;

namespace Quillon.Toolkit;

/// <summary>Puts its object half-way between two others when <see cref="Place"/> is called.</summary>
public sealed class PlaceBetween : Behaviour
{
    public Transform? obj1;
    public Transform? obj2;

    /// <summary>Moves the object to the middle of the two world positions; does nothing unless both are set.</summary>
    public void Place()
    {
        if (obj1.IsAlive() && obj2.IsAlive())
            Transform.Position = (obj1!.Position + obj2!.Position) * 0.5f;
    }
}

/// <summary>A billboard: each frame its object takes the world rotation of the main camera (none in the scene: unchanged).</summary>
public sealed class FacingCamera : Behaviour
{
    protected override void Update()
    {
        var cam = Camera.main;
        if (cam != null)
            Transform.Rotation = cam.Transform.Rotation;
    }
}

/// <summary>Sets the draw-order layer and order of the mesh renderer on its object when it is created.</summary>
public sealed class SortingLayer : Behaviour
{
    /// <summary>Sorting layer name given to the renderer.</summary>
    public string SortingLayerName = "Default";

    /// <summary>Order inside the layer given to the renderer; higher draws later.</summary>
    public int SortingOrder = 0;

    protected override void Awake() => Apply();

    /// <summary>Copies both values to the mesh renderer on the same object; fails on an object without one.</summary>
    void Apply()
    {
        var meshRenderer = GetComponent<MeshRenderer>()!;
        meshRenderer.sortingLayerName = SortingLayerName;
        meshRenderer.sortingOrder = SortingOrder;
    }
}

/// <summary>Deactivates its object before its first frame; a later activation is not undone.</summary>
public sealed class DisableOnStart : Behaviour
{
    protected override void Start() => SceneObject.SetActive(false);
}
