namespace Morvane.Desktop.Ui;

/// <summary>Finds the Chinese font file on this machine: a configured path first, then where its Debian package put it.</summary>
public static class FontFileLocator
{
    public const string DebianPackage = "fonts-arphic-gkai00mp";
    public const string FileName = "gkai00mp.ttf";

    private const string KnownPath = "/usr/share/fonts/truetype/arphic-gkai00mp/gkai00mp.ttf";
    private const string PackageFileList = "/var/lib/dpkg/info/" + DebianPackage + ".list";

    /// <summary>The line to show when no font file is found.</summary>
    public const string MissingMessage =
        "The Chinese UI font is missing: install the Debian package " + DebianPackage + ", or set \"uiFontFile\" in settings.json to a .ttf file.";

    /// <summary>The font file to use, or none when neither the setting nor the package gives one.</summary>
    public static string? Find(string? configured = null)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return File.Exists(configured) ? Path.GetFullPath(configured) : null;
        }

        if (File.Exists(KnownPath))
        {
            return KnownPath;
        }

        // The package's own list of the files it installed, as the package manager keeps it.
        if (File.Exists(PackageFileList))
        {
            foreach (var line in File.ReadLines(PackageFileList))
            {
                if (line.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(line))
                {
                    return line;
                }
            }
        }

        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(root))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(root, FileName, SearchOption.AllDirectories))
            {
                return file;
            }
        }

        return null;
    }
}
