namespace Morvane.Actions;

/// <summary>The game's layer names, shared with the content; defined once, before any lookup by name.</summary>
public static class GameLayers
{
    public const string MainPlayer = "MainPlayer";
    public const string Player = "Player";
    public const string Monster = "Monster";
    public const string Npc = "Npc";
    public const string Build = "Build";
    public const string Collision = "Collision";
    public const string Trigger = "Trigger";
    public const string AreaTrigger = "AreaTrigger";
    public const string Pet = "Pet";
    public const string Item = "Item";
    public const string ShadowProjector = "ShadowProjector";
    public const string Effect = "Effect";

    private static readonly string[] Table =
        [MainPlayer, Player, Monster, Npc, Build, Collision, Trigger, AreaTrigger, Pet, Item, ShadowProjector, Effect];

    /// <summary>The first layer index the game uses; the engine keeps the ones below for its own.</summary>
    public const int First = 8;

    static GameLayers()
    {
        for (var i = 0; i < Table.Length; i++)
        {
            Layers.Define(First + i, Table[i]);
        }
    }

    /// <summary>Makes sure that the names are defined; safe to call any number of times.</summary>
    public static void Define()
    {
    }

    public static int Layer(string name)
    {
        Define();
        return Layers.NameToLayer(name);
    }

    public static int Mask(params ReadOnlySpan<string> names)
    {
        Define();
        return Layers.Mask(names);
    }
}
