using Morvane.Ui;
using Morvane.Ui.Text;

namespace Morvane.Desktop.Ui;

/// <summary>Hooks the UI into the desktop window: the font, the glyph rasteriser, the input and the drawing pass.</summary>
public static class UiDesktop
{
    /// <summary>The resource name of the default UI font, which the Chinese font on this machine stands behind.</summary>
    public const string DefaultFontName = "Font/ADOBE 楷体 STD";

    /// <summary>
    /// Registers the font file (<paramref name="fontFile"/>, or the Debian package's when that is empty) under
    /// <paramref name="fontName"/> as the default font and installs the rasteriser; false when no font file is found.
    /// Needs no window.
    /// </summary>
    public static bool InstallFonts(Runtime runtime, string? fontFile = null, string fontName = DefaultFontName)
    {
        var path = FontFileLocator.Find(fontFile);
        if (path is null)
        {
            return false;
        }

        var fonts = FontRegistry.Of(runtime);
        fonts.Register(fontName, path);
        fonts.DefaultFontName = fontName;
        GlyphCache.Of(runtime).Rasterizer = new RaylibGlyphRasterizer();
        return true;
    }

    /// <summary>
    /// Feeds the window's typed characters to the stage each frame and gives the pass that draws the UI; call
    /// <see cref="UiOverlayPass.Draw()"/> after the world each frame. The window must be open. The stage takes its
    /// size from the run's device screen and its touches, mouse and keys from the run's input.
    /// </summary>
    public static UiOverlayPass Install(Runtime runtime, IUiTargetRenderer? targets = null)
    {
        var stage = Stage.Of(runtime);
        runtime.AddSystem(FramePhase.Input, new RaylibTextEntry(stage));
        return new UiOverlayPass(stage, targets);
    }
}
