/*
 * Supplies the exported types that the Lua tests call as Morvane.Counter, Morvane.Point,
 * Morvane.Thing, Morvane.Tools and so on. The bodies are kept tiny so that a wrong result points
 * at argument or result conversion and not at the logic here. Tests compare exact values, messages
 * and reference lines, so a changed name, parameter, default or summary breaks them. Counter
 * carries most of the conversions, while the other types add inheritance, enums, structs,
 * destroyable objects and static or nested classes.
 */
namespace Morvane.Lua.Tests;

/// <summary>A small exported type that covers each kind of member the wrappers handle.</summary>
[LuaExport]
public class Counter
{
    [LuaExport]
    public Counter()
    {
    }

    [LuaExport]
    public Counter(double start) => Value = start;

    /// <summary>How many counters were made.</summary>
    [LuaExport]
    public static int Made { get; set; }

    [LuaExport]
    public double Value { get; set; }

    [LuaExport]
    public string Label { get; } = "counter";

    [LuaExport]
    public double Add(double amount) => Value += amount;

    /// <summary>
    /// The three Describe overloads take one argument each, so the wrapper has to choose by the Lua
    /// type: a number, a string or a Counter. Anything else, such as a boolean, is refused with an
    /// error.
    /// </summary>
    [LuaExport]
    public string Describe(int n) => "int " + n;

    [LuaExport]
    public string Describe(string text) => "text " + text;

    [LuaExport]
    public string Describe(Counter other) => "counter " + other.Value;

    /// <summary>
    /// Leaving out b in Lua gives 5, so Sum(1) is 6.
    /// </summary>
    [LuaExport]
    public int Sum(int a, int b = 5) => a + b;

    /// <summary>
    /// Lua has no out parameters, so half comes back as a second result: TryHalf(9) gives false and
    /// 4.
    /// </summary>
    [LuaExport]
    public bool TryHalf(int n, out int half)
    {
        half = n / 2;
        return n % 2 == 0;
    }

    [LuaExport]
    public void Fail(string message) => throw new InvalidOperationException(message);

    [LuaExport]
    public long Echo(long value) => value;

    [LuaExport]
    public ulong EchoUnsigned(ulong value) => value;

    [LuaExport]
    public byte[] Reverse(byte[] bytes) => [.. bytes.Reverse()];

    [LuaExport]
    public Vector3 Scale(Vector3 v, float k) => v * k;

    [LuaExport]
    public Quaternion Same(Quaternion q) => q;

    /// <summary>
    /// Alpha is passed on unhalved, which lets a test see what the conversion fills in when a
    /// script's table has no a.
    /// </summary>
    [LuaExport]
    public Colour Darker(Colour c) => new(c.R / 2, c.G / 2, c.B / 2, c.A);

    [LuaExport]
    public List<int> Doubled(List<int> items) => [.. items.Select(i => i * 2)];

    [LuaExport]
    public string[] Names(string[] names) => names;

    [LuaExport]
    public Dictionary<string, int> Lengths(Dictionary<string, string> map) => map.ToDictionary(p => p.Key, p => p.Value.Length);

    [LuaExport]
    public Shade Next(Shade shade) => shade + 1;

    /// <summary>
    /// The with expression changes a copy, so the caller's point keeps its X.
    /// </summary>
    [LuaExport]
    public Point Moved(Point p) => p with { X = p.X + 1 };

    [LuaExport]
    public Counter Self() => this;

    [LuaExport]
    public Counter? Nobody() => null;

    [LuaExport]
    public object? Pass(object? value) => value;

    /// <summary>Calls the script back with each number in turn.</summary>
    [LuaExport]
    public void Each(int count, Action<int> visit)
    {
        for (var i = 1; i <= count; i++)
        {
            visit(i);
        }
    }

    [LuaExport]
    public int Apply(Func<int, int> f, int x) => f(x);

    /// <summary>
    /// Not exported: it holds the delegate from Keep so that IsKept can compare by reference.
    /// </summary>
    public Action<int>? Kept { get; private set; }

    [LuaExport]
    public void Keep(Action<int> action) => Kept = action;

    [LuaExport]
    public bool IsKept(Action<int> action) => ReferenceEquals(Kept, action);

    [LuaExport]
    public void CallScript(LuaFunction f) => f.Call(this);

    /// <summary>
    /// Made is raised here and not in the constructors, so counters made with New leave it
    /// unchanged.
    /// </summary>
    [LuaExport]
    public static Counter Make(double start)
    {
        Made++;
        return new Counter(start);
    }
}

[LuaExport]
public sealed class LoudCounter : Counter
{
    [LuaExport]
    public LoudCounter(double start)
        : base(start)
    {
    }

    [LuaExport]
    public string Shout() => "LOUD " + Value;
}

[LuaExport]
public enum Shade
{
    Light = 1,
    Dark = 2,
    Darkest = 3,
}

/// <summary>
/// X is a field and Y a property, so both kinds of struct member pass through the wrappers.
/// </summary>
[LuaExport]
public record struct Point
{
    [LuaExport]
    public Point(int x, int y)
    {
        X = x;
        Y = y;
    }

    [LuaExport]
    public int X;

    [LuaExport]
    public int Y { get; set; }

    [LuaExport]
    public readonly int Sum() => X + Y;
}

/// <summary>An engine object the tests can destroy.</summary>
[LuaExport]
public sealed class Thing : EngineObject
{
    [LuaExport]
    public Thing(string name) => Name = name;

    [LuaExport]
    public string Hello() => "hello " + Name;

    [LuaExport]
    public void Destroy() => MarkDestroyed();
}

[LuaExport]
public static class Tools
{
    [LuaExport]
    public static string Version { get; set; } = "1.0";

    [LuaExport]
    public static int Twice(int n) => n * 2;

    /// <summary>
    /// Calls back into Lua from inside a call that came from Lua. A script that passes a function
    /// calling Depth again nests both stacks one level deeper per round.
    /// </summary>
    [LuaExport]
    public static int Depth(LuaFunction f, int n) => f.Invoke<int, int>(n);

    /// <summary>
    /// The prefix tells which overload ran: whole numbers such as 3 and 4 land here, while a
    /// fraction in either argument selects the float version. The invariant culture keeps the
    /// decimal point the same on every machine.
    /// </summary>
    [LuaExport]
    public static string Pick(int a, int b) => "int " + (a + b).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [LuaExport]
    public static string Pick(float a, float b) => "float " + (a + b).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [LuaExport]
    public static class Inner
    {
        [LuaExport]
        public static string Where() => "inner";
    }
}
