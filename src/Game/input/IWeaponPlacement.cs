/// <summary>
/// What the input layer asks of the weapon controller: what is selected, and to use or stop the
/// selected weapon at a placement hit.
/// </summary>
public interface IWeaponPlacement
{
    /// <summary>A weapon is selected in the palette.</summary>
    bool HasSelectedWeapon { get; }

    /// <summary>The selected weapon is aimed by the press-to-release stroke (its data's targettable flag).</summary>
    bool SelectedWeaponIsTargettable { get; }

    /// <summary>The selected weapon fires for as long as the pointer is held.</summary>
    bool SelectedWeaponIsHoldToFire { get; }

    /// <summary>A faction is selected for placing AI ships.</summary>
    bool HasSelectedFaction { get; }

    /// <summary>Places, fires or keeps firing the selection at the hit.</summary>
    void UseWeapon(PlacementHit hit);

    /// <summary>Ends the hold of a hold-to-fire weapon.</summary>
    void StopUsingWeapon();
}
