/// <summary>Told the wanted zoom after every zoom step (the sound effects muffle as the camera pulls out).</summary>
public interface IZoomListener
{
    /// <summary>Receives the wanted orthographic half-height, already clamped to the zoom range.</summary>
    void UpdateLowPass(float orthoSize);
}
