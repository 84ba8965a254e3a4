/*
 * Builds a command line with two subcommands, pack and navexport, and runs the one the arguments
 * name. Client components are registered before either command is built, so both actions run with
 * them in place. Each action turns its parsed values into a call to Packer or NavExportCommand and
 * returns an exit code, which ends up as the process's own.
 */
using System.CommandLine;
using System.Globalization;
using Morvane.Tools.NavExporting;
using Morvane.Tools.Packing;

// Content names the client's components; their assemblies must be loaded before the packer checks scenes.
Morvane.Core.ClientContent.RegisterComponents();

var root = new RootCommand("Morvane's content tools.");

var source = new Argument<DirectoryInfo>("source") { Description = "The content folder to pack." };
var output = new Argument<DirectoryInfo>("output") { Description = "Where the packed content goes (replaced)." };
var ifChanged = new Option<bool>("--if-changed") { Description = "Pack only when the sources changed since the last pack." };
var pack = new Command("pack", "Packs a content folder into bundles, lists and the content package.") { source, output, ifChanged };
pack.SetAction(result =>
{
    // Both arguments are required, so a missing one is a parse error and this action never runs;
    // that is what the null-forgiving marks rely on.
    var packer = new Packer(result.GetValue(source)!.FullName, result.GetValue(output)!.FullName, Console.WriteLine);
    try
    {
        if (result.GetValue(ifChanged))
        {
            // PackIfChanged returns true when it packed, so a skipped pack prints "unchanged" and
            // still exits with 0.
            Console.WriteLine(packer.PackIfChanged() ? "packed" : "unchanged");
        }
        else
        {
            packer.Pack();
            Console.WriteLine("packed");
        }

        return 0;
    }
    catch (PackException ex)
    {
        // Only PackException is turned into a plain message and exit code 1 here; other exception
        // types pass through this handler.
        Console.Error.WriteLine(ex.Message);
        return 1;
    }
});
root.Subcommands.Add(pack);

var packed = new Argument<DirectoryInfo>("packed") { Description = "A folder that 'pack' wrote." };
var scene = new Argument<string>("scene") { Description = "The scene whose navigation grid is exported." };
var start = new Option<string>("--start") { Description = "World position of the grid's first cell, x,y,z; columns run toward +x, rows toward -z.", DefaultValueFactory = _ => "0,0,0" };
var accuracy = new Option<float>("--accuracy") { Description = "Cell size in world units.", DefaultValueFactory = _ => 1f };
var height = new Option<int>("--height") { Description = "Number of rows.", DefaultValueFactory = _ => 30 };
var wide = new Option<int>("--wide") { Description = "Number of columns.", DefaultValueFactory = _ => 30 };
var maxRayHeight = new Option<int>("--max-ray-height") { Description = "How far below the grid the search for the mesh starts.", DefaultValueFactory = _ => 100 };
var folder = new Option<DirectoryInfo>("--folder") { Description = "Where the two files go.", DefaultValueFactory = _ => new DirectoryInfo(".") };
var name = new Option<string?>("--name") { Description = "The files' name (default: the scene's)." };
var navExport = new Command("navexport", "Writes a packed scene's walkability mask and height grid.")
{
    packed, scene, start, accuracy, height, wide, maxRayHeight, folder, name,
};
navExport.SetAction(result =>
{
    var parts = result.GetValue(start)!.Split(',');
    // The invariant culture keeps the point as decimal sign on every machine, leaving the comma
    // free as separator. "1.5,0,-20" gives x 1.5, y 0, z -20, while "1,5,0,0" splits into four
    // parts and is refused with 1.
    if (parts.Length != 3 || !parts.All(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
    {
        Console.Error.WriteLine("navexport: --start takes three numbers, x,y,z.");
        return 1;
    }

    // Parsing again cannot fail, since the check above accepted each part.
    var xyz = parts.Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
    return NavExportCommand.Run(
        new NavExportRequest(result.GetValue(packed)!.FullName, result.GetValue(scene)!, new System.Numerics.Vector3(xyz[0], xyz[1], xyz[2]),
            result.GetValue(accuracy), result.GetValue(height), result.GetValue(wide), result.GetValue(maxRayHeight),
            result.GetValue(folder)!.FullName, result.GetValue(name)),
        Console.Out, Console.Error);
});
root.Subcommands.Add(navExport);

// Invoke returns the chosen action's result.
return root.Parse(args).Invoke();
