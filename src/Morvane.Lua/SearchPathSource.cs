namespace Morvane.Lua;

/// <summary>Scripts read as loose files: the first file of the name found along the search folders.</summary>
public sealed class SearchPathSource : IScriptSource
{
    public List<string> Folders { get; } = [];

    public byte[]? Read(string name)
    {
        // A script name stays inside the folders: no rooted names, no steps up.
        if (Path.IsPathRooted(name) || name.Split('/', '\\').Contains(".."))
        {
            return null;
        }

        var file = name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua";
        foreach (var folder in Folders)
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path))
            {
                return File.ReadAllBytes(path);
            }
        }

        return null;
    }
}
