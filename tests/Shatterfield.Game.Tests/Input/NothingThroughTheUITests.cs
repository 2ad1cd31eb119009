/*
 * Checks that a tap or a hold over the UI never uses a weapon, and that the world answers again
 * once nothing covers it. A PlayArea without a UI system supplies a fake UI, and CoverWith sets
 * one of its three kinds of cover by hand. The tests script a stroke from the frame _area.Next on,
 * run frames to play it, then count the uses, stops and hides the fakes recorded. The last two
 * tests skip the stroke and put the question to the static query methods directly.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Input;

[Collection("Engine")]
public sealed class NothingThroughTheUITests : IDisposable
{
    public enum Cover
    {
        MouseOverElement,
        FirstFingerOverElement,
        /// <summary>
        /// Unlike the other two covers, this one says nothing about where the pointer is: a
        /// selected element blocks the whole screen.
        /// </summary>
        ButtonStaysSelected,
    }

    private readonly PlayArea _area = new();

    public void Dispose() => _area.Dispose();

    private void CoverWith(Cover cover)
    {
        switch (cover)
        {
            case Cover.MouseOverElement:
                _area.UI.MouseOver = true;
                break;
            case Cover.FirstFingerOverElement:
                _area.UI.FingersOver.Add(0);
                break;
            case Cover.ButtonStaysSelected:
                // The layer matters: the same selection on layer 0 or 2 blocks nothing, as a later
                // test shows.
                _area.UI.SelectedElement = new SceneObject("Button") { Layer = PointerOverUI.UILayer };
                break;
        }
    }

    /// <summary>
    /// The finger case has to tap by touch with finger 0, the id CoverWith listed; the other covers
    /// tap with the mouse. The spot (700, 330) is 60 pixels right of and 30 above the centre, world
    /// point (10, 5). Three frames take in both the press and the release.
    /// </summary>
    private void TapWorld(Cover cover)
    {
        if (cover == Cover.FirstFingerOverElement) _area.Input.TouchTap(_area.Next, 0, 700, 330);
        else _area.Input.Tap(_area.Next, 700, 330);
        _area.Frames(3);
    }

    [Theory]
    [InlineData(Cover.MouseOverElement)]
    [InlineData(Cover.FirstFingerOverElement)]
    [InlineData(Cover.ButtonStaysSelected)]
    public void A_tap_over_the_UI_places_nothing(Cover cover)
    {
        _area.Weapons.SelectDefault();
        CoverWith(cover);
        TapWorld(cover);
        Assert.Empty(_area.Weapons.Uses);
        // A blocked release still hides the aiming arrows, so the UI check must not skip that
        // step.
        Assert.Equal(1, _area.Arrows.Hides);
    }

    [Theory]
    [InlineData(Cover.MouseOverElement)]
    [InlineData(Cover.FirstFingerOverElement)]
    [InlineData(Cover.ButtonStaysSelected)]
    public void A_hold_to_fire_weapon_held_over_the_UI_is_stopped_and_never_fired(Cover cover)
    {
        _area.Weapons.HasSelectedWeapon = true;
        _area.Weapons.SelectedWeaponIsHoldToFire = true;
        CoverWith(cover);
        // With frames: 4 the pointer is down for the press frame and four moves, then released: 5
        // + 1 = 6 stops. The two frames left of the eight must add none.
        if (cover == Cover.FirstFingerOverElement) _area.Input.TouchDrag(_area.Next, 0, 600, 300, 700, 300, frames: 4);
        else _area.Input.Drag(_area.Next, 600, 300, 700, 300, frames: 4);
        _area.Frames(8);
        Assert.Empty(_area.Weapons.Uses);
        // Every held frame and the release stop it.
        Assert.Equal(6, _area.Weapons.Stops);
    }

    [Fact]
    public void Taps_on_the_world_work_again_once_a_selected_button_is_deselected()
    {
        _area.Weapons.SelectDefault();
        CoverWith(Cover.ButtonStaysSelected);
        TapWorld(Cover.ButtonStaysSelected);
        Assert.Empty(_area.Weapons.Uses);
        _area.UI.SelectedElement = null;
        // The argument only picks the mouse here; TapWorld selects nothing, so the cleared
        // selection is the one difference from the first tap.
        TapWorld(Cover.ButtonStaysSelected);
        Assert.Single(_area.Weapons.Uses);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_selected_element_off_the_UI_layer_does_not_block_the_world(int layer)
    {
        _area.Weapons.SelectDefault();
        _area.UI.SelectedElement = new SceneObject("Field") { Layer = layer };
        // MouseOverElement only chooses a mouse tap. CoverWith is not called, so the selected
        // object is the sole thing that could block.
        TapWorld(Cover.MouseOverElement);
        Assert.Single(_area.Weapons.Uses);
    }

    [Fact]
    public void A_destroyed_selected_button_blocks_nothing()
    {
        _area.Weapons.SelectDefault();
        CoverWith(Cover.ButtonStaysSelected);
        // The test leaves SelectedElement set, so the check has to cope with a selection whose
        // object is already destroyed.
        SceneObject.Destroy(_area.UI.SelectedElement);
        _area.Frames(1);
        TapWorld(Cover.MouseOverElement);
        Assert.Single(_area.Weapons.Uses);
    }

    [Theory]
    [InlineData(PointerOverUI.UILayer, true)]
    [InlineData(0, false)]
    public void The_UI_cast_counts_only_elements_on_the_UI_layer(int layer, bool over)
    {
        // The backdrop comes first in the list and is off the UI layer, so a true answer requires
        // looking past the first element found.
        _area.UI.UnderPointer.Add(new SceneObject("Backdrop") { Layer = 0 });
        _area.UI.UnderPointer.Add(new SceneObject("Element") { Layer = layer });
        Assert.Equal(over, InputController.IsPointerOverUIObject());
        Assert.Equal(over, CameraControl.IsPointerOverUIObject());
    }

    [Fact]
    public void Without_a_UI_nothing_is_over_it()
    {
        // This engine runs no UI system either, so with the query gone the answer must be false
        // rather than an exception.
        PointerOverUI.Query = null;
        Assert.False(InputController.IsPointerOverGameObject());
        Assert.False(InputController.IsPointerOverUIObject());
    }
}
