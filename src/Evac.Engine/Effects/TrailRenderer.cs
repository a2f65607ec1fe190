using System.Numerics;

namespace Evac.Engine.Effects;

/// <summary>
/// A streak behind a moving object: while <see cref="emitting"/>, the object's world position becomes a new point
/// each frame it has moved at least <see cref="minVertexDistance"/> from the last one, and every point disappears
/// <see cref="time"/> seconds of game clock after it was made (changing <see cref="time"/> applies to the points
/// already there). Width and colour run from the start values at a new point to the end values at a point about to
/// disappear, so the streak thins and fades along its length. Points are kept in a ring of <see cref="maxPoints"/>
/// (the oldest goes when it is full), made when the trail is first enabled; no allocation per frame.
/// Updated once per frame, in the after-update phase, in a scene that is drawn (a scene nobody draws keeps the points
/// it has; drawn again, those older than <see cref="time"/> go at once).
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Seconds a point lives.</summary>
    public float time = 5f;

    /// <summary>Width in world units at the newest point.</summary>
    public float startWidth = 1f;

    /// <summary>Width in world units at a point about to disappear.</summary>
    public float endWidth;

    public Color startColor = Color.White;

    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>World distance the object must move before a new point is made.</summary>
    public float minVertexDistance = 0.1f;

    public bool emitting = true;

    /// <summary>Capacity of the point ring; read when the trail is first enabled or cleared.</summary>
    public int maxPoints = 256;

    struct Point
    {
        public Vector3 Position;
        public float Born;
    }

    Point[] points = [];
    int first;
    int count;

    /// <summary>Number of points, oldest first.</summary>
    public int positionCount => count;

    /// <summary>World position of point <paramref name="index"/> (0 = oldest).</summary>
    public Vector3 GetPosition(int index) => points[Slot(index)].Position;

    /// <summary>Seconds of game clock since point <paramref name="index"/> (0 = oldest) was made.</summary>
    public float GetAge(int index) => MathF.Max(0f, Now - points[Slot(index)].Born);

    /// <summary>Width at a point of the given age: <see cref="startWidth"/> when new, <see cref="endWidth"/> at <see cref="time"/>.</summary>
    public float WidthAt(float age) => startWidth + (endWidth - startWidth) * Fade(age);

    /// <summary>Colour at a point of the given age: <see cref="startColor"/> when new, <see cref="endColor"/> at <see cref="time"/>.</summary>
    public Color ColorAt(float age) => Color.Lerp(startColor, endColor, Fade(age));

    /// <summary>Appends a point at <paramref name="position"/>, made now.</summary>
    public void AddPosition(Vector3 position)
    {
        EnsureCapacity();
        if (count == points.Length)
        {
            first = (first + 1) % points.Length;
            count--;
        }
        points[(first + count) % points.Length] = new Point { Position = position, Born = Now };
        count++;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
        EnsureCapacity();
    }

    protected internal override void OnEnable()
    {
        EnsureCapacity();
        EffectsSystem.Of(SceneObject.Scene)?.Trails.Add(this);
    }

    protected internal override void OnDisable() => EffectsSystem.Of(SceneObject.Scene)?.Trails.Remove(this);

    /// <summary>Drops the points older than <see cref="time"/>, then adds the object's position if it moved far enough. Called by the effects system.</summary>
    internal void Advance()
    {
        var now = Now;
        var life = MathF.Max(0f, time);
        while (count > 0 && now - points[first].Born >= life)
        {
            first = (first + 1) % points.Length;
            count--;
        }
        if (!emitting)
            return;
        var position = Transform.Position;
        if (count == 0 || Vector3.DistanceSquared(points[Slot(count - 1)].Position, position) >= minVertexDistance * minVertexDistance)
            AddPosition(position);
    }

    float Now => (SceneObject?.Scene?.Clock ?? Clock.Current).GameTime;

    float Fade(float age) => time > 0f ? Math.Clamp(age / time, 0f, 1f) : 1f;

    int Slot(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), "the trail has " + count + " points");
        return (first + index) % points.Length;
    }

    void EnsureCapacity()
    {
        var capacity = Math.Clamp(maxPoints, 2, 65_536);
        if (points.Length == capacity)
            return;
        var grown = new Point[capacity];
        var keep = Math.Min(count, capacity);
        for (var i = 0; i < keep; i++)
            grown[i] = points[(first + count - keep + i) % points.Length];
        points = grown;
        first = 0;
        count = keep;
    }
}
