using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Input;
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
        Assert.Equal(AllegianceManager.allFactions.Count(f => f.shipData.Count > 0), toggles.Count);
        Assert.True(toggles.Count >= 2);

        game.Input.PressKey(game.Engine.Time.FrameCount + 1, Key.F);
        game.Frames(2);
        UIToggleSelectFaction chosen = Assert.Single(toggles, t => t.toggle!.IsOn);
        Assert.Same(WeaponController._selectedFaction, chosen.faction);

        UIToggleSelectFaction other = toggles.First(t => !ReferenceEquals(t, chosen));
        other.toggle!.IsOn = true;
        game.Frames(1);
        Assert.Same(other.faction, WeaponController._selectedFaction);
        Assert.Null(WeaponController._selectedWeapon);
        Assert.Same(other, Assert.Single(toggles, t => t.toggle!.IsOn));
    }
}
