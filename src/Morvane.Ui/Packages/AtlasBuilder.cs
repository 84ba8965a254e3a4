/*
 * Copies the pictures of one package onto square texture pages and gives each package item a
 * UiPicture that points at its region. Pack refuses oversized pictures, then fills one page at a
 * time from the tallest picture down, and what finds no room is carried to the next page.
 * SmallestPageFor makes a trial run of the same packing to choose the page size, and Blit copies
 * the pixels together with their border.
 */
using Morvane.Ui.Drawing;

namespace Morvane.Ui.Packages;

/// <summary>Packs a package's pictures onto as few texture pages as it can, so that they draw in few batches.</summary>
internal static class AtlasBuilder
{
    public const int MaxPageSize = 2048;

    // Each picture's edge pixels are repeated once round it, so that filtering never reads a neighbour.
    private const int Border = 1;

    public static IReadOnlyList<Texture> Pack(string packageName, List<(PackageItem Item, Texture Source, Scale9Grid? Grid)> pictures)
    {
        var pages = new List<Texture>();
        if (pictures.Count == 0)
        {
            return pages;
        }

        var order = new List<int>(pictures.Count);
        for (var i = 0; i < pictures.Count; i++)
        {
            var s = pictures[i].Source;
            // The picture and its border on both sides must fit the largest page, so 2046 pixels a
            // side pass and 2047 throw. The loop below relies on this: a picture that fits no page
            // would be carried over again and again.
            if (s.Width + (Border * 2) > MaxPageSize || s.Height + (Border * 2) > MaxPageSize)
            {
                throw new UiPackageException($"{packageName}: the picture of '{pictures[i].Item.Name}' is larger than {MaxPageSize - 2} pixels.");
            }

            order.Add(i);
        }

        // Sorts indices rather than the list itself, so the caller's list keeps its order.
        order.Sort((a, b) => pictures[b].Source.Height.CompareTo(pictures[a].Source.Height));
        var remaining = order;
        while (remaining.Count > 0)
        {
            var size = SmallestPageFor(pictures, remaining);
            var packer = new ShelfPacker(size, size, Border);
            var page = new Texture(size, size) { Name = $"{packageName} atlas {pages.Count}", Wrap = TextureWrap.Clamp };
            var left = new List<int>();
            foreach (var i in remaining)
            {
                var (item, source, grid) = pictures[i];
                if (!packer.TryPlace(source.Width, source.Height, out var x, out var y))
                {
                    left.Add(i);
                    continue;
                }

                Blit(source, page, x, y);
                // x and y are where the picture itself starts, inside its border: 32 by 16 pixels
                // at (1, 1) on a page of 64 give the region (1/64, 1/64, 0.5, 0.25).
                var uv = new Rect(x / (float)size, y / (float)size, source.Width / (float)size, source.Height / (float)size);
                item.Picture = new UiPicture(page, uv, source.Width, source.Height, grid);
            }

            page.MarkChanged();
            pages.Add(page);
            remaining = left;
        }

        return pages;
    }

    /// <summary>The smallest square power of two that takes every picture, or the largest page when none does.</summary>
    private static int SmallestPageFor(List<(PackageItem Item, Texture Source, Scale9Grid? Grid)> pictures, List<int> order)
    {
        // Tries 64 to 1024. The largest size needs no trial, since it is the answer when the
        // others fail, and Pack then spreads what is left over further pages.
        for (var size = 64; size < MaxPageSize; size *= 2)
        {
            var packer = new ShelfPacker(size, size, Border);
            var fits = true;
            foreach (var i in order)
            {
                if (!packer.TryPlace(pictures[i].Source.Width, pictures[i].Source.Height, out _, out _))
                {
                    fits = false;
                    break;
                }
            }

            if (fits)
            {
                return size;
            }
        }

        return MaxPageSize;
    }

    private static void Blit(Texture source, Texture page, int x, int y)
    {
        var sw = source.Width;
        var sh = source.Height;
        for (var row = -Border; row < sh + Border; row++)
        {
            // Row -1 reads row 0 and row sh reads row sh - 1, which repeats the edge into the
            // border.
            var sy = Math.Clamp(row, 0, sh - 1);
            for (var col = -Border; col < sw + Border; col++)
            {
                var sx = Math.Clamp(col, 0, sw - 1);
                var src = ((sy * sw) + sx) * 4;
                var dst = (((y + row) * page.Width) + x + col) * 4;
                page.Pixels[dst] = source.Pixels[src];
                page.Pixels[dst + 1] = source.Pixels[src + 1];
                page.Pixels[dst + 2] = source.Pixels[src + 2];
                page.Pixels[dst + 3] = source.Pixels[src + 3];
            }
        }
    }
}
