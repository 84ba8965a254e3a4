using Morvane.Ui;
using Raylib_cs;

namespace Morvane.Desktop.Ui;

/// <summary>
/// Hands the characters typed in the window since the last frame to the stage, for the focused text input.
/// Touches, mouse and keys reach the stage through the run's input.
/// </summary>
public sealed class RaylibTextEntry(Stage stage) : IFrameSystem
{
    public void Run(Runtime runtime)
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            stage.TypeCharacter(c);
        }
    }
}
