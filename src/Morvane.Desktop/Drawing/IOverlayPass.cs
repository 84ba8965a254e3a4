namespace Morvane.Desktop.Drawing;

/// <summary>
/// Drawing over the finished 3D image, after every camera and image effect: the UI registers one. Passes
/// draw in rising <see cref="Order"/>, in raylib's 2D mode with the origin at the top left.
/// </summary>
public interface IOverlayPass
{
    int Order { get; }

    /// <summary>Textures, buffers and programs that the pass keeps on the device now.</summary>
    int GpuObjectCount => 0;

    void Draw(int width, int height);
}
