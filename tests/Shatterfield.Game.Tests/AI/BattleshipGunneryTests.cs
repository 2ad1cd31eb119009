using System.Numerics;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content.ShipGear;
using Shatterfield.Content.Ships;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.AI;

/// <summary>A battleship with turrets meets a hostile ship in the real game scene: its turrets fight, the hull's own gun stays silent.</summary>
[Collection("Engine")]
public sealed class BattleshipGunneryTests : IDisposable
{
    private readonly HeadlessGame _game;

    public BattleshipGunneryTests()
    {
        RecordedShot.fired.Clear();
        _game = new HeadlessGame(5, GameScene.SceneName);
        _game.Frames(3);
    }

    public void Dispose()
    {
        _game.Dispose();
        RecordedShot.fired.Clear();
        StaticState.ResetAll();
    }

    [Fact]
    public void The_battleships_turrets_fire_at_a_hostile_ship_while_the_battleship_never_fires_its_own_weapon()
    {
        Assert.True(AllegianceManager.allFactions.Count >= 3);
        Faction ours = AllegianceManager.allFactions[1], theirs = AllegianceManager.allFactions[2];
        AllegianceManager.UpdateOpinion(ours.ID, theirs.ID, AllegianceManager.LowestOpinion * 2f);
        Template shot = TurretRange.Recorder();
        // Both sides' hull guns fire the recorder, so a hull shot would be seen just as a turret's is.
        foreach (ShipData type in ours.shipData.Concat(theirs.shipData)) type.fireObject = shot;

        var battleshipTemplate = new Template("Battleship", root =>
        {
            ShipTemplates.BuildHull<Battleship>(root, WeaponTags.Battleship, shieldRadius: 6f).isBattleship = true;
            var guns = new TurretSettings { ActivationTime = 1f, ScanRadius = 90f, OnlyAttackShips = true };
            TurretTemplates.Mount(root, new Vector2(2f, 0f), shot, guns);
            TurretTemplates.Mount(root, new Vector2(-2f, 0f), shot, guns);
        });
        SceneObject battleship = battleshipTemplate.Instantiate(_game.Engine, null, new Vector3(0f, -165f, 0f), SceneObject.FromAngleZ(0f));
        battleship.GetBehaviour<Battleship>()!.InitialiseShip(null, ours);
        SceneObject hostile = Poolable.TryGetPoolable(ShipTemplates.Ship);
        hostile.SetPlacement(new Vector3(25f, -165f, 0f), SceneObject.FromAngleZ(180f));
        hostile.GetBehaviour<Ship>()!.InitialiseShip(null, theirs);

        var turrets = new List<Turret>();
        battleship.GetBehavioursInChildren(turrets);
        _game.Frames(60 * 12);

        Assert.Equal(2, turrets.Count);
        Assert.Contains(RecordedShot.fired, s => turrets.Any(t => ReferenceEquals(s.firedBy, t.SceneObject)));
        Assert.All(RecordedShot.fired.Where(s => s.weaponFaction == ours.ID), s => Assert.NotSame(battleship, s.firedBy));
        // The hostile's own hull gun does fire here, so the battleship's silence is its own.
        Assert.Contains(RecordedShot.fired, s => ReferenceEquals(s.firedBy, hostile));
    }
}
