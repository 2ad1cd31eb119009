/*
 * Checks how local and world placement convert into each other through a parent's position,
 * rotation and scale. Results that go through a rotation are compared with a small tolerance,
 * because float rounding makes exact equality unreliable.
 */
using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Core;

[Collection("Engine")]
public class PlacementTests
{
    [Fact]
    public void A_child_follows_its_rotated_scaled_parent()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("p") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        parent.AngleZ = 90;
        var child = new SceneObject("c");
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        // The local (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and moved
        // by the parent's (10, 0, 0).
        AssertNear(new Vector3(10, 2, 0), child.Position);
        Assert.Equal(90f, child.AngleZ, 3);
        AssertNear(new Vector2(0, 1), child.Facing);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_when_asked()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("p") { LocalPosition = new Vector3(5, 5, 0) };
        parent.AngleZ = 45;
        var obj = new SceneObject("o") { Position = new Vector3(1, 2, 3) };
        obj.AngleZ = 30;
        obj.SetParent(parent, keepWorldPlacement: true);
        AssertNear(new Vector3(1, 2, 3), obj.Position);
        Assert.Equal(30f, obj.AngleZ, 3);
        obj.SetParent(null, keepWorldPlacement: false);
        // Detaching without keeping the world placement leaves the local values as they were under
        // the parent, about (-4.95, 0.71, 3), and these now count as world values.
        Assert.NotEqual(new Vector3(1, 2, 3), obj.Position);
    }

    [Fact]
    public void Setting_the_world_position_under_a_parent_lands_there()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("p") { LocalPosition = new Vector3(3, -2, 0), LocalScale = new Vector3(0.5f, 4, 1) };
        parent.AngleZ = -70;
        var child = new SceneObject("c");
        child.SetParent(parent);
        child.Position = new Vector3(7, 8, 0);
        AssertNear(new Vector3(7, 8, 0), child.Position);
        // Moving only the parent must also change the child's version, so code that compares
        // versions notices inherited movement.
        int before = child.PlacementVersion;
        parent.LocalPosition += Vector3.UnitX;
        Assert.NotEqual(before, child.PlacementVersion);
        AssertNear(new Vector3(8, 8, 0), child.Position);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        using var f = new EngineFixture();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.SetParent(a);
        // Accepting this would close a loop in which each object is the other's parent.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
