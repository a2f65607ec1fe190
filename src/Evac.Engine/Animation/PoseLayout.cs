namespace Evac.Engine.Animation;

/// <summary>
/// The channels a controller's clips animate: each distinct (path, property) pair once, the rest value of each, and for
/// every clip and state the channels its curves write. Built once per controller version and shared by its animators.
/// </summary>
internal sealed class PoseLayout
{
    public const int PropertyCount = (int)AnimatedProperty.Flash + 1;

    readonly Dictionary<AnimationClip, int[]> clipChannels = new();
    readonly Dictionary<AnimatorState, int[]> stateChannels = new();

    /// <summary>The distinct paths, in the order first met.</summary>
    public readonly string[] Paths;

    /// <summary>Per path and property (<see cref="PropertyCount"/> per path): the channel, or −1 when nothing drives it.</summary>
    public readonly int[] ChannelAt;

    /// <summary>Per channel: the value with no curve on it.</summary>
    public readonly float[] Rest;

    public int Count => Rest.Length;

    public PoseLayout(AnimatorController controller)
    {
        var paths = new List<string>();
        var channels = new Dictionary<(string, AnimatedProperty), int>();
        var rest = new List<float>();
        foreach (var clip in controller.Clips())
        {
            var map = new int[clip.Curves.Count];
            for (var i = 0; i < map.Length; i++)
            {
                var binding = clip.Curves[i];
                if (!channels.TryGetValue((binding.path, binding.property), out var channel))
                {
                    channel = rest.Count;
                    channels[(binding.path, binding.property)] = channel;
                    rest.Add(AnimationCurveBinding.RestValue(binding.property));
                    if (!paths.Contains(binding.path))
                        paths.Add(binding.path);
                }
                map[i] = channel;
            }
            clipChannels[clip] = map;
        }
        Paths = paths.ToArray();
        Rest = rest.ToArray();
        ChannelAt = new int[Paths.Length * PropertyCount];
        Array.Fill(ChannelAt, -1);
        foreach (var ((path, property), channel) in channels)
            ChannelAt[paths.IndexOf(path) * PropertyCount + (int)property] = channel;
        foreach (var state in controller.States)
        {
            var union = new SortedSet<int>();
            if (state.clip != null)
                union.UnionWith(clipChannels[state.clip]);
            foreach (var m in state.motions)
                union.UnionWith(clipChannels[m.clip]);
            stateChannels[state] = union.ToArray();
        }
    }

    /// <summary>The channel of each of the clip's curves, in the clip's order.</summary>
    public int[] ChannelsOf(AnimationClip clip) => clipChannels[clip];

    /// <summary>Every channel any clip of the state writes.</summary>
    public int[] ChannelsOf(AnimatorState state) => stateChannels[state];
}
