/*
 * Fires a clip's timed events as the play head passes them and delivers each to methods found by
 * reflection. FireEvents picks the events in the interval just played and hands them one by one to
 * Fire, which gathers the scene object's behaviours and looks up a method on each through
 * EventReceiver. Lookups land in a static cache shared by the animators, while the receivers list
 * belongs to one animator and is refilled per event. An exception from a receiver is logged and
 * does not stop the next one.
 */
using System.Reflection;

namespace Evac.Engine.Animation;

// Animation events: firing the ones a play head passed, and finding their receivers by name.
public sealed partial class Animator
{
    /// <summary>Fires the events whose times fall in (t0, t1] ([t0, t1] on the first frame of a state), pass by pass. False if a receiver changed the state or disabled the animator.</summary>
    bool FireEvents(AnimationClip clip, float t0, float t1, bool includeStart, int serial)
    {
        var events = clip.Events;
        var firstPass = clip.loop ? (int)MathF.Floor(t0) : 0;
        var lastPass = clip.loop ? Math.Min((int)MathF.Floor(t1), firstPass + 16) : 0; // a very short looping clip fires at most 17 passes per frame
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            foreach (var e in events)
            {
                // Event times are moved into the current pass: with t0 = 0.9 and t1 = 1.2 on a
                // looping clip, an event at 0.1 is skipped in pass 0 (0.1) and fires in pass 1
                // (1.1).
                var at = pass + e.time;
                if (at > t1 || at < t0 || at == t0 && !includeStart)
                    continue;
                Fire(e, clip);
                // The remaining events belong to a state that may no longer be playing, so the
                // check follows each call.
                if (serial != enterSerial || !IsActiveAndEnabled)
                    return false;
            }
        }
        return true;
    }

    void Fire(AnimationEvent e, AnimationClip clip)
    {
        e.animator = this;
        e.clip = clip;
        receivers ??= new List<Behaviour>();
        receivers.Clear();
        SceneObject.GetComponents(receivers);
        var found = false;
        foreach (var b in receivers)
        {
            var receiver = EventReceiver.Find(b.GetType(), e.functionName);
            // A receiver called earlier in this loop may have destroyed this behaviour.
            if (receiver == null || b.IsDestroyed)
                continue;
            found = true;
            receiver.Invoke(b, e);
        }
        receivers.Clear();
        if (!found)
            WarnOnce(3, StringToHash(e.functionName), "AnimationEvent '" + e.functionName + "' on clip '" + clip.name + "' has no receiver on '" + SceneObject.Name + "'.");
    }

    /// <summary>How an event reaches a method found by name on a behaviour type; found once per type and name.</summary>
    sealed class EventReceiver
    {
        /// <summary>
        /// A null value records that the type has no fitting method, so a failed search is not
        /// repeated either.
        /// </summary>
        static readonly Dictionary<(Type, string), EventReceiver?> cache = new();

        readonly MethodInfo method;
        readonly Type? argument;

        EventReceiver(MethodInfo method, Type? argument)
        {
            this.method = method;
            this.argument = argument;
        }

        public static EventReceiver? Find(Type type, string name)
        {
            lock (cache)
            {
                if (!cache.TryGetValue((type, name), out var receiver))
                {
                    receiver = Resolve(type, name);
                    cache[(type, name)] = receiver;
                }
                return receiver;
            }
        }

        static EventReceiver? Resolve(Type type, string name)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Walking up from the runtime type lets a derived method win, and DeclaredOnly at each
            // level also reaches private methods of base classes, which a single query on the
            // derived type would leave out.
            for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition)
                        continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0)
                        return new EventReceiver(m, null);
                    if (ps.Length == 1 && (ps[0].ParameterType == typeof(AnimationEvent) || ps[0].ParameterType == typeof(string)
                        || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int)))
                        return new EventReceiver(m, ps[0].ParameterType);
                }
            }
            return null;
        }

        public void Invoke(Behaviour target, AnimationEvent e)
        {
            object? arg = argument == null ? null
                : argument == typeof(AnimationEvent) ? e
                : argument == typeof(string) ? e.stringParameter
                : argument == typeof(float) ? e.floatParameter
                : e.intParameter;
            try
            {
                // A null argument list means a method without parameters; a null string still goes
                // in a one-element array, or the parameter count would not match.
                method.Invoke(target, arg == null && argument == null ? null : [arg]);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                Log.Exception(ex.InnerException, target);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, target);
            }
        }
    }
}
