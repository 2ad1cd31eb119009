namespace Shatterfield.Game.Tests.Input;

/// <summary>Stands in for the weapon controller: a selection to set and a record of every call.</summary>
internal sealed class FakeWeapons : IWeaponPlacement
{
    public bool HasSelectedWeapon { get; set; }

    public bool SelectedWeaponIsTargettable { get; set; }

    public bool SelectedWeaponIsHoldToFire { get; set; }

    public bool HasSelectedFaction { get; set; }

    public List<PlacementHit> Uses { get; } = new();

    /// <summary>The frame of each use, to tell a use per held frame from one at release.</summary>
    public List<int> UseFrames { get; } = new();

    public int Stops { get; private set; }

    public Func<int>? FrameSource { get; set; }

    public void UseWeapon(PlacementHit hit)
    {
        Uses.Add(hit);
        UseFrames.Add(FrameSource?.Invoke() ?? -1);
    }

    public void StopUsingWeapon() => Stops++;

    public void SelectDefault()
    {
        HasSelectedWeapon = true;
        SelectedWeaponIsTargettable = false;
        SelectedWeaponIsHoldToFire = false;
    }
}
