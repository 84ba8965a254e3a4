using Morvane.Core;
using Morvane.Engine.Rendering;
using Morvane.Tools.Packing;

namespace Morvane.Desktop.Tests.World;

/// <summary>
/// The whole client over the packed sample in a real window: map 1 entered, the hero built by its chain, and another
/// player, a monster, a boss, an item and the hero's pet built from the queues, standing round it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BuiltObjectsShotTests : IDisposable
{
    private const long Hero = 10001;
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-built-").FullName;

    static BuiltObjectsShotTests()
    {
        // Content finds its component classes by a scan that must not run on two threads at once: run it here.
        ClientContent.RegisterComponents();
        _ = Engine.Assets.Content.ComponentTypes.Find(nameof(Main));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void The_hero_another_player_monsters_an_item_and_a_pet_stand_on_map_one()
    {
        var packed = PackedSample.PackWhole(folder);
        var settings = new ClientSettings
        {
            StreamingAssets = Path.Combine(packed, Packer.ContentFolder),
            Builtin = Path.Combine(packed, Packer.BuiltinFolder),
            PersistentData = Path.Combine(folder, "persistent"),
            Platform = PlatformKind.Desktop,
            UpdateHost = "127.0.0.1:9",
            Splash = false,
            GameServer = "",
        };
        using var run = new TestRun(ClientBoot.Options(settings));
        using var host = DesktopHost.Create(run.Runtime, new DesktopHostOptions { Width = 960, Height = 540, PaceFrames = false, Resizable = false });
        ClientBoot.Start(run.Runtime, settings);
        void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                run.Clock.Advance(1 / 30.0);
                host.Step();
                Thread.Sleep(1);
            }
        }

        bool Until(Func<bool> condition)
        {
            for (var i = 0; i < 3000 && !condition(); i++)
            {
                Step();
            }

            return condition();
        }

        Assert.True(Until(() => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.State?.Get<bool>("Game.loginShown") == true), "the login screen");

        // The enter-scene answer, as the dispatcher records it, then the scene change.
        var objects = LuaHelper.GetObjectManager()!;
        objects.SetMainPlayerMainData(Hero, 1, 1, "hero", 1);
        objects.SetMainPlayerShowData(new E_PlayerShowData { uid = Hero, hp = 1000, hpMax = 1000, clothesID = 1, petID = 1 });
        LuaHelper.GetSceneManager()!.AddSceneID(1);
        Messenger.Broadcast(EventName.E_ChangeScene, 1);
        Assert.True(Until(() => LuaHelper.GetSceneManager()!.loadingView is null && objects.mainPlayerData.mySelf?.Transform.Find("model") is { Entity.ActiveInHierarchy: true }),
            "the hero in map 1");

        var other = new E_PlayerData
        {
            showData = new E_PlayerShowData { uid = 20001, hp = 900, hpMax = 1000, clothesID = 1 },
            name = "other",
            job = 3,
            sex = 2,
            posX = 2.2f,
            posZ = 1.5f,
            angle = 200,
        };
        objects.playerDataDic[20001] = other;
        objects.playerDataList.Enqueue(other);
        objects.monsterDataList.Enqueue(new E_MonsterData { uid = 30001, tempID = 3001, hp = 500, hpMax = 500, enemy = true, curPosX = -2.2f, curPosZ = 2.5f, angle = 160, name = "m" });
        objects.monsterDataList.Enqueue(new E_MonsterData { uid = 30002, tempID = 3002, hp = 900, hpMax = 900, enemy = true, curPosX = 0.5f, curPosZ = 5.5f, angle = 180, name = "b" });
        objects.itemDataList.Enqueue(new E_ItemData { uid = 50001, tempID = 4001, itemNum = 1, curPosX = 1.1f, curPosZ = -1.2f, state = true });
        // A loaded pet is checked against its owner's unit, which the show data's pet sets.
        objects.mainPlayerData.mySelf!.GetComponent<Hud.Player>()!.petID = 1;
        objects.LoadPet(objects.mainPlayerPoint!, Hero, 1, false, objects.mainPlayerData.mySelf!);
        Assert.True(Until(() => objects.playerDic.ContainsKey(20001) && objects.monsterDic.Count == 2 && objects.itemDic.Count == 1
                                && !objects.bLoadMonster && !objects.bLoadPlayer && !objects.bLoadItem && objects.petDic.ContainsKey(Hero)), "everyone built");

        var camera = Camera.Main!;
        camera.Transform.Position = new Vector3(0.4f, 3.2f, -6.5f);
        camera.Transform.LookAt(new Vector3(0, 0.9f, 1.5f));
        Step(30);
        var all = Capture(host, run, "built-on-map-1");

        // Each object is really drawn: without it the picture loses a patch of its size.
        foreach (var root in new[] { objects.playerDic[20001], objects.monsterDic[30001], objects.monsterDic[30002], objects.itemDic[50001] })
        {
            root.SetActive(false);
            var without = Capture(host, run, "without-" + root.Name);
            root.SetActive(true);
            Assert.True(Pictures.Difference(all, without) > 40, root.Name + " is not seen");
        }

        Assert.Equal(0, all.Count(Pixels.IsMagenta));

        // The target ring hangs at the selected monster's feet and is seen there.
        var monster = objects.monsterDic[30001];
        objects.ShowMuBiaoQuan(monster);
        Assert.True(Until(() => monster.Transform.Find(Morvane.Objects.ObjectManager.RingAsset + "(Clone)") is not null), "the target ring");
        var ring = monster.Transform.Find(Morvane.Objects.ObjectManager.RingAsset + "(Clone)")!.Entity;
        var ringed = Capture(host, run, "target-ring");
        ring.SetActive(false);
        var unringed = Capture(host, run, "target-ring-hidden");
        Assert.True(Pictures.Difference(ringed, unringed) > 40, "the target ring is not seen");
    }

    private static Drawing.Screenshot Capture(DesktopHost host, TestRun run, string name)
    {
        run.Clock.Advance(1 / 30.0);
        host.Step();
        run.Clock.Advance(1 / 30.0);
        var shot = host.Capture();
        shot.SavePng(Path.Combine(AppContext.BaseDirectory, "shots", name + ".png"));
        return shot;
    }
}
