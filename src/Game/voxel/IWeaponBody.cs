/// <summary>
/// What asteroids and the play-area border read of a weapon body that touches them; the weapon base
/// implements it, so neither has to know the weapon kinds.
/// </summary>
public interface IWeaponBody
{
    /// <summary>The damage one contact by this body does to an asteroid (its data's intensity).</summary>
    float Intensity { get; }

    /// <summary>The border pushes this body back: the weapon is not active and its data lets the border move it.</summary>
    bool IsPushedByBorders { get; }
}
