/*
 * Keeps each zoom size it is told, in call order.
 */
namespace Shatterfield.Game.Tests.Input;

internal sealed class FakeZoomListener : IZoomListener
{
    public List<float> Heard { get; } = new();

    public void UpdateLowPass(float orthoSize) => Heard.Add(orthoSize);
}
