using Morvane.Client.Tests.Core;
using Morvane.Client.Tests.Faults;
using Morvane.Core;
using Morvane.Sample.Server;
using Morvane.World;

namespace Morvane.Client.Tests.World;

/// <summary>
/// A booted client over the packed sample and the sample server on loopback, with the road's bus events and scene
/// loads recorded. The object manager builds the main player at the end of loading, which lets the map be entered.
/// </summary>
internal sealed class SceneRoad : IDisposable
{
    // Packing bakes the maps' navigation, so the tests share one packed sample; a test that breaks it gets a copy.
    private static readonly Lazy<string> Packed = new(() =>
        ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(Directory.CreateTempSubdirectory("morvane-road-").FullName, "p")));

    private readonly string? folder;

    /// <param name="proxied">Whether the client reaches the server through a <see cref="WireProxy"/> that a test controls.</param>
    public SceneRoad(Action<string>? changePacked = null, WorldSettings? settings = null, bool proxied = false)
    {
        Server = new GameServer(log: _ => { }, settings: settings);
        Server.Start();
        Proxy = proxied ? new WireProxy(Server.Port) : null;
        var packed = Packed.Value;
        if (changePacked is not null)
        {
            folder = Directory.CreateTempSubdirectory("morvane-road-").FullName;
            packed = Copy(packed, folder);
            changePacked(packed);
        }

        World = ClientWorld.Over(packed, gameServer: Proxy?.Address ?? $"127.0.0.1:{Server.Port}");
        World.Boot();
        World.StepUntil(() => World.LoginShown, "the login screen");

        // The scene manager hears the change first, so a load start it raises is recorded before the change itself.
        Messenger.AddListener<int>(EventName.E_ChangeScene, id => Events.Add("E_ChangeScene " + id));
        Messenger.AddListener<int>(EventName.E_StartLoadScene, id => Events.Add("E_StartLoadScene " + id));
        Messenger.AddListener(EventName.E_LoadSceneEnd, () =>
        {
            Events.Add("E_LoadSceneEnd");
            BeforeBuilt?.Invoke();
        });
        Messenger.AddListener(EventName.E_EnterScene, () => Events.Add("E_EnterScene"));
        World.Runtime.Scenes.Loaded += (scene, _) => Loaded.Add(scene.Name);
    }

    public GameServer Server { get; }

    /// <summary>The hop between client and server, when the road was made with one.</summary>
    public WireProxy? Proxy { get; }

    /// <summary>Runs at the end of loading, before the main player's model arrives, where a test can break the map.</summary>
    public Action? BeforeBuilt { get; set; }

    public ClientWorld World { get; }

    public List<string> Events { get; } = [];

    /// <summary>Names of the engine scenes loaded, in order.</summary>
    public List<string> Loaded { get; } = [];

    public static Lua.LuaState Lua => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;

    public static SceneManager Scenes => LuaHelper.GetSceneManager()!;

    public int Count(string e) => Events.Count(x => x == e);

    public Scene? Scene(string name) => World.Runtime.Scenes.GetByName(name);

    /// <summary>The sample's own login, as the player does it; it asks for map 1 once the server answers.</summary>
    public void LogIn()
    {
        Lua.DoString("Game.Login()");
        World.StepUntil(() => Count("E_EnterScene") == 1, "the first map entered");
    }

    public void Dispose()
    {
        World.Dispose();
        Proxy?.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (folder is not null)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return to;
    }
}
