/*
 * Runs Lua scripts inside a stepped engine and reads their globals back to see what happened. A
 * LuaLooper component links the two: bound to a Lua state it raises the frame beats, and set as
 * TaskDriver it resumes waiting script tasks. Scripts get nothing from either until the run is
 * stepped, apart from the part of a task before its first wait. The last test needs no looper and
 * works on engine objects directly from Lua.
 */
using Morvane.Lua.Looper;

namespace Morvane.Lua.Tests;

/// <summary>The binding inside a running engine, stepped frame by frame on a manual clock.</summary>
public sealed class EngineTests
{
    [Fact]
    public void TheLooperRaisesTheBeatsInFrameOrder()
    {
        using var run = new TestRun();
        using var f = new LuaFixture();
        var host = new Entity("GameManager");
        host.AddComponent<LuaLooper>().Bind(f.Lua);
        // A listener added with an owner receives that owner as its first argument, before the
        // beat's own arguments; one added alone receives just the arguments.
        f.Lua.DoString("""
            log = {}
            local owner = { name = 'panel' }
            function owner.Tick(self, dt, unscaled) log[#log + 1] = 'update:' .. self.name .. ':' .. string.format('%.3f', dt) end
            Morvane.UpdateBeat:Add(owner.Tick, owner)
            Morvane.LateUpdateBeat:Add(function() log[#log + 1] = 'late' end)
            Morvane.FixedUpdateBeat:Add(function(step) log[#log + 1] = 'fixed:' .. step end)
            function Stop() Morvane.UpdateBeat:Remove(owner.Tick, owner) end
            """);
        run.Step();
        f.Lua.DoString("log = {}");

        // The first frame starts the looper; the second carries its 0.013 s over and holds two fixed steps of 0.02 s.
        run.Step();
        // The fixed step is the float 0.02 widened to Lua's double, hence the long digits. The
        // carried 0.013 s plus a frame of 0.033 s is 0.046 s, which holds two steps and leaves
        // 0.006 s.
        Assert.Equal("fixed:0.019999999552965|fixed:0.019999999552965|update:panel:0.033|late", f.Eval("return table.concat(log, '|')"));
        // Stop passes the same function and owner that were added, as the pair identifies the
        // listener.
        f.Lua.DoString("log = {} Stop()");
        run.Step();
        // The remaining 0.006 s plus 0.033 s holds one step, and no update entry stands between it
        // and the late one.
        Assert.EndsWith("fixed:0.019999999552965|late", (string)f.Eval("return table.concat(log, '|')")!, StringComparison.Ordinal);
        Assert.Equal(0.0, f.Eval("return Morvane.UpdateBeat.Count"));
    }

    [Fact]
    public void AnErrorInOneListenerIsLoggedAndTheOthersRun()
    {
        using var run = new TestRun();
        using var f = new LuaFixture();
        new Entity("GameManager").AddComponent<LuaLooper>().Bind(f.Lua);
        f.Lua.DoString("""
            count = 0
            Morvane.UpdateBeat:Add(function() error('bad beat') end)
            Morvane.UpdateBeat:Add(function() count = count + 1 end)
            """);
        // The failing listener was added first, so the count reaches 2 only if its error stops
        // neither the second listener nor the next frame.
        run.Step(2);
        Assert.Equal(2.0, f.Eval("return count"));
        Assert.Contains(run.Errors, e => e.Text.Contains("bad beat", StringComparison.Ordinal) && e.Text.Contains("stack traceback", StringComparison.Ordinal));
    }

    [Fact]
    public void ScriptTasksWaitOnTheEngineClock()
    {
        using var run = new TestRun();
        using var f = new LuaFixture();
        var host = new Entity("GameManager");
        // The driver is set before the script starts a task, since the waits depend on its clock.
        f.Lua.TaskDriver = host.AddComponent<LuaLooper>();
        f.Lua.DoString("""
            steps = {}
            task = Morvane.Task.Start(function(tag)
              steps[#steps + 1] = tag
              Morvane.Task.WaitFrame()
              steps[#steps + 1] = 'frame'
              Morvane.Task.Wait(0.5)
              steps[#steps + 1] = 'half'
              error('task failed')
            end, 'begin')
            """);
        // Start runs the function at once up to its first wait and passes on 'begin' as its
        // argument.
        Assert.Equal("begin", f.Eval("return table.concat(steps, ',')"));
        run.Step();
        Assert.Equal("begin,frame", f.Eval("return table.concat(steps, ',')"));
        // After 0.3 s the wait of 0.5 s still holds; the second 0.3 s makes 0.6 s and ends it.
        run.StepSeconds(0.3f);
        Assert.Equal("begin,frame", f.Eval("return table.concat(steps, ',')"));
        run.StepSeconds(0.3f);
        Assert.Equal("begin,frame,half", f.Eval("return table.concat(steps, ',')"));
        // A task that ends in an error counts as done, and the error goes to the log.
        Assert.Equal(true, f.Eval("return task.IsDone"));
        Assert.Contains(run.Errors, e => e.Text.Contains("task failed", StringComparison.Ordinal));

        // The task is already waiting for a frame when Stop reaches it, so the two steps must not
        // resume it.
        f.Lua.DoString("stopped = Morvane.Task.Start(function() Morvane.Task.WaitFrame() steps = 'ran' end) Morvane.Task.Stop(stopped)");
        run.Step(2);
        Assert.NotEqual("ran", f.Eval("return steps"));
    }

    [Fact]
    public void ScriptsMoveAndDestroyEngineObjects()
    {
        using var run = new TestRun();
        using var f = new LuaFixture();
        var root = new Entity("Root");
        var child = new Entity("Child");
        child.Transform.SetParent(root.Transform);
        f.Lua.SetGlobal("root", root);
        f.Lua.DoString("""
            root.Transform.Position = { x = 1, y = 2, z = 3 }
            local child = root.Transform:Find('Child')
            child.LocalPosition = { x = 0, y = 1, z = 0 }
            found = child.Entity
            made = Morvane.Entity.New('Made')
            made:SetActive(false)
            copy = Morvane.EngineObject.Instantiate(root)
            Morvane.EngineObject.Destroy(found)
            """);
        // The child's local (0, 1, 0) is added to the root's (1, 2, 3), giving (1, 3, 3).
        Assert.Equal(new Vector3(1, 3, 3), child.Transform.Position);
        // The object comes back from Lua as the same reference, not as a copy or a wrapper.
        Assert.Same(child, f.Lua.Get<Entity>("found"));
        Assert.Equal("Root(Clone)", f.Eval("return copy.Name"));
        Assert.Equal(false, f.Eval("return made.ActiveSelf"));
        // Destroy takes effect during the next step, so the object still exists right after the
        // script.
        Assert.Equal(true, f.Eval("return Morvane.Exists(found)"));
        run.Step();
        Assert.Equal(false, f.Eval("return Morvane.Exists(found)"));
        // Using a destroyed object raises a Lua error; pcall returns false and the message, and
        // select(2, ...) picks the message.
        Assert.Contains("the object is destroyed", (string)f.Eval("return select(2, pcall(function() return found.Transform end))")!, StringComparison.Ordinal);
        Assert.Equal(0.0, f.Eval("return root.Transform.ChildCount"));
    }
}
