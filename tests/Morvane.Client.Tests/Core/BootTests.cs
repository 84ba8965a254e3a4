/*
 * Boots the whole client over a packed copy of the sample content and steps it until the sample's
 * scripts report the login screen. One test starts without the splash and checks the managers,
 * constants and error lines; the other switches the splash on and follows the change of scene.
 * Each packs into its own temporary folder, which is deleted after the world using it has been
 * disposed.
 */
using Morvane.Core;

namespace Morvane.Client.Tests.Core;

public sealed class BootTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-boot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_sample_boots_through_the_channel_gate_and_the_managers_to_the_login_screen()
    {
        var packed = ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed"));
        using var world = ClientWorld.Over(packed);
        world.Boot();
        world.StepUntil(() => world.LoginShown, what: "the login screen");

        // The comparison is ordered, so this list fixes the order in which the managers sit on
        // their host as well as which ones exist. A manager added, removed or moved at start-up
        // must be changed here too.
        var names = new[]
        {
            "LuaManager", "PanelManager", "SoundManager", "TimerManager", "NetworkManager", "ResourceManager", "ThreadManager",
            "GameManager", "SpawnerManager", "ObjectManager", "DataTableManager", "SceneManager", "DeviceInfoManager", "ObjPoolManager",
        };
        var host = Facade.AppGameManager!;
        Assert.Equal(names, host.Components.OfType<Manager>().Select(m => m.GetType().Name));
        Assert.Equal("1.0.1", AppConst.Version);
        Assert.Equal("qorv_", AppConst.AppPrefix);

        // The channel bridge writes its notes at error level; nothing else may.
        Assert.All(world.Run.Errors, e => Assert.True(e.Text.StartsWith("platformId = ", StringComparison.Ordinal) ||
                                                      e.Text.StartsWith("title: ", StringComparison.Ordinal), e.Text));
    }

    [Fact]
    public void With_the_splash_the_first_scene_follows_it()
    {
        var packed = ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed"));
        using var world = ClientWorld.Over(packed);
        // ClientWorld.Over sets Splash to false, so the test calls ClientBoot itself with a
        // changed copy of the settings instead of using Boot.
        ClientBoot.Start(world.Runtime, world.Settings with { Splash = true });
        Assert.Equal("Splash", world.Runtime.Scenes.Active.Name);
        world.Run.Step();
        var picture = SceneLookup.FindByName(Morvane.Services.FrintSplashScreens.PictureName)!.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        Assert.NotNull(picture.Sprite);
        world.Run.StepSeconds(1f);
        // One second in, the picture must be partly transparent, which shows that it fades rather
        // than appearing at once.
        Assert.InRange(picture.Colour.A, 0.4f, 0.8f);
        world.StepUntil(() => world.LoginShown, "the login screen");
        Assert.Equal("Start", world.Runtime.Scenes.Active.Name);
        // Reaching the login screen sooner than 3.5 s of game time would mean that the splash had
        // been cut short or skipped.
        Assert.True(world.Runtime.Time.GameTime > 3.5f);
    }
}
