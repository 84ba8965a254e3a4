namespace Morvane.Engine.Rendering;

/// <summary>
/// Immediate-mode drawing over the frame: what is asked during a frame is drawn at its end, over
/// everything, and then forgotten. Rectangles are in screen pixels from the top left.
/// </summary>
public static class Gui
{
    public const int DefaultFontSize = 16;

    public static void Label(Rect rect, string text) => Label(rect, text, Colour.White, DefaultFontSize);

    public static void Label(Rect rect, string text, Colour colour, int fontSize = DefaultFontSize)
    {
        if (!string.IsNullOrEmpty(text))
        {
            Graphics.Of(Runtime.Current).Labels.Add((rect, text, colour, fontSize));
        }
    }
}
