using Morvane.Sample.Art;

// Makes the sample's models and sounds into the content folder (or the folder given): the same bytes every run.
var output = args.Length > 0 ? Path.GetFullPath(args[0]) : DefaultOutput();
var files = new List<(string Path, byte[] Bytes)>
{
    ("model/map1.glb", Map1.Build()),
    ("model/figure.glb", Figure.Build()),
    ("model/sword.glb", Figure.Sword()),
    ("model/mount.glb", Mount.Build()),
};
foreach (var (name, look) in Figure.Cast)
{
    files.Add(($"model/{name}.glb", Figure.Build(name, look)));
}

foreach (var (name, bytes) in Sounds.All())
{
    files.Add(($"sound/{name}.wav", bytes));
    if (name is "hit" or "swing")
    {
        // The actions' sounds, one bundle each, referred to by the action asset.
        files.Add(($"sound/skill/{name}.wav", bytes));
    }

    if (name == "bgm1")
    {
        // The login screen's music, a bundle of its own under the background folder.
        files.Add(("sound/background/bgm_login.wav", bytes));
    }
}

files.AddRange(UiPictures.All());

// The data that goes with the clips (the figure's controller) is kept as files beside this program.
var sources = Path.Combine(AppContext.BaseDirectory, "content");
foreach (var file in Directory.EnumerateFiles(sources, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
{
    files.Add((Path.GetRelativePath(sources, file).Replace('\\', '/'), File.ReadAllBytes(file)));
}

foreach (var (path, bytes) in files)
{
    var full = Path.Combine(output, path);
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);

    // Written beside and renamed into place, so that a packer never reads half a file.
    var part = full + ".part";
    File.WriteAllBytes(part, bytes);
    File.Move(part, full, overwrite: true);
    Console.WriteLine($"{path} {bytes.Length}");
}

static string DefaultOutput()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Morvane.slnx")))
        {
            return Path.Combine(dir.FullName, "sample", "content");
        }
    }

    throw new DirectoryNotFoundException("The repository root (Morvane.slnx) was not found; give the output folder on the command line.");
}
