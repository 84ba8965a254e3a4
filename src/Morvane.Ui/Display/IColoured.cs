namespace Morvane.Ui.Display;

/// <summary>A display object drawn in a colour of its own (tinting its picture or text).</summary>
public interface IColoured
{
    Colour Colour { get; set; }
}
