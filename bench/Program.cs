using Morvane.Bench;

// Each figure is measured when asked for, in this process, both sides of a ratio in the same run.
if (args is [Morvane.Bench.Boot.BootRatio.EmptyWindowArgument])
{
    return Morvane.Bench.Boot.BootRatio.EmptyWindow();
}

if (args is [Morvane.Bench.Crowd.CrowdRss.Argument])
{
    return Morvane.Bench.Crowd.CrowdRss.ShowCrowdInWindow();
}

// Standard output carries the figures alone: what the clients under measure print, the scripts' own C-level
// prints included, goes to standard error.
var figuresOut = FigureOutput.TakeStandardOutput();

var figures = Figures.All;
var wanted = args.Length == 0 ? figures.Keys.ToArray() : args;
var status = 0;
foreach (var name in wanted)
{
    if (!figures.TryGetValue(name, out var measure))
    {
        Console.Error.WriteLine($"Unknown figure '{name}'. Known: {string.Join(", ", figures.Keys)}.");
        status = 2;
        continue;
    }

    var value = measure();
    figuresOut.WriteLine($"{name} {value:0.###}");
    figuresOut.Flush();
}

return status;
