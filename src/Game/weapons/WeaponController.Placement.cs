/*
 * Turns a placement hit into a weapon or ship in the scene and later takes weapons out again.
 * _UseWeapon picks a path by the selected weapon's type. The weapon paths create through
 * InstantiateWeapon, which records the clone in _instantiatedWeapon and _activeWeaponsInScene, and
 * InitialiseWeapon then hands that recorded weapon the hit. Remote weapons also wait in a second
 * list until DetonateRemote walks it. _RemoveWeapon ends a weapon's life, except for hold-to-fire
 * weapons, which stay for the next hold.
 */
using System.Collections;
using System.Numerics;
using Shatterfield.Engine.Core;

namespace Quarrin.Weapons;

public sealed partial class WeaponController
{
    private void _UseWeapon(PlacementHit hit)
    {
        Template? template = _selectedWeapon;
        Weapon? prototype = SelectedWeaponPrototype;
        // A selected weapon takes precedence: the faction is looked at only when there is no
        // usable weapon selection.
        if (template != null && prototype != null)
        {
            switch (prototype.type)
            {
                case WeaponType.DEFAULT: InitialiseDefaultWeapon(template, prototype, hit); break;
                case WeaponType.HOLD_TO_FIRE: InitialiseHoldWeapon(template, hit); break;
                case WeaponType.CONTROLLABLE: InitialiseControllableWeapon(template, prototype, hit); break;
                case WeaponType.REMOTE: InitialiseRemoteWeapon(template, prototype, hit); break;
            }
        }
        else if (_selectedFaction != null)
        {
            InstantiateShip(hit);
        }
    }

    /// <summary>The kinds already reported as refused outside the border.</summary>
    private readonly HashSet<string> _refusedOutsideBorder = new();

    private bool InstanceLimitReached(Template template, Weapon prototype)
    {
        int limit = prototype.data.MaximumInstances;
        // With a limit of 1 and one live instance, 1 >= 1 refuses the next; a limit of 0 refuses
        // the first as well.
        return limit != -1 && CountInstances(template.Name) >= limit;
    }

    private Weapon? InstantiateWeapon(Template template)
    {
        SceneObject clone = template.Instantiate(Engine, null, null, null);
        // CountInstances and the hold-to-fire lookup match weapons by this name, so limits and
        // reuse depend on it being the template's.
        clone.Name = template.Name;
        Weapon? weapon = clone.GetBehaviour<Weapon>();
        if (weapon == null)
        {
            Log.Error($"Template '{template.Name}' built no weapon; nothing is placed.");
            SceneObject.Destroy(clone);
            return null;
        }
        _instantiatedWeapon = weapon;
        _activeWeaponsInScene.Add(weapon);
        return weapon;
    }

    /// <summary>
    /// Acts on whatever _instantiatedWeapon holds, so it must come after the weapon has been
    /// created or found.
    /// </summary>
    private void InitialiseWeapon(PlacementHit hit) => _instantiatedWeapon?.OnInitialiseWeapon(hit);

    private void InitialiseDefaultWeapon(Template template, Weapon prototype, PlacementHit hit)
    {
        if (InstanceLimitReached(template, prototype)) return;
        // Refused before anything is cloned, so a shot without an aim direction leaves no object
        // behind.
        if (prototype.data.IsTargettable && !InputController._aimDirectionProvided) return;
        if (InstantiateWeapon(template) == null) return;
        InitialiseWeapon(hit);
        _instantiatedWeapon!.OnUseWeapon();
    }

    private void InitialiseHoldWeapon(Template template, PlacementHit hit)
    {
        // The lookup runs only on the first call of a hold; later calls go straight to
        // _instantiatedWeapon.
        if (!_isFiring)
        {
            _isFiring = true;
            Weapon? found = null;
            foreach (Weapon weapon in _activeWeaponsInScene)
                if (string.Equals(weapon.Name, template.Name, StringComparison.Ordinal) && Exists(weapon)) found = weapon;
            if (found != null) _instantiatedWeapon = found;
            else if (InstantiateWeapon(template) == null) return;
        }
        // The weapon can be gone in the middle of a hold; the remaining calls then do nothing.
        if (!Exists(_instantiatedWeapon)) return;
        InitialiseWeapon(hit);
        _instantiatedWeapon!.OnUseWeapon();
    }

    private void _StopUsingWeapon()
    {
        // Releasing without a hold under way must not send OnExitWeapon to a weapon of another
        // type.
        if (_selectedWeapon == null || !_isFiring) return;
        if (Exists(_instantiatedWeapon)) _instantiatedWeapon!.OnExitWeapon();
        _isFiring = false;
    }

    private void InitialiseControllableWeapon(Template template, Weapon prototype, PlacementHit hit)
    {
        if (InstanceLimitReached(template, prototype)) return;
        Weapon? weapon = InstantiateWeapon(template);
        if (weapon == null) return;
        InitialiseWeapon(hit);
        // A refused launch leaves here, before the ship, the events and the camera are touched.
        if (!weapon.WithinBorderBounds())
        {
            // Said once per kind: a player tapping outside again and again needs to read it only once.
            if (_refusedOutsideBorder.Add(template.Name))
            {
                Vector2 at = weapon.SceneObject.Position2D;
                Log.Warning($"{template.Name} is not launched at ({at.X:0.#}, {at.Y:0.#}): it would start outside the play-area border.");
            }
            weapon.OnExitWeapon();
            return;
        }
        // Set before the events are raised, so their handlers already see the new ship.
        _controllableShip = weapon.SceneObject.GetBehaviour<IControllableShip>();
        RaiseControllableWeaponUsed(weapon);
        CameraControl.SetShip(weapon.SceneObject, true);
    }

    private void InitialiseRemoteWeapon(Template template, Weapon prototype, PlacementHit hit)
    {
        // DetonateRemote walks the remote list by index across pauses, so nothing may be added
        // meanwhile.
        if (remoteDetonationInProgress) return;
        if (InstanceLimitReached(template, prototype)) return;
        Weapon? weapon = InstantiateWeapon(template);
        if (weapon == null) return;
        InitialiseWeapon(hit);
        // The weapon is now in both lists: the active one counts towards the limit, this one
        // queues it for detonation.
        _activeRemoteWeaponsInScene.Add(weapon);
        RaiseRemoteWeaponUsed();
    }

    private void _UseRemoteWeapon()
    {
        if (remoteDetonationInProgress) return;
        StartSequence(DetonateRemote());
    }

    /// <summary>Sets the remote weapons off last-placed first, a delay apart; ones already gone are passed over.</summary>
    private IEnumerator DetonateRemote()
    {
        remoteDetonationInProgress = true;
        // Going backwards, RemoveAt shifts no entry that is still to be visited.
        for (int i = _activeRemoteWeaponsInScene.Count - 1; i >= 0; i--)
        {
            // The list can shrink during a pause. If three charges wait and ClearActiveWeapons
            // runs after the first, i = 1 meets a count of 0 and is passed over.
            if (i >= _activeRemoteWeaponsInScene.Count) continue;
            Weapon weapon = _activeRemoteWeaponsInScene[i];
            _activeRemoteWeaponsInScene.RemoveAt(i);
            // A charge a contact already set off keeps its entry; it is skipped without a pause.
            if (!Exists(weapon) || weapon.SceneObject.IsDestroyPending) continue;
            weapon.OnUseWeapon();
            yield return Wait.Seconds(_remoteDetonationDelay);
        }
        remoteDetonationInProgress = false;
    }

    private void _RemoveWeapon(Weapon? weapon)
    {
        // A weapon already being destroyed is ignored, so its removal event is not raised twice.
        if (weapon == null || !Exists(weapon) || weapon.SceneObject.IsDestroyPending) return;
        switch (weapon.type)
        {
            case WeaponType.CONTROLLABLE:
                RaiseControllableWeaponRemoved();
                CameraControl.SetShip(null, false);
                break;
            case WeaponType.HOLD_TO_FIRE:
                _isFiring = false;
                // Returns instead of breaking, so the weapon keeps its list entry and its object
                // for reuse.
                return;
        }
        _activeWeaponsInScene.Remove(weapon);
        // A newer weapon may hold the field by now, and it must stay in use.
        if (ReferenceEquals(_instantiatedWeapon, weapon)) _instantiatedWeapon = null;
        SceneObject.Destroy(weapon.SceneObject);
    }
}
