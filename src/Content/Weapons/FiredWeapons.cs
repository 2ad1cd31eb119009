using System.Runtime.CompilerServices;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Content.Weapons;

/// <summary>
/// The templates of the weapons that ships, turrets and the missile cluster fire, tuned by the projectile
/// data files. A kind whose file is missing or wrong is logged by the loader and is null here.
/// </summary>
public sealed class FiredWeapons
{
    private static readonly ConditionalWeakTable<ContentFiles, FiredWeapons> s_loaded = new();

    static FiredWeapons() => StaticState.Register(StaticScope.Run, typeof(FiredWeapons), static () => s_loaded.Clear(), nameof(s_loaded));

    private FiredWeapons(Template? beam, Template? jaggedBeam, Template? missile)
    {
        Beam = beam;
        JaggedBeam = jaggedBeam;
        Missile = missile;
    }

    /// <summary>A straight beam (data file "beam").</summary>
    public Template? Beam { get; }

    /// <summary>A jagged beam with the same tuning (data file "beam").</summary>
    public Template? JaggedBeam { get; }

    /// <summary>The pooled homing missile (data file "homing-missile").</summary>
    public Template? Missile { get; }

    /// <summary>
    /// The fired weapons of one set of content files, loaded on the first call and shared after it, so every
    /// shooter of a scene draws from the same pools.
    /// </summary>
    public static FiredWeapons For(ContentFiles content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return s_loaded.GetValue(content, Load);
    }

    /// <summary>The fired weapons of the engine's content files; all null (logged) when the engine has none.</summary>
    public static FiredWeapons For(GameEngine engine)
    {
        ContentFiles? content = engine.GetSystem<StorageSystem>()?.Content;
        if (content != null) return For(content);
        Log.Error("No content files: ships and turrets have no weapons to fire.");
        return new FiredWeapons(null, null, null);
    }

    private static FiredWeapons Load(ContentFiles content)
    {
        Template? beam = null, jagged = null, missile = null;
        if (WeaponDataFiles.TryLoad(content, "beam", out WeaponData beamData))
        {
            beam = ProjectileTemplates.Beam(beamData);
            jagged = ProjectileTemplates.Beam(beamData, jagged: true);
        }
        if (WeaponDataFiles.TryLoad(content, "homing-missile", out WeaponData missileData)) missile = ProjectileTemplates.HomingMissile(missileData);
        return new FiredWeapons(beam, jagged, missile);
    }
}
