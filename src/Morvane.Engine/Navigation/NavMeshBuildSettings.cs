namespace Morvane.Engine.Navigation;

/// <summary>What a navigation mesh is baked for: the agent's size and how it climbs, and the grid the bake samples on.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>How far the mesh keeps from walls and drops, in units.</summary>
    public float agentRadius { get; init; } = 0.5f;

    /// <summary>The head room an agent needs.</summary>
    public float agentHeight { get; init; } = 2f;

    /// <summary>The highest ledge an agent steps up or down.</summary>
    public float stepHeight { get; init; } = 0.4f;

    /// <summary>The steepest walkable slope, in degrees.</summary>
    public float slopeLimit { get; init; } = 45f;

    /// <summary>The side of the grid cells the bake samples the scene on; smaller is finer and slower.</summary>
    public float cellSize { get; init; } = 0.15f;

    internal void Validate()
    {
        static void Positive(float v, string name)
        {
            if (!float.IsFinite(v) || v <= 0f)
            {
                throw new ArgumentException($"The setting {name} must be a positive number, not {v}.");
            }
        }

        Positive(agentHeight, nameof(agentHeight));
        Positive(cellSize, nameof(cellSize));
        if (!float.IsFinite(agentRadius) || agentRadius < 0f || !float.IsFinite(stepHeight) || stepHeight < 0f ||
            !float.IsFinite(slopeLimit) || slopeLimit < 0f || slopeLimit > 90f)
        {
            throw new ArgumentException("The agent radius and step height must be 0 or more and the slope limit 0 to 90 degrees.");
        }
    }
}
