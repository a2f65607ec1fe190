using Evac.Engine.UI;
using Quillon.Toolkit.Pooling;

/// <summary>
/// Gives every character of the running game a health bar (<see cref="UICharacterHp"/> from <see cref="barPrefab"/>) under
/// <see cref="cont"/>, kept over its head on screen; trigger-spawned characters get theirs when they appear, and the bars
/// of the previous game go back at the next warm-up (to their pool when the template is pooled). The bar itself hides at
/// full health and once its character is dead; a hidden bar is not moved.
/// </summary>
public class UICharacterHpBars : Behaviour
{
    public CoreController? core;
    public UICharacterHp? barPrefab;
    public RectTransform? cont;
    /// <summary>World units above a character's feet where its bar sits.</summary>
    public float height = 2.1f;

    readonly Dictionary<Character, UICharacterHp> bars = new();
    readonly List<Character> gone = new();

    protected override void Awake() => core!.onWarmup.AddListener(Clear);

    protected override void LateUpdate()
    {
        foreach (var character in core!.AllCharacters)
        {
            if (!character.IsAlive() || bars.ContainsKey(character))
                continue;
            var bar = PoolsManager.InstantiatePrefab(barPrefab!, cont, Vector3.Zero, Quaternion.Identity, startActive: true);
            bar.damageable = character.damageable;
            // A bar from the pool still shows its last character's health.
            bar.gauge?.QuickResetToLevel(0, character.damageable.HpRatio);
            bars[character] = bar;
        }
        foreach (var (character, bar) in bars)
        {
            if (!character.IsAlive() || !bar.IsAlive())
            {
                gone.Add(character);
                continue;
            }
            // A hidden bar (full health) is placed again in the frame it shows: its bar turns on in Update, before this.
            if (bar.cont is { ActiveSelf: false })
                continue;
            if (bar.Transform is RectTransform rect)
                UIUtils.AlignToWorldPosition(character.Transform.Position + new Vector3(0f, height, 0f), rect);
        }
        foreach (var character in gone)
        {
            if (bars.Remove(character, out var bar) && bar.IsAlive())
                PoolsManager.ReleaseObject(bar.SceneObject);
        }
        gone.Clear();
    }

    void Clear()
    {
        foreach (var bar in bars.Values)
        {
            if (bar.IsAlive())
                PoolsManager.ReleaseObject(bar.SceneObject);
        }
        bars.Clear();
    }
}
