/*
 * Checks that a release places a weapon only while fewer of its kind are in play than the kind's
 * limit allows. Each test registers kinds in its own WeaponField, picks one with Select, calls
 * Release and counts what is live. Select and Release are static, so a release acts on whichever
 * kind was selected last.
 */
using Quarrin.Weapons;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class InstanceLimitTests : IDisposable
{
    private readonly WeaponField _field = new();

    public void Dispose() => _field.Dispose();

    [Theory]
    [InlineData(WeaponType.DEFAULT, 1, 3, 1)]
    [InlineData(WeaponType.DEFAULT, 2, 5, 2)]
    [InlineData(WeaponType.DEFAULT, -1, 6, 6)]
    [InlineData(WeaponType.REMOTE, 3, 5, 3)]
    [InlineData(WeaponType.REMOTE, -1, 4, 4)]
    [InlineData(WeaponType.DEFAULT, 0, 2, 0)]
    public void Releases_beyond_the_instance_limit_place_nothing(WeaponType type, int limit, int releases, int expected)
    {
        // A limit of 2 with five releases leaves two weapons, -1 lifts the limit so that six
        // releases leave six, and 0 refuses even the first.
        WeaponField.Select(_field.Kind("Charge", type, limit));
        for (int i = 0; i < releases; i++) WeaponField.Release(i, 0f);
        Assert.Equal(expected, _field.Live("Charge").Count);
        // Counting the init lines as well catches a weapon that was set up and then removed, which
        // the live count alone would miss.
        Assert.Equal(expected, _field.log.Count(l => l.StartsWith("init")));
    }

    [Fact]
    public void Once_the_only_allowed_weapon_has_left_play_a_new_one_is_placed()
    {
        WeaponField.Select(_field.Kind("Orb", WeaponType.DEFAULT, 1));
        WeaponField.Release();
        FakeWeapon first = _field.Live("Orb").Single();
        WeaponField.Release();
        Assert.Single(_field.Live("Orb"));

        // No frame runs between the exit and the next release, so leaving play must free the place
        // at once.
        first.OnExitWeapon();
        WeaponField.Release(5f, 5f);
        FakeWeapon second = _field.Live("Orb").Single();
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Two_kinds_do_not_count_against_each_others_limit()
    {
        var meteor = _field.Kind("Meteor", WeaponType.DEFAULT, 1);
        var mine = _field.Kind("Mine", WeaponType.DEFAULT, 1);
        WeaponField.Select(meteor);
        WeaponField.Release();
        WeaponField.Select(mine);
        WeaponField.Release();
        // Only this third release meets a full limit; with one count shared by both kinds, the
        // first mine would already be refused.
        WeaponField.Release();
        Assert.Single(_field.Live("Meteor"));
        Assert.Single(_field.Live("Mine"));
    }

    [Fact]
    public void A_controllable_weapon_beyond_its_limit_is_not_placed()
    {
        WeaponField.Select(_field.Kind("Ship", WeaponType.CONTROLLABLE, 1));
        PlayAreaBorder.Around(_field, 50f);
        _field.Frames(1);
        WeaponField.Release();
        WeaponField.Release(3f, 3f);
        Assert.Single(_field.Live("Ship"));
    }
}
