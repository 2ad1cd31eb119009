/*
 * Checks how a cluster shares its missiles among targets and how they leave it. A test puts named
 * ships or rocks on the range, places the cluster at a point, and reads the targets straight from
 * the live missiles, usually before any frame runs. Aims condenses a salvo into counts per target
 * name, which are compared as sorted text. The range is created on first use, so a test that needs
 * a planet can supply its own.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class MissileClusterSalvoTests : IDisposable
{
    private ShotRange? _field;

    /// <summary>
    /// A test that wants a planet must assign _field before it touches this property; otherwise a
    /// range without one is created first, and replacing it would leave it undisposed.
    /// </summary>
    private ShotRange _range => _field ??= new ShotRange();

    public void Dispose() => _field?.Dispose();

    /// <summary>
    /// A limit of -1 lets any number of clusters be placed. The object is shared by all tests here,
    /// which is why the cluster built by hand takes a copy.
    /// </summary>
    private static readonly WeaponData ClusterTuning = new() { MaximumInstances = -1, Radius = 6f, Force = 3f };

    private static Template Missile() => ProjectileTemplates.HomingMissile(ShotRange.MissileTuning(speed: 20f));

    /// <summary>The shipped cluster (six missiles a salvo), or one launching another number.</summary>
    private static Template Cluster(int missiles = ProjectileTemplates.ClusterMissiles)
    {
        Template missile = Missile();
        // The shipped number goes through the real template, so the main cases test what the game
        // uses; any other number needs a cluster assembled by hand from the same tuning and
        // missile.
        if (missiles == ProjectileTemplates.ClusterMissiles) return ProjectileTemplates.MissileCluster(ClusterTuning, missile);
        return new Template(ProjectileTemplates.ClusterName, root => root.AddBehaviour<MissileCluster>(w =>
        {
            w.type = WeaponType.DEFAULT;
            w.data = ClusterTuning.Copy();
            w.missile = missile;
            w.missilesToSpawn = missiles;
        }));
    }

    private List<Homing_Missile> Salvo() => _range.Live<Homing_Missile>();

    /// <summary>How many missiles went at each named target, and how many flew unguided (under "none").</summary>
    private Dictionary<string, int> Aims()
    {
        var aims = new Dictionary<string, int>();
        foreach (Homing_Missile m in Salvo())
        {
            // A missile without a target is counted under "none", so the counts add up to the size
            // of the salvo.
            string name = m.TargetT?.Name ?? "none";
            aims[name] = aims.GetValueOrDefault(name) + 1;
        }
        return aims;
    }

    /// <summary>
    /// The search widens through 50, 100, 150 and 200, and each step sends one missile at each ship
    /// it finds. With ships at 120 and 180 that is one at 150 and two at 200, three of the six,
    /// which leaves three unguided.
    /// </summary>
    public static TheoryData<Vector2[], string> ShipLayouts => new()
    {
        // Every widening of the search finds the near ship again: one missile at each of the four radii.
        { [new(40f, 0f)], "none=2 ship0=4" },
        // 50 and 100 find nothing, 150 the nearer ship, 200 both.
        { [new(120f, 0f), new(0f, 180f)], "none=3 ship0=2 ship1=1" },
        { [], "none=6" },
        // Beyond every radius.
        { [new(230f, 0f)], "none=6" },
    };

    [Theory]
    [MemberData(nameof(ShipLayouts))]
    public void A_salvo_spreads_over_the_ships_nearest_the_cluster_and_the_rest_fly_unguided(Vector2[] ships, string expected)
    {
        for (int i = 0; i < ships.Length; i++) _range.Ship(ships[i]).Name = "ship" + i;
        _range.range.Place(Cluster(), 0f, 0f);

        // Ordinal sorting makes the text independent of the dictionary's order and of the locale,
        // so "none" comes before "ship0".
        Assert.Equal(expected, string.Join(" ", Aims().OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key}={a.Value}")));
    }

    [Fact]
    public void Missiles_left_after_the_ships_go_at_other_targets_nearby_and_a_ship_layer_body_that_is_no_ship_draws_none()
    {
        _range.Ship(new Vector2(40f, 0f)).Name = "ship";
        // The player's own ship sits on the ship layer too, but it is no AI ship.
        _range.Target<FakeControllableShip>("player", new Vector2(-20f, 0f), 1f, WeaponTags.ShipLayer, WeaponTags.Player);
        _range.Target<FakeAsteroid>("rock", new Vector2(0f, 60f), 2f, WeaponTags.AsteroidLayer);
        // Seven missiles are needed to use up every step: four go to the ship at 40, and the three
        // left match the three radii that reach the rock at 60.
        _range.range.Place(Cluster(missiles: 7), 0f, 0f);

        // Ships: four missiles. Then the rock: found at radii 100, 150 and 200.
        Assert.Equal("rock=3 ship=4", string.Join(" ", Aims().OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key}={a.Value}")));
    }

    [Fact]
    public void The_cluster_leaves_play_at_once_and_its_missiles_carry_no_faction_and_leave_in_their_own_directions()
    {
        _range.range.Place(Cluster(), 10f, 20f);

        Assert.Empty(_range.weapons.controller._activeWeaponsInScene);
        Assert.Empty(_range.Live<MissileCluster>());
        List<Homing_Missile> salvo = Salvo();
        Assert.Equal(6, salvo.Count);
        Assert.All(salvo, m =>
        {
            Assert.Equal(-1, m.weaponFaction);
            Assert.Equal(new Vector2(10f, 20f), m.SceneObject.Position2D);
        });
        // Angles are rounded to whole degrees, and four different ones among six are enough, so
        // two missiles may happen to share a direction.
        Assert.True(salvo.Select(m => (int)MathF.Round(m.SceneObject.AngleZ)).Distinct().Count() >= 4);
        _range.Seconds(0.5f);
        // All six start from the same point, so surviving half a second also shows that they do
        // not set one another off.
        Assert.All(salvo, m => Assert.False(ShotRange.Gone(m)));
    }

    [Fact]
    public void A_cluster_placed_inside_a_planet_makes_one_crater_and_launches_nothing()
    {
        // This assignment must precede any use of _range, which would otherwise create a range
        // without a planet.
        _field = new ShotRange(withPlanet: true);
        Vector2 inside = new(12f, 0f);
        int before = _range.range.SolidSquaresWithin(inside, 5f);
        _range.range.Place(Cluster(), inside.X, inside.Y);
        _range.weapons.Frames(2);

        Assert.Empty(Salvo());
        // More than ten squares must vanish around the point, and the named particle effect below
        // shows that the cluster's own blast caused it.
        Assert.True(_range.range.SolidSquaresWithin(inside, 5f) < before - 10);
        Assert.Contains(_range.Live<ParticleEffect>(), p => p.Name == ProjectileEffects.ClusterBlast.Name);
    }
}
