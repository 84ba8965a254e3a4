using Morvane.Engine.Physics;

namespace Morvane.Actions;

/// <summary>What the trigger volumes ask of an entering collider: whose it is.</summary>
internal static class TriggerLayers
{
    public static bool IsMainPlayer(Collider other) => other.Entity.Layer == GameLayers.Layer(GameLayers.MainPlayer);

    public static bool IsPlayer(Collider other) => other.Entity.Layer == GameLayers.Layer(GameLayers.Player);
}
