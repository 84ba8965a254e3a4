namespace Morvane.Ui.Drawing;

/// <summary>
/// A picture that the window's renderer draws before it draws the UI: what a camera of its own sees of one layer
/// (a 3D model in a model holder), at the pixel size it has on screen.
/// </summary>
public sealed class UiRenderTarget : Asset
{
    public UiRenderTarget(string name) => Name = name;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The object whose transform places the camera; it looks along its forward axis.</summary>
    public Entity? CameraObject { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 30f;

    /// <summary>The only layer the camera draws.</summary>
    public int Layer { get; set; }

    public Colour Background { get; set; } = Colour.Clear;

    public void Resize(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
    }
}
