/*
 * Checks WithinBorderBounds by putting a FakeWeapon on a fresh object at a chosen point and asking
 * it whether the border encloses that point. Each test builds its scene in the shared _field,
 * steps one frame and only then queries through Within.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Voxel;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class PlayAreaBorderTests : IDisposable
{
    private readonly WeaponField _field = new();

    public void Dispose() => _field.Dispose();

    private bool Within(float x, float y)
    {
        var o = new SceneObject(_field.engine, "Ship");
        o.Position = new Vector3(x, y, 0f);
        return o.AddBehaviour<FakeWeapon>().WithinBorderBounds();
    }

    /// <summary>
    /// The walls span 50 to 52 on each side, so at (60, 0) no wall lies further right, and (70, 70)
    /// is past the corner on both axes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(45f, -45f, true)]
    [InlineData(60f, 0f, false)]
    [InlineData(-60f, 0f, false)]
    [InlineData(0f, 60f, false)]
    [InlineData(0f, -60f, false)]
    [InlineData(70f, 70f, false)]
    public void A_point_is_within_the_play_area_only_when_the_border_lies_on_all_four_sides(float x, float y, bool expected)
    {
        PlayAreaBorder.Around(_field, 50f);
        _field.Frames(1);
        Assert.Equal(expected, Within(x, y));
    }

    [Fact]
    public void A_planet_between_the_point_and_the_border_does_not_hide_the_border()
    {
        PlayAreaBorder.Around(_field, 50f);
        // The body sits at x = 25, on the line from the queried origin to the right wall.
        VoxelBodyTemplates.CreateBody(_field.engine, VoxelWorld.Small(24), 1, new Vector3(25f, 0f, 0f), 1f);
        _field.Frames(1);
        Assert.True(Within(0f, 0f));
    }

    [Fact]
    public void Without_a_border_no_point_is_within_the_play_area()
    {
        _field.Disc("Rock", new Vector2(10f, 0f), 2f);
        _field.Frames(1);
        Assert.False(Within(0f, 0f));
    }
}
