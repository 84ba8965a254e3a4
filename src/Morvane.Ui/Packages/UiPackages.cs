using System.Text.Json;

namespace Morvane.Ui.Packages;

/// <summary>
/// The run's loaded UI packages by name, and the making of display objects from their items, at once or with a
/// completion in a later frame. Items are named by URL: "ui://" + package name + "/" + item name.
/// </summary>
public sealed class UiPackages
{
    public const string UrlPrefix = "ui://";

    private readonly Dictionary<string, UiPackage> packages = new(StringComparer.Ordinal);
    private readonly List<(PackageItem Item, Action<UiObject> Completed)> pending = [];
    private readonly Runtime runtime;
    private readonly ObjectBuilder builder;

    public UiPackages(Runtime runtime)
    {
        this.runtime = runtime;
        builder = new ObjectBuilder(this, runtime);
        UiFrame.Ensure(runtime);
    }

    public IReadOnlyCollection<UiPackage> Packages => packages.Values;

    /// <summary>
    /// Makes an engine component, by class name and with the field values of the package, on a display object's
    /// engine object; set by whoever knows the components by name. Without it a package that asks for one logs an error.
    /// </summary>
    public Func<Entity, string, JsonElement, Component?>? ComponentFactory { get; set; }

    /// <summary>Finds the files of a package by name when a UI panel asks for one that is not loaded; set by the host.</summary>
    public Func<string, IPackageFiles?>? Resolver { get; set; }

    public static UiPackages Of(Runtime runtime) => runtime.Local(static r => new UiPackages(r));

    /// <summary>Reads a package without adding it, throwing <see cref="UiPackageException"/> with the place of a fault.</summary>
    public static UiPackage Read(IPackageFiles files) => PackageReader.Read(files);

    /// <summary>
    /// Reads and adds a package. A package of that name that is loaded already stays as it is and is answered.
    /// A broken package is logged and gives none.
    /// </summary>
    public UiPackage? AddPackage(IPackageFiles files)
    {
        ArgumentNullException.ThrowIfNull(files);
        UiPackage package;
        try
        {
            package = PackageReader.Read(files);
        }
        catch (UiPackageException ex)
        {
            runtime.Log.Error($"UI package not loaded: {ex.Message}");
            return null;
        }

        if (packages.TryGetValue(package.Name, out var loaded))
        {
            foreach (var page in package.Pages)
            {
                EngineObject.DestroyImmediate(page);
            }

            return loaded;
        }

        packages[package.Name] = package;
        return package;
    }

    public UiPackage? AddPackageFromFolder(string folder) => AddPackage(new FolderPackageFiles(folder));

    /// <summary>Adds the package a loaded bundle holds.</summary>
    public UiPackage? AddPackage(Bundle bundle) => AddPackage(new BundlePackageFiles(bundle));

    public UiPackage? GetByName(string name) => packages.GetValueOrDefault(name);

    public bool HasPackage(string name) => packages.ContainsKey(name);

    /// <summary>A loaded package, or the one <see cref="Resolver"/> finds; none when neither has it.</summary>
    public UiPackage? GetOrResolve(string name)
    {
        if (packages.TryGetValue(name, out var package))
        {
            return package;
        }

        return Resolver?.Invoke(name) is { } files ? AddPackage(files) : null;
    }

    /// <summary>Unloads a package; its pictures stop drawing. Display objects made from it stay until disposed.</summary>
    public void RemovePackage(string name)
    {
        if (!packages.Remove(name, out var package))
        {
            return;
        }

        package.IsRemoved = true;
        foreach (var page in package.Pages)
        {
            EngineObject.DestroyImmediate(page);
        }
    }

    /// <summary>The item a URL names, or none.</summary>
    public PackageItem? GetItemByUrl(string? url)
    {
        if (url is null || !url.StartsWith(UrlPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        var rest = url.AsSpan(UrlPrefix.Length);
        var slash = rest.IndexOf('/');
        if (slash <= 0)
        {
            return null;
        }

        return packages.TryGetValue(rest[..slash].ToString(), out var package) ? package.GetItem(rest[(slash + 1)..].ToString()) : null;
    }

    /// <summary>The URL of an item, or empty when the package is not loaded or has no such item.</summary>
    public string GetItemUrl(string packageName, string itemName) =>
        packages.TryGetValue(packageName, out var package) ? package.GetItemUrl(itemName) : "";

    /// <summary>A new display object of a component item, or none when there is no such component.</summary>
    public UiObject? CreateObject(string packageName, string itemName) =>
        packages.TryGetValue(packageName, out var package) && package.GetItem(itemName) is { } item ? CreateObject(item) : null;

    public UiObject? CreateObjectFromUrl(string? url) => GetItemByUrl(url) is { } item ? CreateObject(item) : null;

    public UiObject? CreateObject(PackageItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Kind != PackageItemKind.Component || item.Package.IsRemoved)
        {
            return null;
        }

        try
        {
            return builder.Build(item);
        }
        catch (UiPackageException ex)
        {
            runtime.Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Makes the object in the UI phase of a coming frame and hands it to <paramref name="completed"/>; when the
    /// package or item does not exist (then) <paramref name="completed"/> is never called.
    /// </summary>
    public void CreateObjectAsync(string packageName, string itemName, Action<UiObject> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (packages.TryGetValue(packageName, out var package) && package.GetItem(itemName) is { Kind: PackageItemKind.Component } item)
        {
            pending.Add((item, completed));
        }
    }

    /// <summary>Makes the objects asked for before this frame, in order.</summary>
    internal void RunPendingCreations()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var batch = pending.ToArray();
        pending.Clear();
        foreach (var (item, completed) in batch)
        {
            var obj = CreateObject(item);
            if (obj is null)
            {
                continue;
            }

            try
            {
                completed(obj);
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, $"completion of {item.Url}");
            }
        }
    }
}
