/*
 * Drives the splash component frame by frame at 0.05 s and checks its status, alpha and the active
 * scene after each stretch. The constructor registers two empty scenes and loads the first, so a
 * later change of active scene can only come from the splash.
 */
using Morvane.Engine.Input;
using Morvane.Services;

namespace Morvane.Client.Tests.Services;

public sealed class SplashTests : IDisposable
{
    private readonly TestRun run = new(frameSeconds: 0.05f);

    public SplashTests()
    {
        foreach (var name in new[] { "Splash", "Start" })
        {
            run.Runtime.Scenes.RegisterBuiltIn(name, () => new SceneAsset(name, []));
        }

        run.Runtime.Scenes.Load("Splash");
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_splash_fades_in_holds_fades_out_and_loads_the_next_scene()
    {
        var splash = new Entity("Splash").AddComponent<FrintSplashScreens>();
        splash.levelToLoad = "Start";
        // About 20 frames bring alpha near 0.6, so the fade needs roughly 1.7 s; at 1.8 s it is
        // held at exactly 1.
        run.StepSeconds(1f);
        Assert.Equal(FadeStatus.FadeIn, splash.m_status);
        Assert.InRange(splash.m_alpha, 0.55f, 0.65f);
        Assert.Equal(FrintSplashScreens.PictureName, splash.Picture!.Name);

        run.StepSeconds(0.8f);
        Assert.Equal(FadeStatus.FadeWaiting, splash.m_status);
        Assert.Equal(1f, splash.m_alpha);
        run.StepSeconds(0.7f);
        Assert.Equal(FadeStatus.FadeOut, splash.m_status);
        Assert.Equal("Splash", run.Runtime.Scenes.Active.Name);

        run.StepSeconds(1.8f);
        Assert.Equal("Start", run.Runtime.Scenes.Active.Name);
        Assert.DoesNotContain(run.Lines, l => l.Text == "Invalid levelToLoad value.");
    }

    [Fact]
    public void Waiting_for_input_holds_the_picture_until_a_key_and_an_empty_level_is_warned_of()
    {
        // levelToLoad stays unset here, so the end of the fade-out logs the warning and leaves the
        // scene as it was.
        var splash = new Entity("Splash").AddComponent<FrintSplashScreens>();
        splash.waitForInput = true;
        // The timed hold of the other test is over by 2.5 s; 10 s shows that only input ends this
        // one.
        run.StepSeconds(10f);
        Assert.Equal(FadeStatus.FadeWaiting, splash.m_status);
        run.Runtime.Input().Feed.PressKey(Key.Space);
        run.Step();
        Assert.Equal(FadeStatus.FadeOut, splash.m_status);
        run.StepSeconds(2f);
        Assert.Equal("Splash", run.Runtime.Scenes.Active.Name);
        Assert.Contains(run.Lines, l => l.Text == "Invalid levelToLoad value.");
    }
}
