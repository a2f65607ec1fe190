namespace Evac.Engine.Animation;

// States of each layer: transitions the parameters ask for, entering a state, moving its play head.
public sealed partial class Animator
{
    /// <summary>The current state of a layer and its play head. An invalid layer warns once and gives an empty info.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!CheckLayer(layerIndex))
            return default;
        ref var layer = ref layerStates[layerIndex];
        return new AnimatorStateInfo(layer.State, layer.Time);
    }

    /// <summary>Enters the state <paramref name="stateName"/> of a layer at once, at <paramref name="normalizedTime"/> (0 = start). An unknown state warns once.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!CheckLayer(layer))
            return;
        var state = controller!.FindState(stateName, layer);
        if (state == null)
        {
            WarnOnce(2, StringToHash(stateName) ^ layer, "State '" + stateName + "' does not exist on layer " + layer + ".");
            return;
        }
        Enter(layer, state, MathF.Max(0f, normalizedTime));
    }

    // Whether the last pass took no transition and nothing it reads (the bool and trigger values, the layers' states,
    // the built controller) changed since: the next pass would take none either.
    bool transitionsSettled;

    void TakeTransitions()
    {
        if (transitionsSettled)
            return;
        var taken = false;
        var states = controller!.States;
        var ps = controller.Parameters;
        Array.Clear(consumed);
        for (var layer = 0; layer < layerStates.Length; layer++)
        {
            ref var current = ref layerStates[layer];
            AnimatorState? target = null;
            for (var i = 0; i < states.Count && target == null; i++)
            {
                var s = states[i];
                var p = conditionIndex[i];
                if (s.layer != layer || p < 0)
                    continue;
                if (ps[p].type == AnimatorControllerParameterType.Trigger && ints[p] != 0)
                {
                    target = s;
                    consumed[p] = true;
                }
                else if (ps[p].type == AnimatorControllerParameterType.Bool && (ints[p] != 0) == s.whenBool && current.State != s)
                {
                    target = s;
                }
            }
            if (target == null && current.State != null && BoolConditionFails(current.State))
                target = DefaultState(layer);
            if (target != null)
            {
                Enter(layer, target, 0f);
                taken = true;
            }
        }
        for (var p = 0; p < consumed.Length; p++)
            if (consumed[p])
                ints[p] = 0;
        transitionsSettled = !taken;
    }

    bool BoolConditionFails(AnimatorState state)
    {
        if (state.condition.Length == 0)
            return false;
        var p = controller!.IndexOf(state.condition);
        return p >= 0 && controller.Parameters[p].type == AnimatorControllerParameterType.Bool && (ints[p] != 0) != state.whenBool;
    }

    AnimatorState? DefaultState(int layer)
    {
        var states = controller!.States;
        for (var i = 0; i < states.Count; i++)
            if (states[i].layer == layer)
                return states[i];
        return null;
    }

    void Enter(int layer, AnimatorState? state, float normalizedTime)
    {
        enterSerial++;
        transitionsSettled = false;
        var phases = layerStates[layer].Phases;
        if (phases != null)
            Array.Fill(phases, normalizedTime);
        layerStates[layer] = new LayerState { State = state, Time = normalizedTime, Fresh = true, Phases = phases };
        BeginFade(layer, state);
    }

    void AdvanceLayer(int layer, float rate)
    {
        ref var ls = ref layerStates[layer];
        var state = ls.State;
        if (state is { motions.Count: > 0 })
        {
            AdvanceMotions(ref ls, state, rate);
            return;
        }
        var clip = state?.clip;
        if (state == null || clip == null)
        {
            ls.Fresh = false;
            return;
        }
        var fresh = ls.Fresh;
        var t0 = ls.Time;
        float t1;
        if (clip.length <= 0f)
            t1 = clip.loop ? t0 : 1f;
        else
            t1 = t0 + rate * MathF.Max(0f, state.speed) / clip.length;
        if (!clip.loop)
            t1 = MathF.Min(t1, 1f);
        ls.Time = t1;
        ls.Fresh = false;

        var serial = enterSerial;
        if (clip.Events.Count > 0 && !FireEvents(clip, t0, t1, fresh, serial))
            return; // an event changed the state or switched the animator off

        if (!clip.loop && t1 >= 1f)
        {
            if (state.next.Length == 0)
                return;
            var next = controller!.FindState(state.next, layer);
            if (next == null)
                WarnOnce(2, StringToHash(state.next) ^ layer, "State '" + state.next + "' does not exist on layer " + layer + ".");
            else
                Enter(layer, next, 0f);
        }
    }

    /// <summary>Moves each motion of a blend state on its own clip length and speed parameter; the state's time follows the first.</summary>
    void AdvanceMotions(ref LayerState ls, AnimatorState state, float rate)
    {
        var motions = state.motions;
        var phases = ls.Phases!;
        for (var i = 0; i < motions.Count; i++)
        {
            var m = motions[i];
            var factor = m.speedParameter.Length > 0 ? MathF.Max(0f, GetFloatAt(m.SpeedIndex(controller!))) * m.speedScale : 1f;
            var step = m.clip.length > 0f ? rate * MathF.Max(0f, state.speed) * factor / m.clip.length : 0f;
            var t = phases[i] + step;
            phases[i] = t - MathF.Floor(t);
        }
        ls.Time = phases[0];
        ls.Fresh = false;
    }
}
