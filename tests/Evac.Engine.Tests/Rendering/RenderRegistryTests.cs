using Evac.Engine.Rendering;

namespace Evac.Engine.Tests.Rendering;

using Scene = Evac.Engine.Scene;

public class RenderRegistryTests
{
    /// <summary>
    /// Renderers switched on and off at random (by their flag or their object), hundreds at a time between reads or a
    /// few: the registry lists exactly the enabled ones in the order they became so, each once, however the removals
    /// fall between the reads.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 40)]
    [InlineData(3, 400)]
    public void TheRegistryKeepsTheEnabledRenderersInTheOrderTheyWereEnabled(int seed, int changesBetweenReads)
    {
        using var scene = new Scene();
        var random = new Random(seed);
        var renderers = new List<MeshRenderer>();
        var expected = new List<Renderer>();
        for (var i = 0; i < 120; i++)
        {
            var r = new SceneObject("r" + i).AddComponent<MeshRenderer>();
            renderers.Add(r);
            expected.Add(r);
        }
        var registry = RenderRegistry.Of(scene);
        for (var round = 0; round < 30; round++)
        {
            for (var i = 0; i < changesBetweenReads; i++)
            {
                var r = renderers[random.Next(renderers.Count)];
                var on = random.Next(2) == 0;
                if (random.Next(2) == 0)
                    r.Enabled = on;
                else
                    r.SceneObject.SetActive(on);
                var enabled = r.Enabled && r.SceneObject.ActiveSelf;
                if (enabled && !expected.Contains(r))
                    expected.Add(r);
                else if (!enabled)
                    expected.Remove(r);
            }
            Assert.Equal(expected, registry.Renderers);
        }
    }
}
