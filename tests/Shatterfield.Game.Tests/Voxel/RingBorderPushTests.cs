using System.Numerics;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>
/// The play area's ring border pushing back what drifts past its radius: world pieces and ships by how far they
/// reach from the centre (they never meet the ring's triggers), everything else through the triggers.
/// </summary>
[Collection("Engine")]
public sealed class RingBorderPushTests : IDisposable
{
    private const float Radius = 200f;

    private readonly VoxelWorld _world = new();
    private readonly PhysicsWorld _physics;

    public RingBorderPushTests()
    {
        _physics = _world.engine.GetSystem<PhysicsWorld>()!;
        PlayAreaBorder.Create(_world.engine, Radius);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A rock of 16 squares across at half scale (about 8 units), its middle <paramref name="inside"/> units inside the ring.</summary>
    private VoxelObject Piece(float inside)
    {
        VoxelSpawner body = _world.Body(VoxelWorld.Small(16), seed: 3, position: new Vector3(Radius - inside, 0f, 0f), scale: 0.5f);
        _world.Frames(2);
        return VoxelWorld.Pieces(body).Single();
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(6f)]
    [InlineData(12f)]
    public void A_world_piece_that_drifts_past_the_border_is_pushed_back_in(float speed)
    {
        VoxelObject piece = Piece(inside: 5f);
        piece.rb!.Velocity = new Vector2(speed, 0f);
        float Reach() => piece.customCollider!.Bounds.Max.X;
        float farthest = Reach();
        int frames = 0;
        for (; frames < 1500 && !(piece.rb.Velocity.X < 0f && Reach() < Radius); frames++)
        {
            _world.Frames(1);
            farthest = MathF.Max(farthest, Reach());
            // Lying across the ring's sectors, the piece keeps no contact with them, not even a pair to test.
            Assert.Equal(0, _physics.PotentialContactCount);
        }

        Assert.True(farthest > Radius, $"at {speed} the piece never reached past the border (farthest {farthest})");
        Assert.True(piece.rb.Velocity.X < 0f && Reach() < Radius, $"at {speed} the piece is still out after {frames} frames: reaching {Reach()}, moving {piece.rb.Velocity.X}");
    }

    [Fact]
    public void A_world_piece_wholly_inside_the_border_is_left_alone()
    {
        VoxelObject piece = Piece(inside: 20f);
        _world.Frames(30);
        Assert.Equal(Vector2.Zero, piece.rb!.Velocity);
    }

    // Mass 5 at 205 units out: 5 x 205 toward the centre each step, 205 units a second more speed each second.
    [Theory]
    [InlineData(WeaponTagsShip, false, true)]
    [InlineData(WeaponTagsShip, true, false)]
    [InlineData(0, false, true)]
    [InlineData(0, true, false)]
    public void Ships_and_loose_bodies_past_the_border_are_pushed_back_but_active_weapons_never(int layer, bool activeWeapon, bool pushed)
    {
        var obj = new SceneObject(_world.engine, "Body") { Layer = layer, Position = new Vector3(Radius + 5f, 0f, 0f) };
        PhysicsBody body = obj.AddBehaviour<PhysicsBody>(b => b.Mass = 5f);
        obj.AddBehaviour<PolygonCollider>(c => c.SetPoints([new(1.5f, 0f), new(-1f, 1f), new(-1f, -1f)]));
        if (activeWeapon) obj.AddBehaviour<FakeWeaponBody>(w => w.vanishOnContact = false);

        _world.Frames(6);

        Assert.Equal(pushed, body.Velocity.X < -10f);
        if (!pushed) Assert.Equal(0f, body.Velocity.X, 3);
    }

    private const int WeaponTagsShip = Quarrin.Weapons.WeaponTags.ShipLayer;
}
