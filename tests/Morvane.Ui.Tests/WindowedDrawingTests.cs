/*
 * Draws a message panel in a real window and checks the pixels, at the design size and at one and
 * a half times that size. The single test opens the window, connects the UI to it, builds the
 * panel from the test package, then calls Frame to step, draw and photograph it and CheckPanel to
 * judge the picture. WindowSize lets the runtime read the window's size, so a resize reaches the
 * stage by itself. Screen holds the pixels in managed memory, independent of the image they came
 * from. The window must be open before the overlay pass is installed and must outlive it.
 */
using Morvane.Desktop.Ui;
using Morvane.Engine.Device;
using Morvane.Ui.Packages;
using Morvane.Ui.Text;
using Raylib_cs;

namespace Morvane.Ui.Tests;

/// <summary>The UI drawn in a real window under Xvfb, checked on the screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowedDrawingTests(XvfbDisplay display)
{
    /// <summary>Screenshots are kept beside the test build, to be looked at.</summary>
    public static string ScreenFolder => Path.Combine(AppContext.BaseDirectory, "ui-screens");

    [WindowFact]
    public void A_panel_with_chinese_text_draws_sharp_and_whole_at_two_window_sizes()
    {
        Assert.NotEqual("", display.Name);
        using var run = new TestRun();
        Assert.True(UiDesktop.InstallFonts(run.Runtime), FontFileLocator.MissingMessage);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the flags when it creates the window, so this has to come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1334, 750, "Morvane UI");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            run.Runtime.Device().Window = new WindowSize();
            // Declared inside the try so that it is disposed before the finally block closes the
            // window, while there is still a graphics context to release things in.
            using var pass = UiDesktop.Install(run.Runtime);
            var stage = Stage.Of(run.Runtime);
            stage.SetContentScale(1334, 750, ScreenMatchMode.MatchWidthOrHeight);
            FontRegistry.Of(run.Runtime).Get(UiDesktop.DefaultFontName).Bold = true;

            var packages = UiPackages.Of(run.Runtime);
            packages.AddPackageFromFolder(TestPackage.WriteTo(Path.Combine(run.Folder, "BoxTip")));
            var box = (UiComponent)packages.CreateObject("BoxTip", "Main")!;
            box.GetController("MessageBoxType")!.SelectedIndex = 1;
            stage.Root.AddChild(box);
            box.Center();
            // Center only places the panel once; the two relations keep it in the middle when the
            // window grows later on.
            box.AddRelation(stage.Root, RelationType.Center);
            box.AddRelation(stage.Root, RelationType.Middle);
            var grey = (UiButton)box.GetChild("btnCancle")!;
            grey.Grayed = true;

            var first = Frame(run, pass, "panel-1334x750.png");
            CheckPanel(first, box, stage);

            // A larger window: everything scales up, and the glyphs are drawn again at their new size.
            var drawnBefore = GlyphCache.Of(run.Runtime).RasterizedCount;
            Raylib.SetWindowSize(2001, 1125);
            // The window system may apply a resize late, so frames are run until the new width
            // shows, 20 rounds at most; the assertion after the loop reports a resize that never
            // came.
            for (var i = 0; i < 20 && Raylib.GetScreenWidth() != 2001; i++)
            {
                Frame(run, pass, null);
            }

            Assert.Equal(2001, Raylib.GetScreenWidth());
            var second = Frame(run, pass, "panel-2001x1125.png");
            // 2001 / 1334 and 1125 / 750 are both 1.5, so matching by width or by height gives the
            // same factor.
            Assert.Equal(1.5f, stage.ScaleFactor);
            Assert.True(GlyphCache.Of(run.Runtime).RasterizedCount > drawnBefore);
            CheckPanel(second, box, stage);
            // The upper bound guards the batching: a panel drawn with a draw call for each glyph
            // or picture would pass 11 quickly.
            Assert.True(pass.LastBatchCount is > 0 and < 12, $"{pass.LastBatchCount} batches");
        }
        finally
        {
            Raylib.CloseWindow();
        }

        // Errors are logged, not thrown, so a handler or draw step that failed would otherwise go
        // unnoticed.
        Assert.Empty(run.Errors);
    }

    private static Screen Frame(TestRun run, UiOverlayPass pass, string? file)
    {
        Screen? shot = null;
        // Each round steps the runtime before drawing, so the pass draws the current state, and
        // only the last round is photographed. The earlier ones let a new window size and the
        // layout it causes come through.
        for (var i = 0; i < 3; i++)
        {
            run.Step();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 60, 40, 255));
            pass.Draw();
            Raylib.EndDrawing();
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Without a file name the picture is only returned, which is what the wait for the
            // resize uses.
            if (file is not null)
            {
                Directory.CreateDirectory(ScreenFolder);
                Raylib.ExportImage(image, Path.Combine(ScreenFolder, file));
            }

            shot = Screen.From(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return shot;
    }

    /// <summary>
    /// Expected lengths are multiplied by the scale and pixel counts by its square, so the same
    /// limits serve both windows: 400 white pixels at scale 1 become 900 at 1.5.
    /// </summary>
    private static void CheckPanel(Screen screen, UiComponent box, Stage stage)
    {
        var s = stage.ScaleFactor;
        Assert.Equal(stage.ScreenWidth, screen.Width);

        // Outside the panel: the world's clear colour.
        Assert.Equal((20, 60, 40), screen.Rgb(5, 5));

        // The frame's gold border, nine-sliced at its 3-pixel width scaled up, and the dark inside.
        var corner = box.LocalToGlobal(Vector2.Zero);
        // One unit in from the left lies within the 3-unit border at either scale, and 100 down is
        // well away from the corner.
        Assert.Equal((230, 190, 90), screen.Rgb((int)(corner.X + (1 * s)), (int)(corner.Y + (100 * s))));
        // The inside is 235/255 opaque over the world.
        var inside = screen.Rgb((int)(corner.X + (20 * s)), (int)(corner.Y + (250 * s)));
        // At 235 of 255 the clear colour still contributes about 8 %, or roughly 1.6, 4.7 and 3.1
        // to the channels; the ranges leave room for rounding.
        Assert.InRange(inside.R, 26, 30);
        Assert.InRange(inside.G, 36, 40);
        Assert.InRange(inside.B, 54, 58);

        // The content text: white ink and the marked-up red words inside its box.
        var content = box.GetChild<UiText>("txtContent")!;
        var area = Area(content);
        Assert.True(screen.Count(area, c => c.R > 200 && c.G > 200 && c.B > 200) > 400 * s * s, "white text in the content box");
        Assert.True(screen.Count(area, c => c.R > 200 && c.G < 130 && c.B < 130) > 60 * s * s, "red marked-up text");

        // The title in pale gold, bold.
        Assert.True(screen.Count(Area(box.GetChild("title")!), c => c.R > 220 && c.G > 200 && c.B < 190) > 150 * s * s, "the title");

        // The OK button in blue with its white title; the greyed cancel button has no blue at all.
        var ok = Area(box.GetChild("btnOK")!);
        Assert.True(screen.Count(ok, c => c.B > 180 && c.R < 90) > 3000 * s * s, "the blue OK button");
        Assert.True(screen.Count(ok, c => c.R > 230 && c.G > 230 && c.B > 230) > 80 * s * s, "the OK title");
        var cancel = Area(box.GetChild("btnCancle")!);
        // Grey means the channels nearly agree, so not one pixel may have blue far above red; the
        // next check makes sure the button was drawn at all.
        Assert.Equal(0, screen.Count(cancel, c => c.B > c.R + 40));
        Assert.True(screen.Count(cancel, c => Math.Abs(c.R - c.B) < 12 && c.R > 70) > 3000 * s * s, "the grey cancel button");

        // Nothing of the text spills out of the panel.
        Assert.Equal(0, screen.Count(new Rect(0, 0, stage.ScreenWidth, MathF.Max(0, corner.Y - 1)), c => c.R > 200 && c.G > 200));
    }

    /// <summary>
    /// Converting two opposite corners takes in both position and scale, but gives the true area
    /// only for an object that is not rotated.
    /// </summary>
    private static Rect Area(UiObject o)
    {
        var a = o.LocalToGlobal(Vector2.Zero);
        var b = o.LocalToGlobal(o.Size);
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>The open window's size, as the device screen reads it.</summary>
    private sealed class WindowSize : IWindow
    {
        /// <summary>
        /// Asked of Raylib on each read and not stored, so a resize is seen without any event.
        /// </summary>
        public int Width => Raylib.GetScreenWidth();

        public int Height => Raylib.GetScreenHeight();

        public int DisplayWidth => Width;

        public int DisplayHeight => Height;

        public float Dpi => 96f;

        public bool IsFullScreen => false;

        public string ClipboardText { get; set; } = "";

        /// <summary>
        /// The full-screen argument has no effect here; only the window's size changes.
        /// </summary>
        public void SetResolution(int width, int height, bool fullScreen) => Raylib.SetWindowSize(width, height);
    }

    /// <summary>The pixels of a screenshot, rows top first.</summary>
    private sealed class Screen
    {
        private byte[] pixels = [];

        public int Width { get; private set; }

        public int Height { get; private set; }

        public static unsafe Screen From(Image image)
        {
            // ImageFormat converts in place, so it works on a copy: the caller still owns the
            // image and unloads it. The copy is unloaded here once its bytes are in the managed
            // array.
            var converted = Raylib.ImageCopy(image);
            Raylib.ImageFormat(ref converted, PixelFormat.UncompressedR8G8B8A8);
            var screen = new Screen { Width = converted.Width, Height = converted.Height, pixels = new byte[converted.Width * converted.Height * 4] };
            System.Runtime.InteropServices.Marshal.Copy((nint)converted.Data, screen.pixels, 0, screen.pixels.Length);
            Raylib.UnloadImage(converted);
            return screen;
        }

        public (int R, int G, int B) Rgb(int x, int y)
        {
            // Four bytes a pixel, row after row: at width 1334 the pixel (5, 5) starts at (5 ×
            // 1334 + 5) × 4 = 26700. The alpha byte is skipped, and the caller must keep x and y
            // inside the picture.
            var i = ((y * Width) + x) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }

        public int Count(Rect area, Func<(int R, int G, int B), bool> match)
        {
            var n = 0;
            // The area is cut to the picture, so one that lies partly or wholly outside is allowed
            // and yields fewer pixels or 0. Edges are truncated to whole pixels, and the right and
            // bottom ones are exclusive.
            for (var y = Math.Max(0, (int)area.Y); y < Math.Min(Height, (int)area.YMax); y++)
            {
                for (var x = Math.Max(0, (int)area.X); x < Math.Min(Width, (int)area.XMax); x++)
                {
                    if (match(Rgb(x, y)))
                    {
                        n++;
                    }
                }
            }

            return n;
        }
    }
}
