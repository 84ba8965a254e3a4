/*
 * Runs tweens from Lua through TweenUtils and checks their values, their completion calls and the
 * release of the script functions they hold. The tweens are created in one script, stepped
 * together past their longest duration and then read back by their global names.
 */
using Morvane.Core;

namespace Morvane.Client.Tests.Core;

public sealed class TweenTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-tween-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Script_tweens_step_complete_and_release_their_functions_however_they_end()
    {
        using var world = ClientWorld.Over(ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "p")));
        world.Boot();
        world.StepUntil(() => world.LoginShown, "the login screen");
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        // The tweens end in different ways: a, d and e run to their end, b raises an error in its
        // step function, and c is killed before any frame has passed.
        lua.DoString("""
            T = Morvane.TweenUtils
            steps, done = 0, 0
            a = T.TweenFloat(0, 10, 0.5, function(v) last = v; steps = steps + 1 end)
            b = T.TweenFloat(0, 1, 0.5, function(v) error("bad step") end)
            c = T.TweenFloat(0, 1, 0.5, function(v) killedSteps = (killedSteps or 0) + 1 end)
            T.OnComplete(c, function() done = done + 100 end)
            T.Kill(c)
            d = T.TweenVector2({ x = 0, y = 0 }, { x = 1, y = 1 }, 0.2, function(v) lastX = v.x end)
            e = T.TweenVector3({ x = 0, y = 0, z = 0 }, { x = 0, y = 1, z = 3 }, 0.2, function(v) lastZ = v.z end)
            T.OnComplete(a, function(self) done = done + self.n end, { n = 1 })
            """);
        world.Run.StepSeconds(0.7f);

        Assert.Equal(10.0, lua.Get<double>("last"));
        Assert.True(lua.Get<int>("steps") > 5);
        // The 1 comes from a, whose completion function gets { n = 1 } as self. If killing c also
        // ran its completion, done would be 101.
        Assert.Equal(1, lua.Get<int>("done"));
        Assert.Equal(1.0, lua.Get<double>("lastX"));
        Assert.Equal(3.0, lua.Get<double>("lastZ"));
        Assert.Null(lua.DoStringResults("return killedSteps")[0]);
        Assert.Contains(world.Run.Errors, e => e.Text.Contains("bad step", StringComparison.Ordinal));
        // Release must also happen after an error and after a kill, not just after a normal end.
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
        {
            Assert.True(TweenUtils.Held.Of(lua.Get<Ui.Tweening.Tweener>(name)!).Released, name);
        }
    }
}
