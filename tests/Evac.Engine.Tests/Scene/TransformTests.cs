using System.Numerics;
using Evac.Engine;

namespace Evac.Engine.Tests.Scene;

using Scene = Evac.Engine.Scene;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void MirroredParentReflectsChildrenExactly()
    {
        using var scene = new Scene();
        var section = new SceneObject("section");
        section.Transform.Position = new Vector3(0, 0, 20);
        section.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // faces +X
        section.Transform.LocalScale = new Vector3(-1, 1, 1);
        var wall = new SceneObject("wall", section.Transform);
        wall.Transform.LocalPosition = new Vector3(3, 0, 5);

        // local +Z goes to world +X, local +X (mirrored) to world +Z
        Near(new Vector3(5, 0, 20 + 3), wall.Transform.Position);
        Near(new Vector3(-1, 1, 1), wall.Transform.LossyScale);
        Near(new Vector3(3, 0, 5), section.Transform.InverseTransformPoint(wall.Transform.Position));
        Near(Vector3.UnitX, wall.Transform.Forward);
    }

    [Fact]
    public void MarkersInsideAMirrorFaceTheMirroredWay()
    {
        using var scene = new Scene();
        var section = new SceneObject("section");
        section.Transform.LocalScale = new Vector3(-1, 1, 1);
        var end = new SceneObject("end", section.Transform);
        end.Transform.LocalPosition = new Vector3(4, 0, 10);
        end.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6); // 30 degrees right

        Near(new Vector3(-4, 0, 10), end.Transform.Position);
        Near(new Vector3(-0.5f, 0, MathF.Sqrt(3) / 2), end.Transform.Forward); // 30 degrees left
        Near(Vector3.UnitY, end.Transform.Up);

        // setting the world rotation back under the mirror gives the same visible heading
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4);
        end.Transform.Rotation = wanted;
        Near(Vector3.Transform(Vector3.UnitZ, wanted), end.Transform.Forward);
    }

    [Fact]
    public void ReparentingKeepsWorldOrLocalValues()
    {
        using var scene = new Scene();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(1, 1, 1);

        child.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), child.Transform.Position);
        Near(Vector3.One, child.Transform.LossyScale);

        child.Transform.SetParent(null, worldPositionStays: false);
        Near(child.Transform.LocalPosition, child.Transform.Position);
        Assert.Contains(child, scene.Roots);
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        using var scene = new Scene();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void AllZeroRotationMeansNoRotation()
    {
        using var scene = new Scene();
        var o = new SceneObject("o");
        o.Transform.LocalRotation = new Quaternion(0, 0, 0, 0);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        Near(Vector3.UnitZ, o.Transform.Forward);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        using var scene = new Scene();
        var off = new SceneObject("off");
        off.SetActive(false);
        var o = new SceneObject("o");
        o.Transform.SetParent(off.Transform);
        Assert.False(o.ActiveInHierarchy);
    }
    [Fact]
    public void SettingWhatATransformHoldsChangesNothingAndAnythingElseBumpsItsVersion()
    {
        using var scene = new Scene();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 2f);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f);
        var t = child.Transform;
        var unchanged = new Action[]
        {
            () => t.LocalPosition = t.LocalPosition,
            () => t.LocalRotation = t.LocalRotation,
            () => t.LocalScale = t.LocalScale,
            () => t.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation),
            () => parent.Transform.Position = parent.Transform.Position,
            () => parent.Transform.Rotation = parent.Transform.Rotation,
        };
        foreach (var set in unchanged)
        {
            var version = t.Version;
            set();
            Assert.Equal(version, t.Version);
        }
        var changed = new Action[]
        {
            () => t.LocalPosition += new Vector3(1e-3f, 0f, 0f),
            () => t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.26f),
            () => t.LocalScale = new Vector3(2f),
            () => t.SetLocalPositionAndRotation(t.LocalPosition, Quaternion.Identity),
            () => parent.Transform.Position += Vector3.UnitZ,
            () => parent.Transform.Rotation = Quaternion.Identity,
        };
        foreach (var set in changed)
        {
            var version = t.Version;
            set();
            Assert.True(t.Version > version);
        }
    }
}
