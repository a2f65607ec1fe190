using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;

namespace Quillon.Toolkit.UI;

/// <summary>
/// Shows a value between 0 and 1 as a bar (a rectangle's maximum anchor and/or an image's fill) that moves at a constant
/// speed on the game clock's frame delta, with a level: a target on another level makes the bar fill up (or empty out) and
/// wrap around once per level, one level per frame at most, before it settles. Animates only while its object is active.
/// </summary>
public class UIIncrementableGauge : Behaviour
{
    /// <summary>Rise speed, value units per second of game clock.</summary>
    public float incSpeed = 1f;

    /// <summary>Fall speed, value units per second of game clock.</summary>
    public float decSpeed = 1f;

    /// <summary>Speed of the fill-up or empty-out during a smooth level change, value units per second of game clock.</summary>
    public float levelincSpeed = 1f;

    /// <summary>Bar whose maximum anchor follows the value (axes chosen by <see cref="x"/> and <see cref="y"/>); may be absent.</summary>
    public RectTransform? gaugeRect;

    /// <summary>Image whose fill amount follows the value; may be absent.</summary>
    public Image? gaugeImage;

    /// <summary>Fill amount that stands for a full gauge.</summary>
    public float imageMaxFillRatio = 1f;

    /// <summary>The value drives the rectangle's maximum anchor x.</summary>
    public bool x;

    /// <summary>The value drives the rectangle's maximum anchor y.</summary>
    public bool y;

    /// <summary>A level rise is animated (fill to 1, wrap to 0); otherwise each level step is immediate.</summary>
    public bool smoothLevelUp;

    /// <summary>A level fall is animated (empty to 0, wrap to 1); otherwise each level step is immediate.</summary>
    public bool smoothLevelDown;

    /// <summary>The level shown now.</summary>
    public int currentLevel;

    /// <summary>The level to reach.</summary>
    public int targetLevel;

    /// <summary>The value to reach on <see cref="targetLevel"/>, 0 to 1 when set through <see cref="SetTargetValue"/>.</summary>
    public float targetValue;

    /// <summary>The value shown now, stored unclamped (the bar shows it clamped to 0..1).</summary>
    public float CurrentValue { get; private set; }

    /// <summary>Creation: level 0, value and target 0, bar empty (<see cref="targetLevel"/> is kept).</summary>
    protected override void Awake()
    {
        currentLevel = 0;
        CurrentValue = 0f;
        targetValue = 0f;
        SetRawValue(0f);
    }

    /// <summary>A new target: <paramref name="value"/> clamped to 0..1 on <paramref name="level"/>; the same target again changes nothing.</summary>
    public void SetTargetValue(float value, int level)
    {
        if (value == targetValue && level == targetLevel)
            return;
        targetValue = Math.Clamp(value, 0f, 1f);
        targetLevel = level;
    }

    /// <summary>Jumps to <paramref name="value"/> (not clamped) on <paramref name="level"/>, ending any animation.</summary>
    public void QuickResetToLevel(int level, float value)
    {
        targetValue = value;
        currentLevel = targetLevel = level;
        SetRawValue(value);
    }

    /// <summary>Each frame while active: one level step, or a move towards the target (which also holds the bar on it).</summary>
    protected override void Update()
    {
        if (currentLevel != targetLevel)
        {
            if (targetLevel > currentLevel)
                LevelTransition(smoothLevelUp, +1, 1f, 0f);
            else
                LevelTransition(smoothLevelDown, -1, 0f, 1f);
        }
        else
        {
            IncValueToTarget(targetValue, targetValue > CurrentValue ? incSpeed : decSpeed);
        }
    }

    void SetRawValue(float value)
    {
        CurrentValue = value;
        var v = Math.Clamp(value, 0f, 1f);
        if (gaugeRect.IsAlive())
        {
            var anchor = gaugeRect!.AnchorMax;
            gaugeRect.AnchorMax = new Vector2(x ? v : anchor.X, y ? v : anchor.Y);
        }
        if (gaugeImage.IsAlive())
            gaugeImage!.fillAmount = v * imageMaxFillRatio;
    }

    /// <summary>Moves the value by one frame at <paramref name="speed"/> towards <paramref name="target"/>; true when it got there.</summary>
    bool IncValueToTarget(float target, float speed)
    {
        var s = target - CurrentValue >= 0f ? 1f : -1f;
        var next = CurrentValue + s * DeltaTime * speed;
        var reached = s > 0f ? next >= target : next <= target;
        SetRawValue(reached ? target : next);
        return reached;
    }

    void LevelTransition(bool smooth, int deltaLevel, float target, float afterValue)
    {
        if (!smooth)
        {
            currentLevel += deltaLevel;
            SetRawValue(targetValue);
        }
        else if (IncValueToTarget(target, levelincSpeed))
        {
            currentLevel += deltaLevel;
            SetRawValue(afterValue);
        }
    }

    float DeltaTime => (SceneObject.Scene?.Clock ?? Clock.Current).DeltaTime;
}
