using System.Numerics;

namespace Evac.Engine.Rendering;

/// <summary>
/// A directional light, like the sun: it shines along its object's forward (+Z of the transform) everywhere at once.
/// The host uses the first enabled and active light of the scene; without one it uses a soft default from above.
/// </summary>
public sealed class Light : Behaviour
{
    public Color color = Color.White;

    /// <summary>Multiplies <see cref="color"/>; 0 switches the light off, leaving only the ambient colour.</summary>
    public float intensity = 1f;

    /// <summary>Light from the sky that reaches surfaces facing up, added to the directional light; faces turned down get
    /// <see cref="ambientGroundColor"/>, and the ones between a mix of both.</summary>
    public Color ambientColor = new(0.40f, 0.44f, 0.52f);

    /// <summary>Light bounced from the ground onto surfaces facing down.</summary>
    public Color ambientGroundColor = new(0.30f, 0.27f, 0.22f);

    /// <summary>The world direction the light travels (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.Of(this)?.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(this)?.Remove(this);
}
