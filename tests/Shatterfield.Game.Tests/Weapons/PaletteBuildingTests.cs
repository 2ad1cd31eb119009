/*
 * Checks the weapon palette from the list it is given to the picture on each button. Most tests
 * build a GameUIField, which creates the interface from a list of named templates, and then
 * inspect or click the resulting controls. Layout is checked through screen rectangles, and icons
 * are compared as encoded PNG bytes, so two icons count as different only if their images differ.
 */
using Quarrin.Weapons;
using Shatterfield.Content.GameUI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>What the palette makes of the weapon list it is given, and the icons drawn for it.</summary>
[Collection("Engine")]
public sealed class PaletteBuildingTests
{
    [Fact]
    public void Entries_without_a_weapon_or_named_twice_are_left_out_with_a_warning_and_the_rest_still_work()
    {
        // Of the five entries only the first is usable. The others fail for different reasons: a
        // template with no weapon on it, a name already taken, an empty name, and no template at
        // all. That makes the four warnings counted below.
        using var field = new GameUIField(f =>
        [
            ("Meteor", f.Kind("Meteor", WeaponType.DEFAULT)),
            ("Rock", new Template("Rock", _ => { })),
            ("Meteor", f.Kind("Meteor", WeaponType.DEFAULT)),
            ("", f.Kind("Nameless", WeaponType.DEFAULT)),
            ("Mine", null!),
        ]);

        Assert.Equal(["Meteor"], field.Game.WeaponToggles.Select(t => t.weapon!.Name));
        Assert.Equal(4, field.logged.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("The weapon palette leaves out", StringComparison.Ordinal)));
        field.OpenWindow();
        // The click goes through the screen position, so the window must be open first; it proves
        // that the surviving entry is wired to its template and not merely listed.
        field.Click(GameUIField.CentreOf(field.Game.ToggleFor("Meteor")!));
        Assert.Same(field.TemplateOf("Meteor"), WeaponController._selectedWeapon);
    }

    [Fact]
    public void An_empty_weapon_list_builds_the_buttons_without_a_palette_window()
    {
        // An empty list is valid input, unlike null: the fixed buttons are still built and only
        // the palette windows are missing.
        using var field = new GameUIField(_ => []);
        Assert.Empty(field.Game.Windows);
        Assert.NotNull(field.Game.Detonate);
        Assert.NotNull(field.Game.HideButton);
        // InputController holds the arrows in a static member, so building the interface has to
        // point it at this game's arrows even when there are no weapons.
        Assert.Same(field.Game.Arrows, InputController.AimingArrows);
    }

    [Fact]
    public void Building_without_a_weapon_list_is_refused()
    {
        using var engine = new GameEngine();
        Assert.Throws<ArgumentNullException>(() => GameUIBuilder.Create(engine, null!));
    }

    [Fact]
    public void Every_button_and_open_weapon_lies_inside_the_window_and_none_covers_another()
    {
        // Three worlds are supplied so that the world buttons and the reset button take part in
        // the layout check.
        using var field = new GameUIField(worlds: [new Template("Star System", _ => { }), new Template("Frost Reach", _ => { }), new Template("Ember Binary", _ => { })]);
        // The window is opened first so that the weapon toggles are measured in the place where a
        // player would see them.
        field.OpenWindow();
        var pieces = new List<(string Name, RectF Rect)>();
        foreach (Button b in field.Game.WindowButtons) pieces.Add((b.Name, b.Rect.ScreenRect));
        foreach (var t in field.Game.WeaponToggles) pieces.Add((t.Name, t.SceneObject.GetBehaviour<UIRect>()!.ScreenRect));
        pieces.Add(("Detonate", field.Game.Detonate.SceneObject.GetBehaviour<UIRect>()!.ScreenRect));
        pieces.Add(("Exit Control", field.Game.ExitControl.SceneObject.GetBehaviour<UIRect>()!.ScreenRect));
        pieces.Add(("Hide UI", field.Game.HideButton.SceneObject.GetBehaviour<UIRect>()!.ScreenRect));
        pieces.Add(("Version", field.Game.Version.Rect.ScreenRect));
        pieces.Add(("Sound", field.Game.SoundButton.SceneObject.GetBehaviour<UIRect>()!.ScreenRect));
        pieces.Add(("Menu", field.Game.MenuButton.SceneObject.GetBehaviour<UIRect>()!.ScreenRect));
        foreach (var w in field.Game.WorldButtons) pieces.Add((w.Name, w.SceneObject.GetBehaviour<UIRect>()!.ScreenRect));
        pieces.Add(("Reset", field.Game.ResetButton!.SceneObject.GetBehaviour<UIRect>()!.ScreenRect));

        var screen = new RectF(0, 0, GameUIField.Width, GameUIField.Height);
        foreach ((string name, RectF rect) in pieces)
        {
            // The minimum of 10 units each way rules out a collapsed rectangle, which would pass
            // the overlap check without being usable.
            Assert.True(rect.Width > 10 && rect.Height > 10, $"{name} is {rect}");
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= screen.Width && rect.YMax <= screen.Height, $"{name} at {rect} leaves the window");
        }
        // Starting j just after i compares each pair once and no piece with itself.
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                RectF a = pieces[i].Rect, b = pieces[j].Rect;
                // The comparisons are strict, so pieces may share an edge: if one ends at x = 100
                // and the next begins at 100, they do not overlap.
                bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{pieces[i].Name} {a} covers {pieces[j].Name} {b}");
            }
    }

    [Fact]
    public void Each_palette_window_button_shows_a_picture_of_its_own_category()
    {
        // One weapon of each of three types gives three categories, and so three window buttons to
        // compare.
        using var field = new GameUIField(f =>
        [
            ("Meteor", f.Kind("Meteor", WeaponType.DEFAULT)),
            ("Laser", f.Kind("Laser", WeaponType.HOLD_TO_FIRE)),
            ("Ship", f.Kind("Ship", WeaponType.CONTROLLABLE)),
        ]);
        Assert.Equal(3, field.Game.WindowButtons.Count);
        // Single demands exactly one child named Icon on each button, so a missing or doubled
        // picture fails here before any comparison.
        var pictures = field.Game.WindowButtons
            .Select(b => ((Texture2D)b.SceneObject.Children.Single(c => c.Name == "Icon").GetBehaviour<Image>()!.Sprite!.Texture).EncodeToPng())
            .ToList();
        byte[] plainWindow = ((Texture2D)GameUIIcons.Window().Texture).EncodeToPng();
        for (int i = 0; i < pictures.Count; i++)
        {
            // A category showing the plain window picture would mean that it has no drawing of its
            // own, even if it differed from the other buttons.
            Assert.NotEqual(plainWindow, pictures[i]);
            for (int j = i + 1; j < pictures.Count; j++)
                Assert.False(pictures[i].AsSpan().SequenceEqual(pictures[j]), $"{field.Game.WindowButtons[i].Name} and {field.Game.WindowButtons[j].Name} show the same picture");
        }
    }

    /// <summary>
    /// Counts the pixels that are more than about half opaque, so faint edges do not count as
    /// drawn.
    /// </summary>
    private static int Opaque(Sprite icon)
    {
        var texture = (Texture2D)icon.Texture;
        int n = 0;
        foreach (Colour32 p in texture.Pixels)
            if (p.A > 128) n++;
        return n;
    }

    [Theory]
    [InlineData("Meteor")]
    [InlineData("C4")]
    [InlineData("Mine")]
    [InlineData("Energy_Orb")]
    [InlineData("Planet_Killer")]
    [InlineData("Missile Cluster")]
    public void Every_weapon_gets_a_drawn_icon_of_its_own(string weapon)
    {
        Sprite icon = GameUIIcons.Weapon(weapon);
        int size = GameUIIcons.Size * GameUIIcons.Size;
        // The drawing must cover between a twentieth and three quarters of the square, which rules
        // out both a blank icon and a filled block. For an icon 64 pixels wide that is 204 to 3072
        // of 4096 pixels.
        Assert.InRange(Opaque(icon), size / 20, size * 3 / 4);
        // These names repeat the test's inline data; a weapon added there must be added here too,
        // or the other icons are not compared with it.
        string[] others = ["Meteor", "C4", "Mine", "Energy_Orb", "Planet_Killer", "Missile Cluster"];
        byte[] mine = ((Texture2D)icon.Texture).EncodeToPng();
        foreach (string other in others.Where(o => o != weapon))
            Assert.NotEqual(mine, ((Texture2D)GameUIIcons.Weapon(other).Texture).EncodeToPng());
    }
}
