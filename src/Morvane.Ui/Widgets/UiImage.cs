using Morvane.Ui.Drawing;

namespace Morvane.Ui.Widgets;

/// <summary>A picture of a package, stretched to the object's size; nine-sliced when its item has margins.</summary>
public sealed class UiImage : UiObject, IColoured
{
    private UiPicture? picture;

    public UiPicture? Picture
    {
        get => picture;
        set
        {
            picture = value;
            if (value is not null && Width == 0f && Height == 0f)
            {
                SetSize(value.Width, value.Height);
            }
        }
    }

    /// <summary>Multiplies the picture's colours; white shows them as they are.</summary>
    public Colour Colour { get; set; } = Colour.White;

    protected internal override void Draw(UiPainter painter)
    {
        if (picture is not null && !picture.Texture.IsDestroyed)
        {
            painter.Picture(picture, new Rect(0, 0, Width, Height), Colour);
        }
    }
}
