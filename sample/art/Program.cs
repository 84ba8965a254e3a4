using Morvane.Sample.Art;

// Makes the sample's models and sounds into the content folder (or the folder given): the same bytes every run.
var output = args.Length > 0 ? Path.GetFullPath(args[0]) : DefaultOutput();
var files = new List<(string Path, byte[] Bytes)>
{
    ("model/map1.glb", Map1.Build()),
    ("model/figure.glb", Figure.Build()),
    ("model/sword.glb", Figure.Sword()),
    ("model/mount.glb", Mount.Build()),
    ("model/scene_camera.glb", CameraMoves.Build()),
    ("model/safe_area.glb", CameraMoves.SafeArea()),
};
foreach (var (name, look) in Figure.Cast)
{
    files.Add(($"model/{name}.glb", Figure.Build(name, look)));
}

// The furnished world: spawn models, the guide arrow, the sign, clouds, the grid marker and the create-role stages.
files.Add(("model/portal.glb", Furnished.Portal()));
files.Add(("model/herb.glb", Furnished.Herb()));
files.Add(("model/sign.glb", Furnished.Sign()));
files.Add(("model/cloud.glb", Furnished.CloudPuff()));
files.Add(("model/pond.glb", Furnished.Pond()));
files.Add(("model/cave.glb", Furnished.Cave()));
files.Add(("model/createrole_camera.glb", Furnished.CreateRoleCamera()));
files.Add(("effect/changjing/arrow.glb", Furnished.Arrow()));
files.Add(("effect/changjing/mubiaoquan.glb", Furnished.TargetRing()));
files.Add(("builtin/navtest_tile.glb", Furnished.Tile()));
for (var kind = 0; kind < 3; kind++)
{
    files.Add(($"createrole/stage{kind}.glb", Furnished.Stage(kind)));
}

foreach (var (name, look) in Figure.Cast[..6])
{
    files.Add(($"createrole/{name}.glb", Figure.Build(name, look)));
}

// What players are dressed in.
foreach (var (name, look) in Avatar.Outfits)
{
    files.Add(($"model/{name}.glb", Figure.Build(name, look)));
}

files.Add(("model/dagger.glb", Avatar.Dagger()));
files.Add(("model/scabbard.glb", Avatar.Scabbard()));
files.Add(("model/buckler.glb", Avatar.Buckler()));
files.Add(("model/wing_1.glb", Avatar.Wing()));
files.Add(("model/mount_2.glb", Mount.Build("mount_2", Palette.Rock, Palette.RockDark, seated: false)));
files.Add(("effect/fabao/fabao_1.glb", Avatar.FaBao()));

foreach (var (name, bytes) in Sounds.All())
{
    files.Add(($"sound/{name}.wav", bytes));
    if (name is "hit" or "swing")
    {
        // The actions' sounds, one bundle each, referred to by the action asset.
        files.Add(($"sound/skill/{name}.wav", bytes));

        // The same, as the sounds of buffs.
        files.Add(($"sound/new/{name}.wav", bytes));
    }

    if (name == "bgm1")
    {
        // The login screen's music, a bundle of its own under the background folder.
        files.Add(("sound/background/bgm_login.wav", bytes));
    }
}

files.AddRange(UiPictures.All());
files.AddRange(HudPictures.All());
files.AddRange(EffectPictures.All());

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
