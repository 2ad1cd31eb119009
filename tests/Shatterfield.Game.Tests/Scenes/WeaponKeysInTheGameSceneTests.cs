/*
 * Plays the star system through StarSystemPlay, so the bindings tested are those the scene sets up
 * itself and not ones a test has bound. One test goes through the weapons, the other through pause
 * and speed.
 */
using Quarrin.SceneManagement;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Input;
using Shatterfield.Game.Tests.Play;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>The game scene's own key bindings: which key picks which weapon, and the time keys.</summary>
[Collection("Engine")]
public sealed class WeaponKeysInTheGameSceneTests : IDisposable
{
    private readonly StarSystemPlay _play = new();

    public void Dispose() => _play.Dispose();

    [Theory]
    [InlineData("meteor", ExplosiveTemplates.MeteorName)]
    [InlineData("c4", ExplosiveTemplates.ChargeName)]
    [InlineData("mine", ExplosiveTemplates.MineName)]
    [InlineData("energy-orb", ExplosiveTemplates.OrbName)]
    [InlineData("missile-cluster", ProjectileTemplates.ClusterName)]
    [InlineData("blackhole", BlackholeTemplates.Name)]
    public void Each_number_key_selects_its_weapon_and_names_it_in_the_corner_and_Q_clears_it(string kind, string name)
    {
        // The name is checked on the chosen weapon and on the corner label, so a label that lags
        // behind the selection fails too.
        Assert.Equal(name, _play.Choose(kind).Name);
        Assert.Equal(name, _play.Engine.FindBehaviour<WeaponKeyShortcuts>()!.Label!.Text);
        _play.Press(Key.Q);
        Assert.Null(WeaponController._selectedWeapon);
    }

    [Fact]
    public void P_pauses_the_star_system_and_the_brackets_change_its_speed()
    {
        _play.Press(Key.P);
        Assert.Equal(0f, _play.Engine.Time.TimeScale);
        _play.Press(Key.P);
        // Pressed only after the pause is lifted, since during a pause the brackets would leave
        // the scale at 0.
        _play.Press(Key.LeftBracket);
        Assert.Equal(0.5f, _play.Engine.Time.TimeScale);
        _play.Press(Key.RightBracket);
        Assert.Equal(1f, _play.Engine.Time.TimeScale);
    }
}
