using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.ShipGear;

/// <summary>
/// Mounts turrets on carriers (the battleship above all): a child object at a point of the carrier with a
/// <see cref="Turret"/>, its muzzles and its procedural sprite, tinted in the carrier's faction colour. The turret fights for the faction of the
/// <see cref="Allegiance"/> on its carrier, so the carrier should carry one. Call it from the carrier
/// template's build, once per turret.
/// </summary>
public static class TurretTemplates
{
    /// <summary>Depth of a turret in front of its carrier, so it is drawn over the hull.</summary>
    public const float DepthInFront = -0.2f;

    /// <summary>The drawn size the default muzzle points are laid out for.</summary>
    public const float BaseSize = 2.4f;

    /// <summary>
    /// Mounts a turret firing <paramref name="shot"/> (a pooled weapon template, e.g. from
    /// <see cref="FiredWeapons"/>) at <paramref name="localPoint"/> in the carrier's space, facing the carrier's
    /// facing. Returns the turret behaviour.
    /// </summary>
    public static Turret Mount(SceneObject carrier, Vector2 localPoint, Template shot, TurretSettings? settings = null, bool launcher = false)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        ArgumentNullException.ThrowIfNull(shot);
        settings ??= new TurretSettings();
        var o = new SceneObject(carrier.Engine, launcher ? "Missile Turret" : "Turret") { Layer = carrier.Layer };
        o.SetParent(carrier, keepWorldPlacement: false);
        o.LocalPosition = new Vector3(localPoint, DepthInFront);
        o.AddBehaviour<SpriteRenderer>(s =>
        {
            s.Sprite = launcher ? TurretArt.Launcher : TurretArt.TwinGun;
            s.Size = new Vector2(settings.Size);
            s.SortingOrder = 2;
        });
        o.AddBehaviour<TurretFactionTint>();
        IReadOnlyList<Vector2> muzzles = settings.Muzzles ?? Scaled(launcher ? TurretSettings.LauncherMuzzles : TurretSettings.TwinMuzzles, settings.Size / BaseSize);
        var points = new List<SceneObject>(muzzles.Count);
        for (int i = 0; i < muzzles.Count; i++)
        {
            var muzzle = new SceneObject(carrier.Engine, $"Muzzle {i}") { Layer = carrier.Layer };
            muzzle.SetParent(o, keepWorldPlacement: false);
            muzzle.LocalPosition = new Vector3(muzzles[i], 0f);
            points.Add(muzzle);
        }
        return o.AddBehaviour<Turret>(t =>
        {
            t.shootObj = shot;
            t.shootPoints.AddRange(points);
            t.scanRate = settings.ScanRate;
            t.scanRadius = settings.ScanRadius;
            t.fireRate = settings.FireRate;
            t.secondaryFireRate = settings.SecondaryFireRate;
            t.TurretActivationTime = settings.ActivationTime;
            t.onlyAttackShips = settings.OnlyAttackShips;
            t.randomDir = settings.RandomDirection;
            t.rotationSpeed = settings.RotationSpeed;
        });
    }

    /// <summary>
    /// Mounts a turret of one of the standard guns, taking its shot from the engine's content files. When that
    /// gun's data file did not load (logged), nothing is mounted and null is returned.
    /// </summary>
    public static Turret? Mount(SceneObject carrier, Vector2 localPoint, TurretGun gun, TurretSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        FiredWeapons shots = FiredWeapons.For(carrier.Engine);
        Template? shot = gun switch
        {
            TurretGun.Beam => shots.Beam,
            TurretGun.JaggedBeam => shots.JaggedBeam,
            _ => shots.Missile,
        };
        if (shot == null)
        {
            Log.Error($"{carrier.Name}: no {gun} turret is mounted, as its shot did not load.");
            return null;
        }
        return Mount(carrier, localPoint, shot, settings, launcher: gun == TurretGun.Missile);
    }

    private static Vector2[] Scaled(IReadOnlyList<Vector2> points, float factor)
    {
        var scaled = new Vector2[points.Count];
        for (int i = 0; i < scaled.Length; i++) scaled[i] = points[i] * factor;
        return scaled;
    }
}
