/*
 * Boots the packed sample for each test, runs Lua snippets in its live state and compares the
 * outcome with the client's own objects and values. Results come back in two ways: DoStringResults
 * returns them as an array of objects, in which Lua numbers are doubles, and typed Get calls read
 * globals that a snippet left behind. The Lua property looks the state up through AppFacade, so
 * Booted must run first. Work that needs frames, such as timers and worker reports, is awaited by
 * stepping the world.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Storage;
using Morvane.Net;
using Morvane.Objects;
using Morvane.Services;
using Morvane.World;

namespace Morvane.Client.Tests.Core;

/// <summary>
/// What the core exports to the scripts, called from the booted sample's own Lua machine: the utilities, the
/// configuration constants, the manager getters and callback adapters, the Lua manager, the shared enumerations, a
/// view's message hook, the worker thread and the slow timer.
/// </summary>
public sealed class ScriptSurfaceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-surface-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private ClientWorld Booted()
    {
        var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")));
        world.Boot();
        // Stepping until the login screen shows means the scripts have run and the managers are
        // registered, which the rest of each test takes for granted.
        world.StepUntil(() => world.LoginShown, "the login screen");
        return world;
    }

    /// <summary>
    /// The name is also that of the namespace Morvane.Lua. In a type position it still means the
    /// namespace, while in an expression it means this property. Before a boot there is no manager
    /// to ask, and the lookup throws.
    /// </summary>
    private static Lua.LuaState Lua => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;

    [Fact]
    public void An_engine_type_the_client_exports_again_keeps_the_engine_layers_members()
    {
        using var world = Booted();
        // Reads plain properties, a nested one and a method through the same object. A fresh
        // entity is active and sits at the origin, and its y comes back as the double 0.0.
        var results = Lua.DoStringResults("""
            local e = Morvane.Entity.New("probe")
            e.Tag = "Enmity"
            return e.Name, e.Tag, e.ActiveInHierarchy, e.Transform.Position.y, e:CompareTag("Enmity")
            """);
        Assert.Equal(["probe", "Enmity", true, 0.0, true], results);
    }

    [Fact]
    public void The_utilities_answer_the_scripts()
    {
        using var world = Booted();
        var text = Path.Combine(folder, "note.txt");
        // The accented letter shows that GetFileText reads UTF-8, and the line break that the text
        // is not trimmed.
        File.WriteAllText(text, "première ligne\n");
        Lua.SetGlobal("notePath", text);
        // Whole-number Random leaves out its upper bound, so Random(3, 4) can only give 3, while
        // fractional arguments give a value within the range. QuitGame only records a request, so
        // the world is still usable afterwards.
        Lua.DoString("""
            local U = Morvane.Util
            stamp, time = U.GetTimeStamp(true), U.GetTime()
            md5, bytes = U.HashToMD5Hex("abc"), U.CalcStringCount("ab")
            whole, part = U.Random(3, 4), U.Random(0.25, 0.75)
            net, wifi, carrier = U.NetAvailable, U.IsWifi, U.IsNet
            www, content, note = U.GetAssetBundlePathByWWW("ui/Login.unity3d"), U.AppContentPath(), U.GetFileText(notePath)
            mono = U.GetMonoMemory()
            U.PrintMemory()
            U.GCCollect()
            U.CollectLuaGC()
            U.ClearMemory()
            U.QuitGame()
            """);

        // The stamp is text in whole seconds. The window reaches a minute back to allow for a slow
        // run and a second ahead for rounding.
        Assert.InRange(long.Parse(Lua.Get<string>("stamp")!, System.Globalization.CultureInfo.InvariantCulture),
            DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        // GetTime counts milliseconds, and the upper bound is read after the script ran, so it
        // needs no slack.
        Assert.InRange(Lua.Get<long>("time"), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Lua.Get<string>("md5"));
        Assert.Equal(2, Lua.Get<int>("bytes"));
        Assert.Equal(3, Lua.Get<int>("whole"));
        Assert.InRange(Lua.Get<double>("part"), 0.25, 0.75);
        Assert.Equal((true, true, false), (Lua.Get<bool>("net"), Lua.Get<bool>("wifi"), Lua.Get<bool>("carrier")));
        Assert.Equal(Util.GetAssetBundlePathByWWW("ui/Login.unity3d"), Lua.Get<string>("www"));
        Assert.StartsWith("file://", Lua.Get<string>("www"), StringComparison.Ordinal);
        Assert.Equal(Util.AppContentPath(), Lua.Get<string>("content"));
        Assert.Equal("première ligne\n", Lua.Get<string>("note"));
        Assert.True(Lua.Get<double>("mono") > 0);
        // PrintMemory returns nothing to the script, so its effect is looked for among the run's
        // log lines.
        Assert.Contains(world.Run.Lines, l => l.Text.Contains("MEM(TOTAL):", StringComparison.Ordinal) && l.Text.EndsWith("MB", StringComparison.Ordinal));
        Assert.True(ClientApplication.Current.QuitRequested);
    }

    [Fact]
    public void The_scripts_write_bare_and_per_application_settings_that_the_client_reads()
    {
        using var world = Booted();
        var store = world.Runtime.Settings();
        // StoredSettings takes the key exactly as given, so the script adds AppPrefix itself for a
        // per-application setting. GetInt on a missing key gives 0, or the second argument when
        // there is one, here 7.
        Lua.DoString("""
            local S = Morvane.StoredSettings
            S.SetInt("_shadowToggle", 1)
            S.SetInt(Morvane.AppConst.AppPrefix .. "BloomOptimized", 1)
            S.SetFloat("zoom", 2.5)
            S.SetString("name", "草地")
            missing, fallback = S.GetInt("none"), S.GetInt("none", 7)
            zoom, name, had = S.GetFloat("zoom"), S.GetString("name"), S.HasKey("name")
            S.DeleteKey("name")
            gone = S.HasKey("name")
            """);

        Assert.Equal(1, store.GetInt(ShadowMap.ShadowToggleKey));
        Assert.Equal(1, store.GetInt(AppConst.AppPrefix + "BloomOptimized"));
        Assert.Equal((0, 7), (Lua.Get<int>("missing"), Lua.Get<int>("fallback")));
        Assert.Equal((2.5, "草地", true, false), (Lua.Get<double>("zoom"), Lua.Get<string>("name"), Lua.Get<bool>("had"), Lua.Get<bool>("gone")));
        // Util.GetKey builds a different name from the same key, so the value written under the
        // bare name must not show up there.
        Assert.False(store.HasKey(Util.GetKey(ShadowMap.ShadowToggleKey)), "a bare key is not the per-user one");
    }

    [Fact]
    public void The_pure_utilities_answer_the_scripts_as_they_answer_compiled_code()
    {
        using var world = Booted();
        var file = Path.Combine(folder, "x.txt");
        File.WriteAllText(file, "x");
        Lua.SetGlobal("file", file);
        // U is left global because each case below runs as a chunk of its own. Halves round to the
        // even number (2.5 to 2, 3.5 to 4). Flags are bit positions: 5 is binary 101, so position
        // 2 is set and removing it leaves 1, while removing position 1 changes nothing. In the job
        // and sex cases the thousands digit matches the job and the hundreds digit the sex: 112000
        // gives 2 and 0.
        Lua.DoString("U = Morvane.Util");
        (string Expression, object? Expected)[] cases =
        [
            ("U.md5('abc')", "900150983cd24fb0d6963f7d28e17f72"),
            ("U.md5file(file)", "9dd4e461268c8034f5c8564e155c67a6"),
            ("(pcall(U.md5file, file .. '.missing'))", false),
            ("U.Encode('hé')", "aMOp"), ("U.Decode('aMOp')", "hé"),
            ("U.Int(2.5)", 2.0), ("U.Int(3.5)", 4.0), ("U.Int('7')", 7.0), ("U.Long(3.5)", 4.0), ("U.Float(1.25)", 1.25),
            ("U.Uid('role_12_345')", "345"), ("U.Uid('345')", "345"),
            ("U.IsNumeric('123')", true), ("U.IsNumeric('-1')", false), ("U.IsNumeric('')", false),
            ("U.CountSize(1536)", "1.50 KB"), ("U.CountSize(1023)", "1023.00 B"),
            ("U.HasFlag(5, 2)", true), ("U.HasFlag(-2147483648, 31)", false), ("U.InsertFlag(5, 32)", 5.0),
            ("U.RemoveFlag(5, 1)", 5.0), ("U.RemoveFlag(5, 2)", 1.0),
            ("U.GetJob(111100)", 1.0), ("U.GetSex(111100)", 1.0), ("U.GetJob(112000)", 2.0), ("U.GetSex(112000)", 0.0),
            ("U.ItemName(0, '剑', 3)", "[color=#bdd3e0]剑 x3[/color]"), ("U.ItemName(5, '剑', 1)", "[color=#f64b4b]剑 x1[/color]"),
            ("U.ItemName(6, '剑', 3)", "剑"),
            ("U.IsInBattle()", false), ("U.IsInPk()", false),
            ("U.GetKey('3DCameraX')", Util.GetKey("3DCameraX")),
            ("(function() U.SetInt('k', 5) return U.GetInt('k') end)()", 5.0),
            ("(function() U.SetFloat('f', 0.5) return U.GetFloat('f') end)()", 0.5),
            ("(function() U.SetString('s', '文') return U.GetString('s') end)()", "文"),
            ("(function() local had = U.HasKey('s') U.RemoveData('s') return had and not U.HasKey('s') end)()", true),
            ("U.DataPath", Util.DataPath), ("U.GetRelativePath()", Util.GetRelativePath()),
            ("U.GetAssetBundlePath('StreamingAssets')", Util.GetAssetBundlePath("StreamingAssets")),
            ("U.GetAssetBundlePath('UI/Login.unity3d')", Util.GetAssetBundlePath("ui/login.unity3d")),
        ];
        // Equals on boxed values also compares their types, so numbers in the table must be
        // written as doubles: 2.0 matches and 2 would not. The expression serves as the failure
        // message.
        foreach (var (expression, expected) in cases)
        {
            Assert.True(Equals(expected, Lua.DoStringResults("return " + expression)[0]), expression);
        }

        var pressed = new List<int>();
        // The script's SkillButtonDown(4) must reach this listener during the call itself, as no
        // frame is stepped before the check.
        Messenger.AddListener<int>(EventName.E_SkillButtonDown, pressed.Add);
        // IsExistLuaFile is asked twice about a file nobody wrote. It answers false and then true,
        // so the first call also creates the file, and a caller must not treat it as a plain
        // query.
        Lua.DoString("""
            U.Log("plain line") U.LogWarning("warning line") U.LogError("error line")
            U.SkillButtonDown(4)
            U.WriteLuaFile("talk", "return { 'hi' }")
            missingBefore = U.IsExistLuaFile(U.DataPath .. "ChatHistory/seen.lua")
            presentAfter = U.IsExistLuaFile(U.DataPath .. "ChatHistory/seen.lua")
            U.SetQualityLevel(2)
            U.UnloadUnusedAssets()
            """);
        Assert.Equal([4], pressed);
        foreach (var line in new[] { "plain line", "warning line", "error line" })
        {
            // Each logged line begins with a bracketed prefix, so only its start and its end are
            // compared.
            Assert.Contains(world.Run.Lines, l => l.Text.EndsWith("] " + line, StringComparison.Ordinal) && l.Text.StartsWith('['));
        }

        // WriteLuaFile is given a bare name and adds the ChatHistory folder under DataPath and the
        // .lua ending.
        Assert.Equal("return { 'hi' }", File.ReadAllText(Util.DataPath + "ChatHistory/talk.lua"));
        Assert.False(Lua.Get<bool>("missingBefore"));
        Assert.True(Lua.Get<bool>("presentAfter"));
        // Fog is expected to be on at quality level 2, which the script has just set.
        Assert.True(Engine.Rendering.Graphics.Of(world.Runtime).FogEnabled);
    }

    [Fact]
    public void The_scripts_read_every_configuration_value_write_the_static_ones_and_never_see_the_framework_switches()
    {
        using var world = Booted();
        (string Name, object Value)[] read =
        [
            ("LuaTempDir", "LuaTemp/"), ("ExtName", ".unity3d"), ("AssetDir", "StreamingAssets"), ("uiFileName", "ui/"),
            ("aiFileName", "ai/"), ("animationClipFileName", "animationClip/"), ("animatorOverrideFileName", "animatorOverride/"),
            ("animatorOverrideFileName_ui", "animatorOverride/ui/"), ("actionConfigFileName", "Config/action/"),
            ("effectConfigFileName", "Config/effect/"), ("artFileName", "art/"), ("effectFileName", "effect/"), ("magicFileName", "magic/"),
            ("modelFileName", "model/"), ("soundFileName", "sound/"), ("sceneFileName", "scenes/"), ("shaderFileName", "shader/"),
            ("effectFileName_tongyong", "effect/tongyong/"), ("effectFileName_changjing", "effect/changjing/"),
            ("effectFileName_buff", "effect/buff/"), ("effectFileName_binghun", "effect/binghun/"), ("effectFileName_dunpai", "effect/dunpai/"),
            ("effectFileName_shenfa", "effect/shenfa/"), ("effectFileName_lingyu", "effect/lingyu/"), ("effectFileName_xianti", "effect/xianti/"),
            ("effectFileName_fabao", "effect/fabao/"), ("PlatformName", "android/"), ("FrameworkRoot", AppConst.FrameworkRoot),
            ("UpdateMode", false), ("bFpsAndPing", true), ("bDebugLog", true), ("SocketPort", 0.0), ("UserId", ""),
            ("AppName", AppConst.AppName), ("AppPrefix", AppConst.AppName + "_"), ("WebUrl", AppConst.WebUrl), ("Version", AppConst.Version),
        ];
        // Entries with a literal pin that value, while those taken from AppConst only have to
        // agree with the client. SocketPort is written 0.0 because Lua numbers arrive as doubles.
        foreach (var (name, value) in read)
        {
            Assert.True(Equals(value, Lua.DoStringResults("return Morvane.AppConst." + name)[0]), name);
        }

        // Reading one of these names raises a Lua error, which pcall turns into false. The
        // parentheses keep only pcall's first result and drop the error text.
        foreach (var hidden in new[] { "DebugMode", "LuaByteMode", "LuaBundleMode", "TimerInterval", "GameFrameRate" })
        {
            Assert.Equal(false, Lua.DoStringResults($"return (pcall(function() return Morvane.AppConst.{hidden} end))")[0]);
        }

        // Writes several values in each assignment. DesignDPI takes a plain table, whose x and y
        // become the X and Y of the client's value.
        Lua.DoString("""
            local A = Morvane.AppConst
            A.UpdateMode, A.AppName, A.AppPrefix, A.WebUrl = true, "abcd", "abcd_", "http://127.0.0.1/old/android/StreamingAssets/"
            A.UserId, A.SocketPort, A.SocketAddress, A.Version = "1001", 7000, "127.0.0.1", "1.2.3"
            A.DesignDPI, A.bDebugLog, A.bFpsAndPing = { x = 1280, y = 720 }, false, false
            """);
        // Read from C#, so the writes are shown to reach the static members themselves and not a
        // copy held in Lua.
        Assert.Equal((true, "abcd", "abcd_", "http://127.0.0.1/old/android/StreamingAssets/"),
            (AppConst.UpdateMode, AppConst.AppName, AppConst.AppPrefix, AppConst.WebUrl));
        Assert.Equal(("1001", 7000, "127.0.0.1", "1.2.3"), (AppConst.UserId, AppConst.SocketPort, AppConst.SocketAddress, AppConst.Version));
        Assert.Equal((1280f, 720f, false, false), (AppConst.DesignDPI.X, AppConst.DesignDPI.Y, AppConst.bDebugLog, AppConst.bFpsAndPing));
    }

    [Fact]
    public void The_scripts_reach_the_managers_the_lua_manager_the_callback_adapters_the_enumerations_and_a_view()
    {
        using var world = Booted();
        var facade = AppFacade.Instance;
        (string Getter, object? Manager)[] getters =
        [
            ("GetPanelManager", facade.GetManager<PanelManager>(ManagerName.Panel)),
            ("GetResManager", facade.GetManager<ResourceManager>(ManagerName.Resource)),
            ("GetNetManager", facade.GetManager<NetworkManager>(ManagerName.Network)),
            ("GetSoundManager", facade.GetManager<SoundManager>(ManagerName.Sound)),
            ("GetObjectManager", facade.GetManager<ObjectManager>(ManagerName.Object)),
            ("GetSpawnerManager", facade.GetManager<SpawnerManager>(ManagerName.SpawnerMgr)),
            ("GetSceneManager", facade.GetManager<SceneManager>(ManagerName.Scene)),
            ("GetDataTableManager", facade.GetManager<DataTableManager>(ManagerName.DataTable)),
            ("GetDeviceManager", facade.GetManager<DeviceInfoManager>(ManagerName.Device)),
            ("GetObjPoolManager", facade.GetManager<ObjPoolManager>(ManagerName.ObjPool)),
        ];
        foreach (var (getter, manager) in getters)
        {
            // Checked first because two nulls would pass the identity check below.
            Assert.NotNull(manager);
            // Lua must hand back the very same object, so a manager survives the trip out and back
            // without a copy being made.
            Assert.Same(manager, Lua.DoStringResults($"return Morvane.LuaHelper.{getter}()")[0]);
        }

        var lua = facade.GetManager<LuaManager>(ManagerName.Lua)!;
        Lua.SetGlobal("luaManager", lua);
        // OnJsonCallFunc must accept nil as its callback and still log the text. The 20000 small
        // tables are made and dropped so that the collection has something to free between the two
        // counts.
        Lua.DoString("""
            local H = Morvane.LuaHelper
            H.OnCallLuaFunc("abc", function(b) gotBytes = b end)
            H.OnJsonCallFunc("{}", function(t) gotJson = t end)
            H.OnJsonCallFunc("[1]", nil)
            local junk = {}
            for i = 1, 20000 do junk[i] = { i } end
            junk = nil
            before = luaManager:LuaCount()
            luaManager:LuaGC()
            after = luaManager:LuaCount()
            """);
        Assert.Equal("abc", Lua.Get<string>("gotBytes"));
        Assert.Equal("{}", Lua.Get<string>("gotJson"));
        // The logged lengths belong to the three texts passed in: 3 for abc, 2 for {} and 3 for
        // [1], the last one sent without a callback.
        Assert.Contains(world.Run.Lines, l => l.Text.EndsWith("OnCallLuaFunc length:>>3", StringComparison.Ordinal));
        Assert.Contains(world.Run.Lines, l => l.Text.EndsWith("OnJsonCallback data:>>{} lenght:>>2", StringComparison.Ordinal));
        Assert.Contains(world.Run.Lines, l => l.Text.EndsWith("OnJsonCallback data:>>[1] lenght:>>3", StringComparison.Ordinal));
        Assert.True(Lua.Get<int>("after") <= Lua.Get<int>("before"));

        // Walks the members by reflection, so one added to these enumerations later is checked
        // with no change here.
        foreach (var type in new[] { typeof(EnumType.ObjectType), typeof(EnumType.SceneType), typeof(EnumType.TriggerType) })
        {
            foreach (var value in Enum.GetValues(type))
            {
                var seen = Lua.DoStringResults($"return Morvane.EnumType.{type.Name}.{value}")[0];
                // Lua sees an enumeration member as a plain number, so the value is cast to int
                // and then to double before comparing.
                Assert.True(Equals((double)(int)value, seen), type.Name + "." + value);
            }
        }

        // The update view's own message hook, reached from a script like any view's.
        var view = AppFacade.Instance.GetManager<GameManager>(ManagerName.Game)!.updatePanel!;
        Lua.SetGlobal("view", view);
        // The message's body must become the view's TotalTip within the OnMessage call, as no
        // frame is stepped in between.
        Lua.SetGlobal("message", new Message(NotiConst.UPDATE_MESSAGE, "从脚本来的"));
        Lua.DoString("view:OnMessage(message)");
        Assert.Equal("从脚本来的", view.TotalTip);
    }

    [Fact]
    public void A_script_queues_a_worker_job_and_drives_the_slow_timer()
    {
        using var world = Booted();
        var facade = AppFacade.Instance;
        var timers = facade.GetManager<TimerManager>(ManagerName.Timer)!;
        var target = new Entity("ticking").AddComponent<Ticker>();
        // The name given here is what the script later reads back as info.className, and target is
        // the component whose TimerUpdate is called.
        var info = new TimerInfo("Ticker", target);
        Lua.SetGlobal("threads", facade.GetManager<ThreadManager>(ManagerName.Thread));
        Lua.SetGlobal("timers", timers);
        Lua.SetGlobal("info", info);
        // The running timer is stopped before it is set up anew. The Interval of 2 is read back at
        // once, and StartTimer(0.5) then replaces it, so the two interval checks below expect 2
        // and 0.5.
        Lua.DoString("""
            local job = Morvane.ThreadEvent.New()
            job.Key, job.evParams = "UpdateExtract", { 1, 2, 3 }
            threads:AddEvent(job, function(n) reported = n.evName end)
            timers:StopTimer()
            timers.Interval = 2
            interval = timers.Interval
            timers:AddTimerEvent(info)
            timers:StartTimer(0.5)
            """);
        // Waits for both together, because the worker finishes in its own time and not on a given
        // frame.
        world.StepUntil(() => Lua.Get<string>("reported") is not null && target.Count >= 2, "the job's report and two ticks");
        // The report's name differs from the job's key: a job queued as UpdateExtract answers with
        // UPDATE_DOWNLOAD.
        Assert.Equal(NotiConst.UPDATE_DOWNLOAD, Lua.Get<string>("reported"));
        Assert.Contains(world.Run.Lines, l => l.Text.EndsWith("Thread evParams: >>3", StringComparison.Ordinal));
        Assert.Equal(2f, Lua.Get<float>("interval"));
        Assert.Equal(0.5f, timers.Interval);

        Lua.DoString("timers:StopTimerEvent(info); stopped, ticks, kind = info.stop, info.tick, info.className");
        Assert.True(Lua.Get<bool>("stopped"));
        Assert.Equal("Ticker", Lua.Get<string>("kind"));
        // 1.2 seconds spans two intervals of 0.5, so a timer that was still running would have
        // raised the count.
        var held = target.Count;
        world.Run.StepSeconds(1.2f);
        Assert.Equal(held, target.Count);
        // The tick value was read when the event was stopped, and it equals the number of
        // TimerUpdate calls made up to then.
        Assert.Equal(held, Lua.Get<long>("ticks"));

        Lua.DoString("timers:ResumeTimerEvent(info)");
        world.StepUntil(() => target.Count > held, "a tick after the resume");
        // Removing sets the delete mark on the info, which the script reads straight away.
        Lua.DoString("timers:RemoveTimerEvent(info); removed = info.delete");
        Assert.True(Lua.Get<bool>("removed"));
        // Steps past one interval so the timer can act on the mark before the count is taken. A
        // tick in this stretch is tolerated, but none may follow it.
        world.Run.StepSeconds(0.6f);
        var last = target.Count;
        world.Run.StepSeconds(1.2f);
        Assert.Equal(last, target.Count);
    }

    [Fact]
    public void A_script_writes_every_kind_into_a_buffer_and_reads_it_back_byte_for_byte()
    {
        using var world = Booted();
        // Writes each kind once, then reads the same bytes through two buffers, because reading
        // moves forward and each field can be taken only once per buffer. The second reader covers
        // the unsigned short and the byte-array reads. ToBytes must come before Close, after which
        // it fails. The parentheses around gsub drop its second result, the number of
        // replacements.
        Lua.DoString("""
            local b = Morvane.ByteBuffer.New()
            b:WriteByte(200) b:WriteShort(65535) b:WriteInt(-2) b:WriteLong(1099511627781)
            b:WriteFloat(1.5) b:WriteDouble(-2) b:WriteString("é") b:WriteBytes("ab") b:WriteBytesInPb("c")
            b:Flush()
            local bytes = b:ToBytes()
            b:Close()
            closedFails = not pcall(function() return b:ToBytes() end)
            hex = (bytes:gsub(".", function(c) return string.format("%02X", c:byte()) end))
            local r = Morvane.ByteBuffer.New(bytes)
            signed = { r:ReadByte(), r:ReadShort(), r:ReadInt(), r:ReadLong(), r:ReadFloat(), r:ReadDouble(), r:ReadString(), r:ReadBuffer(), r:ReadBufferInPb() }
            local u = Morvane.ByteBuffer.New(bytes)
            u:ReadByte()
            unsigned = u:ReadUShort()
            u:ReadInt() u:ReadLong() u:ReadFloat() u:ReadDouble() u:ReadString()
            arrays = u:ReadBytes() .. u:ReadBytesInPb()
            """);

        // Integers are little-endian: -2 is FEFFFFFF, and 1099511627781, which is 2^40 + 5, is
        // 0500000000010000. Float and double are big-endian: 1.5 is 3FC00000. A string has a
        // two-byte length before its UTF-8 bytes, WriteBytes has a four-byte length, and
        // WriteBytesInPb a two-byte one.
        Assert.Equal("C8" + "FFFF" + "FEFFFFFF" + "0500000000010000" + "3FC00000" + "C000000000000000" + "0200C3A9" + "020000006162" + "010063",
            Lua.Get<string>("hex"));
        Assert.True(Lua.Get<bool>("closedFails"));
        // Returns the fields one by one so that they arrive as nine separate results and not as
        // one Lua table.
        var read = Lua.DoStringResults("return signed[1], signed[2], signed[3], signed[4], signed[5], signed[6], signed[7], signed[8], signed[9]");
        // The two bytes FFFF read as a signed short give -1, and the unsigned read below gives
        // 65535. The long is small enough for a double to hold exactly.
        Assert.Equal(new object?[] { 200.0, -1.0, -2.0, 1099511627781.0, 1.5, -2.0, "é", "ab", "c" }, read);
        Assert.Equal(65535, Lua.Get<int>("unsigned"));
        Assert.Equal("abc", Lua.Get<string>("arrays"));
    }

    /// <summary>
    /// Counts its calls, so a test can tell from the number whether the timer reached it.
    /// </summary>
    private sealed class Ticker : Component, ITimerBehaviour
    {
        public int Count;

        public void TimerUpdate() => Count++;
    }
}
