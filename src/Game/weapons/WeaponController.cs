using Quarrin.Utilities;
using Shatterfield.Engine.Core;

namespace Quarrin.Weapons;

/// <summary>
/// Where the player's touches become weapons: holds the selection, creates, reuses or refuses weapons by
/// their type and instance limit, keeps the live and the remote weapons, runs the timed detonation,
/// relays the shoot buttons and places AI ships of a selected faction.
/// </summary>
public sealed partial class WeaponController : Singleton<WeaponController>, IWeaponPlacement
{
    public delegate void RemoteWeaponUsedHandler();

    public delegate void ControllableWeaponUsedHandler();

    public delegate void WeaponUsedTrackHandler(Weapon weapon);

    public delegate void ControllableWeaponRemovedHandler();

    /// <summary>A remote weapon was placed.</summary>
    public static event RemoteWeaponUsedHandler? onRemoteWeaponUsedE;

    /// <summary>A controllable weapon was placed inside the play area.</summary>
    public static event ControllableWeaponUsedHandler? onControllableWeaponUsedE;

    /// <summary>Raised with the controllable weapon right after <see cref="onControllableWeaponUsedE"/>.</summary>
    public static event WeaponUsedTrackHandler? onWeaponUsedTrackE;

    /// <summary>A controllable weapon was removed.</summary>
    public static event ControllableWeaponRemovedHandler? onControllableWeaponRemovedE;

    /// <summary>The palette weapon the player selected, or none.</summary>
    public static Template? _selectedWeapon;

    /// <summary>The faction selected for placing AI ships, or none.</summary>
    public static IPlaceableFaction? _selectedFaction;

    /// <summary>The controllable ship last placed; kept after its removal.</summary>
    public static IControllableShip? _controllableShip;

    /// <summary>The scene's provider of AI ships for the player to place; set by the AI manager.</summary>
    public static IShipPlacement? ShipPlacement { get; set; }

    public static bool _joystickIsDown { get; private set; }

    public static bool _secondaryJoystickIsDown { get; private set; }

    static WeaponController() => StaticState.Register(StaticScope.Scene, typeof(WeaponController), static () =>
    {
        onRemoteWeaponUsedE = null;
        onControllableWeaponUsedE = null;
        onWeaponUsedTrackE = null;
        onControllableWeaponRemovedE = null;
        _selectedWeapon = null;
        _selectedFaction = null;
        _controllableShip = null;
        ShipPlacement = null;
        _joystickIsDown = false;
        _secondaryJoystickIsDown = false;
    }, nameof(onRemoteWeaponUsedE), nameof(onControllableWeaponUsedE), nameof(onWeaponUsedTrackE), nameof(onControllableWeaponRemovedE),
        nameof(_selectedWeapon), nameof(_selectedFaction), nameof(_controllableShip), nameof(ShipPlacement),
        nameof(_joystickIsDown), nameof(_secondaryJoystickIsDown));

    /// <summary>The weapon most recently created or taken into use.</summary>
    public Weapon? _instantiatedWeapon;

    /// <summary>The player's live weapons, in order of creation.</summary>
    public readonly List<Weapon> _activeWeaponsInScene = new();

    /// <summary>Remote weapons waiting for detonation, in order of placement.</summary>
    public readonly List<Weapon> _activeRemoteWeaponsInScene = new();

    /// <summary>A hold of a hold-to-fire weapon is under way.</summary>
    public bool _isFiring;

    /// <summary>Seconds between two detonations.</summary>
    public float _remoteDetonationDelay = 0.1f;

    /// <summary>Effect cloned where a placed AI ship arrives.</summary>
    public Template? warpEffect;

    /// <summary>The detonation sequence is running; placing remote weapons waits for it.</summary>
    public bool remoteDetonationInProgress;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        InputController.WeaponPlacement = this;
    }

    protected override void OnDestroyed()
    {
        bool wasLive = ReferenceEquals(instance, this);
        base.OnDestroyed();
        if (!wasLive) return;
        if (ReferenceEquals(InputController.WeaponPlacement, this)) InputController.WeaponPlacement = null;
        // A new game scene starts with an empty palette: the old templates and faction belong to the old scene.
        _selectedWeapon = null;
        _selectedFaction = null;
        _controllableShip = null;
        _joystickIsDown = false;
        _secondaryJoystickIsDown = false;
    }

    /// <summary>The selected template's weapon as authored, or null when none is selected.</summary>
    public static Weapon? SelectedWeaponPrototype
    {
        get
        {
            Template? template = _selectedWeapon;
            if (template == null) return null;
            return template.Prototype.GetBehaviour<Weapon>();
        }
    }

    /// <summary>Selects a palette weapon; null clears the selection. A template without a weapon is refused.</summary>
    public static void SelectWeapon(Template? template)
    {
        if (template != null && template.Prototype.GetBehaviour<Weapon>() == null)
        {
            Log.Error($"Template '{template.Name}' carries no weapon and cannot be selected.");
            _selectedWeapon = null;
            return;
        }
        _selectedWeapon = template;
    }

    /// <summary>Selects a faction whose ships the player places; null clears it.</summary>
    public static void SelectFaction(IPlaceableFaction? faction) => _selectedFaction = faction;

    public static void UseWeapon(PlacementHit hit)
    {
        if (instanceExists) instance!._UseWeapon(hit);
    }

    public static void StopUsingWeapon()
    {
        if (instanceExists) instance!._StopUsingWeapon();
    }

    /// <summary>Starts the detonation of the remote weapons waiting.</summary>
    public static void UseRemoteWeapon()
    {
        if (instanceExists) instance!._UseRemoteWeapon();
    }

    /// <summary>Ends a weapon's life: drops it from the lists and destroys it (a hold-to-fire weapon stays).</summary>
    public static void RemoveWeapon(Weapon? weapon)
    {
        if (instanceExists)
        {
            instance!._RemoveWeapon(weapon);
            return;
        }
        // Without a controller (a projectile in a scene without one) the weapon still leaves play.
        if (weapon != null && SceneBehaviour.Exists(weapon) && weapon.type != WeaponType.HOLD_TO_FIRE) SceneObject.Destroy(weapon.SceneObject);
    }

    bool IWeaponPlacement.HasSelectedWeapon => SelectedWeaponPrototype != null;

    bool IWeaponPlacement.SelectedWeaponIsTargettable => SelectedWeaponPrototype?.data.IsTargettable ?? false;

    bool IWeaponPlacement.SelectedWeaponIsHoldToFire => SelectedWeaponPrototype?.type == WeaponType.HOLD_TO_FIRE;

    bool IWeaponPlacement.HasSelectedFaction => _selectedFaction != null;

    void IWeaponPlacement.UseWeapon(PlacementHit hit) => _UseWeapon(hit);

    void IWeaponPlacement.StopUsingWeapon() => _StopUsingWeapon();

    /// <summary>Primary shoot button: records it and drives the controllable weapon in use.</summary>
    public void OnShootButtonUseWeapon(bool pressed)
    {
        _joystickIsDown = pressed;
        if (Exists(_instantiatedWeapon) && _instantiatedWeapon!.type == WeaponType.CONTROLLABLE) _instantiatedWeapon.OnUseWeapon();
    }

    /// <summary>Secondary shoot button: records it and drives the controllable weapon in use.</summary>
    public void OnShootButtonUseSecondaryWeapon(bool pressed)
    {
        _secondaryJoystickIsDown = pressed;
        if (Exists(_instantiatedWeapon) && _instantiatedWeapon!.type == WeaponType.CONTROLLABLE) _instantiatedWeapon.OnUseWeapon();
    }

    /// <summary>The first live controllable weapon, or none.</summary>
    public Weapon? IsShipInScene()
    {
        foreach (Weapon weapon in _activeWeaponsInScene)
            if (weapon.type == WeaponType.CONTROLLABLE) return weapon;
        return null;
    }

    /// <summary>Empties both lists (a world change destroys the weapons themselves).</summary>
    public void ClearActiveWeapons()
    {
        _activeWeaponsInScene.Clear();
        _activeRemoteWeaponsInScene.Clear();
    }

    /// <summary>How many of the player's live weapons are of the kind, by name.</summary>
    public int CountInstances(string kindName)
    {
        int n = 0;
        foreach (Weapon weapon in _activeWeaponsInScene)
            if (string.Equals(weapon.Name, kindName, StringComparison.Ordinal)) n++;
        return n;
    }

    internal static void RaiseRemoteWeaponUsed() => onRemoteWeaponUsedE?.Invoke();

    internal static void RaiseControllableWeaponUsed(Weapon weapon)
    {
        onControllableWeaponUsedE?.Invoke();
        onWeaponUsedTrackE?.Invoke(weapon);
    }

    internal static void RaiseControllableWeaponRemoved() => onControllableWeaponRemovedE?.Invoke();
}
