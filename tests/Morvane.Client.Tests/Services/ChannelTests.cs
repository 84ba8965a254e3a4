/*
 * Checks how SdkManager carries logins, account changes and role reports between the channel and
 * the Lua scripts. The tests pack the sample content, boot to the login screen and only then fetch
 * the Lua state, because the scripts have to be loaded first. Recorders written in Lua stand in
 * for the game's handlers, while LocalChannelSdk.Current collects the reports sent to the channel.
 * What gets through depends on platformId, which the tests change midway.
 */
using Morvane.Client.Tests.Core;
using Morvane.Core;
using Morvane.Engine.Storage;
using Morvane.Services;

namespace Morvane.Client.Tests.Services;

public sealed class ChannelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-sdk-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_login_hands_id_and_token_to_the_scripts_and_logs_no_token()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")));
        world.Boot();
        world.StepUntil(() => world.LoginShown, "the login screen");
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        // Defined after the boot so that these functions replace the loaded ones. Only
        // ChangeAccount is assigned on Game, so that table must already exist.
        lua.DoString("LoginCtrl = { CS_ACCOUNT_LOGIN_TYPE = function(r) LoginCtrl.got = r end }\nfunction Game.ChangeAccount(r) Game.changed = (Game.changed or 0) + 1 end");

        Assert.Equal(1, world.Runtime.Settings().GetInt("isAgreePrivacyAgreement"));
        var handle = SdkManager.Instance!.GetComponent<ChannelSdkHandle>()!;
        handle.OnLoginSuccess(new ChannelUser("u7", "name", "t0ken", "m"));
        Assert.Equal("u7;t0ken", lua.Get<string>("LoginCtrl.got"));
        Assert.DoesNotContain(world.Run.Lines, l => l.Text.Contains("t0ken", StringComparison.Ordinal));

        // Logout and account switch both end in Game.ChangeAccount, so the counter goes from nil
        // to 1 and then 2.
        handle.OnLogoutSuccess();
        handle.OnSwitchAccount(new ChannelUser("u8", "n", "t", ""));
        Assert.Equal(2, lua.Get<int>("Game.changed"));
    }

    [Fact]
    public void The_local_build_reaches_nothing_of_the_channel_and_a_channel_build_reports_by_data_type()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")));
        world.Boot();
        world.StepUntil(() => world.LoginShown, "the login screen");
        var sdk = SdkManager.Instance!;
        var channel = (LocalChannelSdk)LocalChannelSdk.Current;
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        using var role = lua.DoStringResults("return { dataType = '3', roleID = 9, roleName = 'r', serverID = '1' }")[0] as Lua.LuaTable;

        // platformId still has its local value here, so neither call leaves a report.
        sdk.SubmitExtraData(role!);
        sdk.Login();
        Assert.Empty(channel.Reports);

        sdk.platformId = SDK_PLATFORM_ID.CHANNEL_110;
        sdk.SubmitExtraData(role!);
        Assert.Equal("update", channel.Reports.Single().Kind);
        Assert.Equal("9", channel.Reports.Single().Role.RoleId);
        // Data type 3 was reported as "update", but 4 adds nothing, so the list still holds the
        // one earlier report.
        role!.Set("dataType", "4");
        sdk.SubmitExtraData(role);
        Assert.Single(channel.Reports);

        sdk.platformId = SDK_PLATFORM_ID.PLATFORM_LOCAL_TW;
        var scenes = world.Runtime.Scenes.LoadedScenes.Count;
        sdk.StartGameCallBack("");
        Assert.Equal(scenes, world.Runtime.Scenes.LoadedScenes.Count);
    }

    [Fact]
    public void The_scripts_drive_the_bridge_through_its_operations()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")));
        world.Boot();
        world.StepUntil(() => world.LoginShown, "the login screen");
        var channel = (LocalChannelSdk)LocalChannelSdk.Current;
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        // The first entry is built while the platform is local: #got is still 0 after login,
        // submit and logout, the channel type is 0 and the six account fields join to nothing.
        // After the switch, the login and change callbacks add their arguments, and the later
        // calls leave one "change " with an empty argument. The joined text therefore checks order
        // as well as content.
        var seen = lua.DoStringResults("""
            local got = {}
            LoginCtrl = { CS_ACCOUNT_LOGIN_TYPE = function(r) got[#got + 1] = "login " .. r end }
            function Game.ChangeAccount(r) got[#got + 1] = "change " .. r end
            local sdk = Morvane.SdkManager.GetSdkMananger()
            local role = { dataType = "0", roleID = 9, roleName = "r", serverID = "1" }
            sdk:Login(); sdk:SubmitExtraData(role); sdk:LoginOut()
            got[#got + 1] = "local " .. #got .. " " .. sdk:GetChannelType() .. " [" .. sdk.userAccount .. sdk.userId .. sdk.time .. sdk.sign .. sdk.token .. sdk.msg .. "]"
            sdk.platformId = Morvane.SDK_PLATFORM_ID.CHANNEL_110
            sdk:SubmitExtraData(role)
            role.dataType = "1"; sdk:SubmitExtraData(role)
            sdk:LoginResultCallback("u1;tk1")
            sdk:ChangeAccountCallBack("x")
            sdk:LoginOut()
            sdk:StartGameCallBack("")
            sdk:Log("from the scripts")
            sdk:Next()
            got[#got + 1] = "platform " .. sdk.platformId
            return table.concat(got, ",")
            """)[0];
        Assert.Equal("local 0 0 [],login u1;tk1,change x,change ,platform 110", seen);
        // The role was submitted three times, but the first was on the local platform. The other
        // two map data type 0 to "create" and 1 to "enter".
        Assert.Equal(["create", "enter"], channel.Reports.Select(r => r.Kind));
        Assert.Contains(world.Run.Lines, l => l.Text == "from the scripts");
        // The log shows the enum's name, while the scripts read the same platformId as the number
        // 110.
        Assert.Contains(world.Run.Lines, l => l.Text == "platformId = CHANNEL_110Next");
        Assert.DoesNotContain(world.Run.Lines, l => l.Text.Contains("tk1", StringComparison.Ordinal));
    }
}
