using System.CommandLine;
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
    var packer = new Packer(result.GetValue(source)!.FullName, result.GetValue(output)!.FullName, Console.WriteLine);
    try
    {
        if (result.GetValue(ifChanged))
        {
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
        Console.Error.WriteLine(ex.Message);
        return 1;
    }
});
root.Subcommands.Add(pack);

return root.Parse(args).Invoke();
