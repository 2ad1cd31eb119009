/*
 * Records each arrow shown, in call order, and counts the hides, so tests can check aiming without
 * drawing.
 */
using System.Numerics;

namespace Shatterfield.Game.Tests.Input;

internal sealed class FakeArrows : IAimingArrows
{
    public List<(Vector2 Start, Vector2 End)> Shown { get; } = new();

    public int Hides { get; private set; }

    public void SetArrows(Vector2 start, Vector2 end) => Shown.Add((start, end));

    public void HideArrows() => Hides++;
}
