/*
 * Builds explosive templates and inspects the weapon on each template's prototype, so nothing has
 * to be fired. One test loads the data files beside the executable and compares type, aim and
 * tuning with what the template carries; the others cover an unknown kind and the chunks a meteor
 * splits into.
 */
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class ShippedExplosivesTests : IDisposable
{
    private readonly ExplosivesRange _range = new(withPlanet: false);

    public void Dispose() => _range.Dispose();

    [Theory]
    [InlineData("meteor", typeof(Meteor), WeaponType.DEFAULT, true)]
    [InlineData("c4", typeof(C4), WeaponType.REMOTE, false)]
    [InlineData("mine", typeof(Mine), WeaponType.DEFAULT, false)]
    [InlineData("energy-orb", typeof(Energy_Orb), WeaponType.DEFAULT, true)]
    public void Each_shipped_explosive_is_built_from_its_data_file_with_its_type_aim_and_tuning(string kind, Type behaviour, WeaponType type, bool aimed)
    {
        Assert.True(WeaponDataFiles.TryLoad(ContentFiles.BesideExecutable(), kind, out WeaponData data));
        // ForKind returns null for a kind it does not build, so a missing mapping would fail on
        // the next line.
        Template template = ExplosiveTemplates.ForKind(kind, data)!;
        Weapon weapon = template.Prototype.GetBehaviour<Weapon>()!;

        Assert.IsType(behaviour, weapon);
        Assert.Equal(type, weapon.type);
        Assert.Equal(aimed, weapon.data.IsTargettable);
        Assert.Equal(data.Radius, weapon.data.Radius);
        Assert.Equal(data.Intensity, weapon.data.Intensity);
        // Every explosive sounds when it leaves play; the file's data is not changed by the template.
        Assert.NotNull(weapon.data.impactedAudio);
        Assert.Null(data.impactedAudio);
    }

    [Fact]
    public void Only_explosive_kinds_have_templates_here()
    {
        // Empty data is enough here, as the kind alone decides the result.
        Assert.Null(ExplosiveTemplates.ForKind("terraformer", new WeaponData()));
    }

    [Fact]
    public void A_meteor_chunk_makes_half_the_crater_and_splits_no_further()
    {
        Meteor meteor = ExplosiveTemplates.Meteor(ExplosivesRange.Tuning(4f, intensity: 2f)).Prototype.GetBehaviour<Meteor>()!;
        // Chunks are a template of their own, read from the parent's prototype. Radius 4 and
        // intensity 2 become 2 and 1.
        Meteor chunk = meteor.chunks!.Prototype.GetBehaviour<Meteor>()!;
        Assert.Equal(2f, chunk.data.Radius);
        Assert.Equal(1f, chunk.data.Intensity);
        // With no chunks of its own, a chunk ends the splitting after one level.
        Assert.Null(chunk.chunks);
        Assert.Null(chunk.data.instantiatedAudio);
    }
}
