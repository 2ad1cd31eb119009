namespace Quarrin.Weapons;

/// <summary>Marks the colliders of the play-area border that the border query looks for.</summary>
public interface IPlayAreaBorder
{
}
