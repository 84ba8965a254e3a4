using Morvane.Actions;
using Morvane.Client.Tests.Core;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Hud;
using Morvane.Objects;

namespace Morvane.Client.Tests.Objects;

/// <summary>
/// The packed sample booted to its login screen, with players built on the registry as the builders build them:
/// a root with its <c>Player</c>, and the sample's model with its anchor, controller and action list. Avatar asset
/// requests are held here and delivered when, and in the order, a test says.
/// </summary>
internal sealed class AvatarStage : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-avatar-").FullName;
    // Kept in request order, whatever order the bundles finish loading in.
    private readonly List<(int Seq, string Folder, string Name, Action Deliver)> held = [];
    private readonly List<(string Folder, string Name)> requested = [];
    private readonly Dictionary<string, Asset> loaded = [];
    private int inFlight;

    public AvatarStage()
    {
        World = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed")));
        World.Boot();
        World.StepUntil(() => World.LoginShown, "the login screen");
        Objects = LuaHelper.GetObjectManager()!;
        Resources = LuaHelper.GetResManager()!;
        Objects.mainPlayerPoint = new Entity("MainPlayerPoint");
        Objects.playerPoint = new Entity("PlayerPoint");
        Objects.monsterPoint = new Entity("MonsterPoint");
        Objects.avatarLoader = (dir, name, done) =>
        {
            var seq = requested.Count;
            requested.Add((dir, name));
            inFlight++;
            Resources.LoadPrefab(dir, name, asset =>
            {
                inFlight--;
                loaded[dir + name] = asset;
                var at = held.FindIndex(h => h.Seq > seq);
                held.Insert(at < 0 ? held.Count : at, (seq, dir, name, () => done(asset)));
            }, failed: () => inFlight--);
        };
    }

    public ClientWorld World { get; }

    public ObjectManager Objects { get; }

    public ResourceManager Resources { get; }

    /// <summary>Requests made through the avatar loader, in order.</summary>
    public IReadOnlyList<(string Folder, string Name)> Requested => requested;

    /// <summary>Assets that have arrived and wait to be handed on.</summary>
    public int Held => held.Count;

    /// <summary>Whether anything is still loading or waiting.</summary>
    public bool Busy => inFlight > 0 || held.Count > 0;

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Waits until every request has arrived from its bundle; nothing is handed on.</summary>
    public void Arrive() => World.StepUntil(() => inFlight == 0, "the assets requested");

    /// <summary>Hands on the held asset at <paramref name="index"/> and steps a frame.</summary>
    public void Deliver(int index)
    {
        var (_, _, _, deliver) = held[index];
        held.RemoveAt(index);
        deliver();
        World.Run.Step();
    }

    /// <summary>Everything requested is loaded and handed on in request order, including what the handing-on requests.</summary>
    public void Settle()
    {
        for (var guard = 0; guard < 100 && Busy; guard++)
        {
            Arrive();
            while (held.Count > 0)
            {
                Deliver(0);
            }
        }

        Assert.False(Busy, "assets still loading");
    }

    /// <summary>A loaded asset by folder and name, loading it when it was never requested.</summary>
    public Asset Asset(string dir, string name)
    {
        if (!loaded.TryGetValue(dir + name, out var asset))
        {
            Resources.LoadPrefab(dir, name, a => loaded[dir + name] = a);
            World.StepUntil(() => loaded.ContainsKey(dir + name), dir + name);
            asset = loaded[dir + name];
        }

        return asset;
    }

    /// <summary>A player as the builders make it, registered and shown, its model the sample's for that job and sex.</summary>
    public Entity Player(long uid, byte job = 1, byte sex = 1, bool main = false)
    {
        var modelID = (job * 1000) + (sex * 100) + 110001;
        var root = new Entity(modelID + "_" + uid);
        root.Transform.SetParent((main ? Objects.mainPlayerPoint : Objects.playerPoint)!.Transform, worldPositionStays: false);
        var player = root.AddComponent<Player>();
        player.uid = uid;
        player.job = job;
        player.sex = sex;
        player.hp = player.hpMax = 100;
        var model = EngineObject.Instantiate(((Template)Asset(ObjectManager.ModelFolder, $"player_{job}_{sex}")).Root, root.Transform);
        model.Name = ObjectManager.ModelPath;
        new Entity("buffPoint").Transform.SetParent(model.Transform, worldPositionStays: false);
        model.GetComponent<Animator>()!.Controller = (AnimationController)Asset(ObjectManager.AnimatorFolder, "figure");
        AnimatorController controller = main ? model.AddComponent<MainPlayerAniController>() : model.AddComponent<PlayerAniController>();
        controller.uid = uid;
        controller.objectType = main ? EnumType.ObjectType.MAINPLAYER : EnumType.ObjectType.PLAYER;
        controller.SetActionList(((ActionAgent)Asset(ObjectManager.ActionFolder, "figure")).actionList);
        Objects.playerDic[uid] = root;
        if (main)
        {
            Objects.mainPlayerData.baseData.showData.uid = uid;
            Objects.mainPlayerData.mySelf = root;
            Objects.playerDataDic[uid] = Objects.mainPlayerData.baseData;
        }
        else
        {
            Objects.playerDataDic[uid] = new E_PlayerData { job = job, sex = sex, showData = new E_PlayerShowData { uid = uid } };
        }

        World.Run.Step();
        return root;
    }

    /// <summary>The first skinned mesh of a loaded model template: what a swap of those clothes puts on the avatar.</summary>
    public Engine.Rendering.Mesh? MeshOf(string modelName) =>
        ((Template)Asset(ObjectManager.ModelFolder, modelName)).Root.GetComponentInChildren<Engine.Rendering.SkinnedMeshRenderer>(includeInactive: true)?.Mesh;
}
