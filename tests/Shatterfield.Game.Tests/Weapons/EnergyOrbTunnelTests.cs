using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class EnergyOrbTunnelTests : IDisposable
{
    private readonly ExplosivesRange _range = new();

    public void Dispose() => _range.Dispose();

    private static Template Orb() => ExplosiveTemplates.EnergyOrb(ExplosivesRange.Tuning(radius: 3f, speed: 0.8f, intensity: 1f));

    private Energy_Orb Launch()
    {
        ExplosivesRange.Drag(new Vector2(60f, 0f), new Vector2(20f, 0f));
        _range.Place(Orb(), 20f, 0f);
        return _range.Live<Energy_Orb>().Single();
    }

    [Fact]
    public void The_orb_burns_a_tunnel_right_through_the_planet_along_its_path()
    {
        Vector2[] path = [new(20f, 0f), new(0f, 0f), new(-20f, 0f)];
        int[] before = path.Select(p => _range.SolidSquaresWithin(p, 2f)).ToArray();
        int asideBefore = _range.SolidSquaresWithin(new Vector2(0f, 15f), 2f);
        Energy_Orb orb = Launch();
        Assert.False(orb.isActive);
        _range.Seconds(2.6f);

        for (int i = 0; i < path.Length; i++)
            Assert.True(_range.SolidSquaresWithin(path[i], 2f) <= before[i] - 3, $"the tunnel reaches {path[i]}");
        Assert.Equal(asideBefore, _range.SolidSquaresWithin(new Vector2(0f, 15f), 2f));
        Assert.True(orb.isActive);
        Assert.True(orb.SceneObject.Position.X < -30f, "the orb passes through and out the far side");
        Assert.Empty(_range.weapons.errors);
    }

    [Fact]
    public void Crossing_the_border_the_orb_goes_live_hits_a_ship_once_wipes_out_a_weapon_and_leaves_play_after_the_far_border()
    {
        PlayAreaBorder.Around(_range.weapons, 80f);
        _range.Loose("Ship", new Vector2(60f, 0f), ship: true, radius: 0.5f);
        _range.Place(ExplosiveTemplates.Mine(ExplosivesRange.Tuning(2f, speed: 0f, intensity: 40f)), 45f, 0.5f);
        Mine mine = _range.Live<Mine>().Single();
        Energy_Orb orb = Launch();
        _range.Seconds(1.05f);

        Assert.True(orb.isActive);
        Assert.Equal(2, HitLog.lines.Count);
        Assert.StartsWith("ship (", HitLog.lines[0]);
        Assert.EndsWith(" 1", HitLog.lines[0]);
        Assert.Equal("ship emp", HitLog.lines[1]);
        Assert.False(SceneBehaviour.Exists(mine));

        int frames = 0;
        while (orb.SceneObject.Position.X > -80f && frames++ < 400) _range.weapons.Frames(1);
        Assert.True(SceneBehaviour.Exists(orb));
        _range.Seconds(2.1f);
        Assert.False(SceneBehaviour.Exists(orb));
        Assert.Equal(2, HitLog.lines.Count);
    }

    [Theory]
    [InlineData("goes off")]
    [InlineData("leaves play")]
    public void An_orb_not_yet_live_over_a_mine_that_goes_away_flies_on_untroubled(string how)
    {
        _range.Place(ExplosiveTemplates.Mine(ExplosivesRange.Tuning(2f, speed: 0f, intensity: 40f)), 45f, 0.5f);
        Mine mine = _range.Live<Mine>().Single();
        Energy_Orb orb = Launch();
        int frames = 0;
        while (orb.SceneObject.Position.X > 45.5f && frames++ < 400) _range.weapons.Frames(1);
        _range.weapons.Frames(1);
        Assert.False(orb.isActive);

        if (how == "goes off") mine.ImpactWeapon();
        else mine.OnExitWeapon();
        _range.Seconds(2.6f);

        Assert.False(SceneBehaviour.Exists(mine));
        Assert.Empty(_range.weapons.errors);
        Assert.True(orb.isActive, "the orb still goes live when it reaches the planet");
    }

    [Fact]
    public void An_orb_not_yet_live_passes_a_ship_without_touching_it()
    {
        _range.Loose("Ship", new Vector2(60f, 0f), ship: true, radius: 0.5f);
        Energy_Orb orb = Launch();
        _range.Seconds(1.05f);

        Assert.False(orb.isActive);
        Assert.Empty(HitLog.lines);
    }
}
