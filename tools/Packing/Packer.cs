/*
 * Packs a content folder in a staging folder and swaps the finished result in for the old output.
 * Pack groups the source files into bundles with FindBundles and records in owners which bundle
 * holds each file, which must be complete before the first reference is rewritten. Each bundle
 * then passes through ReadEntries, which rewrites, checks and bakes, and WriteBundle, which zips;
 * the first also fills in what the second puts into the index. The manifest, loose files, version,
 * file list and package follow in that order. Sorted paths and fixed zip times keep the output
 * repeatable.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Morvane.Engine.Assets.Content;

namespace Morvane.Tools.Packing;

/// <summary>
/// Turns a content folder into bundles, the manifest, ".manifest" files, "files.txt", the version file and
/// "Package.zip" — byte for byte the same from the same sources.
/// </summary>
public sealed class Packer
{
    public const string Extension = ".unity3d";
    public const string ContentFolder = "StreamingAssets";
    public const string BuiltinFolder = "Builtin";
    /// <summary>
    /// Lies in the root of the output, beside the two content folders, so neither "files.txt" nor
    /// the package contains it.
    /// </summary>
    public const string StampFile = ".source-hash";

    /// <summary>
    /// Given to every zip entry; with the current time instead, the same sources would give other
    /// bytes and other hashes on each pack.
    /// </summary>
    private static readonly DateTimeOffset FixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly string source;
    private readonly string output;
    private readonly Action<string> report;
    /// <summary>
    /// Keyed by the path from the content root with forward slashes, the form Relative returns and
    /// Rewrite looks up. Navigation meshes baked later are not entered here, so a source reference
    /// cannot name them.
    /// </summary>
    private readonly Dictionary<string, (SourceBundle Bundle, string Asset)> owners = new(StringComparer.Ordinal);

    public Packer(string source, string output, Action<string>? report = null)
    {
        this.source = Path.GetFullPath(source);
        this.output = Path.GetFullPath(output);
        this.report = report ?? (_ => { });
    }

    /// <summary>The hash of every source file's path and bytes; equal hashes pack to equal output.</summary>
    public static string SourceHash(string folder)
    {
        // This is SHA-256, unlike the MD5 used for the bundles and the file list.
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The relative path with forward slashes makes the hash independent of where the
            // folder lies, while a mere rename still changes it.
            md5.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, f).Replace('\\', '/')));
            md5.AppendData(File.ReadAllBytes(f));
        }

        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    /// <summary>Packs when the sources changed since the last pack into the same folder; true when it packed.</summary>
    public bool PackIfChanged()
    {
        // Taken before packing: a source edited while the pack runs gives another hash next time
        // and so another pack.
        var hash = SourceHash(source);
        var stamp = Path.Combine(output, StampFile);
        // Only the sources are compared, so a change to the packer alone does not cause a pack
        // here; calling Pack directly does the work regardless.
        if (File.Exists(stamp) && File.ReadAllText(stamp) == hash)
        {
            return false;
        }

        Pack();
        Directory.CreateDirectory(output);
        // Written last because Pack replaces the whole output folder, the old stamp included. A
        // pack that throws never gets here, so the failed sources are not marked as done.
        File.WriteAllText(stamp, hash);
        return true;
    }

    /// <summary>
    /// Packs without looking at the stamp. Refused content throws PackException before the swap at
    /// the end, which leaves the files of the previous output in place.
    /// </summary>
    public void Pack()
    {
        if (!Directory.Exists(source))
        {
            throw new PackException(source, "folder", "the content folder does not exist");
        }

        // A missing "content.json" is allowed and means the default settings.
        var settings = ReadJson<ContentSettings>(Path.Combine(source, ContentSettings.FileName)) ?? new ContentSettings();
        var bundles = FindBundles();
        // All bundles are entered before any is read, because a file of the first bundle may refer
        // to one in the last.
        foreach (var b in bundles)
        {
            foreach (var (file, asset) in b.Files)
            {
                owners[file] = (b, asset);
            }
        }

        var staging = output + ".packing";
        // What an aborted run left behind would otherwise be picked up by the file list and the
        // package.
        if (Directory.Exists(staging))
        {
            Directory.Delete(staging, recursive: true);
        }

        var content = Path.Combine(staging, ContentFolder);
        var builtin = Path.Combine(staging, BuiltinFolder);
        Directory.CreateDirectory(content);
        Directory.CreateDirectory(builtin);

        var manifest = new Dictionary<string, BundleManifestEntry>(StringComparer.Ordinal);
        foreach (var b in bundles)
        {
            // Has to come before everything below: it collects the dependencies and adds baked
            // meshes to the bundle's files, and the index, the ".manifest" text and the manifest
            // entry all read those.
            var entries = ReadEntries(b);
            var bytes = WriteBundle(b, entries);
            var folder = b.Settings.Builtin ? builtin : content;
            Write(Path.Combine(folder, b.FileName), bytes);
            var hash = Convert.ToHexStringLower(MD5.HashData(bytes));
            Write(Path.Combine(folder, b.FileName + ".manifest"), Encoding.UTF8.GetBytes(BundleManifestText(b, hash, bytes)));
            // Built-in bundles get a ".manifest" file too but stay out of the manifest, which
            // covers only the bundles in the content folder.
            if (!b.Settings.Builtin)
            {
                manifest[b.FileName] = new BundleManifestEntry { Hash = hash, Variant = b.Settings.Variant, Dependencies = [.. b.Dependencies] };
            }

            report($"bundle {b.FileName}: {b.Files.Count} assets");
        }

        Write(Path.Combine(builtin, BuiltInContent.SceneListFile), Encoding.UTF8.GetBytes(string.Join('\n', settings.BuiltinScenes)));
        var manifestBytes = WriteManifestBundle(new BundleManifest(manifest));
        Write(Path.Combine(content, BundleManifest.BundleFileName), manifestBytes);

        // From here the order counts: the file list describes what is already on disk, and the
        // package takes in everything written before it, the list and the version file included.
        CopyLooseFiles(content);
        Write(Path.Combine(content, "zVersion", "version.txt"), Encoding.UTF8.GetBytes("Version=" + settings.Version));
        WriteFileList(content);
        if (settings.Package)
        {
            WritePackage(content);
        }

        // Directory.Move needs a target that does not exist, so the old output goes first, and
        // only once the new one is complete.
        if (Directory.Exists(output))
        {
            Directory.Delete(output, recursive: true);
        }

        Directory.Move(staging, output);
    }

    /// <summary>
    /// Makes one bundle per marker file in "folder" mode, or one per entry beside the marker in
    /// "each" mode. Markers and entries are sorted because the file system promises no order.
    /// </summary>
    private List<SourceBundle> FindBundles()
    {
        var list = new List<SourceBundle>();
        foreach (var marker in Directory.EnumerateFiles(source, BundleSettings.FileName, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var folder = Path.GetDirectoryName(marker)!;
            var settings = ReadJson<BundleSettings>(marker) ?? new BundleSettings();
            var rel = Relative(folder);
            if (settings.Mode == "folder")
            {
                // Only the bundle's name is lower-cased, the asset names keep their case: the
                // folder "UI/Main" becomes "ui/main.unity3d".
                var b = new SourceBundle(rel.ToLowerInvariant() + Extension, settings);
                AddFiles(b, folder, settings);
                list.Add(b);
            }
            else if (settings.Mode == "each")
            {
                foreach (var entry in Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal))
                {
                    var entryName = Path.GetFileName(entry);

                    // A sub-folder with a bundle file of its own makes its own bundles.
                    if (entryName == BundleSettings.FileName || File.Exists(Path.Combine(entry, BundleSettings.FileName)))
                    {
                        continue;
                    }

                    // Default settings are used on purpose for the bundle's name, so KeepExtension
                    // and NameSuffix shape only the asset: "Main.lua" in "Lua" may hold the asset
                    // "Main.lua.bytes" but its bundle is "lua/main.unity3d". A sub-folder keeps
                    // its full name, dots included.
                    var stem = Directory.Exists(entry) ? entryName : AssetName(entryName, new BundleSettings());
                    var b = new SourceBundle($"{rel}/{stem}".ToLowerInvariant() + Extension, settings);
                    if (Directory.Exists(entry))
                    {
                        AddFiles(b, entry, settings);
                    }
                    else
                    {
                        b.Files[Relative(entry)] = AssetName(entryName, settings);
                    }

                    list.Add(b);
                }
            }
            else
            {
                throw new PackException(Relative(marker), "$.mode", $"unknown mode '{settings.Mode}' (\"folder\" or \"each\")");
            }
        }

        // Lower-casing and cutting extensions can make names meet: in "each" mode "hero.png" and
        // "hero.json" both give "hero". Without this check the later bundle would overwrite the
        // earlier one on disk.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in list)
        {
            if (!names.Add(b.FileName))
            {
                throw new PackException(b.Name, "bundle", "two folders make a bundle of this name");
            }
        }

        return list;
    }

    /// <summary>
    /// Takes in everything below the folder at any depth. Asset names carry no folder, so
    /// "a/icon.png" and "b/icon.png" in one bundle are both "icon" and are refused, as a lookup by
    /// name could not tell them apart.
    /// </summary>
    private void AddFiles(SourceBundle b, string folder, BundleSettings settings)
    {
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (Path.GetFileName(f) == BundleSettings.FileName)
            {
                continue;
            }

            var asset = AssetName(Path.GetFileName(f), settings);
            if (b.Files.ContainsValue(asset))
            {
                throw new PackException(Relative(f), "name", $"bundle {b.Name} has two assets named '{asset}'");
            }

            b.Files[Relative(f)] = asset;
        }
    }

    /// <summary>"hero.template.json" → "hero", "Main.lua" → "Main.lua.bytes" for a script bundle.</summary>
    private static string AssetName(string fileName, BundleSettings settings)
    {
        if (settings.KeepExtension)
        {
            return fileName + settings.NameSuffix;
        }

        // Cuts at the first dot, so double extensions go completely. A name that starts with a
        // dot, such as ".keep", has its dot at 0 and stays whole instead of becoming empty.
        var dot = fileName.IndexOf('.', StringComparison.Ordinal);
        return (dot > 0 ? fileName[..dot] : fileName) + settings.NameSuffix;
    }

    /// <summary>
    /// Returns the bundle's zip entries by path. Files that do not end in ".json" pass through
    /// unchanged; JSON comes out compact and without its comments.
    /// </summary>
    private SortedDictionary<string, byte[]> ReadEntries(SourceBundle b)
    {
        var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (file, _) in b.Files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(source, file));
            if (file.EndsWith(".json", StringComparison.Ordinal))
            {
                // Rewritten first, so that Check reads the references in the form that is packed.
                bytes = RewriteReferences(file, bytes, b);
                Check(file, bytes);
            }

            entries[EntryName(file)] = bytes;
        }

        // Runs after the loop because it reads the rewritten scenes from the entries, replaces
        // them, and adds files to the bundle that the loop walks. What it adds passes through
        // neither Rewrite nor Check.
        NavBake.AddTo(source, b, entries);
        return entries;
    }

    /// <summary>Source references {"ref": "path#part"} become {"bundle", "asset", "part"}; a missing target is refused.</summary>
    private byte[] RewriteReferences(string file, byte[] bytes, SourceBundle owner)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            // LineNumber counts from zero, editors from one.
            throw new PackException(file, $"line {ex.LineNumber + 1}", ex.Message);
        }

        root = Rewrite(root, file, "$", owner);
        // A file holding just the JSON literal null parses to a null node, which is written back
        // as "null".
        return Encoding.UTF8.GetBytes(root?.ToJsonString(new JsonSerializerOptions { WriteIndented = false }) ?? "null");
    }

    /// <summary>
    /// Walks the tree and returns what belongs in the node's position, either the node itself,
    /// changed in place, or a new reference object. The place grows on the way down, as in
    /// "$.roots[0].instance", and is used for error messages.
    /// </summary>
    private JsonNode? Rewrite(JsonNode? node, string file, string place, SourceBundle owner)
    {
        switch (node)
        {
            // Only an object whose single property is a string "ref" counts as a reference; with a
            // second property it is walked like any other object. In "units/hero.template.json",
            // "./hero.glb#Body" gives the path "units/hero.glb" and the part "Body".
            case JsonObject obj when obj.Count == 1 && obj["ref"] is JsonValue v && v.TryGetValue<string>(out var target):
                var hash = target.IndexOf('#', StringComparison.Ordinal);
                var path = hash >= 0 ? target[..hash] : target;
                var part = hash >= 0 ? target[(hash + 1)..] : null;
                if (path.StartsWith("./", StringComparison.Ordinal))
                {
                    // Goes through GetRelativePath to resolve ".." as well: "./../fx/a.png" in
                    // "units" becomes "fx/a.png", the form of the keys in owners. A path without
                    // "./" is taken from the content root as written.
                    path = Path.GetRelativePath(source, Path.Combine(source, Path.GetDirectoryName(file)!, path[2..])).Replace('\\', '/');
                }

                if (!owners.TryGetValue(path, out var o))
                {
                    throw new PackException(file, place, $"the reference '{target}' names no file of any bundle");
                }

                // A reference within the same bundle is no dependency.
                if (o.Bundle != owner)
                {
                    owner.Dependencies.Add(o.Bundle.FileName);
                }

                var result = new JsonObject { ["bundle"] = o.Bundle.FileName, ["asset"] = o.Asset };
                if (part is not null)
                {
                    result["part"] = part;
                }

                return result;
            case JsonObject obj:
                // The keys are copied first because the loop assigns to the object it walks.
                foreach (var key in obj.Select(p => p.Key).ToArray())
                {
                    var child = obj[key];
                    obj[key] = null;
                    // Rewrite may return the very node it was given, and a JsonNode that still has
                    // a parent cannot be assigned to another place; the clone has none.
                    obj[key] = Rewrite(child?.DeepClone(), file, $"{place}.{key}", owner);
                }

                return obj;
            case JsonArray arr:
                for (var i = 0; i < arr.Count; i++)
                {
                    var child = arr[i];
                    arr[i] = Rewrite(child?.DeepClone(), file, $"{place}[{i}]", owner);
                }

                return arr;
            default:
                return node;
        }
    }

    /// <summary>Templates and scenes are read as the client reads them: unknown components and fields are refused.</summary>
    private static void Check(string file, byte[] bytes)
    {
        // Controllers have a checker of their own that is called without a scratch run. JSON that
        // is neither controller, template nor scene is not checked beyond having parsed.
        if (file.EndsWith(".controller.json", StringComparison.Ordinal))
        {
            try
            {
                Engine.Animation.ControllerJson.Check(file, bytes);
            }
            catch (ContentException ex)
            {
                // Turned into a PackException, so that refused content reaches the caller as one
                // type with file and place.
                throw new PackException(ex.File, ex.Place, ex.Problem);
            }

            return;
        }

        if (!file.EndsWith(".template.json", StringComparison.Ordinal) && !file.EndsWith(".scene.json", StringComparison.Ordinal))
        {
            return;
        }

        // Reading makes template objects, which belong to a run; a scratch run keeps the caller's untouched.
        var previous = Engine.Runtime.CurrentOrNull;
        using var run = new Engine.Runtime();
        using var doc = JsonDocument.Parse(bytes);
        try
        {
            // No resolver is passed; references to files outside every bundle were already refused
            // by Rewrite.
            var reader = new ContentReader(file, resolver: null);
            if (file.EndsWith(".scene.json", StringComparison.Ordinal))
            {
                reader.ReadScene(doc.RootElement, file);
            }
            else
            {
                reader.ReadTemplate(doc.RootElement, file);
            }
        }
        catch (ContentException ex)
        {
            throw new PackException(ex.File, ex.Place, ex.Problem);
        }
        finally
        {
            // Disposed here and not left to the using, so that the scratch run is gone before the
            // caller's becomes current again. The using disposes it a second time, which Dispose
            // must go on accepting.
            run.Dispose();
            previous?.MakeCurrent();
        }
    }

    /// <summary>
    /// Builds the index that leads from asset names to zip entries, with scenes listed a second
    /// time by asset name, and zips it with the entries. The index goes into a copy, so the
    /// caller's dictionary stays as it was.
    /// </summary>
    private byte[] WriteBundle(SourceBundle b, SortedDictionary<string, byte[]> entries)
    {
        var index = new BundleIndex { Name = b.FileName, Variant = b.Settings.Variant, Dependencies = [.. b.Dependencies] };
        foreach (var (file, asset) in b.Files)
        {
            index.Assets.Add(new BundleAssetEntry { Name = asset, Entry = EntryName(file) });
            if (file.EndsWith(".scene.json", StringComparison.Ordinal))
            {
                index.Scenes.Add(asset);
            }
        }

        var all = new SortedDictionary<string, byte[]>(entries, StringComparer.Ordinal)
        {
            [BundleIndex.EntryName] = JsonSerializer.SerializeToUtf8Bytes(index, BundleIndex.Json),
        };
        return Zip(all);
    }

    /// <summary>
    /// Gives the manifest the same form as any bundle, so it is opened with the ordinary
    /// LoadFromFile and LoadAsset. It does not list itself.
    /// </summary>
    private static byte[] WriteManifestBundle(BundleManifest manifest)
    {
        var index = new BundleIndex
        {
            Name = BundleManifest.BundleFileName,
            Assets = [new BundleAssetEntry { Name = BundleManifest.AssetName, Entry = BundleManifest.EntryName }],
        };
        return Zip(new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [BundleIndex.EntryName] = JsonSerializer.SerializeToUtf8Bytes(index, BundleIndex.Json),
            [BundleManifest.EntryName] = Encoding.UTF8.GetBytes(manifest.ToJson()),
        });
    }

    private static string BundleManifestText(SourceBundle b, string hash, byte[] bytes)
    {
        // Line ends are written as "\n" and not with AppendLine, whose line end depends on the
        // platform and would change the output.
        var text = new StringBuilder();
        text.Append("ManifestFileVersion: 1\n");
        text.Append("Hash: ").Append(hash).Append('\n');
        text.Append("Size: ").Append(bytes.Length).Append('\n');
        text.Append("Assets:\n");
        foreach (var a in b.Files.Values)
        {
            text.Append("- ").Append(a).Append('\n');
        }

        text.Append("Dependencies:\n");
        foreach (var d in b.Dependencies)
        {
            text.Append("- ").Append(d).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>Files outside every bundle folder are copied as they are.</summary>
    private void CopyLooseFiles(string content)
    {
        // The separator at the end keeps the folder "ui" from also claiming the files of "ui_old".
        var bundleFolders = Directory.EnumerateFiles(source, BundleSettings.FileName, SearchOption.AllDirectories)
            .Select(f => Path.GetDirectoryName(f)! + Path.DirectorySeparatorChar).ToArray();
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Only the "content.json" in the root is left out; one in a sub-folder is copied like
            // any loose file.
            if (bundleFolders.Any(f.StartsWith) || Relative(f) == ContentSettings.FileName)
            {
                continue;
            }

            Write(Path.Combine(content, Relative(f)), File.ReadAllBytes(f));
        }
    }

    /// <summary>
    /// Writes one line per file as path, MD5 in lower-case hex and length in bytes, split by "|".
    /// The list itself, the package and everything under "zVersion/" are left out.
    /// </summary>
    private static void WriteFileList(string content)
    {
        var lines = new StringBuilder();
        foreach (var f in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories)
                     .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/')).Order(StringComparer.Ordinal))
        {
            if (f is "files.txt" or "Package.zip" || f.StartsWith("zVersion/", StringComparison.Ordinal))
            {
                continue;
            }

            var bytes = File.ReadAllBytes(Path.Combine(content, f));
            lines.Append(f).Append('|').Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append('|').Append(bytes.Length).Append('\n');
        }

        File.WriteAllText(Path.Combine(content, "files.txt"), lines.ToString());
    }

    /// <summary>
    /// Reads every file into memory before "Package.zip" is created, so the archive does not
    /// contain itself.
    /// </summary>
    private static void WritePackage(string content)
    {
        var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(content, f).Replace('\\', '/');
            entries[rel] = File.ReadAllBytes(f);
        }

        File.WriteAllBytes(Path.Combine(content, "Package.zip"), Zip(entries));
    }

    private static byte[] Zip(SortedDictionary<string, byte[]> entries)
    {
        using var ms = new MemoryStream();
        // The inner scope is needed: ZipArchive writes its directory when disposed, so ToArray
        // before that would return an incomplete archive. leaveOpen keeps the stream usable
        // afterwards.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            // The index first, so that a reader finds it before the rest.
            if (entries.TryGetValue(BundleIndex.EntryName, out var index))
            {
                Add(zip, BundleIndex.EntryName, index);
            }

            // The remaining entries follow in the dictionary's ordinal order, which fixes the
            // bytes of the archive.
            foreach (var (name, bytes) in entries)
            {
                if (name != BundleIndex.EntryName)
                {
                    Add(zip, name, bytes);
                }
            }
        }

        return ms.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        var e = zip.CreateEntry(name, CompressionLevel.Optimal);
        // Has to be set before Open, as an archive being created refuses the change once the entry
        // is opened for writing. The entry is closed on return, since only one may be open at a
        // time.
        e.LastWriteTime = FixedTime;
        using var s = e.Open();
        s.Write(bytes);
    }

    private static string EntryName(string file) => file.Replace('\\', '/');

    private string Relative(string path) => Path.GetRelativePath(source, path).Replace('\\', '/');

    private static void Write(string path, byte[] bytes)
    {
        // Bundle names and loose files contain slashes, so the parent folder often does not exist
        // yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Returns null for a missing file, and also for one that holds only the literal null; the
    /// callers then fall back to default settings. Broken JSON is refused with its file and line.
    /// </summary>
    private T? ReadJson<T>(string path)
        where T : class
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), BundleSettings.Json);
        }
        catch (JsonException ex)
        {
            throw new PackException(Relative(path), $"line {ex.LineNumber + 1}", ex.Message);
        }
    }
}
