/*
 * Checks the authored fleet content: the portal shader's source, the spawn shares, the gate ring,
 * a world template with a fleet, and the battleship's data and art. Most tests call the content
 * builders directly and inspect what comes back. The world test alone steps an engine, because it
 * follows two copies of a world as the static gate and fleet managers pass from one to the other.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Fleets;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.AI;

public sealed class FleetContentTests
{
    /// <summary>
    /// Reads from the content folder beside the test binaries, so a shader that was not copied
    /// there throws and fails the test.
    /// </summary>
    private static string Shader(string extension) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "shaders", GateTemplates.PortalShader + extension));

    [Theory]
    [InlineData(".vs")]
    [InlineData(".fs")]
    public void The_portal_shader_files_are_whole_glsl(string extension)
    {
        Assert.True(GlslSourceCheck.Check(Shader(extension), out string error), error);
    }

    [Theory]
    [InlineData(Gate.ObjectTravelProperty)]
    [InlineData(Gate.TravelPosProperty)]
    [InlineData("_Time")]
    public void The_portal_shader_reads_the_passage_values_the_gates_set(string name)
    {
        // Wants a declaration of one type and one name, such as "uniform float _Time;". A
        // precision word, or several names in one declaration, would not match.
        Assert.Matches($@"uniform\s+\w+\s+{name}\s*;", Shader(".fs"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Equal_shares_cover_every_draw_and_give_each_faction_as_many(int count)
    {
        var factions = Enumerable.Range(1, count).Select(id => GateField.Faction(id)).ToList();
        List<AIManager.SpawnSettings> settings = FleetContent.EqualShares(factions);
        // The last entry's upper bound is taken as exclusive, so the draws run from 0 to top - 1
        // and each must fall in an entry.
        int top = settings[^1].spawnRange.y;
        var share = new int[count + 1];
        for (int draw = 0; draw < top; draw++)
        {
            AIManager.SpawnSettings? entry = settings.FirstOrDefault(s => s.Contains(draw));
            Assert.NotNull(entry);
            // Counted by faction number, which starts at 1, so slot 0 stays empty and is skipped
            // below. Overlapping ranges would leave a later faction short, since the first match
            // takes the draw.
            share[entry!.faction!.ID]++;
        }
        Assert.All(share.Skip(1), n => Assert.Equal(FleetContent.ShareSize, n));
    }

    [Fact]
    public void A_world_template_with_a_fleet_brings_its_gates_alive_and_a_new_copy_takes_over_from_the_old()
    {
        using var field = new GateField();
        Faction side = GateField.Faction(1);
        var world = new Shatterfield.Engine.Core.Template("Fleet World", root =>
            FleetContent.Create(root.Engine, root, FleetContent.GateRing(2, 80f), FleetContent.EqualShares(new[] { side }), withBattleship: true));

        Shatterfield.Engine.Core.SceneObject first = world.Instantiate(field.engine, null, null, null);
        field.Frames(1);
        Assert.Equal(2, GateManager.gateManager!.gates.Count);
        Assert.Equal(20, GateManager.shipsAllowedOnScene);
        Assert.True(first.IsSelfOrDescendant(AIManager.manager!.SceneObject));
        Assert.Equal(side.ID, AIManager.manager.battleshipFaction!.ID);

        // A made-up count that the second copy must reset; if it carried over, the check for zero
        // would find 7.
        GateManager.shipsCurrentlyOnScene = 7;
        Shatterfield.Engine.Core.SceneObject second = world.Instantiate(field.engine, null, null, null);
        // The old copy goes after the new one has taken over, so its teardown must not clear
        // static references that now belong to the new copy.
        Shatterfield.Engine.Core.SceneObject.Destroy(first);
        field.Frames(1);

        Assert.True(second.IsSelfOrDescendant(GateManager.gateManager!.SceneObject));
        Assert.True(second.IsSelfOrDescendant(AIManager.manager!.SceneObject));
        Assert.Same(AIManager.manager, Quarrin.Weapons.WeaponController.ShipPlacement);
        Assert.Equal(0, GateManager.shipsCurrentlyOnScene);
        Assert.Equal(20, GateManager.shipsAllowedOnScene);
    }

    [Fact]
    public void A_gate_ring_spaces_its_gates_evenly_at_its_radius()
    {
        Vector2[] ring = FleetContent.GateRing(3, 100f, 90f);
        Assert.Equal(3, ring.Length);
        Assert.All(ring, p => Assert.Equal(100f, p.Length(), 3));
        // A starting angle of 90 degrees puts the first gate on the vertical axis, so its x is 0.
        Assert.Equal(0f, ring[0].X, 3);
        Assert.Equal(Vector2.Distance(ring[0], ring[1]), Vector2.Distance(ring[1], ring[2]), 3);
    }

    [Fact]
    public void The_battleship_fights_as_its_side_with_a_type_of_its_own()
    {
        Faction side = GateField.Faction(2, "Verdant");
        Faction fighting = BattleshipTemplates.FactionFor(side);

        // The number stays the side's own while the ship type is replaced, so the battleship
        // counts as that faction with a different hull and more health.
        Assert.Equal(side.ID, fighting.ID);
        Assert.Equal(side.name, fighting.name);
        ShipData type = Assert.Single(fighting.shipData);
        Assert.Same(BattleshipArt.Hull, type.shipSprite);
        Assert.Equal(BattleshipArt.Outline, type.polygonPoints);
        Assert.True(type.maxHealth > side.shipData[0].maxHealth);
        // Asking again for the same side must return the same object, not an equal copy.
        Assert.Same(fighting, BattleshipTemplates.FactionFor(side));
    }

    [Fact]
    public void The_battleship_hull_is_drawn_inside_its_outline_and_its_turret_mounts_lie_on_it()
    {
        // The first point lies off the hull and must be fully transparent; the second lies on it
        // and must be nearly opaque.
        Assert.Equal(0f, BattleshipArt.Shade(new Vector2(7.9f, 3.5f)).A);
        Assert.True(BattleshipArt.Shade(new Vector2(-2f, -1.5f)).A > 0.9f);
        // Distances grow inwards from the edge, so each mount must sit more than one unit inside
        // the outline.
        Assert.All(BattleshipArt.TurretMounts, m => Assert.True(BattleshipArt.EdgeDistance(m) > 1f, $"mount {m} hangs over the edge"));
        Assert.All(BattleshipArt.Outline, p => Assert.True(p.Length() < BattleshipTemplates.ShieldRadius));
    }
}
