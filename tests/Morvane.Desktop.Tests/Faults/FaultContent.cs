using System.Security.Cryptography;
using Morvane.Tools.Packing;

namespace Morvane.Desktop.Tests.Faults;

/// <summary>
/// The whole sample packed twice for the fault tests, once per test process: the installed version 1.0.1 and a newer
/// 1.0.2 for the update server, which changes a script and adds a larger file in a new folder. Both carry a script
/// that installs the full content package before the login screen when the persistent folder asks for it.
/// </summary>
internal static class FaultContent
{
    /// <summary>With this file in the persistent folder the scripts install the content package before the login screen.</summary>
    public const string InstallRequest = "install-package";

    // Installs the package once, then shows the login screen; without the request the login screen shows at once.
    private const string Installer = """

        local showLogin = Game.ShowLogin
        function Game.ShowLogin()
          local root = Morvane.Util.DataPath .. "../"
          local asked = io.open(root .. "install-package", "r")
          local done = io.open(root .. "Package", "r")
          if asked then asked:close() end
          if done then done:close() end
          if asked == nil or done ~= nil then
            showLogin()
            return
          end
          local packages = Morvane.DownLoadPackageMgr.Instance
          packages:DownLoad(Morvane.AppConst.WebUrl .. "Package.zip?v=" .. Morvane.AppConst.Version, "Package")
          print("package install started")
          local function watch()
            if packages.Stat == 4 then
              Morvane.UpdateBeat:Remove(watch)
              print("package installed")
              showLogin()
            end
          end
          Morvane.UpdateBeat:Add(watch)
        end

        """;

    private static readonly Lazy<(string Old, string New)> Packed = new(Pack);

    /// <summary>The packed 1.0.1 folder ("StreamingAssets" and "Builtin" below it); copy it before writing into it.</summary>
    public static string Installed => Packed.Value.Old;

    /// <summary>The packed 1.0.2 content folder that the update server serves.</summary>
    public static string Served => Path.Combine(Packed.Value.New, Packer.ContentFolder);

    /// <summary>The served list, path to MD5.</summary>
    public static Dictionary<string, string> ServedList() => ReadList(Path.Combine(Served, "files.txt"));

    public static Dictionary<string, string> ReadList(string path)
    {
        var list = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(path).Where(l => l.Length > 0))
        {
            var fields = line.Split('|');
            list[fields[0]] = fields[1];
        }

        return list;
    }

    public static string Md5(string path) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));

    /// <summary>Copies a folder; files are copied, never linked, since tests truncate and delete them.</summary>
    public static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static (string, string) Pack()
    {
        var root = Path.Combine(Path.GetTempPath(), "morvane-faults-" + Environment.ProcessId);
        var sources = Path.Combine(root, "old-src");
        Copy(RepositoryContent(), sources);
        var art = System.Reflection.Assembly.Load("Morvane.Sample.Art");
        if (art.EntryPoint!.Invoke(null, [new[] { sources }]) is int code && code != 0)
        {
            throw new InvalidOperationException($"The art program ended with {code}.");
        }

        File.AppendAllText(Path.Combine(sources, "lua", "lua_logic", "Game.lua"), Installer);
        var newer = Path.Combine(root, "new-src");
        Copy(sources, newer);
        var content = Path.Combine(newer, "content.json");
        File.WriteAllText(content, File.ReadAllText(content).Replace("\"1.0.1\"", "\"1.0.2\"", StringComparison.Ordinal));
        File.AppendAllText(Path.Combine(newer, "lua", "lua_logic", "Game.lua"), "Game.updated = true\n");
        Directory.CreateDirectory(Path.Combine(newer, "extra"));
        var bulk = new byte[256 * 1024];
        new Random(7).NextBytes(bulk);
        File.WriteAllBytes(Path.Combine(newer, "extra", "bulk.bin"), bulk);

        // The packer checks component names against the client's classes.
        Morvane.Core.ClientContent.RegisterComponents();
        var old = Path.Combine(root, "old");
        var fresh = Path.Combine(root, "new");
        new Packer(sources, old).Pack();
        new Packer(newer, fresh).Pack();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return (old, fresh);
    }

    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Morvane.slnx")))
            {
                return Path.Combine(dir.FullName, "sample", "content");
            }
        }

        throw new DirectoryNotFoundException("The repository (Morvane.slnx) is not above the tests.");
    }
}
