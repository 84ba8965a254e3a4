/*
 * Checks that Lua scripts can drive the client's managers once the login screen is up and before a
 * map is entered. Both tests pack the sample into their own temporary folder, boot a client over
 * it, run one Lua chunk, and then compare the C# side with what the chunk did. Results come back
 * three ways: fields of the Globals singleton, events heard through Messenger, and Lua globals
 * that the chunk leaves behind. Listeners and input globals must be in place before the chunk
 * runs.
 */
using Morvane.Actions;
using Morvane.Client.Tests.Core;
using Morvane.Core;

namespace Morvane.Client.Tests.World;

/// <summary>The game-wide switches that the scripts set through the scene manager, called from the booted scripts.</summary>
public sealed class SceneSwitchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the two packs never share a
    /// folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-switch-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declaration has already disposed the
    /// client that reads these files.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_scripts_set_the_game_wide_switches_through_the_scene_manager()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")));
        world.Boot();
        world.StepUntil(() => world.LoginShown, "the login screen");
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        var g = Globals.Instance;
        var pkChanges = 0;
        Messenger.AddListener(EventName.E_ChangePKType, () => pkChanges++);
        // Both values start away from what the resets should leave, otherwise the later assertions
        // would pass even if the resets did nothing.
        g.bHideAllUI = true;
        g.curSceneType = EnumType.SceneType.WorldBoss;

        lua.DoString("""
            local sm = Morvane.LuaHelper.GetSceneManager()
            sm:PlaySoundEffect(false)
            sm:SetInterruptTransFlag()
            sm:SetStopDistance(3.5)
            sm:ResetHideAllUIFlag()
            sm:ResetSceneType()
            sm:SetSelectPlayerFirst(false)
            sm:SetPkType(2)
            sm:SetPkType(2)
            """);

        Assert.False(g.bCanPlaySoundEffect);
        Assert.True(g.bInterruptTrans);
        Assert.Equal(3.5f, g.npcStopDistance);
        Assert.False(g.bHideAllUI);
        Assert.Equal(EnumType.SceneType.None, g.curSceneType);
        Assert.False(g.bSelectPlayerFirst);
        Assert.Equal((EnumType.PKType)2, g.pkType);
        // The script sets type 2 twice, and the second call changes no value yet is still
        // broadcast, so the count is 2 and not 1.
        Assert.Equal(2, pkChanges);
    }

    [Fact]
    public void Before_a_map_the_scripts_ask_the_scene_resource_and_panel_managers_and_raise_the_story_events()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")));
        world.Boot();
        world.StepUntil(() => world.LoginShown, "the login screen");
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        var heard = new List<string>();
        Messenger.AddListener<int>(EventName.E_StartStory, id => heard.Add("start " + id));
        Messenger.AddListener(EventName.E_EndStory, () => heard.Add("end"));
        Messenger.AddListener<bool>(EventName.E_BattleEnd, b => heard.Add("battle " + b));
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)!;
        // Takes whichever bundle booting has loaded, so the test depends on no bundle name; First
        // throws if none is loaded.
        var loaded = resources.m_LoadedAssetBundles.Keys.First();
        lua.SetGlobal("loadedName", loaded);
        lua.SetGlobal("manifest", resources.m_AssetBundleManifest);

        // Names assigned without local become Lua globals, which is how the assertions below read
        // them. The static lastSceneID is put back to 0 within the chunk, so the 9 is seen only
        // through before.
        lua.DoString("""
            local sm, rm, pm = Morvane.LuaHelper.GetSceneManager(), Morvane.LuaHelper.GetResManager(), Morvane.LuaHelper.GetPanelManager()
            nextScene, inPlace = sm:GetNextLoadScene(), sm:IsAddScene(1)
            sm:PlayBackSound(false)
            sm:HideLoading()
            sm:StartStory(3) sm:EndStory() sm:BattleEnd()
            Morvane.SceneManager.lastSceneID = 9
            before = Morvane.SceneManager.lastSceneID
            Morvane.SceneManager.lastSceneID = 0
            local info, err = rm:GetLoadedAssetBundle(loadedName)
            count, noError = info.m_ReferencedCount, err == nil
            absent = rm:GetLoadedAssetBundle("model/none.unity3d") == nil
            tempKind = type(rm.Temp)
            rm.AssetBundleManifestObject = manifest
            rm:LoadSceneAsync("scenes/map_meadow_cave", "map_meadow_cave", true, function() caveIn = true end)
            made = pm:CreateObj("Login", "Main")
            pm:RemoveCompent(made)
            """);

        Assert.Equal(0, lua.Get<int>("nextScene"));
        Assert.False(lua.Get<bool>("inPlace"));
        // The script calls BattleEnd with no argument, and listeners hear True.
        Assert.Equal(["start 3", "end", "battle True"], heard);
        Assert.Equal(9, lua.Get<int>("before"));
        Assert.True(lua.Get<int>("count") >= 1);
        Assert.True(lua.Get<bool>("noError"));
        Assert.True(lua.Get<bool>("absent"));
        Assert.Equal("table", lua.Get<string>("tempKind"));
        Assert.Same(resources.m_AssetBundleManifest, lua.DoStringResults("return manifest")[0]);
        // The scene load finishes on a later step, when its callback sets caveIn, so the client
        // has to be stepped before the scene can be looked for.
        world.StepUntil(() => lua.Get<bool>("caveIn"), "the additive scene from the script's load");
        Assert.Contains(world.Runtime.Scenes.LoadedScenes, s => s.Name == "map_meadow_cave");
        // Temp has to drain first, because the next line asks Lua's next for a first entry and
        // expects nil, which only an empty table gives.
        world.StepUntil(() => resources.Temp.Count == 0, "no file load running");
        Assert.Equal(true, lua.DoStringResults("return next(Morvane.LuaHelper.GetResManager().Temp) == nil")[0]);
        Assert.True(lua.Get<Ui.Display.UiComponent>("made")!.IsDisposed);
    }
}
