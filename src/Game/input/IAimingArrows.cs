using System.Numerics;

/// <summary>The arrows that show an aimed weapon's stroke while the pointer is held.</summary>
public interface IAimingArrows
{
    /// <summary>Shows the arrows from the press to the pointer, both in screen pixels.</summary>
    void SetArrows(Vector2 start, Vector2 end);

    void HideArrows();
}
