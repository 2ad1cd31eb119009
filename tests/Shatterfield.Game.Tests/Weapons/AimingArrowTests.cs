/*
 * Checks the arrows drawn along the drag of an aimed weapon: when they show, where they sit and
 * which way they face. Some tests send scripted pointer events through the whole game UI, frame by
 * frame; others call the static SetArrows and HideArrows directly. Visibility is judged by colour
 * alone, as the arrows are hidden by recolouring them. The static calls act on the arrows that the
 * field's game has registered with the input.
 */
using System.Numerics;
using Quarrin.Core;
using Quarrin.Weapons;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The three aiming arrows along the drag of an aimed weapon.</summary>
[Collection("Engine")]
public sealed class AimingArrowTests : IDisposable
{
    private readonly GameUIField _field = new();

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Read afresh on each use, because one test swaps the array for a longer and then a shorter
    /// one.
    /// </summary>
    private Image[] Arrows => _field.Game.Arrows._arrows;

    /// <summary>
    /// Visible and Invisible are not opposites: if the arrows have mixed colours, both are false.
    /// </summary>
    private bool Visible => Arrows.All(a => a.Colour == ColourController.VisibleArrowColour);

    private bool Invisible => Arrows.All(a => a.Colour == ColourController.InvisibleArrowColour);

    private static Vector2 At(Image arrow) => arrow.Rect.ScreenPosition;

    [Fact]
    public void The_arrows_register_with_the_input_and_start_hidden()
    {
        Assert.Same(_field.Game.Arrows, InputController.AimingArrows);
        Assert.True(Invisible);
        // The last arrow lies under the pointer during a drag, so it must not catch the pointer
        // events meant for the game.
        Assert.All(Arrows, a => Assert.False(a.CatchesPointer));
    }

    [Fact]
    public void Dragging_the_orb_more_than_20_pixels_shows_the_arrows_along_the_drag_and_releasing_hides_them()
    {
        WeaponController.SelectWeapon(_field.TemplateOf("Energy_Orb"));
        // Window pixels: from (700, 300) to (820, 300), i.e. 120 px to the right; UI y is 720 - 300.
        _field.Script.PointerDown(_field.Next, 700, 300);
        _field.Frames(1);
        // Moves 20 pixels a frame, ending at x = 820, so the middle arrow belongs at (700 + 820) /
        // 2 = 760.
        for (int i = 1; i <= 6; i++)
        {
            _field.Script.PointerMove(_field.Next, 700 + 20 * i, 300);
            _field.Frames(1);
        }
        Assert.True(Visible);
        Assert.Equal(new Vector2(700, 420), At(Arrows[0]), new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(760, 420), At(Arrows[1]), new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(820, 420), At(Arrows[2]), new Vector2Comparer(0.01f));
        Assert.All(Arrows, a => Assert.Equal(0f, a.SceneObject.LocalAngleZ, 0.01f));

        _field.Script.PointerUp(_field.Next, 820, 300);
        _field.Frames(1);
        Assert.True(Invisible);
        // The release both hides the arrows and places the weapon, once.
        Assert.Equal(1, _field.Placed);
    }

    [Fact]
    public void A_drag_of_20_pixels_or_less_shows_no_arrows()
    {
        WeaponController.SelectWeapon(_field.TemplateOf("Energy_Orb"));
        _field.Script.PointerDown(_field.Next, 700, 300);
        // The move is (12, 16), exactly 20 pixels long, which pins the limit: the drag has to be
        // longer than 20.
        _field.Script.PointerMove(_field.Next + 1, 712, 316);
        _field.Frames(3);
        Assert.True(Invisible);
    }

    [Fact]
    public void A_weapon_that_is_not_aimed_shows_no_arrows()
    {
        WeaponController.SelectWeapon(_field.TemplateOf("Meteor"));
        _field.Script.PointerDown(_field.Next, 700, 300);
        _field.Script.PointerMove(_field.Next + 1, 705, 302);
        _field.Frames(3);
        Assert.True(Invisible);
    }

    /// <summary>
    /// The second drag is 800 pixels long and is cut to 500, so its last arrow stops at y = 600 and
    /// its middle one at 350. The third is (-300, -400), exactly 500 long, so it is not cut, and
    /// faces atan2(-400, -300) = -126.87 degrees. The last is exactly at the limit along x.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, float> Drags => new()
    {
        // start, end, middle arrow, end arrow, facing in degrees
        { new(100, 100), new(400, 100), new(250, 100), new(400, 100), 0f },
        { new(100, 100), new(100, 900), new(100, 350), new(100, 600), 90f },
        { new(600, 400), new(600 - 300, 400 - 400), new(450, 200), new(300, 0), -126.87f },
        { new(100, 100), new(600, 100), new(350, 100), new(600, 100), 0f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_arrows_sit_at_the_start_middle_and_end_of_a_drag_cut_to_500_pixels_and_face_along_it(Vector2 start, Vector2 end, Vector2 middle, Vector2 last, float facing)
    {
        UIArrowAiming.SetArrows(start, end);
        var near = new Vector2Comparer(0.01f);
        Assert.Equal(start, At(Arrows[0]), near);
        Assert.Equal(middle, At(Arrows[1]), near);
        Assert.Equal(last, At(Arrows[2]), near);
        Assert.All(Arrows, a => Assert.Equal(facing, a.SceneObject.LocalAngleZ, 0.01f));
        Assert.True(Visible);

        UIArrowAiming.HideArrows();
        Assert.True(Invisible);
    }

    [Fact]
    public void Hiding_colours_only_the_first_three_arrows_and_a_short_list_does_no_harm()
    {
        // Kept in a local, since the array behind Arrows is replaced below.
        Image[] three = Arrows;
        Image extra = UIRect.Create(three[0].SceneObject.Parent!, "Extra arrow").SceneObject.AddBehaviour<Image>();
        // A fourth arrow must keep the colour it was created with.
        _field.Game.Arrows._arrows = [three[0], three[1], three[2], extra];
        UIArrowAiming.HideArrows();
        Assert.NotEqual(ColourController.InvisibleArrowColour, extra.Colour);

        // With one arrow in the list, SetArrows and HideArrows must handle it without reaching for
        // the missing second and third.
        _field.Game.Arrows._arrows = [three[0]];
        UIArrowAiming.SetArrows(Vector2.Zero, new Vector2(50, 0));
        UIArrowAiming.HideArrows();
        Assert.Equal(ColourController.InvisibleArrowColour, three[0].Colour);
    }

    /// <summary>
    /// Lets positions match within a distance, since the arrow places come from float arithmetic.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors that count as equal must share a hash, and closeness cannot be hashed
        /// reliably, so all vectors get the same one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

