/*
 * Builds the game scene's weapon templates from a private copy of the shipped data files, then
 * breaks one file at a time to see which weapons drop out. The constructor makes the copy, a test
 * deletes or overwrites a file in it, and only then does CreateWeaponTemplates read the folder.
 * Each failure must remove just the weapon that depends on the file and log an error naming the
 * cause. Some weapons depend on a second file, so the broken file is not always named after the
 * weapon that is lost.
 */
using Quarrin.Weapons;
using Shatterfield.Content.Ships;
using Shatterfield.Content.Weapons;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The game scene's weapons come from the shipped data files; a broken file costs only its own weapon.</summary>
[Collection("Engine")]
public sealed class WeaponPaletteFromDataTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly LogRecorder _log;

    public WeaponPaletteFromDataTests()
    {
        // The shipped files are copied so that tests can damage them without touching the output
        // folder that other tests read.
        string shipped = Path.Combine(AppContext.BaseDirectory, ContentFiles.FolderName, WeaponDataFiles.Folder);
        string copy = _content.Folder(WeaponDataFiles.Folder);
        Directory.CreateDirectory(copy);
        foreach (string file in Directory.GetFiles(shipped, "*.json")) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        // Recording starts after the copying and before a test builds its palette, so the log
        // covers the whole load.
        _log = new LogRecorder();
    }

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
    }

    private string FileOf(string kind) => _content.File(WeaponDataFiles.PathOf(kind));

    [Fact]
    public void The_shipped_files_give_every_palette_weapon_with_its_name()
    {
        Dictionary<string, Template> palette = GameScene.CreateWeaponTemplates(new ContentFiles(_content.Path));
        // Names are compared in palette order, which ties each kind to its own template. A kind
        // missing from the dictionary fails at the index lookup.
        Assert.Equal(
            new[] { ExplosiveTemplates.MeteorName, ExplosiveTemplates.ChargeName, ExplosiveTemplates.MineName, ExplosiveTemplates.OrbName, ProjectileTemplates.ClusterName, BlackholeTemplates.Name, PlanetKillerTemplates.Name, SpacewormTemplates.Name, FlownShipTemplates.ShipName },
            ShippedWeaponKinds.Palette.Select(k => palette[k].Name));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// A null text stands for a missing file. The planet-killer case with IsTargettable false is
    /// valid JSON of the right type, yet the weapon is still refused, so the scene demands more of
    /// some kinds than the file format does.
    /// </summary>
    [Theory]
    [InlineData("mine", null, "mine.json")]
    [InlineData("c4", "{ not json", "c4.json")]
    [InlineData("meteor", "{ \"Radius\": -4 }", "Radius")]
    [InlineData("energy-orb", "[1, 2]", "energy-orb.json")]
    [InlineData("missile-cluster", "{ \"Force\": \"big\" }", "Force")]
    [InlineData("blackhole", null, "blackhole.json")]
    [InlineData("blackhole", "{ \"Duration\": \"long\" }", "Duration")]
    [InlineData("blackhole", "{ \"Radius\": -10 }", "Radius")]
    [InlineData("flown-ship", "{ \"maxHull\": 0 }", "maxHull")]
    [InlineData("planet-killer", null, "planet-killer.json")]
    [InlineData("planet-killer", "{ \"maxHull\": -5 }", "maxHull")]
    [InlineData("planet-killer", "{ \"Radius\": \"wide\" }", "Radius")]
    [InlineData("planet-killer", "{ \"IsTargettable\": false, \"maxHull\": 100 }", "'IsTargettable'")]
    [InlineData("flown-ship", null, "flown-ship.json")]
    [InlineData("spaceworm", null, "spaceworm.json")]
    [InlineData("spaceworm", "{ \"Speed\": \"fast\" }", "'Speed'")]
    [InlineData("spaceworm", "{ \"MaximumInstances\": 1.5 }", "'MaximumInstances'")]
    public void A_weapon_whose_file_is_missing_or_wrong_is_left_out_and_the_others_still_play(string kind, string? text, string named)
    {
        if (text == null) File.Delete(FileOf(kind));
        else File.WriteAllText(FileOf(kind), text);

        Dictionary<string, Template> palette = GameScene.CreateWeaponTemplates(new ContentFiles(_content.Path));

        Assert.False(palette.ContainsKey(kind));
        // The keys are sorted by their place in the palette before comparing, so dictionary order
        // does not matter. A key outside the palette would get index -1, sort first and fail the
        // comparison.
        Assert.Equal(ShippedWeaponKinds.Palette.Where(k => k != kind), palette.Keys.OrderBy(k => ShippedWeaponKinds.Palette.ToList().IndexOf(k)));
        Assert.Contains(_log.Errors, e => e.Contains(named, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "flown-ship-bolt.json")]
    [InlineData("{ \"Speed\": -1 }", "'Speed'")]
    public void Without_a_good_bolt_file_the_flown_ship_is_left_out_and_the_others_still_play(string? text, string named)
    {
        // The flown ship needs its bolt's file as well as its own. The ship's file stays intact
        // here, so its absence can only come from the bolt.
        string bolt = FileOf(FlownShipTemplates.BoltKind);
        if (text == null) File.Delete(bolt);
        else File.WriteAllText(bolt, text);

        Dictionary<string, Template> palette = GameScene.CreateWeaponTemplates(new ContentFiles(_content.Path));

        Assert.Equal(ShippedWeaponKinds.Palette.Where(k => k != FlownShipTemplates.ShipKind), palette.Keys.OrderBy(k => ShippedWeaponKinds.Palette.ToList().IndexOf(k)));
        Assert.Contains(_log.Errors, e => e.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_its_homing_missile_the_missile_cluster_is_left_out_and_the_others_still_play()
    {
        // The cluster's own file is left good. It drops out because the missile it releases cannot
        // be loaded, and the error must name the missile's file, where the fault lies.
        File.Delete(FileOf("homing-missile"));

        Dictionary<string, Template> palette = GameScene.CreateWeaponTemplates(new ContentFiles(_content.Path));

        Assert.Equal(ShippedWeaponKinds.Palette.Where(k => k != GameScene.MissileClusterKind), palette.Keys.OrderBy(k => ShippedWeaponKinds.Palette.ToList().IndexOf(k)));
        Assert.Contains(_log.Errors, e => e.Contains("homing-missile.json", StringComparison.Ordinal));
    }
}
