/*
 * Gives weapons something to hit that records the blow instead of suffering it. The targets
 * implement the weapons' hit interfaces, and their hit methods append a line of text to the static
 * HitLog.lines, so tests can read what was struck, in what order and how hard. The list is shared
 * by all tests in the process, so it has to be emptied between them, as ExplosivesRange does when
 * it is built and disposed.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>Stand-ins for the ships, shields, gates, asteroids, worm and machine world that weapons hit; each writes what it took.</summary>
internal static class HitLog
{
    public static readonly List<string> lines = new();

    /// <summary>
    /// Keeps at most one decimal, so (25, 0.52) reads "(25,0.5)" and expected lines need no exact
    /// contact point.
    /// </summary>
    public static string At(Vector2 p) => $"({p.X:0.#},{p.Y:0.#})";
}

internal sealed class FakeShip : SceneBehaviour, IShipHittable
{
    public void ImpactShip(Vector2 point, float force) => HitLog.lines.Add($"ship {HitLog.At(point)} {force:0.##}");

    public void EMPDisableShip() => HitLog.lines.Add("ship emp");
}

internal sealed class FakeShield : SceneBehaviour, IShieldHittable
{
    public void ImpactShield(Vector3 point, float force) => HitLog.lines.Add($"shield {HitLog.At(new Vector2(point.X, point.Y))} {force:0.##}");
}

internal sealed class FakeGate : SceneBehaviour, IGateHittable
{
    public void ImpactGate(float force) => HitLog.lines.Add($"gate {force:0.##}");
}

internal sealed class FakeAsteroid : SceneBehaviour, IAsteroidHittable
{
    public float Health { get; set; } = 5f;

    /// <summary>
    /// Only logs: the object stays in the scene, and the health shown is whatever was last set.
    /// </summary>
    public void Destroy() => HitLog.lines.Add($"asteroid destroyed at {Health:0.##}");
}

internal sealed class FakeControllableShip : SceneBehaviour, IControllableShip
{
    public void DamageShip(Vector2 point, float intensity) => HitLog.lines.Add($"player {HitLog.At(point)} {intensity:0.##}");
}

internal sealed class FakePlanetKiller : SceneBehaviour, IPlanetKillerHittable
{
    public void ImpactShip(Vector3 point, float intensity) => HitLog.lines.Add($"killer {HitLog.At(new Vector2(point.X, point.Y))} {intensity:0.##}");
}

internal sealed class FakeWormSegment : SceneBehaviour, ISpacewormBodyHittable
{
    public void BodyPartHit(float damage) => HitLog.lines.Add($"segment {damage:0.##}");
}

/// <summary>
/// Carries no hit method, so striking it leaves nothing in the log.
/// </summary>
internal sealed class FakeWormHead : SceneBehaviour, ISpacewormHead
{
}

internal sealed class FakeMachineShield : SceneBehaviour, IMachineworldShieldHittable
{
    public void AddImpact(Vector2 point, float intensity) => HitLog.lines.Add($"machine shield {HitLog.At(point)} {intensity:0.##}");
}

internal sealed class FakeGenerator : SceneBehaviour, IMachineworldGeneratorHittable
{
    public void Damage(float amount) => HitLog.lines.Add($"generator {amount:0.##}");
}
