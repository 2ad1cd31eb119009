/*
 * Drives the cluster through the game's own input, in contrast to tests that place a template
 * directly. Each test chooses the weapon, taps a point, and then compares the live missiles and
 * the planet's solid points with what was there before. The log recorder runs alongside so that
 * errors raised during play can fail the test.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Play;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The missile cluster played with key 5 and a tap against the real star system.</summary>
[Collection("Engine")]
public sealed class MissileClusterInTheStarSystemTests : IDisposable
{
    private readonly StarSystemPlay _play = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _play.Dispose();
    }

    /// <summary>
    /// An object can still be found while it is inactive or waiting to be destroyed, so such
    /// missiles are filtered out and only those really in flight are counted.
    /// </summary>
    private List<Homing_Missile> Missiles()
    {
        var all = new List<Homing_Missile>();
        _play.Engine.FindBehaviours(all);
        return all.Where(m => SceneBehaviour.Exists(m) && !m.SceneObject.IsDestroyPending && m.SceneObject.ActiveInHierarchy).ToList();
    }

    [Fact]
    public void A_tap_in_open_space_launches_a_salvo_of_six_missiles_that_burst_before_long()
    {
        Assert.Equal(ProjectileTemplates.ClusterName, _play.Choose("missile-cluster").Name);
        Vector2 open = new(40f, -40f);
        _play.Tap(open);

        List<Homing_Missile> salvo = Missiles();
        Assert.Equal(ProjectileTemplates.ClusterMissiles, salvo.Count);
        Assert.All(salvo, m => Assert.True(Vector2.Distance(m.SceneObject.Position2D, open) < 8f));
        // The cluster itself must be gone by the time its missiles are out, with no frame run in
        // between by the test.
        Assert.Empty(StarSystemPlay.LiveWeapons(ProjectileTemplates.ClusterName));
        _play.Frames(150);

        Assert.Empty(Missiles());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_tap_inside_the_planet_blows_a_crater_there_and_launches_nothing()
    {
        _play.Choose("missile-cluster");
        // The point is the planet's edge straight up from its centre, moved 6 units back down, so
        // the tap lands below the surface.
        Vector2 inside = _play.PlanetEdge(new Vector2(0f, 1f)) - new Vector2(0f, 6f);
        // The mask has to be taken before the tap, because the lost points are found by comparing
        // the planet with it.
        bool[] before = StarSystemPlay.SolidMask(_play.Planet);
        _play.Tap(inside);
        _play.Frames(2);

        Assert.Empty(Missiles());
        List<Vector2> lost = StarSystemPlay.LostPoints(_play.Planet, before);
        Assert.True(lost.Count > 10, $"the planet lost only {lost.Count} solid points");
        // The centroid of the lost points shows that the crater lies around the tap and not
        // elsewhere on the planet.
        Assert.True(Vector2.Distance(StarSystemPlay.Centroid(lost), inside) < 6f);
    }
}
