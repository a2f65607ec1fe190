/*
 * Turns the layers' current states into one pose per frame and writes it to the scene. BuildPose
 * must run first: it resolves the layout's paths to transforms, captures their rest pose and sizes
 * the buffers. BeginFade then snapshots a layer when its state changes, and ComposePose samples
 * each layer through SampleState and SampleClip, mixes in fades and weights, and ends in
 * ApplyPose. Values are held per channel, an index the layout assigns to a path and property, and
 * a mask tells which channels a layer drives. While the layout is null, these steps do nothing.
 */
using System.Numerics;
using Evac.Engine.Rendering;

namespace Evac.Engine.Animation;

/// <summary>
/// The animator's pose: once per frame, after the play heads moved, each layer samples its state's curves (a blend
/// state mixes its motions by the blend parameter; a state entered with a fade blends in from the layer's last pose),
/// layers override the ones below by their weight, and the result is written to the transforms and renderers at the
/// curves' paths, relative to the rest pose they had when the animator first ran. Nothing here allocates per frame.
/// </summary>
public sealed partial class Animator
{
    /// <summary>
    /// Null without a controller or when no clip has a curve; the other pose methods test this
    /// before touching the arrays.
    /// </summary>
    PoseLayout? layout;
    AnimatorController? layoutFor;
    int layoutVersion = -1;
    /// <summary>
    /// Indexed by layout path, like the rest arrays and flashRenderers; null where the path was not
    /// found.
    /// </summary>
    Transform?[] targets = [];
    Vector3[] restPosition = [];
    Quaternion[] restRotation = [];
    Vector3[] restScale = [];
    Renderer[][] flashRenderers = [];
    float[] pose = [];
    /// <summary>
    /// Row per layer, column per channel. Values count only where the matching mask is true, and
    /// they stay until the next compose so that a fade can start from them.
    /// </summary>
    float[][] layerPose = [];
    bool[][] layerMask = [];
    float[][] fadeFrom = [];
    bool[][] fadeMask = [];
    /// <summary>
    /// Both in the unit of deltaTime, per layer; a length of 0 means no fade is running.
    /// </summary>
    float[] fadeElapsed = [], fadeLength = [];

    /// <summary>Shared by the animators of one controller version.</summary>
    static PoseLayout LayoutOf(AnimatorController controller)
    {
        lock (controller)
        {
            // The version check makes an edited controller get a new layout, while animators
            // already built keep the one they hold until their own rebuild.
            if (controller.PoseLayoutCache is { } cached && controller.PoseLayoutVersion == controller.Version)
                return cached;
            var built = new PoseLayout(controller);
            controller.PoseLayoutCache = built;
            controller.PoseLayoutVersion = controller.Version;
            return built;
        }
    }

    /// <summary>Finds the objects the curves drive and notes their rest pose; called when the controller is (re)built.</summary>
    void BuildPose()
    {
        // Must come before the capture below, while the old targets are still known. Otherwise a
        // transform at rest 0 and posed at 2 would be captured as 2, and the same curve would then
        // put it at 4.
        RestorePose();
        if (controller == null)
        {
            layout = null;
            layoutFor = null;
            return;
        }
        // With the same controller and version, the captured rest pose and buffers stay valid and
        // only the fades and masks are reset.
        if (layoutFor != controller || layoutVersion != controller.Version)
        {
            layoutFor = controller;
            layoutVersion = controller.Version;
            var shared = LayoutOf(controller);
            layout = shared.Count > 0 ? shared : null; // no clip has a curve: no pose
            if (layout == null)
                return;
            var paths = layout.Paths;
            targets = new Transform?[paths.Length];
            restPosition = new Vector3[paths.Length];
            restRotation = new Quaternion[paths.Length];
            restScale = new Vector3[paths.Length];
            flashRenderers = new Renderer[paths.Length][];
            for (var i = 0; i < paths.Length; i++)
            {
                var target = paths[i].Length == 0 ? Transform : Transform.Find(paths[i]);
                if (target == null)
                {
                    WarnOnce(5, StringToHash(paths[i]), "Animated path '" + paths[i] + "' does not exist under '" + SceneObject.Name + "'.");
                    flashRenderers[i] = [];
                    continue;
                }
                targets[i] = target;
                restPosition[i] = target.LocalPosition;
                restRotation[i] = target.LocalRotation;
                restScale[i] = target.LocalScale;
                // Renderers are collected only for paths with a flash curve, and only here, so one
                // added later is not driven until the layout is rebuilt.
                flashRenderers[i] = layout.ChannelAt[i * PoseLayout.PropertyCount + (int)AnimatedProperty.Flash] >= 0
                    ? target.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true).ToArray()
                    : [];
            }
            var layerCount = controller.Layers.Count;
            pose = new float[layout.Count];
            layerPose = NewRows<float>(layerCount, layout.Count);
            layerMask = NewRows<bool>(layerCount, layout.Count);
            fadeFrom = NewRows<float>(layerCount, layout.Count);
            fadeMask = NewRows<bool>(layerCount, layout.Count);
            fadeElapsed = new float[layerCount];
            fadeLength = new float[layerCount];
        }
        else if (layout != null)
        {
            // Stops running fades and forgets the last poses; a fade begun before the next compose
            // then starts from the layers below.
            Array.Clear(fadeLength);
            foreach (var row in layerMask)
                Array.Clear(row);
        }
    }

    static T[][] NewRows<T>(int rows, int length)
    {
        var result = new T[rows][];
        for (var i = 0; i < rows; i++)
            result[i] = new T[length];
        return result;
    }

    /// <summary>Puts every driven object back in its rest pose (before a rebuild captures it again).</summary>
    void RestorePose()
    {
        if (layout == null)
            return;
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i] is not { IsDestroyed: false } t)
                continue;
            t.LocalPosition = restPosition[i];
            t.LocalRotation = restRotation[i];
            t.LocalScale = restScale[i];
            foreach (var r in flashRenderers[i])
                if (!r.IsDestroyed)
                    r.flash = 0f;
        }
    }

    /// <summary>The layer's pose blends in from its last one over the entered state's fade.</summary>
    void BeginFade(int layer, AnimatorState? state)
    {
        if (layout == null || (uint)layer >= (uint)fadeLength.Length)
            return;
        // No state, or a state without a fade, gives length 0: the layer cuts over, and also drops
        // any fade still running.
        var length = state?.fadeIn ?? 0f;
        fadeLength[layer] = length;
        fadeElapsed[layer] = 0f;
        if (length > 0f)
        {
            // The layer's buffer already holds the mixed result of an unfinished fade, so
            // interrupting one continues from what was last composed. This has to happen before
            // the next ComposePose, which overwrites the buffer.
            Array.Copy(layerPose[layer], fadeFrom[layer], layout.Count);
            Array.Copy(layerMask[layer], fadeMask[layer], layout.Count);
        }
    }

    void ComposePose(float deltaTime)
    {
        if (layout == null)
            return;
        var rest = layout.Rest;
        // Layers are applied from the lowest index up on top of the rest values, so a channel that
        // no layer drives ends at rest.
        Array.Copy(rest, pose, rest.Length);
        for (var layer = 0; layer < layerStates.Length; layer++)
        {
            var weight = layer == 0 ? 1f : weights[layer];
            var values = layerPose[layer];
            var mask = layerMask[layer];
            Array.Clear(mask);
            if (layerStates[layer].State is { } state)
                SampleState(layer, state, values, mask);
            if (fadeLength[layer] > 0f)
            {
                // The fraction is taken before the clock moves, so the first frame still shows the
                // old pose. With length 1 and steps of 0.25, f runs 0, 0.25, 0.5, 0.75, and the
                // fifth frame ends the fade with the plain sample.
                var f = fadeElapsed[layer] / fadeLength[layer];
                fadeElapsed[layer] += deltaTime;
                if (f >= 1f)
                    fadeLength[layer] = 0f;
                else
                {
                    var from = fadeFrom[layer];
                    var fromMask = fadeMask[layer];
                    for (var c = 0; c < values.Length; c++)
                    {
                        if (!fromMask[c] && !mask[c])
                            continue;
                        // A side that does not drive the channel is replaced by the result of the
                        // layers below. If the old pose had 6, the new state has no curve and the
                        // layers below give 2, f = 0.5 yields 4.
                        var a = fromMask[c] ? from[c] : pose[c];
                        var b = mask[c] ? values[c] : pose[c];
                        values[c] = a + (b - a) * f;
                        mask[c] = true;
                    }
                }
            }
            // Skipped only after sampling and fading, so a layer at weight 0 keeps its fade clock
            // and last pose current for when its weight rises.
            if (weight <= 0f)
                continue;
            for (var c = 0; c < values.Length; c++)
                if (mask[c])
                    pose[c] += (values[c] - pose[c]) * weight;
        }
        ApplyPose();
    }

    /// <summary>What <see cref="ComposePose"/> does to the cross-fades' clocks, without composing.</summary>
    void AdvanceFades(float deltaTime)
    {
        if (layout == null)
            return;
        for (var layer = 0; layer < layerStates.Length; layer++)
        {
            // Tests and steps in the same order as ComposePose; keep the two in step, or fades
            // would last differently when composing is skipped.
            if (!(fadeLength[layer] > 0f))
                continue;
            if (fadeElapsed[layer] / fadeLength[layer] >= 1f)
                fadeLength[layer] = 0f;
            else
                fadeElapsed[layer] += deltaTime;
        }
    }

    /// <summary>
    /// Expects a cleared mask. A state with neither motions nor a clip leaves it clear, so the
    /// layers below show through.
    /// </summary>
    void SampleState(int layer, AnimatorState state, float[] values, bool[] mask)
    {
        var motions = state.motions;
        if (motions.Count == 0)
        {
            if (state.clip is { } clip)
                SampleClip(clip, layerStates[layer].Time, 1f, values, mask);
            return;
        }
        var rest = layout!.Rest;
        // A blend state claims its channels up front, whichever motions are in play, and starts
        // them at 0 because the weighted parts are summed.
        foreach (var c in layout.ChannelsOf(state))
        {
            values[c] = 0f;
            mask[c] = true;
        }
        var phases = layerStates[layer].Phases!;
        BlendWeights(state, out var lo, out var hi, out var f);
        for (var i = lo; i <= hi; i++)
        {
            var w = i == hi ? (lo == hi ? 1f : f) : 1f - f;
            if (w <= 0f)
                continue;
            // Each motion contributes its weighted rest value, and SampleClip adds weight × (value
            // − rest), so a channel the clip lacks counts as rest. With rest 1, a motion of weight
            // 0.25 at value 5 and one of weight 0.75 without the curve give 1.25 + 0.75 = 2.
            foreach (var c in layout.ChannelsOf(state))
                values[c] += w * rest[c];
            SampleClip(motions[i].clip, phases[i], w, values, null);
        }
    }

    /// <summary>The one or two neighbouring motions the blend parameter falls between, and the weight of the upper one.</summary>
    void BlendWeights(AnimatorState state, out int lo, out int hi, out float f)
    {
        var motions = state.motions;
        // An index below 0 for the blend parameter reads as 0, without a warning.
        var p = GetFloatAt(controller!.IndexOf(state.blendParameter));
        lo = 0;
        // Relies on motions being sorted by ascending threshold. With thresholds 0, 2, 6 and p =
        // 3, lo is 1, hi is 2 and f is (3 − 2) / 4 = 0.25; from 6 up, both are the last motion,
        // which gets full weight.
        while (lo + 1 < motions.Count && motions[lo + 1].threshold <= p)
            lo++;
        hi = Math.Min(lo + 1, motions.Count - 1);
        var span = motions[hi].threshold - motions[lo].threshold;
        f = hi == lo || span <= 0f ? 0f : Math.Clamp((p - motions[lo].threshold) / span, 0f, 1f);
        if (hi != lo && p <= motions[lo].threshold)
            f = 0f;
    }

    /// <summary>
    /// Adds the clip's curves at play head <paramref name="normalizedTime"/>: with a mask, written as they are and marked;
    /// without, added as <paramref name="weight"/> × (value − rest) on top of what is there (a blend motion).
    /// </summary>
    void SampleClip(AnimationClip clip, float normalizedTime, float weight, float[] values, bool[]? mask)
    {
        var curves = clip.Curves;
        if (curves.Count == 0)
            return;
        var channels = layout!.ChannelsOf(clip);
        // A looping head keeps only its fraction, so 2.25 samples at 0.25 and exactly 1 samples
        // the start; a non-looping clip holds its end.
        var t = clip.loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        var seconds = t * MathF.Max(0f, clip.length);
        for (var i = 0; i < curves.Count; i++)
        {
            // The layout's channel list for a clip runs parallel to its curves, so both share the
            // index.
            var c = channels[i];
            var v = curves[i].curve.Evaluate(seconds);
            if (mask != null)
            {
                values[c] = v;
                mask[c] = true;
            }
            else
                values[c] += weight * (v - layout.Rest[c]);
        }
    }

    void ApplyPose()
    {
        var map = layout!.ChannelAt;
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i] is not { IsDestroyed: false } t)
                continue;
            var at = i * PoseLayout.PropertyCount;
            // A property without a curve on any axis is never written here, which leaves it to
            // other code.
            if (Any(map, at, AnimatedProperty.PositionX, 3))
            {
                var p = restPosition[i] + new Vector3(Value(map, at, AnimatedProperty.PositionX), Value(map, at, AnimatedProperty.PositionY), Value(map, at, AnimatedProperty.PositionZ));
                if (p != t.LocalPosition)
                    t.LocalPosition = p;
            }
            if (Any(map, at, AnimatedProperty.RotationX, 3))
            {
                // The curve's turn is the right-hand factor, so it is applied first, about the
                // axes of the rest rotation.
                var r = restRotation[i] * Rotations.Euler(Value(map, at, AnimatedProperty.RotationX), Value(map, at, AnimatedProperty.RotationY), Value(map, at, AnimatedProperty.RotationZ));
                if (r != t.LocalRotation)
                    t.LocalRotation = r;
            }
            if (Any(map, at, AnimatedProperty.ScaleX, 3))
            {
                // Scale curves are factors: a rest scale of 2 and a curve value of 1.5 give 3.
                var s = restScale[i] * new Vector3(Value(map, at, AnimatedProperty.ScaleX), Value(map, at, AnimatedProperty.ScaleY), Value(map, at, AnimatedProperty.ScaleZ));
                if (s != t.LocalScale)
                    t.LocalScale = s;
            }
            if (flashRenderers[i].Length > 0)
            {
                var flash = Math.Clamp(Value(map, at, AnimatedProperty.Flash), 0f, 1f);
                foreach (var r in flashRenderers[i])
                    if (!r.IsDestroyed)
                        r.flash = flash;
            }
        }
    }

    /// <summary>
    /// Needs the count properties to be consecutive in AnimatedProperty, starting at first; a
    /// negative map entry means no curve drives that one.
    /// </summary>
    static bool Any(int[] map, int at, AnimatedProperty first, int count)
    {
        for (var k = 0; k < count; k++)
            if (map[at + (int)first + k] >= 0)
                return true;
        return false;
    }

    /// <summary>
    /// Covers the axes without a curve when a sibling axis has one, since position, rotation and
    /// scale are written whole.
    /// </summary>
    float Value(int[] map, int at, AnimatedProperty property)
    {
        var c = map[at + (int)property];
        return c >= 0 ? pose[c] : AnimationCurveBinding.RestValue(property);
    }
}
