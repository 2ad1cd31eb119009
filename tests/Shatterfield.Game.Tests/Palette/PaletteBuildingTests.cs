/*
 * Builds the game UI from weapon lists made up for each test and checks which entries become
 * palette toggles, what an empty or null list does, and that the icons differ. GameUIField turns
 * the list into a running UI that can be clicked, and the icon tests read pixels straight from
 * GameUIIcons.
 */
using Quarrin.Weapons;
using Shatterfield.Content.GameUI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Palette;

/// <summary>What the palette makes of the weapon list it is given, and the icons drawn for it.</summary>
[Collection("Engine")]
public sealed class PaletteBuildingTests
{
    [Fact]
    public void Entries_without_a_weapon_or_named_twice_are_left_out_with_a_warning_and_the_rest_still_work()
    {
        // Five entries leave one toggle and four warnings: "Rock" has a template that sets nothing
        // up, the second "Meteor" repeats a name, one name is empty and "Mine" has no template.
        using var field = new GameUIField(f =>
        [
            ("Meteor", f.Kind("Meteor", WeaponType.DEFAULT)),
            ("Rock", new Template("Rock", _ => { })),
            ("Meteor", f.Kind("Meteor", WeaponType.DEFAULT)),
            ("", f.Kind("Nameless", WeaponType.DEFAULT)),
            ("Mine", null!),
        ]);

        Assert.Equal(["Meteor"], field.Game.WeaponToggles.Select(t => t.weapon!.Name));
        Assert.Equal(4, field.logged.Count(l => l.Level == LogLevel.Warning && l.Line.StartsWith("The weapon palette leaves out", StringComparison.Ordinal)));
        field.OpenWindow();
        field.Click(GameUIField.CentreOf(field.Game.ToggleFor("Meteor")!));
        Assert.Same(field.TemplateOf("Meteor"), WeaponController._selectedWeapon);
    }

    [Fact]
    public void An_empty_weapon_list_builds_the_buttons_without_a_palette_window()
    {
        using var field = new GameUIField(_ => []);
        Assert.Empty(field.Game.Windows);
        Assert.NotNull(field.Game.Detonate);
        Assert.NotNull(field.Game.HideButton);
        Assert.Same(field.Game.Arrows, InputController.AimingArrows);
    }

    [Fact]
    public void Building_without_a_weapon_list_is_refused()
    {
        using var engine = new GameEngine();
        // Null is refused, unlike the empty list above, which is valid and still gives the
        // buttons.
        Assert.Throws<ArgumentNullException>(() => GameUIBuilder.Create(engine, null!));
    }

    /// <summary>
    /// Counts pixels more than about half opaque, so faint edges don't add to the drawn area.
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
    public void Every_weapon_gets_a_drawn_icon_of_its_own(string weapon)
    {
        Sprite icon = GameUIIcons.Weapon(weapon);
        // The drawn area must lie between a twentieth and three quarters of the square, which
        // rules out a blank or a filled icon. At a size of 64 that would be 204 to 3072 of 4096
        // pixels.
        int size = GameUIIcons.Size * GameUIIcons.Size;
        Assert.InRange(Opaque(icon), size / 20, size * 3 / 4);
        string[] others = ["Meteor", "C4", "Mine", "Energy_Orb", "Planet_Killer"];
        // Compares encoded pictures and not sprite references, so two weapons given separate
        // copies of one drawing still fail.
        byte[] mine = ((Texture2D)icon.Texture).EncodeToPng();
        foreach (string other in others.Where(o => o != weapon))
            Assert.NotEqual(mine, ((Texture2D)GameUIIcons.Weapon(other).Texture).EncodeToPng());
    }
}
