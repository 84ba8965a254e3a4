/*
 * Checks how script names map to bundles, how scripts and client reach each other's objects and
 * tables, and what happens when a called function does not exist. Apart from the mapping, the
 * tests boot the packed sample and wait for its login screen before they use Lua(), which takes
 * the state from the running application's LuaManager. Calls then go both ways: the client calls
 * script functions through the managers, and small snippets read back what those functions left in
 * Lua tables.
 */
using Morvane.Actions;
using Morvane.Core;

namespace Morvane.Client.Tests.Core;

public sealed class ScriptTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-lua-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The first folder, in lower case, picks the bundle, and deeper folders are dropped:
    /// Logic/Fight/Skill lies in lua_logic as Skill.lua.bytes. A name without a folder goes to the
    /// plain lua bundle, and a .lua ending already present is not doubled.
    /// </summary>
    [Theory]
    [InlineData("Logic/Fight/Skill", "lua_logic", "Skill.lua.bytes")]
    [InlineData("UI/Main/MainPanel.lua", "lua_ui", "MainPanel.lua.bytes")]
    [InlineData("Common/Define", "lua_common", "Define.lua.bytes")]
    [InlineData("Main.lua", "lua", "Main.lua.bytes")]
    [InlineData("Net/Network", "lua_net", "Network.lua.bytes")]
    public void Script_names_map_to_bundles_and_assets(string script, string bundle, string asset) =>
        Assert.Equal((bundle, asset), LuaLoader.Locate(script));

    [Fact]
    public void The_scripts_reach_the_managers_and_the_client_reads_their_tables()
    {
        using var world = Booted();
        var lua = Lua();
        var tables = AppFacade.Instance.GetManager<DataTableManager>(ManagerName.DataTable)!;
        // A found row is a disposable handle, released here as soon as it has been read.
        using (var row = tables.GetData(1, "mapData"))
        {
            Assert.Equal("Meadow", row!["name"]);
        }

        // A missing row and a missing table both give null, so a caller cannot tell the two apart
        // from the result.
        Assert.Null(tables.GetData(99, "mapData"));
        Assert.Null(tables.GetData(1, "noSuchTable"));

        // Runs before the DataManager reads below, which expect the skill rows to be in place.
        tables.Init(1);
        tables.Init(2);
        // The action library's skill table is what the cool-downs and the hit delays read.
        Assert.Equal(1, DataManager.Instance.GetSkillData(1101).cdTime);
        Assert.Equal(2, DataManager.Instance.GetSkillData(1102).cdTime);
        Assert.Equal([0.2f, 0.35f, 0.5f], DataManager.Instance.GetSkillData(1102).delay_times!);
        // Entries that do not parse or are negative become 0 and keep their place, so later delays
        // still line up with their hits. Empty text gives null, not an empty array.
        Assert.Equal([0.2f, 0f, 0f], DataTableManager.ParseDelays("0.2,x,-1")!);
        Assert.Null(DataTableManager.ParseDelays(""));

        Assert.True(lua.DoStringResults("return Morvane.LuaHelper.GetResManager() ~= nil")[0] is true);
        Assert.True(lua.DoStringResults("return Morvane.LuaHelper.GetSceneManager() ~= nil")[0] is true);
        Assert.Same(typeof(GameManager), LuaHelper.GetType("Morvane.Core.GameManager"));
        Assert.True(lua.DoStringResults("return Morvane.LuaHelper.GetType('No.Such') == nil")[0] is true);
        Assert.Equal(".unity3d", lua.DoStringResults("return Morvane.AppConst.ExtName")[0]);
        // Reading a constant that is not exported raises a script error in the client instead of
        // giving nil.
        Assert.Throws<Lua.LuaScriptException>(() => lua.DoString("return Morvane.AppConst.GameFrameRate"));
        lua.DoString("Morvane.AppConst.UserId = '1001'; Morvane.AppConst.AppName = 'abcd'");
        Assert.Equal("1001", AppConst.UserId);
        // The user id written by the script a moment ago forms the middle part of the key, so keys
        // change with the user.
        Assert.Equal("qorv_1001_k", Util.GetKey("k"));
    }

    [Fact]
    public void A_behaviour_forwards_its_objects_events_to_the_function_named_after_it()
    {
        using var world = Booted();
        var lua = Lua();
        // The function bears the entity's name, which is how the behaviour finds it, and it
        // records the event names in the order they arrive.
        lua.DoString("events = {}\nfunction ItemTip(e, arg) events[#events + 1] = e end");
        var item = new Entity("ItemTip");
        item.AddComponent<LuaBehaviour>();
        // Both events come from within AddComponent, before any frame has run.
        Assert.Equal("Awake,OnEnable", lua.DoStringResults("return table.concat(events, ',')")[0]);
        world.Run.Step();
        EngineObject.Destroy(item);
        // The list is read only after this step, when the disable and listener-removal events of
        // the destroyed entity must both have come.
        world.Run.Step();
        var seen = lua.DoStringResults("return table.concat(events, ',')")[0];
        Assert.Equal("Awake,OnEnable,Start,AddListener,OnDisable,RemoveListener", seen);
    }

    [Fact]
    public void Calls_to_missing_functions_do_nothing_and_collection_does_not_grow_the_count()
    {
        using var world = Booted();
        var manager = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!;
        manager.CallFunction("No.Such", 1);
        Util.CallMethod("Nothing", 1, 2);
        Assert.Null(Util.CallFunctionReturnValue("Nothing", 1, 2));
        // A simple chunk must still run, which shows that the failed lookups left the Lua state
        // usable.
        Assert.Equal(1.0, manager.State!.DoStringResults("return 1")[0]);

        var before = Util.LuaCount();
        Util.CollectLuaGC();
        Assert.True(Util.LuaCount() <= before);
    }

    [Fact]
    public void The_sample_main_view_tells_of_buffs_and_attackers_and_keeps_the_fight_lists_hp()
    {
        using var world = Booted();
        var manager = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!;
        // Reads the text afresh on each call, since every notice overwrites the one before.
        string Notice() => (string)Lua().DoStringResults("return MainCtrl.lastNotice")[0]!;

        // The remaining time is rounded up to whole seconds, so 12.4 shows as 13. A time of 0
        // announces the end of the buff, and an id without a known name, such as 77, is shown as
        // #77.
        manager.CallFunction("MainCtrl.NoticeMainPlayerBuff", (ushort)3, 12.4f);
        Assert.Equal("Ward 13秒", Notice());
        manager.CallFunction("MainCtrl.NoticeMainPlayerBuff", (ushort)3, 0f);
        Assert.Equal("Ward 结束", Notice());
        manager.CallFunction("MainCtrl.NoticeMainPlayerBuff", (ushort)77, 5f);
        Assert.Equal("#77 5秒", Notice());

        // Nobody of that uid is known, so the notice names the uid.
        manager.GetLuaFunction("MainCtrl.AttackByOtherPlayer")!.Call(20001L);
        Assert.Equal("受到 20001 的攻击", Notice());

        // The uid goes in as a C# long and is looked up with a Lua literal, so both must lead to
        // the same table key.
        manager.GetLuaFunction("PvpmubiaoCtrl.UpdatePlayerHP")!.Call(20001L, 300L, 1000L);
        Assert.Equal([300.0, 1000.0], Lua().DoStringResults("local e = PvpmubiaoCtrl.hp[20001]; return e.hp, e.hpMax"));
    }

    private ClientWorld Booted()
    {
        var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")));
        world.Boot();
        // Tests may use the scripts' tables and functions only after this wait, as they are loaded
        // during the boot.
        world.StepUntil(() => world.LoginShown, "the login screen");
        return world;
    }

    private static Lua.LuaState Lua() => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
}
