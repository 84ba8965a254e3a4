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
    public const string Vui = "VUI";
    public const string HiddenVui = "Hidden VUI";
    public const string Mount = "Mount";

    /// <summary>Walkable ground of a map, beside the terrain meshes: what a tap on the world walks to.</summary>
    public const string Ground = "Ground";

    /// <summary>A map's terrain meshes: the ground under a point and where the projected shadow falls.</summary>
    public const string T4MObj = "T4MObj";

    /// <summary>Buildings that cast a mapped shadow like the characters.</summary>
    public const string BuildModel = "BuildModel";

    private static readonly string[] Table =
        [MainPlayer, Player, Monster, Npc, Build, Collision, Trigger, AreaTrigger, Pet, Item, ShadowProjector, Effect, Ground, Vui, HiddenVui, T4MObj, BuildModel, Mount];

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
