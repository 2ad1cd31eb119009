/*
 * Checks what SceneObject.Clone carries over to a copy and what it leaves behind. The first test
 * clones an active object with a child and a behaviour full of different kinds of field, and the
 * second clones an inactive object under a parent.
 */
using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Core;

[Collection("Engine")]
public class CloningTests
{
    private sealed class Turret : SceneBehaviour
    {
        public float range = 1f;
        public SceneObject? barrel;
        public SceneObject? target;
        public Turret? partner;
        public List<int> history = new();
        public float[] gains = { 1f, 2f };
        /// <summary>
        /// The source has fired once when it is cloned, yet the copy reads 0.
        /// </summary>
        [NotCloned] public int shotsFired;
        /// <summary>
        /// Records the range that OnCreated saw. In the clone it must be 12, neither -1 nor the
        /// default 1, which shows that fields are copied before OnCreated runs.
        /// </summary>
        public float rangeSeenWhenCreated = -1;
        public event Action? Fired;

        protected override void OnCreated() => rangeSeenWhenCreated = range;

        public void Fire()
        {
            shotsFired++;
            Fired?.Invoke();
        }
    }

    [Fact]
    public void A_clone_copies_values_and_points_its_references_at_its_own_parts()
    {
        using var f = new EngineFixture();
        var outsider = new SceneObject("outsider");
        var source = new SceneObject("turret") { Position = new Vector3(3, 4, 0), Tag = "Gun", Layer = 8 };
        var barrel = new SceneObject("barrel");
        barrel.SetParent(source, keepWorldPlacement: false);
        barrel.LocalPosition = new Vector3(1, 0, 0);
        var turret = source.AddBehaviour<Turret>(t =>
        {
            t.range = 12f;
            t.barrel = barrel;
            t.target = outsider;
        });
        turret.partner = turret;
        turret.history.Add(7);
        // Fired before the handler is attached, so shotsFired is 1 while heard stays 0.
        turret.Fire();
        int heard = 0;
        turret.Fired += () => heard++;

        SceneObject copy = source.Clone();
        var copied = copy.GetBehaviour<Turret>()!;

        Assert.Equal("turret", copy.Name);
        Assert.Equal("Gun", copy.Tag);
        Assert.Equal(8, copy.Layer);
        Assert.Equal(new Vector3(3, 4, 0), copy.Position);
        Assert.Equal(12f, copied.range);
        Assert.Equal(12f, copied.rangeSeenWhenCreated);
        // References into the cloned hierarchy, including the behaviour's reference to itself,
        // move to the copy's own parts. A reference to an outside object stays as it is.
        Assert.Same(copy.FindChild("barrel"), copied.barrel);
        Assert.Same(outsider, copied.target);
        Assert.Same(copied, copied.partner);
        Assert.Equal([7], copied.history);
        Assert.NotSame(turret.history, copied.history);
        Assert.NotSame(turret.gains, copied.gains);
        Assert.Equal(0, copied.shotsFired);
        // Event subscribers are not cloned, so firing the copy must not reach the source's
        // handler.
        copied.Fire();
        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_clone_under_a_parent_keeps_the_local_placement_and_an_inactive_source_gives_an_inactive_clone()
    {
        using var f = new EngineFixture();
        var holder = new SceneObject("holder") { Position = new Vector3(100, 0, 0) };
        var source = new SceneObject("source") { LocalPosition = new Vector3(1, 2, 0) };
        source.SetActive(false);
        var probe = source.AddBehaviour<CallbackProbe>();
        SceneObject copy = source.Clone(holder);
        Assert.Same(holder, copy.Parent);
        // The local (1, 2, 0) is kept and read under the holder at (100, 0, 0).
        Assert.Equal(new Vector3(101, 2, 0), copy.Position);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(copy.GetBehaviour<CallbackProbe>()!.Journal);
        Assert.Empty(probe.Journal);
    }
}
