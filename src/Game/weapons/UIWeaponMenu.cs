using System.Numerics;
using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;
using TweenBase = Quarrin.Tween.Tween;

namespace Quarrin.Weapons;

/// <summary>
/// The weapon palette's menu: opens one window at a time (a request made while a window still moves is
/// served once it rests), highlights the chosen weapon icon, and keeps the palette's toggles showing the
/// selected weapon however it was chosen (toggle, key or code).
/// </summary>
public class UIWeaponMenu : SceneBehaviour
{
    /// <summary>A panel hidden (scaled to zero) when the highlighted icon is pressed again; optional.</summary>
    public SceneObject? _weaponCustomisation;

    /// <summary>The window shown now; set before creation, it is opened and closed once to start closed.</summary>
    public TweenBase? _currentTween;

    /// <summary>The palette's weapon toggles, kept showing the controller's selection.</summary>
    public List<UIToggleSelectWeapon> weaponToggles = new();

    private TweenBase? _nextTween;
    private Image? _currentWeaponImage;
    [NotCloned] private Template? _shownSelection;
    [NotCloned] private bool _synced;

    /// <summary>A window asked for while the current one was moving, or null.</summary>
    public TweenBase? NextWindow => _nextTween;

    /// <summary>The highlighted weapon icon, or null.</summary>
    public Image? CurrentWeaponImage => _currentWeaponImage;

    /// <summary>Opens a window, closing the open one; pressing the open window's button closes it.</summary>
    public void ShowWeaponMenu(TweenBase? window)
    {
        if (window == null || !Exists(window)) return;
        TweenBase? current = _currentTween != null && Exists(_currentTween) ? _currentTween : null;
        if (current == null || current.CheckIdle())
        {
            if (!ReferenceEquals(window, current) || !current!.CheckOpen()) Paint(window, ColourController.SelectedColour);
            if (current != null && current.CheckOpen())
            {
                Paint(current, ColourController.DefaultColour);
                current.TriggerTransition(true);
            }
            window.TriggerTransition(false);
            _currentTween = window;
            if (ReferenceEquals(_nextTween, window)) _nextTween = null;
            return;
        }
        _nextTween = window;
    }

    /// <summary>Highlights a weapon icon; pressing the highlighted one again clears the highlight and hides the customisation panel.</summary>
    public void SelectedWeaponIcon(Image? image)
    {
        if (_currentWeaponImage != null && Exists(_currentWeaponImage)) _currentWeaponImage.Colour = ColourController.DefaultColour;
        if (image == null || ReferenceEquals(image, _currentWeaponImage))
        {
            _currentWeaponImage = null;
            if (_weaponCustomisation != null && SceneObject.Exists(_weaponCustomisation)) _weaponCustomisation.LocalScale = Vector3.Zero;
            return;
        }
        image.Colour = ColourController.SelectedColour;
        _currentWeaponImage = image;
    }

    protected override void OnCreated()
    {
        if (_currentTween == null || !Exists(_currentTween)) return;
        _currentTween.TriggerTransition(true);
        _currentTween.TriggerTransition(false);
    }

    protected override void OnFrame()
    {
        if (_nextTween != null && Exists(_nextTween) && (_currentTween == null || !Exists(_currentTween) || _currentTween.CheckIdle()))
            ShowWeaponMenu(_nextTween);
        FollowSelection();
    }

    // The selection may change by a key or a toggle; the palette shows whichever weapon is selected now.
    private void FollowSelection()
    {
        Template? selected = WeaponController._selectedWeapon;
        if (_synced && ReferenceEquals(selected, _shownSelection)) return;
        _synced = true;
        _shownSelection = selected;
        Image? chosen = null;
        for (int i = 0; i < weaponToggles.Count; i++)
        {
            UIToggleSelectWeapon? entry = weaponToggles[i];
            if (entry == null || !Exists(entry)) continue;
            bool on = selected != null && ReferenceEquals(entry.weapon, selected);
            entry.ShowSelected(on);
            if (on) chosen = entry.image;
        }
        // The chosen weapon's button is highlighted through the one icon path, whoever chose it.
        if (!ReferenceEquals(chosen, _currentWeaponImage)) SelectedWeaponIcon(chosen ?? _currentWeaponImage);
    }

    private static void Paint(TweenBase window, Shatterfield.Engine.Rendering.Colour colour)
    {
        Image? image = window.SceneObject.GetBehaviour<Image>();
        if (image != null) image.Colour = colour;
    }
}
