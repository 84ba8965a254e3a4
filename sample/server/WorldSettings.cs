namespace Morvane.Sample.Server;

/// <summary>How the world runs: its random seed and whether it keeps time by itself.</summary>
public sealed record WorldSettings
{
    /// <summary>The seed of the world's random numbers; none draws a new one each run.</summary>
    public int? Seed { get; init; }

    /// <summary>How often the world steps by the wall clock; none leaves it still until <see cref="GameServer.StepAsync"/>.</summary>
    public TimeSpan? TickInterval { get; init; } = TimeSpan.FromSeconds(World.StepSeconds);

    /// <summary>Whether the maps have their wanderers and monsters; a test that wants a map to itself turns them off.</summary>
    public bool Inhabited { get; init; } = true;

    /// <summary>A world that moves only when a test steps it, with the same numbers every run.</summary>
    public static WorldSettings Manual(int seed) => new() { Seed = seed, TickInterval = null };
}
