using Quarrin.Localisation;
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Text;

namespace Quarrin.SceneManagement;

/// <summary>
/// Keyboard shortcuts for the weapons: number keys select a weapon, E sets off the remote charges and Q
/// clears the selection. The selected weapon's name shows in the bottom-left corner through a sibling
/// <see cref="ScreenText"/> (added when the object has none), whoever made the selection.
/// </summary>
public sealed class WeaponKeyShortcuts : SceneBehaviour
{
    /// <summary>Which key selects which weapon; the scene builder fills it, usually through <see cref="BindStandardKeys"/>.</summary>
    public readonly List<WeaponKeyBinding> weaponKeys = new();

    public Key detonateKey = Key.E;

    /// <summary>Clears both the weapon and the faction selection.</summary>
    public Key clearKey = Key.Q;

    /// <summary>Distance of the weapon name from the window's bottom-left corner, in pixels.</summary>
    public Vector2 cornerOffset = new(16f, 16f);

    private InputSystem? _input;
    private ScreenText? _label;
    private Template? _shownWeapon;
    private IPlaceableFaction? _shownFaction;
    private bool _labelWritten;

    /// <summary>The text showing the selection.</summary>
    public ScreenText? Label => _label;

    /// <summary>1 meteor, 2 C4, 3 mine, 4 energy orb, 5 missile cluster, 6 black hole; a kind that failed to load is passed as null and its key does nothing.</summary>
    public void BindStandardKeys(Template? meteor, Template? c4, Template? mine, Template? energyOrb, Template? missileCluster = null, Template? blackhole = null)
    {
        weaponKeys.Clear();
        Bind(Key.Digit1, meteor);
        Bind(Key.Digit2, c4);
        Bind(Key.Digit3, mine);
        Bind(Key.Digit4, energyOrb);
        Bind(Key.Digit5, missileCluster);
        Bind(Key.Digit6, blackhole);
    }

    /// <summary>Makes <paramref name="key"/> select <paramref name="weapon"/>, replacing the key's earlier weapon; null unbinds it.</summary>
    public void Bind(Key key, Template? weapon)
    {
        weaponKeys.RemoveAll(b => b.Key == key);
        if (weapon != null) weaponKeys.Add(new WeaponKeyBinding(key, weapon));
    }

    /// <summary>The corner text for a selection: the weapon's name, else the faction's, else nothing.</summary>
    public static string LabelFor(Template? weapon, IPlaceableFaction? faction)
    {
        if (weapon != null) return weapon.Name.Replace('_', ' ');
        return faction?.Name ?? "";
    }

    protected override void OnCreated()
    {
        _input = Engine.GetSystem<InputSystem>();
        if (_input == null) Log.Warning($"{Name}: the engine has no input system, so the weapon keys do nothing.");
        _label = SceneObject.GetBehaviour<ScreenText>() ?? SceneObject.AddBehaviour<ScreenText>(t => t.SizePixels = 20f);
        _label.Pivot = Vector2.Zero;
        _label.ScreenPosition = cornerOffset;
    }

    protected override void OnFrame()
    {
        if (_input != null) ReadKeys(_input.State);
        RefreshLabel();
    }

    private void ReadKeys(InputState keys)
    {
        if (keys.GetKeyDown(clearKey))
        {
            WeaponController.SelectWeapon(null);
            WeaponController.SelectFaction(null);
        }
        else
        {
            for (int i = 0; i < weaponKeys.Count; i++)
            {
                WeaponKeyBinding binding = weaponKeys[i];
                if (binding.Weapon == null || !keys.GetKeyDown(binding.Key)) continue;
                // A weapon and a faction are never selected together, as on the palette.
                WeaponController.SelectFaction(null);
                WeaponController.SelectWeapon(binding.Weapon);
                break;
            }
        }
        if (keys.GetKeyDown(detonateKey)) WeaponController.UseRemoteWeapon();
    }

    private void RefreshLabel()
    {
        Template? weapon = WeaponController._selectedWeapon;
        IPlaceableFaction? faction = WeaponController._selectedFaction;
        if (_labelWritten && ReferenceEquals(weapon, _shownWeapon) && ReferenceEquals(faction, _shownFaction)) return;
        _labelWritten = true;
        _shownWeapon = weapon;
        _shownFaction = faction;
        if (_label == null || !SceneBehaviour.Exists(_label)) return;
        UILocalisedText? localised = SceneObject.GetBehaviour<UILocalisedText>();
        string name = LabelFor(weapon, faction);
        string key = weapon != null ? LocalisationKeys.Weapon(weapon.Name) : faction != null ? LocalisationKeys.Faction(faction.Name) : "";
        // A name the tables do not know (a weapon added since they were written) shows as it is.
        if (localised != null && key.Length > 0 && localised.controller is { } tables && tables.HasText(key)) localised.Show(key);
        else
        {
            if (localised != null) localised.jsonKey = "";
            _label.Text = name;
        }
    }
}
