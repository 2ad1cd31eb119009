/*
 * Fires one shield chop of radius 10 and width 2 at the centre of a body and compares the density
 * at four grid points with a copy taken beforehand, then checks the marks left on the cut square
 * and the piece.
 */
using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public sealed class ShieldRingTests : IDisposable
{
    private readonly VoxelWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_shield_cuts_a_ring_deepest_on_its_circle_and_fading_to_nothing_a_width_away()
    {
        VoxelSpawner rock = _world.Body(VoxelWorld.Small(64));
        _world.Frames(2);
        VoxelObject piece = VoxelWorld.Pieces(rock)[0];
        var generator = new SceneObject(_world.engine, "Generator") { Position = Vector3.Zero };
        // This has to be a copy, since the chop writes into the same density array.
        float[] before = rock.density.ToArray();
        piece.ShieldActivateChop(generator, 10f, 2f);

        // Grid point (x, y) lies at (x - 32, y - 32) in the world here.
        int onCircle = rock.GetIndex(42, 32), halfWay = rock.GetIndex(43, 32), outside = rock.GetIndex(44, 32), centre = rock.GetIndex(32, 32);
        // The cut is (width - distance from the circle) / 2.5: on the circle 2 / 2.5 = 0.8, one
        // unit out 1 / 2.5 = 0.4, and two units out nothing.
        Assert.Equal(before[onCircle] - 2f / 2.5f, rock.density[onCircle], 4);
        Assert.Equal(before[halfWay] - 1f / 2.5f, rock.density[halfWay], 4);
        Assert.Equal(before[outside], rock.density[outside]);
        Assert.Equal(before[centre], rock.density[centre]);
        Assert.Equal(0.2f, rock.shading[onCircle].G, 4);
        Assert.Equal(-1, rock.squareConfiguration[onCircle]);
        Assert.True(piece.updateVoxels);
    }
}
