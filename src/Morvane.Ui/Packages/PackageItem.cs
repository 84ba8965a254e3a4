using Morvane.Ui.Drawing;
using Morvane.Ui.Text;

namespace Morvane.Ui.Packages;

public enum PackageItemKind
{
    Image,
    Font,
    Component,
}

/// <summary>An item of a package: a picture, a bitmap font or a component description; found by URL.</summary>
public sealed class PackageItem
{
    internal PackageItem(UiPackage package, string name, PackageItemKind kind)
    {
        Package = package;
        Name = name;
        Kind = kind;
        Url = UiPackages.UrlPrefix + package.Name + "/" + name;
    }

    public UiPackage Package { get; }

    public string Name { get; }

    public PackageItemKind Kind { get; }

    /// <summary>"ui://package/item".</summary>
    public string Url { get; }

    public UiPicture? Picture { get; internal set; }

    public BitmapFont? Font { get; internal set; }

    internal ComponentSpec? Component { get; set; }

    /// <summary>The authored size of a component, or a picture's size.</summary>
    public Vector2 Size => Component is { } c ? new Vector2(c.Width, c.Height) : Picture is { } p ? new Vector2(p.Width, p.Height) : Vector2.Zero;
}

/// <summary>A loaded package: its items by name and the texture pages its pictures were packed on.</summary>
public sealed class UiPackage
{
    private readonly Dictionary<string, PackageItem> items = new(StringComparer.Ordinal);

    internal UiPackage(string name, string location)
    {
        Name = name;
        Location = location;
    }

    public string Name { get; }

    /// <summary>Where it was read from, for messages.</summary>
    public string Location { get; }

    public IReadOnlyDictionary<string, PackageItem> Items => items;

    public IReadOnlyList<Texture> Pages { get; internal set; } = [];

    public bool IsRemoved { get; internal set; }

    public PackageItem? GetItem(string name) => items.GetValueOrDefault(name);

    /// <summary>The URL of an item, or empty when the package has no item of that name.</summary>
    public string GetItemUrl(string name) => items.TryGetValue(name, out var item) ? item.Url : "";

    internal void Add(PackageItem item) => items[item.Name] = item;
}
