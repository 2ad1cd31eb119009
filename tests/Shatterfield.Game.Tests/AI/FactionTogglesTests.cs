/*
 * Runs the game headless and checks that the faction toggles and WeaponController's selected
 * faction follow each other, whether the choice comes from the F key, from a toggle being set or
 * from a tap. It also checks the colours of chosen and resting toggles and their place on the
 * screen. Each test starts a game, runs three frames and then collects the toggles from the
 * engine. Input is booked for a coming frame number, so its effect can be read only after more
 * frames have run.
 */
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content.Worlds;
using Quarrin.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.AI;

[Collection("Engine")]
public class FactionTogglesTests
{
    [Fact]
    public void A_faction_toggle_chooses_whose_ships_a_tap_places_and_shows_the_choice_made_with_F()
    {
        using var game = new HeadlessGame(1, GameScene.SceneName);
        game.Frames(3);
        var toggles = new List<UIToggleSelectFaction>();
        game.Engine.FindBehaviours(toggles);
        // Factions without ship data get no toggle. At least two toggles are needed because the
        // test goes on to pick a second one.
        Assert.Equal(AllegianceManager.allFactions.Count(f => f.shipData.Count > 0), toggles.Count);
        Assert.True(toggles.Count >= 2);

        game.Input.PressKey(game.Engine.Time.FrameCount + 1, Key.F);
        game.Frames(2);
        UIToggleSelectFaction chosen = Assert.Single(toggles, t => t.toggle!.IsOn);
        Assert.Same(WeaponController._selectedFaction, chosen.faction);

        UIToggleSelectFaction other = toggles.First(t => !ReferenceEquals(t, chosen));
        // Setting the toggle is enough to move the selection, and the toggle that was on must go
        // off by itself.
        other.toggle!.IsOn = true;
        game.Frames(1);
        Assert.Same(other.faction, WeaponController._selectedFaction);
        Assert.Null(WeaponController._selectedWeapon);
        Assert.Same(other, Assert.Single(toggles, t => t.toggle!.IsOn));
    }

    private static Image Background(UIToggleSelectFaction toggle) => toggle.SceneObject.GetBehaviour<Image>()!;

    // The symbol shows as its own pixels times the tint: a dark tint turns the faction's coloured disc black.
    private static void AssertLit(UIToggleSelectFaction toggle)
    {
        Colour faction = toggle.faction!.colour, background = Background(toggle).Colour, tint = toggle.icon!.Colour;
        Assert.True(MathF.Min(tint.R, MathF.Min(tint.G, tint.B)) > 0.9f, $"{toggle.Name}'s symbol is tinted {tint}");
        Assert.Equal(1f, background.A);
        // The faction's own hue, bright enough to tell from the resting toggles.
        Assert.Equal(faction.R / faction.G, background.R / background.G, 3);
        // Dividing by green takes brightness out of the comparison: (0.2, 0.4, 0.1) and (0.4, 0.8,
        // 0.2) both give 0.5 and 0.25. It needs a faction colour with some green in it.
        Assert.Equal(faction.B / faction.G, background.B / background.G, 3);
        // The ratios would also pass for a nearly black background, so its channel sum must exceed
        // half the faction's: a sum of 1.6 asks for more than 0.8.
        Assert.True(background.R + background.G + background.B > 0.5f * (faction.R + faction.G + faction.B), $"{toggle.Name} is lit only {background}");
    }

    [Fact]
    public void The_chosen_faction_shows_lit_in_its_own_colour_and_goes_back_to_rest_when_another_is_chosen()
    {
        using var game = new HeadlessGame(2, GameScene.SceneName);
        game.Frames(3);
        var toggles = new List<UIToggleSelectFaction>();
        game.Engine.FindBehaviours(toggles);

        game.Input.PressKey(game.Engine.Time.FrameCount + 1, Key.F);
        game.Frames(2);
        UIToggleSelectFaction chosen = Assert.Single(toggles, t => t.toggle!.IsOn);
        AssertLit(chosen);
        foreach (UIToggleSelectFaction resting in toggles.Where(t => !ReferenceEquals(t, chosen)))
        {
            Assert.Equal(ColourController.DefaultColour, Background(resting).Colour);
            Assert.Equal(ColourController.DefaultIconColour, resting.icon!.Colour);
        }

        UIToggleSelectFaction other = toggles.First(t => !ReferenceEquals(t, chosen));
        RectF at = other.SceneObject.GetBehaviour<UIRect>()!.ScreenRect;
        // Screen rectangles measure y upwards from the bottom of a 720 high screen while Tap
        // counts down from the top, so a centre at 700 is tapped at 20.
        game.Input.Tap(game.Engine.Time.FrameCount + 1, at.Centre.X, 720 - at.Centre.Y);
        game.Frames(3);
        Assert.Same(other.faction, WeaponController._selectedFaction);
        AssertLit(other);
        Assert.Equal(ColourController.DefaultColour, Background(chosen).Colour);
        Assert.Equal(ColourController.DefaultIconColour, chosen.icon!.Colour);
    }

    [Fact]
    public void The_faction_toggles_lie_along_the_top_edge_clear_of_the_corner_buttons_and_the_flown_ships_HUD()
    {
        using var game = new HeadlessGame(3, GameScene.SceneName);
        game.Frames(3);
        var toggles = new List<UIToggleSelectFaction>();
        game.Engine.FindBehaviours(toggles);
        // Single throws unless exactly one live object bears the name, so renaming or duplicating
        // one of these widgets fails the test here.
        RectF RectOf(string name) => game.Engine.Objects.Single(o => o.Name == name && !o.IsDestroyed).GetBehaviour<UIRect>()!.ScreenRect;
        RectF[] others = [RectOf("Hide UI"), RectOf("Sound"), RectOf("Menu"), RectOf("Ship HUD"), RectOf("Exit Control")];
        var rects = toggles.Select(t => t.SceneObject.GetBehaviour<UIRect>()!.ScreenRect).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            RectF r = rects[i];
            // The top of the screen is at 720, so each toggle must end within 20 units of it
            // without passing it.
            Assert.True(r.X >= 0 && r.YMax <= 720 && r.YMax >= 700, $"{toggles[i].Name} at {r}");
            // Each toggle is held against the fixed widgets and the other toggles, leaving itself
            // out by index. The comparisons are strict, so rectangles that only share an edge,
            // such as 0 to 50 and 50 to 100, pass.
            foreach (RectF o in others.Concat(rects.Where((_, j) => j != i)))
                Assert.False(r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax, $"{toggles[i].Name} {r} covers {o}");
        }
    }
}
