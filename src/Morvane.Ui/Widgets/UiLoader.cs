/*
 * Fits one picture or one built component into a box that can be stretched, scaled and aligned.
 * Setting a URL looks the item up in the packages and keeps either its picture or a component
 * added as a child; setting a texture skips the lookup. Both routes drop what was shown before, so
 * picture and content are not set together. They end in Refit, as do changes of size, fill and
 * alignment. Refit places a component by position and scale, while a picture's rectangle is worked
 * out at each draw.
 */
using Morvane.Ui.Drawing;
using Morvane.Ui.Packages;
using Morvane.Ui.Text;

namespace Morvane.Ui.Widgets;

/// <summary>How a loader fits what it shows into its box.</summary>
public enum LoaderFill
{
    /// <summary>At its own size.</summary>
    None,

    /// <summary>As large as fits, keeping its proportions.</summary>
    Scale,

    /// <summary>Stretched to the box.</summary>
    ScaleFree,
}

/// <summary>Shows what a URL names (a picture or a component of a package), or a texture given to it.</summary>
public sealed class UiLoader : UiComponent, IColoured
{
    private string url = "";
    private UiPicture? picture;
    private UiObject? content;
    private LoaderFill fill;
    private AlignType align;
    private VerticalAlignType verticalAlign;

    /// <summary>"ui://package/item"; empty shows nothing. A URL that names nothing shows nothing too.</summary>
    public string Url
    {
        get => url;
        set
        {
            value ??= "";
            // An unchanged URL does not load again. Since setting Texture empties the URL, the
            // earlier URL can be set afterwards and will load.
            if (value == url)
            {
                return;
            }

            url = value;
            Load();
        }
    }

    /// <summary>Shows a texture directly; the URL is cleared.</summary>
    public Texture? Texture
    {
        get => picture?.Texture as Texture;
        set
        {
            ClearContent();
            url = "";
            picture = value is null ? null : UiPicture.Whole(value);
            Refit();
        }
    }

    /// <summary>The component shown, when the URL names one.</summary>
    public UiObject? Content => content;

    public UiPicture? Picture => picture;

    public LoaderFill Fill
    {
        get => fill;
        set
        {
            fill = value;
            Refit();
        }
    }

    public AlignType Align
    {
        get => align;
        set
        {
            align = value;
            Refit();
        }
    }

    public VerticalAlignType VerticalAlign
    {
        get => verticalAlign;
        set
        {
            verticalAlign = value;
            Refit();
        }
    }

    /// <summary>The box takes the size of what it shows.</summary>
    public bool AutoSize { get; set; }

    public Colour Colour { get; set; } = Colour.White;

    protected internal override void Draw(UiPainter painter)
    {
        if (picture is null || picture.Texture.IsDestroyed)
        {
            return;
        }

        painter.Picture(picture, ContentRect(picture.Width, picture.Height), Colour);
    }

    protected override void HandleSizeChanged() => Refit();

    protected override void OnDispose()
    {
        ClearContent();
        base.OnDispose();
    }

    private void Load()
    {
        ClearContent();
        picture = null;
        if (url.Length > 0)
        {
            var item = UiPackages.Of(Runtime).GetItemByUrl(url);
            // An unknown URL gives a null kind, which matches no case, so the loader stays empty,
            // as it does for other kinds of item.
            switch (item?.Kind)
            {
                case PackageItemKind.Image:
                    picture = item.Picture;
                    break;
                case PackageItemKind.Component:
                    content = UiPackages.Of(Runtime).CreateObject(item);
                    if (content is not null)
                    {
                        AddChild(content);
                    }

                    break;
            }
        }

        Refit();
    }

    /// <summary>
    /// Disposes the component but leaves the picture, which callers replace or reset themselves;
    /// the loader only drops its reference to a picture.
    /// </summary>
    private void ClearContent()
    {
        if (content is not null)
        {
            content.Dispose();
            content = null;
        }
    }

    private void Refit()
    {
        // Comes first because ContentRect below reads the box size that this may change.
        if (AutoSize)
        {
            if (picture is not null)
            {
                SetSize(picture.Width, picture.Height);
            }
            else if (content is not null)
            {
                SetSize(content.Width, content.Height);
            }
        }

        if (content is not null)
        {
            var r = ContentRect(content.SourceWidth, content.SourceHeight);
            content.SetXY(r.X, r.Y);
            // Scale is measured against the source size: a 200-wide component given a 100-wide
            // rectangle gets 0.5. A zero source size keeps scale 1 and avoids dividing by zero.
            content.SetScale(content.SourceWidth > 0 ? r.Width / content.SourceWidth : 1f, content.SourceHeight > 0 ? r.Height / content.SourceHeight : 1f);
        }
    }

    private Rect ContentRect(float w, float h)
    {
        var boxW = Width;
        var boxH = Height;
        switch (fill)
        {
            case LoaderFill.ScaleFree:
                return new Rect(0, 0, boxW, boxH);
            // The smaller ratio keeps both sides inside: 200x100 in a 100x100 box gives 0.5, so
            // 100x50, and Middle then puts y at 25. A zero side skips this case and is aligned
            // unscaled.
            case LoaderFill.Scale when w > 0 && h > 0:
                var s = MathF.Min(boxW / w, boxH / h);
                w *= s;
                h *= s;
                break;
        }

        // Unscaled content larger than the box gets a negative offset when centred: 200 in 100
        // starts at -50 and overhangs both sides equally.
        var x = align switch { AlignType.Center => (boxW - w) / 2f, AlignType.Right => boxW - w, _ => 0f };
        var y = verticalAlign switch { VerticalAlignType.Middle => (boxH - h) / 2f, VerticalAlignType.Bottom => boxH - h, _ => 0f };
        return new Rect(x, y, w, h);
    }
}
