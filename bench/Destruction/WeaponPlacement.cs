using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrin.Weapons;

namespace Shatterfield.Bench.Destruction;

/// <summary>
/// What one placement costs: a frame of the star system in which a fresh clone of the weapon is placed
/// (and taken out of play again, so the scene stays the same), against the same frame with no placement.
/// </summary>
[MemoryDiagnoser]
public class WeaponPlacement : IDisposable
{
    private HeadlessStarSystem _system = null!;

    [GlobalSetup]
    public void SetUp() => _system = new HeadlessStarSystem();

    [GlobalCleanup]
    public void TearDown() => _system.Dispose();

    [Benchmark(Baseline = true, Description = "a frame, nothing placed")]
    public double Frame() => _system.TimedFrame();

    [Benchmark(Description = "a frame with one meteor fired")]
    public double Meteor()
    {
        Remove(_system.Fire("meteor", new Vector2(0f, 150f), new Vector2(0f, 140f)));
        return _system.TimedFrame();
    }

    [Benchmark(Description = "a frame with one charge laid")]
    public double Charge()
    {
        WeaponController.SelectWeapon(_system.Palette["c4"]);
        Remove(HeadlessStarSystem.Place(new Vector2(0f, -34f)));
        return _system.TimedFrame();
    }

    // Out of play at once, so the instance limit never refuses the next one and the scene does not grow.
    private static void Remove(Weapon? weapon)
    {
        if (weapon == null) throw new InvalidOperationException("the weapon was refused");
        WeaponController.RemoveWeapon(weapon);
        WeaponController.instance!._activeRemoteWeaponsInScene.Remove(weapon);
    }

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _system.Dispose();
        GC.SuppressFinalize(this);
    }
}
