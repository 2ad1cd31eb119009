using Quarrin.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>A weapon kind that records each call the controller makes, and leaves play when used if told to.</summary>
internal sealed class FakeWeapon : Weapon
{
    public List<string>? log;

    /// <summary>Using the weapon ends in its removal, as a charge's explosion does.</summary>
    public bool exitWhenUsed;

    public PlacementHit lastHit;

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
        lastHit = hit;
        SceneObject.Position = hit.Point;
        log?.Add($"init {Name}");
    }

    public override void OnUseWeapon()
    {
        log?.Add($"use {Name} at {Time.Time:0.00}");
        if (exitWhenUsed) OnExitWeapon();
    }

    public override void OnExitWeapon()
    {
        log?.Add($"exit {Name}");
        base.OnExitWeapon();
    }
}
